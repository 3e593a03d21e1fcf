namespace Quillmoor.Engine.Routines;

/// <summary>Resumes a routine right after the <c>FixedUpdate</c> pass of the next fixed step.</summary>
public sealed class WaitForFixedUpdate
{
    /// <summary>A shared instance; the wait holds no state.</summary>
    public static readonly WaitForFixedUpdate Instance = new();
}
