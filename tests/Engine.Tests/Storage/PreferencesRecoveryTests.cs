/*
 * Checks what the preferences store does when its SQLite file is corrupt, cannot be opened or is
 * read-only. Corrupt files are moved aside under a dated name and a fresh store starts; path and
 * permission faults move nothing and leave a store that works in memory. Each test prepares
 * DbPath, often through Break or FillRealDatabase, then opens a store and checks its flags, the
 * log and the files left in the folder. The fixed clock makes the dated names predictable.
 */
using Microsoft.Data.Sqlite;
using Quillmoor.Engine.Storage;
using Quillmoor.Engine.Tests.Support;

namespace Quillmoor.Engine.Tests.Storage;

public sealed class PreferencesRecoveryTests : IDisposable
{
    /// <summary>
    /// Gives the 20261223-055012 part of the names expected below.
    /// </summary>
    private static readonly DateTimeOffset _moment = new(2026, 12, 23, 5, 50, 12, TimeSpan.Zero);

    private readonly TempFolder _folder = new();
    private readonly RecordingLog _log = new();
    private readonly FixedTimeProvider _clock = new(_moment);

    public void Dispose() => _folder.Dispose();

    private string DbPath => _folder.File(PreferencesStore.FileName);

    private PreferencesStore Open() => new(_folder.Path, _log, _clock);

    /// <summary>
    /// Ways in which Break damages the file. The first two were never databases; the other two
    /// start as a real one with 2000 rows.
    /// </summary>
    public enum Damage
    {
        RandomBytes,
        TextFile,
        TruncatedDatabase,
        OverwrittenPage,
    }

    [Theory]
    [InlineData(Damage.RandomBytes)]
    [InlineData(Damage.TextFile)]
    [InlineData(Damage.TruncatedDatabase)]
    [InlineData(Damage.OverwrittenPage)]
    public void ACorruptFileIsMovedAsideUnderADatedNameAndAFreshStoreStarts(Damage damage)
    {
        Break(damage);
        // Read before the store opens, to prove later that the file was moved byte for byte.
        var broken = File.ReadAllBytes(DbPath);

        var moved = _folder.File("prefs-corrupt-20261223-055012.db");
        using (var store = Open())
        {
            Assert.True(store.IsPersistent);
            Assert.False(store.HasKey("k0"));
            Assert.True(store.WasReset);
            Assert.Equal(moved, store.SetAsidePath);
            store.SetInt("fresh", 1);
        }

        Assert.Equal(broken, File.ReadAllBytes(moved));
        var error = Assert.Single(_log.Errors);
        Assert.Contains("corrupt", error);
        Assert.Contains(moved, error);

        using var reopened = Open();
        Assert.Equal(1, reopened.GetInt("fresh"));
        // WasReset describes this opening only, so a later clean start must not report the old
        // recovery.
        Assert.False(reopened.WasReset);
        Assert.Null(reopened.SetAsidePath);
        // Still the one error from the first opening; the second added none.
        Assert.Single(_log.Errors);
    }

    [Fact]
    public void RowsCommittedOnlyToTheWalSurviveInTheMovedAsideCopy()
    {
        FillRealDatabase(2000);

        // A crash leaves the last commits only in -wal: copy the files while a writer still holds them.
        using var crashed = new TempFolder();
        var livePath = crashed.File(PreferencesStore.FileName);
        File.Copy(DbPath, livePath);
        // Without pooling, disposing the connection really closes the file instead of keeping the
        // handle for reuse.
        using (var writer = new SqliteConnection($"Data Source={livePath};Pooling=False"))
        {
            writer.Open();
            // Stops SQLite from copying the log into the main file, so the fifty rows stay in -wal
            // only.
            Execute(writer, "PRAGMA wal_autocheckpoint=0");
            for (var i = 0; i < 50; i++)
                Execute(writer, $"INSERT INTO prefs(key, type, value) VALUES('late{i}', 'int', '{i}')");
            // The copies are taken while the writer is open, because closing the last connection
            // would merge the -wal and delete it.
            var bytes = File.ReadAllBytes(livePath);
            // Half a file makes the database corrupt, while the -wal copied next to it is whole.
            File.WriteAllBytes(DbPath, bytes[..(bytes.Length / 2)]);
            File.Copy(livePath + "-wal", DbPath + "-wal", overwrite: true);
            File.Copy(livePath + "-shm", DbPath + "-shm", overwrite: true);
        }

        // The late rows are not carried over into the fresh store; they only have to survive in
        // the files set aside.
        using (var store = Open())
            Assert.False(store.HasKey("late0"));

        // The corrupt tree cannot be queried; the rows must still be in the moved file or its own -wal.
        var moved = _folder.File("prefs-corrupt-20261223-055012.db");
        // Searches raw bytes in the moved file and its log together. A row stores its key directly
        // followed by its type, so late1int cannot be mistaken for late10int.
        var kept = File.ReadAllBytes(moved).Concat(File.Exists(moved + "-wal") ? File.ReadAllBytes(moved + "-wal") : []).ToArray();
        for (var i = 0; i < 50; i++)
            Assert.True(kept.AsSpan().IndexOf(System.Text.Encoding.UTF8.GetBytes($"late{i}int")) >= 0, $"late{i}");
        // A log this large beside the new database would be the old one left behind, since the
        // fresh store has written almost nothing.
        Assert.False(File.Exists(DbPath + "-wal") && new FileInfo(DbPath + "-wal").Length > 10_000);
    }

