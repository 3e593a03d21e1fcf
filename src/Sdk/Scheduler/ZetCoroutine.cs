using System.Collections;
using Quillmoor.Engine.Routines;

namespace ZettaCoroutine;

/// <summary>
/// One keyed routine: the registry owns it while it is registered, its driver on the worker until the driver ends.
/// A stop only clears the running flag; the driver notices when the routine's current wait is over. The routines of
/// keyed delayed calls, and of the SDK's own routines that start again and again, are reused once their driver has
/// ended; keep no reference to one past its <see cref="Finished"/>.
/// </summary>
public sealed class ZetCoroutine
{
    private readonly IEnumerator? _iEnumerator;
    private readonly bool _pooled;
    private Driver? _driver;
    private Routine? _routine;
    private bool _running;
    private bool _stopped;
    private bool _started;

    /// <summary>Creates an unstarted routine under <paramref name="key"/>; a null <paramref name="iEnumerator"/> ends on its first step.</summary>
    public ZetCoroutine(string key, IEnumerator? iEnumerator, Action<bool>? callback = null)
    {
        Key = key;
        _iEnumerator = iEnumerator;
        Callback = callback;
    }

    /// <summary>A pooled routine that drives <paramref name="call"/>, armed anew for each keyed delayed call.</summary>
    internal ZetCoroutine(DelayedCall call)
        : this("", call)
    {
        Call = call;
        call.Keyed = this;
        _pooled = true;
    }

    /// <summary>Raised once when the driver ends, with the routine and whether it was stopped.</summary>
    public event Action<ZetCoroutine, bool>? Finished;

    /// <summary>The caller's completion callback (<c>onFinished</c>), told whether the routine was stopped.</summary>
    public Action<bool>? Callback { get; set; }

    /// <summary>The registry key.</summary>
    public string Key { get; private set; }

    /// <summary>True from <see cref="Start"/> until the routine ends or is stopped.</summary>
    public bool Running => _running;

    /// <summary>The delayed call a pooled routine drives; null for any other routine.</summary>
    internal DelayedCall? Call { get; }

    /// <summary>Sets the running flag and starts the driver on the worker; a second call does nothing.</summary>
    public void Start()
    {
        if (_started)
            return;
        _started = true;
        _running = true;
        _driver ??= new Driver(this);
        _driver.Rewind();
        _routine = CoroutineWorker.Instance.Run(_routine, _driver);
    }

    /// <summary>Clears the running flag and marks the routine stopped.</summary>
    public void Stop()
    {
        _running = false;
        _stopped = true;
    }

    /// <summary>True once the driver has ended (after the callback and <see cref="Finished"/>).</summary>
    internal bool HasEnded => _driver is { HasEnded: true };

    /// <summary>Whether this routine drives <paramref name="iEnumerator"/>.</summary>
    internal bool Drives(IEnumerator iEnumerator) => ReferenceEquals(_iEnumerator, iEnumerator);

    /// <summary>Makes an ended routine new and unstarted under <paramref name="key"/>, driving the same (rewound) routine.</summary>
    internal void Rearm(string key)
    {
        Key = key;
        _running = false;
        _stopped = false;
        _started = false;
        Finished = null;
        Callback = null;
    }

    private void Forget()
    {
        Finished = null;
        Callback = null;
        Call?.Disarm();
        CoroutineController.Return(this);
    }

    private void End()
    {
        if (Callback is { } callback)
        {
            try
            {
                callback(_stopped);
            }
            catch (Exception e)
            {
                // A faulty callback must not keep the key registered for good.
                Quillmoor.Engine.Diagnostics.Log.Error($"onFinished of coroutine '{Key}' threw: {e}");
            }
        }
        Finished?.Invoke(this, _stopped);
        if (_pooled)
            Forget();
    }

    /// <summary>
    /// The routine run on the worker: one frame's wait, then the routine's steps while it runs, then the callback and
    /// <see cref="Finished"/>. One per <see cref="ZetCoroutine"/>, rewound when a pooled routine starts again.
    /// </summary>
    private sealed class Driver : IEnumerator
    {
        private readonly ZetCoroutine _owner;
        private int _state;

        public Driver(ZetCoroutine owner) => _owner = owner;

        public object? Current { get; private set; }

        public bool HasEnded => _state == 2;

        public void Rewind()
        {
            _state = 0;
            Current = null;
        }

        public bool MoveNext()
        {
            var owner = _owner;
            switch (_state)
            {
                case 0:
                    // The routine's own first step never runs inside the start call.
                    _state = 1;
                    Current = null;
                    return true;
                case 1:
                    while (owner._running)
                    {
                        if (owner._iEnumerator is not null && owner._iEnumerator.MoveNext())
                        {
                            Current = owner._iEnumerator!.Current;
                            return true;
                        }
                        owner._running = false;
                    }
                    _state = 2;
                    Current = null;
                    owner.End();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException("The driver is rewound by its routine.");
    }
}
