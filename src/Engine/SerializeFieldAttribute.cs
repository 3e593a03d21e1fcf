namespace Quillmoor.Engine;

/// <summary>Marks a non-public field that the engine's JSON writer and reader include by its name.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = false)]
public sealed class SerializeFieldAttribute : Attribute
{
}
