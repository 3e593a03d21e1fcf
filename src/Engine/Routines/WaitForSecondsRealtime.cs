namespace Quillmoor.Engine.Routines;

/// <summary>Resumes a routine after the given seconds of unscaled time; runs at any time scale. One instance may be yielded again and again.</summary>
public sealed class WaitForSecondsRealtime
{
    /// <summary>Creates the wait.</summary>
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;

    /// <summary>Seconds of unscaled time to wait.</summary>
    public float Seconds { get; }
}
