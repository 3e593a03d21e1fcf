/*
 * Checks the SQLite-backed preferences store: typed values must survive closing and reopening, and
 * reads that cannot be served must give the caller's default. Several tests write, dispose the
 * store and open another on the same folder, so the second can only answer from the file. Others
 * go round the store with a raw connection to read or plant rows in the prefs table. The stores of
 * a test share one recording log, whose error count separates quiet fallbacks from reported ones.
 */
using Microsoft.Data.Sqlite;
using Quillmoor.Engine.Storage;
using Quillmoor.Engine.Tests.Support;

namespace Quillmoor.Engine.Tests.Storage;

public sealed class PreferencesStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no file or log line carries
    /// over from one case to the next.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly RecordingLog _log = new();

    public void Dispose() => _folder.Dispose();

    private PreferencesStore Open() => new(_folder.Path, _log);

    [Fact]
    public void EveryTypeReadsBackAfterReopeningTheFolder()
    {
        using (var store = Open())
        {
            store.SetInt("int", int.MinValue);
            store.SetLong("long", long.MaxValue);
            store.SetFloat("float", 0.1f);
            store.SetBool("bool", true);
            store.SetString("text", "Grüße, \"quoted\" 'x' ; DROP TABLE prefs; --");
            store.SetString("empty", "");
        }

        using var reopened = Open();
        Assert.True(reopened.IsPersistent);
        Assert.Equal(int.MinValue, reopened.GetInt("int"));
        Assert.Equal(long.MaxValue, reopened.GetLong("long"));
        Assert.Equal(0.1f, reopened.GetFloat("float"));
        Assert.True(reopened.GetBool("bool"));
        Assert.Equal("Grüße, \"quoted\" 'x' ; DROP TABLE prefs; --", reopened.GetString("text"));
        Assert.True(reopened.HasKey("empty"));
        Assert.Equal("", reopened.GetString("empty", "fallback"));
        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// A row gives a label, the same write for the store and for a batch, and the type and text
    /// expected in the table. The text does not follow the culture: 0.1f is "0.1" with a point, and
    /// true is "1".
    /// </summary>
    public static TheoryData<string, Action<PreferencesStore>, Action<PreferencesBatch>, string, string> StoredRows => new()
    {
        { "int", s => s.SetInt("k", -42), b => b.SetInt("k", -42), "int", "-42" },
        { "long", s => s.SetLong("k", long.MinValue), b => b.SetLong("k", long.MinValue), "long", "-9223372036854775808" },
        { "float", s => s.SetFloat("k", 0.1f), b => b.SetFloat("k", 0.1f), "float", "0.1" },
        { "small float", s => s.SetFloat("k", -1.5e-7f), b => b.SetFloat("k", -1.5e-7f), "float", "-1.5E-07" },
        { "bool", s => s.SetBool("k", true), b => b.SetBool("k", true), "bool", "1" },
        { "empty text", s => s.SetString("k", ""), b => b.SetString("k", ""), "string", "" },
        { "text", s => s.SetString("k", "ü \"q\""), b => b.SetString("k", "ü \"q\""), "string", "ü \"q\"" },
    };

    [Theory]
    [MemberData(nameof(StoredRows))]
    public void TheFileHoldsEachValueAsItsInvariantText(
        string what, Action<PreferencesStore> set, Action<PreferencesBatch> queue, string type, string value)
    {
        using (var store = Open())
        {
            set(store);
            // Read while the store is still open, so the direct write must already be committed.
            Assert.Equal((type, value), ReadRow("k"));
            // Without this delete, the row left by the direct write would satisfy the second check
            // even if the batch wrote nothing.
            store.DeleteKey("k");
            using var batch = store.BeginBatch();
            queue(batch);
            Assert.True(batch.Commit(), what);
            Assert.Equal((type, value), ReadRow("k"));
        }

        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// Reads the row over a separate connection, so the answer comes from the file and not from the
    /// store. With pooling off, the handle closes on dispose instead of lingering.
    /// </summary>
    private (string Type, string Value) ReadRow(string key)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = _folder.File(PreferencesStore.FileName),
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT type, value FROM prefs WHERE key = $k";
        command.Parameters.AddWithValue("$k", key);
        using var reader = command.ExecuteReader();
        Assert.True(reader.Read());
        return (reader.GetString(0), reader.GetString(1));
    }

    [Fact]
    public void AWriteIsOnDiskBeforeTheStoreIsClosed()
    {
        using var store = Open();
        store.SetInt("coins", 42);

        // Copy the live files as a crash would leave them: committed rows may live only in -wal.
        using var copy = new TempFolder();
        // The store must still be open here: closing the last connection normally merges -wal into
        // the database and removes it, which would hide a write that was not yet durable.
        foreach (var suffix in new[] { "", "-wal", "-shm" })
        {
            var source = _folder.File(PreferencesStore.FileName + suffix);
            if (File.Exists(source))
                File.Copy(source, copy.File(PreferencesStore.FileName + suffix));
        }

        using var recovered = new PreferencesStore(copy.Path, _log);
        Assert.Equal(42, recovered.GetInt("coins"));
    }

    /// <summary>
    /// An absent key is a normal case, unlike a type mismatch: the default comes back and no error
    /// is logged. An explicit null default is returned as null, while leaving it out gives an empty
    /// string.
    /// </summary>
    [Fact]
    public void MissingKeysGiveTheCallersDefaultWithoutComplaint()
    {
        using var store = Open();
        Assert.False(store.HasKey("nope"));
        Assert.Equal(7, store.GetInt("nope", 7));
        Assert.Equal(-1L, store.GetLong("nope", -1));
        Assert.Equal(2.5f, store.GetFloat("nope", 2.5f));
        Assert.True(store.GetBool("nope", true));
        Assert.Equal("", store.GetString("nope"));
        Assert.Null(store.GetString("nope", null));
        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// The second opening sees the effect of DeleteKey, the third that of DeleteAll. Key c is never
    /// deleted by name, so its absence at the end shows that DeleteAll reached the file.
    /// </summary>
    [Fact]
    public void DeletesAreDurable()
    {
        using (var store = Open())
        {
            store.SetInt("a", 1);
            store.SetInt("b", 2);
            store.SetInt("c", 3);
            store.DeleteKey("a");
        }

        using (var store = Open())
        {
            Assert.False(store.HasKey("a"));
            Assert.Equal(2, store.GetInt("b"));
            store.DeleteAll();
            Assert.False(store.HasKey("b"));
        }

        using var reopened = Open();
        Assert.False(reopened.HasKey("b"));
        Assert.False(reopened.HasKey("c"));
    }

    [Fact]
    public void WritingAnotherTypeReplacesTheEntry()
    {
        using (var store = Open())
        {
            store.SetInt("k", 5);
            store.SetString("k", "five");
        }

        using var reopened = Open();
        Assert.Equal(PreferenceType.String, reopened.GetEntryType("k"));
        Assert.Equal("five", reopened.GetString("k"));
    }

    /// <summary>
    /// Reads are strict about type, even where a conversion would lose nothing: int 1 read as long
    /// gives the default 9, not 1.
    /// </summary>
    public static TheoryData<string, Func<PreferencesStore, object>, object> Mismatches => new()
    {
        { "int read as float", s => s.GetFloat("int", 9f), 9f },
        { "int read as long", s => s.GetLong("int", 9), 9L },
        { "int read as text", s => s.GetString("int"), "" },
        { "float read as int", s => s.GetInt("float", 9), 9 },
        { "bool read as int", s => s.GetInt("bool", 9), 9 },
        { "text read as bool", s => s.GetBool("text", true), true },
        { "long read as int", s => s.GetInt("long", 9), 9 },
    };

    [Theory]
    [MemberData(nameof(Mismatches))]
    public void ReadingAnotherTypeLogsAndGivesTheDefault(string why, Func<PreferencesStore, object> read, object expected)
    {
        using var store = Open();
        store.SetInt("int", 1);
        store.SetFloat("float", 1.5f);
        store.SetBool("bool", true);
        store.SetString("text", "1");
        store.SetLong("long", 1);

        Assert.Equal(expected, read(store));
        Assert.True(_log.Errors.Count == 1, why);
        Assert.Contains("is stored as", _log.Errors[0]);
    }

    /// <summary>
    /// Values that cannot be read under their stored type: 99999999999 exceeds the int range, "1,5"
    /// has a comma where a point is expected, and mystery is no known type.
    /// </summary>
    [Theory]
    [InlineData("int", "abc")]
    [InlineData("int", "99999999999")]
    [InlineData("float", "1,5")]
    [InlineData("bool", "yes")]
    [InlineData("mystery", "1")]
    public void ABrokenStoredValueLogsAndGivesTheDefault(string type, string text)
    {
        // Opening and closing once creates the database with its prefs table, which the raw insert
        // below needs.
        using (Open())
        {
        }

        using (var connection = new SqliteConnection($"Data Source={_folder.File(PreferencesStore.FileName)};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "INSERT INTO prefs(key, type, value) VALUES('k', $t, $v)";
            command.Parameters.AddWithValue("$t", type);
            command.Parameters.AddWithValue("$v", text);
            command.ExecuteNonQuery();
        }

        using var store = Open();
        // The key counts as present although its value is unreadable. Each of the three typed
        // reads then logs one error: for an int row holding "abc", GetInt fails on the text and
        // the other two on the type.
        Assert.True(store.HasKey("k"));
        Assert.Equal(-4, store.GetInt("k", -4));
        Assert.False(store.GetBool("k"));
        Assert.Equal(-4f, store.GetFloat("k", -4f));
        Assert.Equal(3, _log.Errors.Count);
    }

    [Fact]
    public void AnInMemoryStoreWorksWithoutAFile()
    {
        using var store = PreferencesStore.InMemory(_log);
        store.SetInt("a", 3);
        Assert.Equal(3, store.GetInt("a"));
        Assert.False(store.IsPersistent);
        Assert.Null(store.FilePath);
        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// A late write does not throw; it is reported as an error line instead.
    /// </summary>
    [Fact]
    public void WritesAfterDisposeAreReportedAsNotSaved()
    {
        var store = Open();
        store.Dispose();
        store.SetInt("late", 1);
        Assert.Contains(_log.Errors, e => e.Contains("after the store was closed"));
    }
}
