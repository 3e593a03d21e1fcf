using System.Collections.Concurrent;
using System.Diagnostics;
using Microsoft.Win32.SafeHandles;
using Quillmoor.HubServer.Operations;

namespace Quillmoor.HubServer.Store;

/// <summary>
/// Makes committed transactions durable before they are answered: the database's write-ahead log is
/// synced to disk, then every transaction committed before the sync began is answered.
/// </summary>
/// <remarks>
/// The writer commits with SQLite's synchronous=NORMAL (frames written to the log, not synced) and
/// hands each committed batch here; once a sync round has taken the waiting batches the writer may
/// commit the next one while the disk works, and one sync covers every batch committed before it. A commit is answered only after a sync that started after
/// it returned, which is what synchronous=FULL gives, without the writer waiting on the disk. The
/// thread that hands in a batch syncs when no other thread is syncing; otherwise the syncing thread
/// takes the batch with its next round. The log file is never replaced while the writer's connection
/// is open (SQLite removes it only when the last connection closes), so one handle serves.
/// </remarks>
internal sealed class WalSyncer : IDisposable
{
    private readonly ConcurrentQueue<IReadOnlyList<IAnswerable>> _committed = new();
    private readonly WriteTurn _turn = new();
    private readonly List<IReadOnlyList<IAnswerable>> _round = [];
    private readonly string _walPath;
    private readonly ILogger _log;
    private readonly HubMetrics _metrics;
    private SafeFileHandle? _wal;

    private readonly Action _roundTaken;

    /// <param name="roundTaken">Called as a sync round has taken the waiting batches, before the disk is asked:
    /// the writer may commit the next batch while this one syncs.</param>
    public WalSyncer(string databasePath, ILogger log, HubMetrics metrics, Action roundTaken)
    {
        _roundTaken = roundTaken;
        _walPath = databasePath + "-wal";
        _log = log;
        _metrics = metrics;
    }

    /// <summary>A write that waits for its answer.</summary>
    public interface IAnswerable
    {
        /// <summary>Answers the write: with its result, or with <paramref name="failure"/>.</summary>
        void Answer(Exception? failure);
    }

    /// <summary>
    /// Whether a committed batch already waits for the next sync: more commits before that sync starts would
    /// only split what one transaction can hold.
    /// </summary>
    public bool HasWaiting => !_committed.IsEmpty;

    /// <summary>Hands in a committed batch; it is answered once the log holding it is on disk.</summary>
    public void Add(IReadOnlyList<IAnswerable> batch)
    {
        _committed.Enqueue(batch);
        while (!_committed.IsEmpty && _turn.TryTake())
        {
            try
            {
                SyncRound();
            }
            finally
            {
                _turn.GiveBack();
            }
        }
    }

    /// <summary>Syncs and answers what was handed in, then closes the log's handle.</summary>
    public void Dispose()
    {
        _turn.Take();
        SyncRound();
        _wal?.Dispose();
        _wal = null;
    }

    private void SyncRound()
    {
        while (_committed.TryDequeue(out var batch))
        {
            _round.Add(batch);
        }
        if (_round.Count == 0)
        {
            return;
        }
        _roundTaken();
        var failure = Sync();
        foreach (var batch in _round)
        {
            foreach (var write in batch)
            {
                write.Answer(failure);
            }
        }
        _round.Clear();
    }

    private IOException? Sync()
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            _wal ??= File.OpenHandle(_walPath, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
            RandomAccess.FlushToDisk(_wal);
            _metrics.LogSynced(Stopwatch.GetElapsedTime(started).TotalSeconds);
            return null;
        }
        catch (IOException e)
        {
            // Committed but perhaps not on disk: answered "try again", so nothing is claimed durable that may not be.
            _log.LogError("Syncing {Path} failed; its writes are answered \"try again later\" ({Reason})", _walPath, e.Message);
            _wal?.Dispose();
            _wal = null;
            return e;
        }
    }
}
