using Quillmoor.Engine.Diagnostics;
using Quillmoor.Engine.Networking;

namespace Quillmoor.App;

/// <summary>
/// Makes a seeded headless run replay exactly: before each frame it waits until every web request under way has
/// its answer, so answers reach the game on the same frame every run instead of whenever the network thread
/// finishes. A request that takes longer than the limit switches settling off (logged) rather than stalling the run.
/// </summary>
internal sealed class NetworkSettler : IDisposable
{
    private readonly WebTransport _transport;
    private readonly IEngineLog _log;
    private readonly SemaphoreSlim _changed = new(0);
    private readonly Action _signal;
    private readonly TimeSpan _limit;
    private bool _gaveUp;

    public NetworkSettler(WebTransport transport, IEngineLog log, TimeSpan limit)
    {
        _transport = transport;
        _log = log;
        _limit = limit;
        _signal = () => _changed.Release();
        _transport.InFlightChanged += _signal;
    }

    /// <summary>Waits for the requests under way; returns at once when none is.</summary>
    public void Settle()
    {
        if (_gaveUp)
            return;
        var deadline = DateTime.UtcNow + _limit;
        while (_transport.InFlightCount > 0)
        {
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero || !_changed.Wait(left))
            {
                if (_transport.InFlightCount == 0)
                    return;
                _gaveUp = true;
                _log.Warning($"A web request took over {_limit.TotalSeconds:0} s; this seeded run no longer waits for the network and may not replay exactly.");
                return;
            }
        }
    }

    public void Dispose()
    {
        _transport.InFlightChanged -= _signal;
        _changed.Dispose();
    }
}
