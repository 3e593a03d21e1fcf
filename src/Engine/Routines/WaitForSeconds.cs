namespace Quillmoor.Engine.Routines;

/// <summary>Resumes a routine after the given seconds of game time; frozen while the time scale is 0. One instance may be yielded again and again.</summary>
public sealed class WaitForSeconds
{
    /// <summary>Creates the wait.</summary>
    public WaitForSeconds(float seconds) => Seconds = seconds;

    /// <summary>Seconds of game time to wait.</summary>
    public float Seconds { get; }
}
