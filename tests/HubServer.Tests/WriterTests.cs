/*
 * The writer is tested on a real database file, with events used to hold one write open while
 * others queue behind it. The order matters: the first write must be inside its transaction before
 * the rest are queued, and is released only after that. Counters and a separate connection then
 * show how the writes were grouped and what was kept.
 */
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging.Abstractions;
using Quillmoor.HubServer.Operations;
using Quillmoor.HubServer.Store;

namespace Quillmoor.HubServer.Tests;

/// <summary>The store's single writer: writes queued together share one commit, and a failing one fails alone.</summary>
public sealed class WriterTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("hubwriter-test-").FullName;

    private string ConnectionString => $"Data Source={Path.Combine(_folder, "w.db")};Pooling=False";

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public async Task WritesQueuedDuringACommitShareTheNextOneAndAFailingWriteIsUndoneAlone()
    {
        using (var setup = new SqliteConnection(ConnectionString))
        {
            setup.Open();
            using var create = setup.CreateCommand();
            create.CommandText = "PRAGMA journal_mode=WAL; CREATE TABLE t (v INTEGER NOT NULL);";
            create.ExecuteNonQuery();
        }
        using var writer = new HubWriter(ConnectionString, NullLogger.Instance, syncEveryCommit: true, new HubMetrics());
        using var started = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        // Answers the number of rows inserted, so a successful write gives 1 whatever value it
        // stores.
        int Insert(WriteSession session, int value) => session.Execute("INSERT INTO t (v) VALUES ($v);", ("$v", value));

        // The caller that finds the writer free runs the batch itself, so the first write comes from another thread.
        var first = Task.Run(() => writer.WriteAsync(session =>
        {
            started.Set();
            // Holds the transaction open until the test has queued the other three writes.
            release.Wait();
            return Insert(session, 1);
        }));
        // Without this wait a later write could find the writer free and run its batch on the
        // test's own thread.
        started.Wait();
        // Queued while the first transaction is still open: they wait for the next commit together.
        var second = writer.WriteAsync(session => Insert(session, 2));
        var failing = writer.WriteAsync<int>(session =>
        {
            Insert(session, 3);
            throw new InvalidOperationException("refused");
        });
        var fourth = writer.WriteAsync(session => Insert(session, 4));
        Assert.False(second.IsCompleted);
        release.Set();

        Assert.Equal(new[] { 1, 1, 1 }, await Task.WhenAll(first, second, fourth));
        Assert.Equal("refused", (await Assert.ThrowsAsync<InvalidOperationException>(() => failing)).Message);
        // The first write commits alone, and the second and fourth share the next commit: two
        // commits for three writes. The refused one isn't counted.
        Assert.Equal((2, 3), (writer.Commits, writer.Writes));
        using var check = new SqliteConnection(ConnectionString);
        check.Open();
        using var read = check.CreateCommand();
        read.CommandText = "SELECT group_concat(v) FROM (SELECT v FROM t ORDER BY v);";
        // 3 was inserted before its write threw, so its absence shows the insert was undone while
        // its neighbours in the batch stayed.
        Assert.Equal("1,2,4", read.ExecuteScalar());
    }

    [Fact]
    public async Task AWriteAfterTheStoreClosedIsRefused()
    {
        var writer = new HubWriter(ConnectionString, NullLogger.Instance, syncEveryCommit: false, new HubMetrics());
        writer.Dispose();
        // The refusal may come from the call itself or from its task; the assertion accepts both.
        await Assert.ThrowsAsync<ObjectDisposedException>(() => writer.WriteAsync(_ => 0));
    }
}
