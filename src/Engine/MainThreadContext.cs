using System.Collections.Concurrent;

namespace Quillmoor.Engine;

/// <summary>
/// The synchronization context of the frame loop: continuations posted from any thread run on the main thread
/// when the frame pumps them (before the routine pass), so no system code runs off the main thread.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly Diagnostics.IEngineLog _log;
    private readonly int _mainThreadId;

    internal MainThreadContext(Diagnostics.IEngineLog log)
    {
        _log = log;
        _mainThreadId = Environment.CurrentManagedThreadId;
    }

    /// <summary>Work items waiting for the next pump.</summary>
    public int Pending => _queue.Count;

    /// <inheritdoc/>
    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    /// <inheritdoc/>
    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Environment.CurrentManagedThreadId == _mainThreadId)
        {
            d(state);
            return;
        }
        throw new NotSupportedException("Blocking on the main thread is not supported; post instead.");
    }

    /// <inheritdoc/>
    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs the work posted so far; work posted meanwhile waits for the next pump.</summary>
    internal void Pump()
    {
        int count = _queue.Count;
        for (int i = 0; i < count && _queue.TryDequeue(out var item); i++)
        {
            try
            {
                item.Callback(item.State);
            }
            catch (Exception e)
            {
                _log.Error($"Main-thread work item threw: {e}");
            }
        }
    }
}
