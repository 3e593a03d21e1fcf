using System.Collections.Concurrent;
using System.Data.Common;
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Quillmoor.HubServer.Operations;

namespace Quillmoor.HubServer.Store;

/// <summary>
/// The store's only writer: one connection on which the queued writes of concurrent requests are
/// committed together in one transaction (group commit), so many requests share one commit instead
/// of queuing for SQLite's write lock one by one.
/// </summary>
/// <remarks>
/// No thread of its own: the request that finds the connection free runs whatever is queued, its own
/// write among them; a request that finds it busy, or a batch already waiting for the log sync, only
/// queues, and the one at work hands what is left to the pool when it is done. So no hand-over to another thread and back
/// stands in every quiet request's path, and under load the writes of one sync share one transaction. A write's task completes only after the transaction that holds it
/// has been committed and, with full durability, after the log holding it was synced to disk
/// (<see cref="WalSyncer"/>, which syncs while the next batch runs), so a request is still answered
/// only once its data is durable. A write that throws is failed alone: the transaction is rolled back
/// and the rest of the batch runs again without it (faults are rare, so the usual batch pays for no
/// savepoints). When the commit itself fails, every write of the batch fails with it and nothing of
/// it is stored.
/// </remarks>
internal sealed class HubWriter : IDisposable
{
    /// <summary>Most writes in one transaction, so a flood of requests still gets answers in steps.</summary>
    public const int MaxBatch = 128;

    private readonly ConcurrentQueue<PendingWrite> _queue = new();
    private readonly WriteTurn _turn = new();
    private readonly SqliteConnection _connection;
    private readonly WriteSession _session;
    private readonly ILogger _log;
    private readonly HubMetrics _metrics;
    private readonly WalSyncer? _syncer;
    private long _commits;
    private long _writes;
    private volatile bool _closed;

    public HubWriter(string connectionString, ILogger log, bool syncEveryCommit, HubMetrics metrics)
    {
        _log = log;
        _metrics = metrics;
        _connection = new SqliteConnection(connectionString);
        _connection.Open();
        using (var sync = _connection.CreateCommand())
        {
            // Only the writer commits, so its setting decides; a pooled connection keeps it, so set it either way.
            // Full durability syncs the log apart (WalSyncer), so SQLite itself need not wait for the disk.
            sync.CommandText = "PRAGMA synchronous=NORMAL;";
            sync.ExecuteNonQuery();
        }
        if (syncEveryCommit)
        {
            _syncer = new WalSyncer(new SqliteConnectionStringBuilder(connectionString).DataSource, log, metrics, ResumeOnPool);
        }
        _session = new WriteSession(_connection);
    }

    /// <summary>Transactions committed so far.</summary>
    public long Commits => Interlocked.Read(ref _commits);

    /// <summary>Writes committed so far; with <see cref="Commits"/> it tells how well the writes are grouped.</summary>
    public long Writes => Interlocked.Read(ref _writes);

    /// <summary>Queues <paramref name="work"/>; the task ends with its result once it is committed (and durable).</summary>
    /// <exception cref="ObjectDisposedException">The store was closed.</exception>
    public Task<T> WriteAsync<T>(Func<WriteSession, T> work)
    {
        ObjectDisposedException.ThrowIf(_closed, this);
        var write = new PendingWrite<T>(work);
        _queue.Enqueue(write);
        RunQueued();
        if (_closed)
        {
            // Queued as the store closed, after its last batch: refused, never left waiting.
            FailQueued();
        }
        return write.Task;
    }

    /// <summary>Runs the queued writes, then closes the connection.</summary>
    public void Dispose()
    {
        if (_closed)
        {
            return;
        }
        _closed = true;
        // Kept for good: no request runs a batch after this one.
        _turn.Take();
        RunBatches();
        _syncer?.Dispose();
        FailQueued();
        _session.Dispose();
        _connection.Dispose();
    }

    /// <summary>
    /// Commits what is queued when the writer is free and no sync is under way, and syncs it; work
    /// left over goes on on the pool, so no caller waits for more than its own round.
    /// </summary>
    /// <remarks>
    /// While a committed batch waits for the next sync, new writes only queue: they could not be answered
    /// before that sync anyway, and one transaction for all of them costs far less than one each. A sync
    /// round that takes the waiting batches resumes the writer on the pool, so the next transaction is
    /// committed while the disk works; the thread that gives up the writer looks at the queue again, so
    /// nothing queued is left behind.
    /// </remarks>
    private void RunQueued()
    {
        if (_queue.IsEmpty || _syncer is { HasWaiting: true } || !_turn.TryTake())
        {
            return;
        }
        List<PendingWrite>? committed;
        try
        {
            committed = RunBatch();
        }
        finally
        {
            _turn.GiveBack();
        }
        if (committed is not null)
        {
            _syncer!.Add(committed);
        }
        if (!_queue.IsEmpty)
        {
            ResumeOnPool();
        }
    }

