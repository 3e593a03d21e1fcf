/*
 * Measures the player's stats store in a temporary folder: first the bytes allocated by setting
 * single stats, then the time of whole flushes. The host and PlayerStats are set up before either
 * measurement, and the folder is deleted afterwards even if one throws. MeasureSets hands its
 * loops to Report. MeasureFlushes alternates the store's flush with RawStore.WriteSnapshot, which
 * reads the same static PlayerData, so both sides work from the same values in each round.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Quillmoor.Engine;
using Quillmoor.Game.Data;
using Quillmoor.Game.Upgrades;

// Two costs of the player's stats store:
// 1. Setting a stat: bytes allocated per set of an int, a float and a bool stat (goal: 0).
// 2. Flushing all 11 dirty stats: median time against one raw SQLite transaction that writes the same
//    11 values with the store's settings (WAL, full sync, one prepared upsert), measured alternately in
//    the same run (goal: within 1.5x).
const int Sets = 1_000_000;
// These rounds run in full but are left out of the results, so 450 rounds give 400 samples per
// side.
const int Warmup = 50;
const int Flushes = 400;

// The GUID gives each run a folder of its own, so no database from another run is picked up.
var folder = Path.Combine(Path.GetTempPath(), "quillmoor-data-bench-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(folder);
try
{
    // Declared inside the try block, so the host is disposed before the finally block deletes its
    // data directory.
    using var host = new EngineHost(new EngineHostOptions { DataDirectory = folder, Seed = 1, Console = TextWriter.Null, WriteLogFile = false });
    PlayerStats.Initialize(PlayerData.Stats);

    MeasureSets();
    MeasureFlushes(folder);
}
finally
{
    // A pooled SQLite connection keeps its file open after it is disposed, and an open file can
    // block the delete on Windows. The pools must therefore be cleared first.
    SqliteConnection.ClearAllPools();
    Directory.Delete(folder, recursive: true);
}

static void MeasureSets()
{
    var volume = new FloatStat(0f, 1f, 0f);
    // Runs all three setters before counting, so that first-call costs stay out of the results.
    for (var i = 0; i < 1000; i++)
        SetAll(volume, i);

    Console.WriteLine("stat   sets      bytes/set");
    Report("int", Sets, () =>
    {
        for (var i = 0; i < Sets; i++)
            PlayerData.CurrencyAmount = i;
    });
    Report("float", Sets, () =>
    {
        // The mask keeps the value between 0 and 1023/1024, and each set differs from the one
        // before: i = 1023 gives about 0.999, i = 1024 gives 0 again.
        for (var i = 0; i < Sets; i++)
            volume.Set((i & 1023) / 1024f);
    });
    Report("bool", Sets, () =>
    {
        for (var i = 0; i < Sets; i++)
            PlayerData.Vibration = (i & 1) == 0;
    });
}

static void SetAll(FloatStat volume, int i)
{
    PlayerData.CurrencyAmount = i;
    volume.Set((i & 1023) / 1024f);
    PlayerData.Vibration = (i & 1) == 0;
}

// The body runs once and must make exactly as many sets as count says, or the average is wrong.
// Four decimals hide tiny one-off costs: 40 bytes over 1,000,000 sets print as 0.0000.
static void Report(string name, int count, Action body)
{
    var before = GC.GetAllocatedBytesForCurrentThread();
    body();
    var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    // The delegate itself was allocated before measuring; what is left is the sets' own cost.
    Console.WriteLine($"{name,-6} {count,-9} {bytes / (double)count,9:F4}");
}

static void MeasureFlushes(string folder)
{
    using var raw = RawStore.Open(Path.Combine(folder, "raw.db"));
    var store = new List<double>(Flushes);
    var baseline = new List<double>(Flushes);
    for (var i = 0; i < Warmup + Flushes; i++)
    {
        // Kept outside both timings, so only the writing is compared. It must run before each
        // flush, or the store would have no new changes to save.
        DirtyEveryStat(i);
        var start = Stopwatch.GetTimestamp();
        PlayerStats.SaveDirtyStats();
        var storeMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;

        start = Stopwatch.GetTimestamp();
        raw.WriteSnapshot();
        var rawMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (i < Warmup)
            continue;
        store.Add(storeMs);
        baseline.Add(rawMs);
    }

    store.Sort();
    baseline.Sort();
    // With 400 sorted samples the median is index 200 and the p95 printed below is index 380.
    var storeMedian = store[store.Count / 2];
    var rawMedian = baseline[baseline.Count / 2];
    Console.WriteLine();
    Console.WriteLine("flush of 11 stats      median-ms  p95-ms");
    Console.WriteLine($"PlayerStats            {storeMedian,9:F3}  {store[store.Count * 95 / 100],6:F3}");
    Console.WriteLine($"raw SQLite transaction {rawMedian,9:F3}  {baseline[baseline.Count * 95 / 100],6:F3}");
    Console.WriteLine($"ratio (goal <= 1.5)    {storeMedian / rawMedian,9:F2}");
}

// Every value depends on i so that it changes from one round to the next, also where it wraps: the
// league index goes from 4 in round 4 to 0 in round 5.
static void DirtyEveryStat(int i)
{
    PlayerData.CurrencyAmount = i + 1;
    PlayerData.PlayerLevel = i + 2;
    PlayerData.FirstLevelCompleted = (i & 1) == 0;
    PlayerData.Vibration = (i & 1) == 1;
    PlayerData.SoundEnabled = (i & 1) == 0;
    PlayerData.LeaderboardLeagueIndex = i % 5;
    PlayerData.LeaderboardPosition = i + 3;
    PlayerData.MinorUpgrades[MinorUpgradeType.Damage] = i;
    PlayerData.MajorUpgrades[MajorUpgradeType.FogBomb] = i;
    PlayerData.CurrentWeapons[0] = i;
    PlayerData.NextWeaponIndex = i % 100;
}

/// <summary>The same 11 values written by hand: one connection, the store's pragmas, one prepared upsert, one transaction.</summary>
internal sealed class RawStore : IDisposable
{
    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;

    /// <summary>
    /// The table must already exist, because Prepare compiles the statement against it; Open sees
    /// to that. The new object takes over the connection and closes it in Dispose.
    /// </summary>
    private RawStore(SqliteConnection connection)
    {
        _connection = connection;
        _upsert = connection.CreateCommand();
        // The first snapshot inserts the rows and later ones update them in place, so the table
        // does not grow with the rounds.
        _upsert.CommandText = "INSERT INTO prefs(key, type, value) VALUES($k, $t, $v) ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value";
        // Upsert fills these parameters by position, so their order of key, type and value must
        // stay the same.
        _upsert.Parameters.Add(new SqliteParameter("$k", DBNull.Value));
        _upsert.Parameters.Add(new SqliteParameter("$t", DBNull.Value));
        _upsert.Parameters.Add(new SqliteParameter("$v", DBNull.Value));
        _upsert.Prepare();
    }

    public static RawStore Open(string path)
    {
        // Without pooling, Dispose really closes the file, so the folder can be deleted
        // afterwards.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        foreach (var sql in new[]
                 {
                     "PRAGMA journal_mode=WAL", "PRAGMA synchronous=FULL",
                     "CREATE TABLE IF NOT EXISTS prefs(key TEXT NOT NULL PRIMARY KEY, type TEXT NOT NULL, value TEXT NOT NULL)",
                 })
        {
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }

        return new RawStore(connection);
    }

    /// <summary>Writes the current values of the 11 stats, as texts, in one transaction.</summary>
    public void WriteSnapshot()
    {
        // One transaction means one synced commit for all the values instead of one per statement.
        // If an upsert throws, disposing the uncommitted transaction rolls it back.
        using var transaction = _connection.BeginTransaction();
        // Microsoft.Data.Sqlite refuses to run a command whose Transaction is not the connection's
        // active one.
        _upsert.Transaction = transaction;
        Upsert(StatKeys.CurrencyAmount, "int", PlayerData.CurrencyAmount.ToString(CultureInfo.InvariantCulture));
        Upsert(StatKeys.PlayerLevel, "int", PlayerData.PlayerLevel.ToString(CultureInfo.InvariantCulture));
        Upsert(StatKeys.FirstLevelCompleted, "bool", PlayerData.FirstLevelCompleted ? "1" : "0");
        Upsert(StatKeys.Vibration, "bool", PlayerData.Vibration ? "1" : "0");
        Upsert(StatKeys.SoundEnabled, "bool", PlayerData.SoundEnabled ? "1" : "0");
        Upsert(StatKeys.LeaderboardLeagueTypeIndex, "int", PlayerData.LeaderboardLeagueIndex.ToString(CultureInfo.InvariantCulture));
        Upsert(StatKeys.LeaderboardPosition, "int", PlayerData.LeaderboardPosition.ToString(CultureInfo.InvariantCulture));
        // PlayerData edits the upgrades and weapons as collections, but each is stored as a single
        // text, read here from its stat. The cast throws if the key belongs to another kind of
        // stat.
        Upsert(StatKeys.MinorUpgrades, "string", ((StringStat)PlayerData.Stats[StatKeys.MinorUpgrades]).Current);
        Upsert(StatKeys.MajorUpgrades, "string", ((StringStat)PlayerData.Stats[StatKeys.MajorUpgrades]).Current);
        Upsert(StatKeys.CurrentWeapons, "string", ((StringStat)PlayerData.Stats[StatKeys.CurrentWeapons]).Current);
        Upsert(StatKeys.NextWeaponIndex, "int", PlayerData.NextWeaponIndex.ToString(CultureInfo.InvariantCulture));
        transaction.Commit();
        _upsert.Transaction = null;
    }

    public void Dispose()
    {
        _upsert.Dispose();
        _connection.Dispose();
    }

    /// <summary>
    /// Reuses the one prepared statement, so only the three values change between calls. Outside
    /// WriteSnapshot's transaction each call would commit on its own.
    /// </summary>
    private void Upsert(string key, string type, string value)
    {
        _upsert.Parameters[0].Value = key;
        _upsert.Parameters[1].Value = type;
        _upsert.Parameters[2].Value = value;
        _upsert.ExecuteNonQuery();
    }
}
