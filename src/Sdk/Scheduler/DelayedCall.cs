using System.Collections;
using Quillmoor.Engine.Routines;

namespace ZettaCoroutine;

/// <summary>
/// The routine of one delayed call: it yields one wait (a timed wait, or a condition checked once per frame) and
/// then calls its action. The controller pools these and arms one per call, so scheduling a call allocates nothing
/// once the pool has warmed up. An unkeyed call hands itself back when its action has run; a keyed call belongs to
/// its pooled <see cref="ZetCoroutine"/>, which hands both back when its driver ends.
/// </summary>
internal sealed class DelayedCall : IEnumerator
{
    private readonly ConditionWait _condition = new();
    private object? _wait;
    private Action? _action;
    private bool _waited;
    private bool _armed;

    /// <summary>The pooled keyed routine this call belongs to; null for a call run directly on the worker.</summary>
    public ZetCoroutine? Keyed { get; set; }

    /// <summary>The engine routine of the last unkeyed run, restarted by the next one.</summary>
    public Routine? EngineRoutine { get; set; }

    /// <inheritdoc/>
    public object? Current { get; private set; }

    /// <summary>Arms the call to wait with <paramref name="wait"/> (a shared timed wait), then call <paramref name="action"/>.</summary>
    public DelayedCall ArmTimed(object wait, Action action)
    {
        Arm(wait, action);
        return this;
    }

    /// <summary>Arms the call to wait until <paramref name="predicate"/> holds, then call <paramref name="action"/> if set.</summary>
    public DelayedCall ArmCondition(Func<bool> predicate, Action? action)
    {
        _condition.Predicate = predicate;
        Arm(_condition, action);
        return this;
    }

    private void Arm(object wait, Action? action)
    {
        _wait = wait;
        _action = action;
        _waited = false;
        _armed = true;
        Current = null;
    }

    /// <inheritdoc/>
    public bool MoveNext()
    {
        if (!_armed)
            return false;
        if (!_waited)
        {
            _waited = true;
            Current = _wait;
            return true;
        }
        var action = _action;
        // Everything is forgotten before the action runs: the action may schedule the next call.
        Disarm();
        try
        {
            action?.Invoke();
        }
        finally
        {
            if (Keyed is null)
                CoroutineController.Return(this);
        }
        return false;
    }

    /// <summary>Forgets the wait, the condition and the action.</summary>
    public void Disarm()
    {
        _armed = false;
        _wait = null;
        _action = null;
        _condition.Predicate = null;
        Current = null;
    }

    /// <inheritdoc/>
    public void Reset() => throw new NotSupportedException("A delayed call runs once per arming.");

    /// <summary>The condition wait, re-armed with each call: the routine resumes on the first frame it holds.</summary>
    private sealed class ConditionWait : ICustomWait
    {
        public Func<bool>? Predicate { get; set; }

        // Polled only while armed: the call yields this wait right after its predicate was set.
        public bool KeepWaiting => !Predicate!();
    }
}
