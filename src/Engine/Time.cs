namespace Quillmoor.Engine;

/// <summary>The clocks of the current host.</summary>
public static class Time
{
    private static FrameClock Clock => EngineHost.Current.Clock;

    /// <summary>Scaled seconds since start.</summary>
    public static float GameTime => (float)Clock.GameTime;

    /// <summary>Scaled seconds since start, in double precision.</summary>
    public static double GameTimeAsDouble => Clock.GameTime;

    /// <summary>Unscaled seconds since start.</summary>
    public static float UnscaledTime => (float)Clock.UnscaledTime;

    /// <summary>Real seconds since start.</summary>
    public static float RealtimeSinceStartup => (float)Clock.RealtimeSinceStartup;

    /// <summary>Scaled frame delta; the fixed step inside fixed updates.</summary>
    public static float DeltaTime => Clock.DeltaTime;

    /// <summary>Unscaled frame delta.</summary>
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    /// <summary>Length of a fixed step.</summary>
    public static float FixedDeltaTime
    {
        get => Clock.FixedDeltaTime;
        set => Clock.FixedDeltaTime = value;
    }

    /// <summary>Game time of the current fixed step.</summary>
    public static float FixedTime => (float)Clock.FixedTime;

    /// <summary>Multiplier of game time.</summary>
    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    /// <summary>Frames begun since start.</summary>
    public static int FrameCount => Clock.FrameCount;

    /// <summary>True while fixed steps run.</summary>
    public static bool InFixedStep => Clock.InFixedStep;
}
