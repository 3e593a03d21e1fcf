using System.Collections;
using Quillmoor.Engine;

namespace ZettaCoroutine;

/// <summary>
/// One keyed routine: the registry owns it while it is registered, its driver on the worker until the driver ends.
/// A stop only clears the running flag; the driver notices when the routine's current wait is over.
/// </summary>
public sealed class ZetCoroutine
{
    private readonly IEnumerator? _iEnumerator;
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

    /// <summary>Raised once when the driver ends, with the routine and whether it was stopped.</summary>
    public event Action<ZetCoroutine, bool>? Finished;

    /// <summary>The caller's completion callback (<c>onFinished</c>), told whether the routine was stopped.</summary>
    public Action<bool>? Callback { get; set; }

    /// <summary>The registry key.</summary>
    public string Key { get; }

    /// <summary>True from <see cref="Start"/> until the routine ends or is stopped.</summary>
    public bool Running => _running;

    /// <summary>Sets the running flag and starts the driver on the worker; a second call does nothing.</summary>
    public void Start()
    {
        if (_started)
            return;
        _started = true;
        _running = true;
        CoroutineWorker.Instance.StartRoutine(Drive());
    }

    /// <summary>Clears the running flag and marks the routine stopped.</summary>
    public void Stop()
    {
        _running = false;
        _stopped = true;
    }

    private IEnumerator Drive()
    {
        // The routine's own first step never runs inside the start call.
        yield return null;
        while (_running)
        {
            if (_iEnumerator is not null && _iEnumerator.MoveNext())
                yield return _iEnumerator.Current;
            else
                _running = false;
        }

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
    }
}
