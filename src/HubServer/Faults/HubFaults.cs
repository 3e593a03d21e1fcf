namespace Quillmoor.HubServer.Faults;

/// <summary>
/// The fault mode for tests: fail the next N requests of an endpoint with a status, a malformed body
/// or a held answer. Off unless <see cref="HubServerOptions.FaultsEnabled"/> is set; then faults are
/// armed through <see cref="Arm"/> or the loopback-only "/admin/faults".
/// </summary>
/// <remarks>
/// A delay is a held request rather than a timer, so tests never wait on a wall clock: it ends when
/// the client gives up (its time-out closes the connection), when <see cref="ReleaseHeld"/> is
/// called, or when the server stops. <see cref="HeldCount"/> and <see cref="HeldChanged"/> let a
/// test know when a request is being held.
/// </remarks>
internal sealed class HubFaults(bool enabled)
{
    /// <summary>Endpoint name that matches every endpoint.</summary>
    public const string AnyEndpoint = "*";

    private readonly object _gate = new();
    private readonly List<(string Endpoint, HubFault Fault)> _armed = [];
    private TaskCompletionSource _release = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private bool _stopping;
    private int _held;

    public bool Enabled => enabled;

    /// <summary>Requests held by a delay right now.</summary>
    public int HeldCount => Volatile.Read(ref _held);

    /// <summary>Raised, on a request thread, when a request starts or stops being held.</summary>
    public event Action? HeldChanged;

    /// <summary>Makes the next <paramref name="count"/> requests of <paramref name="endpoint"/> (or of any, with "*") fail.</summary>
    /// <exception cref="InvalidOperationException">The fault mode is off.</exception>
    public void Arm(string endpoint, int count, HubFault fault)
    {
        if (!enabled)
        {
            throw new InvalidOperationException("the fault mode is off; start the server with it enabled");
        }
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        lock (_gate)
        {
            for (var i = 0; i < count; i++)
            {
                _armed.Add((endpoint.TrimStart('/'), fault));
            }
        }
    }

    /// <summary>Faults still waiting for a request, in order.</summary>
    public IReadOnlyList<(string Endpoint, HubFault Fault)> Armed
    {
        get
        {
            lock (_gate)
            {
                return _armed.ToArray();
            }
        }
    }

    /// <summary>Drops every armed fault and lets held requests go on.</summary>
    public void Clear()
    {
        lock (_gate)
        {
            _armed.Clear();
        }
        ReleaseHeld();
    }

    /// <summary>Lets every request held now go on as if nothing had happened.</summary>
    public void ReleaseHeld()
    {
        TaskCompletionSource release;
        lock (_gate)
        {
            release = _release;
            _release = new(TaskCreationOptions.RunContinuationsAsynchronously);
        }
        release.TrySetResult();
    }

    /// <summary>The fault for this request, if one is armed for its endpoint; it is used up.</summary>
    public HubFault? Take(string endpoint)
    {
        if (!enabled)
        {
            return null;
        }
        lock (_gate)
        {
            for (var i = 0; i < _armed.Count; i++)
            {
                if (_armed[i].Endpoint == endpoint || _armed[i].Endpoint == AnyEndpoint)
                {
                    var fault = _armed[i].Fault;
                    _armed.RemoveAt(i);
                    return fault;
                }
            }
        }
        return null;
    }

    /// <summary>Holds the request; true when released, false when the client left or the server is stopping.</summary>
    public async Task<bool> HoldAsync(CancellationToken requestAborted)
    {
        Task release;
        lock (_gate)
        {
            if (_stopping)
            {
                return false;
            }
            release = _release.Task;
        }
        Interlocked.Increment(ref _held);
        HeldChanged?.Invoke();
        try
        {
            var gone = Task.Delay(Timeout.Infinite, requestAborted);
            var first = await Task.WhenAny(release, gone);
            return first == release && !requestAborted.IsCancellationRequested && !_stopping;
        }
        finally
        {
            Interlocked.Decrement(ref _held);
            HeldChanged?.Invoke();
        }
    }

    /// <summary>Ends every hold for good: the server is going away.</summary>
    public void Stop()
    {
        lock (_gate)
        {
            _stopping = true;
        }
        ReleaseHeld();
    }
}
