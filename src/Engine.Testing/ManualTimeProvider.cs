/*
 * Keeps the current time and a list of armed timers, both guarded by one lock that the timers
 * share with their clock. A timer is in the list only while armed: Change puts it there, and
 * Dispose or a one-shot firing takes it out. Advance steps the clock from one due time to the next
 * and runs the callbacks between its locked sections.
 */
namespace Quillmoor.Engine.Testing;

/// <summary>
/// A clock that moves only when told to: timers (and so time-outs of cancellation tokens built on it) fire
/// inside <see cref="Advance"/>, on the calling thread.
/// </summary>
public sealed class ManualTimeProvider : TimeProvider
{
    private readonly object _gate = new();
    private readonly List<ManualTimer> _timers = new();
    private DateTimeOffset _now;

    /// <summary>A clock that starts at <paramref name="start"/> (2026-01-01 UTC when null).</summary>
    public ManualTimeProvider(DateTimeOffset? start = null) =>
        _now = start ?? new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <inheritdoc/>
    public override DateTimeOffset GetUtcNow()
    {
        lock (_gate)
            return _now;
    }

    /// <inheritdoc/>
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    /// <inheritdoc/>
    public override long GetTimestamp() => GetUtcNow().UtcTicks;

    /// <summary>Moves the clock forward and fires every timer that falls due, in due order.</summary>
    public void Advance(TimeSpan delta)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(delta, TimeSpan.Zero);
        DateTimeOffset target;
        lock (_gate)
            target = _now + delta;
        // Searches afresh after each callback, which may have added, moved or removed timers. A
        // timer of 10 s period advanced by 25 s fires at 10 and 20, then the clock ends at 25.
        while (true)
        {
            ManualTimer? due = null;
            lock (_gate)
            {
                foreach (var timer in _timers)
                {
                    // The strict comparison lets the timer armed first win a tie.
                    if (timer.DueAt <= target && (due is null || timer.DueAt < due.DueAt))
                        due = timer;
                }
                if (due is null)
                {
                    _now = target;
                    return;
                }
                // The callback sees its own due time as now; an overdue timer does not turn the
                // clock back.
                if (due.DueAt > _now)
                    _now = due.DueAt;
                // Rearmed from its due time, so periods do not drift, and before Fire, so a Change
                // or Dispose inside the callback has the last word.
                if (due.Period > TimeSpan.Zero)
                    due.DueAt += due.Period;
                else
                    _timers.Remove(due);
            }
            // Outside the lock, so a callback that waits on another thread using this clock does
            // not deadlock.
            due.Fire();
        }
    }

    /// <inheritdoc/>
    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new ManualTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    private sealed class ManualTimer : ITimer
    {
        private readonly ManualTimeProvider _owner;
        private readonly TimerCallback _callback;
        private readonly object? _state;

        public ManualTimer(ManualTimeProvider owner, TimerCallback callback, object? state)
        {
            _owner = owner;
            _callback = callback;
            _state = state;
        }

        public DateTimeOffset DueAt { get; set; }

        public TimeSpan Period { get; private set; }

        public void Fire() => _callback(_state);

        /// <summary>
        /// Removing first keeps a rearmed timer from being listed twice; an infinite due time
        /// leaves it disarmed.
        /// </summary>
        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (_owner._gate)
            {
                _owner._timers.Remove(this);
                if (dueTime == global::System.Threading.Timeout.InfiniteTimeSpan)
                    return true;
                DueAt = _owner._now + dueTime;
                // Zero marks a one-shot timer for Advance.
                Period = period == global::System.Threading.Timeout.InfiniteTimeSpan ? TimeSpan.Zero : period;
                _owner._timers.Add(this);
            }
            return true;
        }

        public void Dispose()
        {
            lock (_owner._gate)
                _owner._timers.Remove(this);
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