    private void ResumeOnPool() => ThreadPool.UnsafeQueueUserWorkItem(static writer => writer.RunQueued(), this, preferLocal: false);

    private void RunBatches()
    {
        while (!_queue.IsEmpty)
        {
            if (RunBatch() is { } committed)
            {
                _syncer!.Add(committed);
            }
        }
    }

    /// <summary>Commits up to <see cref="MaxBatch"/> queued writes; the batch when it still waits for the log sync.</summary>
    private List<PendingWrite>? RunBatch()
    {
        var batch = new List<PendingWrite>();
        while (batch.Count < MaxBatch && _queue.TryDequeue(out var next))
        {
            batch.Add(next);
        }
        return batch.Count > 0 && Commit(batch) ? batch : null;
    }

    private void FailQueued()
    {
        while (_queue.TryDequeue(out var write))
        {
            write.Answer(new ObjectDisposedException(nameof(HubWriter), "the store is closed"));
        }
    }

    /// <summary>Runs and commits the batch; true when committed writes still wait for the log sync to be answered.</summary>
    private bool Commit(List<PendingWrite> batch)
    {
        var started = Stopwatch.GetTimestamp();
        while (batch.Count > 0)
        {
            DbTransaction transaction;
            try
            {
                transaction = _connection.BeginTransaction();
            }
            catch (Exception e)
            {
                FailAll(batch, e);
                return false;
            }
            using (transaction)
            {
                _session.Transaction = transaction;
                var failed = RunAll(batch);
                if (failed >= 0)
                {
                    // Undo the batch, answer the failed write, and run the others again without it.
                    Rollback(transaction);
                    batch[failed].Finish();
                    batch.RemoveAt(failed);
                    continue;
                }
                try
                {
                    transaction.Commit();
                }
                catch (Exception e)
                {
                    _log.LogError("A commit of {Count} writes failed; none of them is stored ({Reason})", batch.Count, e.Message);
                    _metrics.CommitFailed();
                    FailAll(batch, e);
                    return false;
                }
                finally
                {
                    _session.Transaction = null;
                }
            }
            Interlocked.Increment(ref _commits);
            Interlocked.Add(ref _writes, batch.Count);
            _metrics.Committed(batch.Count, Stopwatch.GetElapsedTime(started).TotalSeconds);
            if (_syncer is not null)
            {
                return true;
            }
            foreach (var write in batch)
            {
                write.Finish();
            }
            return false;
        }
        return false;
    }

    /// <summary>Runs every write; the index of the first that threw, or -1.</summary>
    private int RunAll(List<PendingWrite> batch)
    {
        for (var i = 0; i < batch.Count; i++)
        {
            try
            {
                batch[i].Run(_session);
            }
            catch (Exception e)
            {
                batch[i].Failure = e;
                return i;
            }
        }
        return -1;
    }

    private void Rollback(DbTransaction transaction)
    {
        try
        {
            transaction.Rollback();
        }
        catch (Exception e)
        {
            // SQLite already ended the transaction on this fault; nothing of it remains.
            _log.LogDebug("Rollback after a failed write: {Reason}", e.Message);
        }
        _session.Transaction = null;
    }

    private static void FailAll(List<PendingWrite> batch, Exception e)
    {
        foreach (var write in batch)
        {
            write.Failure ??= e;
            write.Finish();
        }
    }

    private abstract class PendingWrite : WalSyncer.IAnswerable
    {
        public Exception? Failure { get; set; }

        public abstract void Run(WriteSession session);

        public abstract void Finish();

        public void Answer(Exception? failure)
        {
            Failure ??= failure;
            Finish();
        }
    }

    private sealed class PendingWrite<T>(Func<WriteSession, T> work) : PendingWrite
    {
        // Completed only inside its own work item on the pool (Finish), so the awaiting request goes on there.
        private readonly TaskCompletionSource<T> _done = new();
        // Run sets it before Finish hands it on (both under the writer's turn or after it); a failed run never hands it on.
        private T _result = default!;

        public Task<T> Task => _done.Task;

        public override void Run(WriteSession session) => _result = work(session);

        /// <remarks>
        /// The rest of the request runs on the pool, never on the thread that commits or syncs for everyone.
        /// Each answer is queued on the pool's shared queue: a continuation queued the usual way from a pool
        /// thread lands in that thread's own queue, which other threads take from only once the shared one
        /// is empty, so under load a round's answers waited behind the syncing thread's next sync.
        /// </remarks>
        public override void Finish() => ThreadPool.UnsafeQueueUserWorkItem(static write => write.Complete(), this, preferLocal: false);

        private void Complete()
        {
            if (Failure is null)
            {
                _done.TrySetResult(_result);
            }
            else
            {
                _done.TrySetException(Failure);
            }
        }
    }
}
