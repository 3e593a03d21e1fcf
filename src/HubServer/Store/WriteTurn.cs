namespace Quillmoor.HubServer.Store;

/// <summary>
/// A turn that one thread at a time holds, taken without waiting: a thread that finds it taken leaves
/// its work queued for the holder, who looks at the queue again after giving the turn back.
/// </summary>
/// <remarks>
/// Taking and giving back are both full fences, so work queued by a thread that failed to take the
/// turn is always seen by the holder's look after it gave the turn back: nothing is left behind.
/// </remarks>
internal sealed class WriteTurn
{
    private int _held;

    public bool TryTake() => Interlocked.CompareExchange(ref _held, 1, 0) == 0;

    /// <summary>Takes the turn, waiting for the holder; for closing, after which it is never given back.</summary>
    public void Take()
    {
        var spin = new SpinWait();
        while (!TryTake())
        {
            spin.SpinOnce();
        }
    }

    public void GiveBack() => Interlocked.Exchange(ref _held, 0);
}
