using Quillmoor.Engine;

namespace Quillmoor.Sdk.Utils;

/// <summary>
/// A stopwatch on the engine's real-time clock (<see cref="FrameClock.RealtimeSinceStartup"/>): it measures the
/// real time between frames, so stepped test frames move it exactly and a stalled frame still counts.
/// </summary>
public sealed class RunningStopwatch
{
    private double _startedAt;
    private double _elapsed;

    /// <summary>Whether the stopwatch is measuring.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>The real seconds measured so far, the running stretch included.</summary>
    public double ElapsedSeconds => IsRunning ? _elapsed + (Now - _startedAt) : _elapsed;

    private static double Now => EngineHost.Current.Clock.RealtimeSinceStartup;

    /// <summary>Starts measuring; nothing when already running.</summary>
    public void Start()
    {
        if (IsRunning)
            return;
        _startedAt = Now;
        IsRunning = true;
    }

    /// <summary>Stops measuring and keeps the time measured; nothing when already stopped.</summary>
    public void Stop()
    {
        if (!IsRunning)
            return;
        _elapsed += Now - _startedAt;
        IsRunning = false;
    }

    /// <summary>Stops and sets the measured time to zero.</summary>
    public void Reset()
    {
        _elapsed = 0;
        IsRunning = false;
    }

    /// <summary>Sets the measured time to zero and starts measuring.</summary>
    public void Restart()
    {
        Reset();
        Start();
    }
}
