using System.Collections.Concurrent;
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Quillmoor.HubServer.Operations;

namespace Quillmoor.HubServer.Store;

/// <summary>
/// The store's only writer: one thread with one connection takes the queued writes of concurrent
/// requests and commits them together in one transaction (group commit), so many requests share
/// one synced commit instead of queuing for SQLite's write lock one by one.
/// </summary>
/// <remarks>
/// A write's task completes only after the transaction that holds it has been committed, so a
/// request is still answered only once its data is durable. A write that throws is failed alone:
/// the transaction is rolled back and the rest of the batch runs again without it (faults are
/// rare, so the usual batch pays for no savepoints). When the commit itself fails, every write of
/// the batch fails with it and nothing of it is stored.
/// </remarks>
internal sealed class HubWriter : IDisposable
{
    /// <summary>Most writes in one transaction, so a flood of requests still gets answers in steps.</summary>
    public const int MaxBatch = 128;

    private readonly BlockingCollection<PendingWrite> _queue = new();
    private readonly SqliteConnection _connection;
    private readonly WriteSession _session;
    private readonly ILogger _log;
    private readonly HubMetrics _metrics;
    private readonly Thread _thread;
    private readonly List<PendingWrite> _batch = new(MaxBatch);
    private long _commits;
    private long _writes;

    public HubWriter(string connectionString, ILogger log, bool syncEveryCommit, HubMetrics metrics)
    {
        _log = log;
        _metrics = metrics;
        _connection = new SqliteConnection(connectionString);
        _connection.Open();
        using (var sync = _connection.CreateCommand())
        {
            // Only the writer commits, so its setting decides; a pooled connection keeps it, so set it either way.
            sync.CommandText = syncEveryCommit ? "PRAGMA synchronous=FULL;" : "PRAGMA synchronous=NORMAL;";
            sync.ExecuteNonQuery();
        }
        _session = new WriteSession(_connection);
        _thread = new Thread(Run) { IsBackground = true, Name = "hub store writer" };
        _thread.Start();
    }

    /// <summary>Transactions committed so far.</summary>
    public long Commits => Interlocked.Read(ref _commits);

    /// <summary>Writes committed so far; with <see cref="Commits"/> it tells how well the writes are grouped.</summary>
    public long Writes => Interlocked.Read(ref _writes);

    /// <summary>Queues <paramref name="work"/>; the task ends with its result once it is committed.</summary>
    /// <exception cref="ObjectDisposedException">The store was closed.</exception>
    public Task<T> WriteAsync<T>(Func<WriteSession, T> work)
    {
        var write = new PendingWrite<T>(work);
        try
        {
            _queue.Add(write);
        }
        catch (InvalidOperationException)
        {
            throw new ObjectDisposedException(nameof(HubWriter), "the store is closed");
        }
        return write.Task;
    }

    /// <summary>Finishes the queued writes, then closes the connection.</summary>
    public void Dispose()
    {
        if (_queue.IsAddingCompleted)
        {
            return;
        }
        _queue.CompleteAdding();
        _thread.Join();
        _queue.Dispose();
        _session.Dispose();
        _connection.Dispose();
    }

    private void Run()
    {
        foreach (var first in _queue.GetConsumingEnumerable())
        {
            _batch.Add(first);
            // Whatever arrived while the previous commit was syncing goes into this one.
            while (_batch.Count < MaxBatch && _queue.TryTake(out var next))
            {
                _batch.Add(next);
            }
            Commit(_batch);
            _batch.Clear();
        }
    }

    private void Commit(List<PendingWrite> batch)
    {
        var started = Stopwatch.GetTimestamp();
        while (batch.Count > 0)
        {
            SqliteTransaction transaction;
            try
            {
                transaction = _connection.BeginTransaction();
            }
            catch (Exception e)
            {
                FailAll(batch, e);
                return;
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
                    return;
                }
                finally
                {
                    _session.Transaction = null;
                }
            }
            Interlocked.Increment(ref _commits);
            Interlocked.Add(ref _writes, batch.Count);
            _metrics.Committed(batch.Count, Stopwatch.GetElapsedTime(started).TotalSeconds);
            foreach (var write in batch)
            {
                write.Finish();
            }
            return;
        }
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

    private void Rollback(SqliteTransaction transaction)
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

    private abstract class PendingWrite
    {
        public Exception? Failure { get; set; }

        public abstract void Run(WriteSession session);

        public abstract void Finish();
    }

    private sealed class PendingWrite<T>(Func<WriteSession, T> work) : PendingWrite
    {
        // Continuations run on the pool, never on the writer's thread.
        private readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        // Run sets it on the writer thread before Finish hands it on; a failed run never hands it on.
        private T _result = default!;

        public Task<T> Task => _done.Task;

        public override void Run(WriteSession session) => _result = work(session);

        public override void Finish()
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
