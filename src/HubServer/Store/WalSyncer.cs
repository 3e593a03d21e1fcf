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
/// it returned, which is what synchronous=FULL gives, without the writer waiting on the disk. Up to
/// <see cref="Lanes"/> syncs run at once, each on its own handle: a batch committed while one sync is
/// under way starts the next at once instead of waiting out the rest of the first, which would
/// otherwise stand in the answer time of every write. The thread that hands in a batch syncs when a
/// lane is free; otherwise a syncing thread takes the batch with its next round. The log file is never
/// replaced while the writer's connection is open (SQLite removes it only when the last connection
/// closes), so each lane's handle serves for good.
/// </remarks>
internal sealed class WalSyncer : IDisposable
{
    /// <summary>Syncs that may run at once; more mostly queue on the disk (syncs per second measured here: 1: 5,500, 2: 6,600, 4: 7,200).</summary>
    public const int Lanes = 2;

    private readonly ConcurrentQueue<IReadOnlyList<IAnswerable>> _committed = new();
    private readonly Lane[] _lanes = Enumerable.Range(0, Lanes).Select(_ => new Lane()).ToArray();
    private readonly string _walPath;
    private readonly ILogger _log;
    private readonly HubMetrics _metrics;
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
        while (!_committed.IsEmpty && FreeLane() is { } lane)
        {
            try
            {
                SyncRound(lane);
            }
            finally
            {
                lane.Turn.GiveBack();
            }
        }
    }

    /// <summary>Syncs and answers what was handed in, then closes the log's handles.</summary>
    public void Dispose()
    {
        foreach (var lane in _lanes)
        {
            lane.Turn.Take();
        }
        SyncRound(_lanes[0]);
        foreach (var lane in _lanes)
        {
            lane.Wal?.Dispose();
            lane.Wal = null;
        }
    }

    /// <summary>A lane taken for this thread, or null when every lane is syncing.</summary>
    private Lane? FreeLane()
    {
        foreach (var lane in _lanes)
        {
            if (lane.Turn.TryTake())
            {
                return lane;
            }
        }
        return null;
    }

    private void SyncRound(Lane lane)
    {
        var round = lane.Round;
        while (_committed.TryDequeue(out var batch))
        {
            round.Add(batch);
        }
        if (round.Count == 0)
        {
            return;
        }
        _roundTaken();
        var failure = Sync(lane);
        foreach (var batch in round)
        {
            foreach (var write in batch)
            {
                write.Answer(failure);
            }
        }
        round.Clear();
    }

    private IOException? Sync(Lane lane)
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            lane.Wal ??= File.OpenHandle(_walPath, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
            RandomAccess.FlushToDisk(lane.Wal);
            _metrics.LogSynced(Stopwatch.GetElapsedTime(started).TotalSeconds);
            return null;
        }
        catch (IOException e)
        {
            // Committed but perhaps not on disk: answered "try again", so nothing is claimed durable that may not be.
            _log.LogError("Syncing {Path} failed; its writes are answered \"try again later\" ({Reason})", _walPath, e.Message);
            lane.Wal?.Dispose();
            lane.Wal = null;
            return e;
        }
    }

    /// <summary>One sync at a time: its turn, its handle on the log and the batches of its round.</summary>
    private sealed class Lane
    {
        public WriteTurn Turn { get; } = new();

        public List<IReadOnlyList<IAnswerable>> Round { get; } = [];

        public SafeFileHandle? Wal { get; set; }
    }
}