    [Fact]
    public void ASecondRecoveryInTheSameSecondGetsItsOwnName()
    {
        File.WriteAllBytes(DbPath, RandomBytes(4096, seed: 1));
        // Opening is enough to trigger the recovery, so the store is closed at once.
        using (Open())
        {
        }

        File.WriteAllBytes(DbPath, RandomBytes(4096, seed: 2));
        using (var store = Open())
            Assert.True(store.IsPersistent);

        Assert.Equal(RandomBytes(4096, seed: 1), File.ReadAllBytes(_folder.File("prefs-corrupt-20261223-055012.db")));
        // The clock stands still, so both recoveries want the same name; the second gets -2 and
        // the first copy keeps its own bytes.
        Assert.Equal(RandomBytes(4096, seed: 2), File.ReadAllBytes(_folder.File("prefs-corrupt-20261223-055012-2.db")));
        Assert.Equal(2, _log.Errors.Count);
    }

    [Fact]
    public void AZeroLengthFileIsAValidEmptyStore()
    {
        // SQLite treats a file of zero bytes as an empty database, so no recovery may start.
        File.WriteAllBytes(DbPath, []);
        using var store = Open();
        store.SetInt("a", 1);
        Assert.True(store.IsPersistent);
        Assert.Empty(_log.Errors);
        // The pattern would also match a copy set aside, so a single hit means nothing was moved.
        Assert.Single(Directory.GetFiles(_folder.Path, "prefs*.db"));
    }

    [Fact]
    public void ADataFolderThatIsAFileFallsBackToMemory()
    {
        var notAFolder = _folder.File("occupied");
        File.WriteAllText(notAFolder, "a file, not a folder");

        using var store = new PreferencesStore(notAFolder, _log, _clock);
        store.SetInt("a", 1);

        Assert.False(store.IsPersistent);
        Assert.Equal(1, store.GetInt("a"));
        Assert.Contains("kept in memory", Assert.Single(_log.Errors));
        // The file standing where the folder should be must keep its content.
        Assert.Equal("a file, not a folder", File.ReadAllText(notAFolder));
    }

    [Fact]
    public void ADirectoryAtTheDatabasePathIsAPathFaultAndNothingMoves()
    {
        Directory.CreateDirectory(DbPath);

        using var store = Open();

        Assert.False(store.IsPersistent);
        Assert.False(store.WasReset);
        var error = Assert.Single(_log.Errors);
        Assert.Contains("nothing was moved", error);
        // SQLite's result code for a file it cannot open, which must not be treated as corruption.
        Assert.Contains("14", error);
        Assert.True(Directory.Exists(DbPath));
        Assert.Empty(Directory.GetFiles(_folder.Path, "prefs-corrupt-*"));
    }

    [Fact]
    public void AReadOnlyDatabaseKeepsItsValuesReadableInMemoryAndNothingMoves()
    {
        using (var writable = Open())
            writable.SetInt("PlayerLevel", 7);
        // Taken after the writable store has closed, for the comparison at the end.
        var before = File.ReadAllBytes(DbPath);

        // Running as root ignores file modes, so the read-only case is opened read-only.
        using (var store = new PreferencesStore(_folder.Path, _log, _clock, SqliteOpenMode.ReadOnly))
        {
            Assert.False(store.IsPersistent);
            Assert.False(store.WasReset);
            Assert.Equal(7, store.GetInt("PlayerLevel"));
            // The stored values were loaded into memory, so a write changes only that copy, and
            // the file must stay identical.
            store.SetInt("PlayerLevel", 8);
            Assert.Equal(8, store.GetInt("PlayerLevel"));
            var error = Assert.Single(_log.Errors);
            // SQLite's result code for an attempt to write a read-only database.
            Assert.Contains("8", error);
        }

        Assert.Equal(before, File.ReadAllBytes(DbPath));
        Assert.Empty(Directory.GetFiles(_folder.Path, "prefs-corrupt-*"));
    }

    private void Break(Damage damage)
    {
        switch (damage)
        {
            case Damage.RandomBytes:
                File.WriteAllBytes(DbPath, RandomBytes(4096, seed: 7));
                break;
            case Damage.TextFile:
                File.WriteAllText(DbPath, "not a database at all\n");
                break;
            case Damage.TruncatedDatabase:
                FillRealDatabase(2000);
                var bytes = File.ReadAllBytes(DbPath);
                File.WriteAllBytes(DbPath, bytes[..(bytes.Length / 2)]);
                break;
            case Damage.OverwrittenPage:
                // The schema still reads, so only a check that insists on exactly "ok" notices.
                FillRealDatabase(2000);
                // OpenWrite does not shorten an existing file, so only the 4096 bytes written here
                // change.
                using (var file = File.OpenWrite(DbPath))
                {
                    // Offset 8192 leaves the first two 4096-byte blocks intact, including the file
                    // header at the start.
                    file.Position = 2 * 4096;
                    file.Write(RandomBytes(4096, seed: 9));
                }

                break;
        }
    }

    /// <summary>
    /// Builds a healthy database through the store itself, in one batch. The rows must all be in
    /// the main file when it returns, because callers go on to cut, overwrite or copy that file
    /// alone.
    /// </summary>
    private void FillRealDatabase(int rows)
    {
        using (var store = Open())
        {
            using var batch = store.BeginBatch();
            for (var i = 0; i < rows; i++)
                batch.SetString("k" + i, new string('x', 40) + i);
            batch.Commit();
        }

        // Pooled connections would keep the file open; closing them lets SQLite fold the -wal into
        // the main file and remove it.
        SqliteConnection.ClearAllPools();
        // Guards the setup: an error logged here would spoil the error counts that the tests check
        // later.
        Assert.Empty(_log.Errors);
        Assert.Empty(Directory.GetFiles(_folder.Path, "*-wal"));
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// The same seed gives the same bytes, so a test can build the expected content again instead
    /// of keeping it.
    /// </summary>
    private static byte[] RandomBytes(int count, int seed)
    {
        var bytes = new byte[count];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }
}
