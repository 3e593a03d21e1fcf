using System.Collections;

namespace Quillmoor.Engine.Routines;

/// <summary>A running timed routine: an iterator stepped by the frame loop after each wait it yields.</summary>
public sealed class Routine
{
    internal enum WaitKind { None, NextFrame, GameSeconds, RealSeconds, Custom, EndOfFrame, FixedStep, Routine }

    // The body of a prepared routine until its first start; it is never stepped.
    private static readonly IEnumerator _noBody = Array.Empty<object>().GetEnumerator();

    private readonly RoutineDriver _driver;
    private List<Routine>? _waiters;

    internal Routine(RoutineDriver driver, IEnumerator body, SceneComponent? owner)
    {
        _driver = driver;
        Body = body;
        Owner = owner;
    }

    /// <summary>A routine that has not run, for a later restart.</summary>
    internal static Routine Prepared(RoutineDriver driver, SceneComponent? owner) =>
        new(driver, _noBody, owner) { IsRunning = false };

    /// <summary>The component the routine belongs to, or null for a host-level routine.</summary>
    public SceneComponent? Owner { get; }

    /// <summary>True until the routine finishes or is stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    /// <summary>True when the routine was stopped before its end.</summary>
    public bool WasStopped { get; private set; }

    internal IEnumerator Body { get; private set; }
    internal WaitKind Wait { get; set; }

    /// <summary>True while an entry for the routine sits in one of the driver's wait lists.</summary>
    internal bool Queued { get; set; }

    /// <summary>True while the driver runs a step of the body: the routine cannot be restarted from inside it.</summary>
    internal bool Stepping { get; set; }
    internal double ResumeAt { get; set; }
    internal int YieldFrame { get; set; }
    internal ICustomWait? CustomWait { get; set; }

    /// <summary>A nested iterator run as part of this routine; stopped with it.</summary>
    internal Routine? Child { get; set; }

    /// <summary>Stops the routine for good; a routine waiting on it resumes.</summary>
    public void Stop()
    {
        if (!IsRunning)
            return;
        WasStopped = true;
        Child?.Stop();
        Finish();
    }

    /// <summary>Whether this finished routine may run <paramref name="owner"/>'s next body in place of a new routine.</summary>
    internal bool CanRestart(RoutineDriver driver, SceneComponent? owner) =>
        !IsRunning && !Queued && !Stepping && _driver == driver && Owner == owner && Wait == WaitKind.None;

    /// <summary>Makes a finished routine look new, with <paramref name="body"/> to run.</summary>
    internal void Rearm(IEnumerator body)
    {
        Body = body;
        IsRunning = true;
        WasStopped = false;
        ResumeAt = 0;
        YieldFrame = 0;
        CustomWait = null;
        Child = null;
    }

    internal void AddWaiter(Routine waiter) => (_waiters ??= new List<Routine>(1)).Add(waiter);

    internal void Finish()
    {
        if (!IsRunning)
            return;
        IsRunning = false;
        Wait = WaitKind.None;
        CustomWait = null;
        _driver.OnFinished(this);
        if (_waiters is null)
            return;
        foreach (var waiter in _waiters)
        {
            if (waiter.IsRunning && waiter.Wait == WaitKind.Routine)
                _driver.Resume(waiter);
        }
        _waiters.Clear();
    }
}
