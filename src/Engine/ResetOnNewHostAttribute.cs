namespace Quillmoor.Engine;

/// <summary>
/// Marks a static, parameterless method that puts a class's static state back to its initial value.
/// Creating an <see cref="EngineHost"/> runs every such method, so each host starts like a fresh process.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = false)]
public sealed class ResetOnNewHostAttribute : Attribute
{
}
