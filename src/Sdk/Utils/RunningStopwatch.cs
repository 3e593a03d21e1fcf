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

    public bool IsRunning { get; private set; }

    public double ElapsedSeconds => IsRunning ? _elapsed + (Now - _startedAt) : _elapsed;

    private static double Now => EngineHost.Current.Clock.RealtimeSinceStartup;

    public void Start()
    {
        if (IsRunning)
            return;
        _startedAt = Now;
        IsRunning = true;
    }

    public void Stop()
    {
        if (!IsRunning)
            return;
        _elapsed += Now - _startedAt;
        IsRunning = false;
    }

    public void Reset()
    {
        _elapsed = 0;
        IsRunning = false;
    }

    public void Restart()
    {
        Reset();
        Start();
    }
}
