namespace Quillmoor.Engine.Routines;

/// <summary>Resumes a routine at the end of the current frame, after drawing and before deferred destruction.</summary>
public sealed class WaitForEndOfFrame
{
    /// <summary>A shared instance; the wait holds no state.</summary>
    public static readonly WaitForEndOfFrame Instance = new();
}
