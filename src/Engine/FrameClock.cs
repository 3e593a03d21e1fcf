namespace Quillmoor.Engine;

/// <summary>
/// The clocks of one host: scaled game time (stops at time scale 0), unscaled time (never stops), the fixed
/// step and the frame count. Times accumulate in doubles so long runs do not drift.
/// </summary>
public sealed class FrameClock
{
    /// <summary>The longest frame delta the loop accepts, so a stall does not fire a burst of fixed steps.</summary>
    public const float MaxDeltaTime = 0.1f;

    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;

    /// <summary>Scaled seconds since the host started.</summary>
    public double GameTime { get; private set; }

    /// <summary>Unscaled seconds since the host started (sum of clamped frame deltas).</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Real seconds since the host started, unclamped.</summary>
    public double RealtimeSinceStartup { get; private set; }

    /// <summary>Game time at the current fixed step.</summary>
    public double FixedTime { get; private set; }

    /// <summary>Scaled delta of the current frame; the fixed step length while fixed steps run.</summary>
    public float DeltaTime => InFixedStep ? _fixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled delta of the current frame.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Unscaled delta of the current frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Number of frames begun since the host started.</summary>
    public int FrameCount { get; private set; }

    /// <summary>True while fixed steps run.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>Frames per second the desktop loop aims at; 0 or less means as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Game seconds waiting for the next fixed step.</summary>
    internal double FixedAccumulator { get; private set; }

    /// <summary>Multiplier of game time; 0 freezes game time and fixed steps.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be zero or more.");
            _timeScale = value;
        }
    }

    /// <summary>Length of a fixed step in game seconds.</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value > 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Fixed step must be positive.");
            _fixedDeltaTime = value;
        }
    }

    internal void BeginFrame(float realDelta)
    {
        if (float.IsNaN(realDelta) || realDelta < 0f)
            realDelta = 0f;
        FrameCount++;
        RealtimeSinceStartup += realDelta;
        UnscaledDeltaTime = Math.Min(realDelta, MaxDeltaTime);
        UnscaledTime += UnscaledDeltaTime;
        FrameDeltaTime = UnscaledDeltaTime * _timeScale;
        GameTime += FrameDeltaTime;
        FixedAccumulator += FrameDeltaTime;
    }

    /// <summary>Takes one fixed step out of the accumulator if it holds a whole one.</summary>
    internal bool TryTakeFixedStep()
    {
        // A tiny tolerance so 0.02 s frames take exactly one step each despite binary rounding.
        if (_timeScale == 0f || FixedAccumulator + 1e-9 < _fixedDeltaTime)
            return false;
        FixedAccumulator -= _fixedDeltaTime;
        FixedTime += _fixedDeltaTime;
        return true;
    }
}
