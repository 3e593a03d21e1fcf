using System.Collections.Concurrent;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Quillmoor.HubServer.Store;

/// <summary>
/// The tracker's SQLite database: players and their devices, progress, sessions, attributes,
/// payments, performance reports and the settings handed out at initialization.
/// </summary>
/// <remarks>
/// Reads open a pooled connection each and run side by side (WAL). Every write of a request goes
/// through the single <see cref="HubWriter"/>, which commits the writes of concurrent requests in
/// one fully synced transaction; another process holding the write lock is waited for up to
/// <see cref="BusyTimeoutSeconds"/> before the requests are answered with "try again later". All
/// SQL takes its values as parameters.
/// </remarks>
internal sealed partial class HubStore : IDisposable
{
    public const int BusyTimeoutSeconds = 5;
    private const int SchemaVersion = 1;

    /// <summary>Players remembered as existing; beyond this many the rest are looked up each time.</summary>
    private const int MaxKnownPlayers = 1_000_000;

    private readonly ILogger<HubStore> _log;
    private readonly string _connectionString;
    private readonly ConcurrentDictionary<long, int> _knownPlayers = new();
    private readonly bool _syncEveryCommit;
    private HubWriter? _writer;

    public HubStore(string path, ILogger<HubStore> log, bool syncEveryCommit = true)
    {
        _syncEveryCommit = syncEveryCommit;
        Path = System.IO.Path.GetFullPath(path);
        _log = log;
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = BusyTimeoutSeconds,
        }.ToString();
    }

    public string Path { get; }

    /// <summary>
    /// Checks the file, moves a corrupt one aside (with its side files) and creates the schema.
    /// Throws <see cref="HubStoreException"/> when the path cannot be opened or written.
    /// </summary>
    public void Open()
    {
        var folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        if (!IsHealthy(out var reason))
        {
            MoveAside(reason);
        }

        try
        {
            using var connection = Connect();
            using (var mode = connection.CreateCommand())
            {
                mode.CommandText = "PRAGMA journal_mode=WAL;";
                mode.ExecuteNonQuery();
            }
            var version = Convert.ToInt32(Scalar(connection, "PRAGMA user_version;"), CultureInfo.InvariantCulture);
            if (version > SchemaVersion)
            {
                throw new HubStoreException(
                    $"the database {Path} has schema version {version}, newer than this server's {SchemaVersion}; it is left untouched");
            }
            using var tx = connection.BeginTransaction();
            using (var create = connection.CreateCommand())
            {
                create.CommandText = Schema;
                create.ExecuteNonQuery();
            }
            tx.Commit();
            _writer = new HubWriter(_connectionString, _log, _syncEveryCommit);
        }
        catch (SqliteException e)
        {
            throw new HubStoreException($"the database {Path} cannot be opened or written (SQLite error {e.SqliteErrorCode}: {e.Message})", e);
        }
    }

    /// <summary>Transactions the writer has committed since the store was opened.</summary>
    public long Commits => _writer?.Commits ?? 0;

    /// <summary>Writes those transactions held.</summary>
    public long Writes => _writer?.Writes ?? 0;

    /// <summary>Finishes the queued writes and closes the pooled handles, so the file can be moved, deleted or opened afresh.</summary>
    public void Dispose()
    {
        _writer?.Dispose();
        _writer = null;
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
    }

    /// <summary>Runs <paramref name="work"/> on the writer's connection inside a transaction; ends once committed.</summary>
    private Task<T> WriteAsync<T>(Func<WriteSession, T> work) =>
        (_writer ?? throw new InvalidOperationException("the store is not open")).WriteAsync(work);

    private SqliteConnection Connect()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        return connection;
    }

    private bool IsHealthy(out string reason)
    {
        if (!File.Exists(Path))
        {
            reason = "";
            return true;
        }
        // Read-only and unpooled: a read-write connection would checkpoint and delete a -wal file at
        // close, and committed rows of a damaged store may live only there.
        var readOnly = new SqliteConnectionStringBuilder(_connectionString) { Mode = SqliteOpenMode.ReadOnly, Pooling = false };
        try
        {
            using var connection = new SqliteConnection(readOnly.ToString());
            connection.Open();
            using var check = connection.CreateCommand();
            check.CommandText = "PRAGMA quick_check;";
            using var rows = check.ExecuteReader();
            var answers = new List<string>();
            while (rows.Read())
            {
                answers.Add(rows.GetString(0));
            }
            reason = string.Join(" / ", answers);
            return answers is ["ok"];
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SQLitePCL.raw.SQLITE_NOTADB or SQLitePCL.raw.SQLITE_CORRUPT)
        {
            reason = e.Message;
            return false;
        }
        catch (SqliteException e)
        {
            // Path and permission faults: nothing is moved, the operator must fix the path.
            throw new HubStoreException($"the database {Path} cannot be opened (SQLite error {e.SqliteErrorCode}: {e.Message})", e);
        }
    }

    private void MoveAside(string reason)
    {
        Dispose();
        var suffix = ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (var n = 2; File.Exists(Path + suffix); n++)
        {
            suffix = ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-" + n.ToString(CultureInfo.InvariantCulture);
        }
        // Committed rows may live only in -wal, so the side files travel with the database.
        foreach (var side in new[] { "", "-wal", "-shm", "-journal" })
        {
            var from = Path + side;
            if (File.Exists(from))
            {
                File.Move(from, Path + suffix + side);
            }
        }
        _log.LogError("The database {Path} is damaged ({Reason}); it was moved to {Moved} and a new one was created",
            Path, reason, Path + suffix);
    }

    private static object? Scalar(SqliteConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        Bind(command, parameters);
        return command.ExecuteScalar();
    }

    private static int Execute(SqliteConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        Bind(command, parameters);
        return command.ExecuteNonQuery();
    }

    /// <summary>Every row of a read outside the writer, each turned into one item.</summary>
    private List<T> ReadAll<T>(string sql, Func<SqliteDataReader, T> read, params (string Name, object? Value)[] parameters)
    {
        using var connection = Connect();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        Bind(command, parameters);
        using var row = command.ExecuteReader();
        var items = new List<T>();
        while (row.Read())
        {
            items.Add(read(row));
        }
        return items;
    }

    private static void Bind(SqliteCommand command, (string Name, object? Value)[] parameters)
    {
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        }
    }

    /// <summary>
    /// Whether the player exists, known from memory after the first look-up and read outside the
    /// writer, so neither the writer nor a database read is spent on it for every report. Players
    /// are never deleted, so a yes stays true until the write is committed and after.
    /// </summary>
    private bool IsPlayer(int gameId, long playerId)
    {
        if (_knownPlayers.TryGetValue(playerId, out var game))
        {
            return game == gameId;
        }
        using var connection = Connect();
        var found = Scalar(connection, "SELECT game_id FROM players WHERE id = $p;", ("$p", playerId));
        if (found is null)
        {
            return false;
        }
        var owner = Convert.ToInt32(found, CultureInfo.InvariantCulture);
        if (_knownPlayers.Count < MaxKnownPlayers)
        {
            _knownPlayers.TryAdd(playerId, owner);
        }
        return owner == gameId;
    }

    private const string Schema = """
        CREATE TABLE IF NOT EXISTS players (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            game_id INTEGER NOT NULL,
            device_id TEXT NOT NULL,
            platform INTEGER NOT NULL,
            environment INTEGER NOT NULL,
            user_age INTEGER NOT NULL,
            lang TEXT NOT NULL,
            device_model TEXT NOT NULL,
            device_os TEXT NOT NULL,
            client_version REAL NOT NULL,
            advertiser_id TEXT,
            ab_test_id INTEGER,
            ab_test_group INTEGER,
            push_token TEXT,
            conversion_data TEXT,
            ref_source TEXT,
            ref_campaign TEXT,
            ref_ad_group TEXT,
            ref_creative TEXT,
            created_at INTEGER NOT NULL,
            last_seen_at INTEGER NOT NULL,
            UNIQUE (game_id, device_id)
        );
        CREATE TABLE IF NOT EXISTS progress (
            player_id INTEGER NOT NULL REFERENCES players(id),
            step_name TEXT NOT NULL,
            status INTEGER NOT NULL,
            step_count INTEGER NOT NULL,
            step_duration INTEGER NOT NULL,
            updated_at INTEGER NOT NULL,
            PRIMARY KEY (player_id, step_name, status)
        );
        CREATE TABLE IF NOT EXISTS legacy_sessions (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            player_id INTEGER NOT NULL REFERENCES players(id),
            duration INTEGER NOT NULL,
            rewarded_watched INTEGER NOT NULL,
            interstitial_watched INTEGER NOT NULL,
            banner_watched INTEGER NOT NULL,
            est_banner_revenue INTEGER NOT NULL,
            est_interstitial_revenue INTEGER NOT NULL,
            est_rewarded_revenue INTEGER NOT NULL,
            received_at INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS session_records (
            game_id INTEGER NOT NULL,
            record_key TEXT NOT NULL,
            player_id INTEGER NOT NULL REFERENCES players(id),
            duration INTEGER NOT NULL,
            impression_data TEXT NOT NULL,
            received_at INTEGER NOT NULL,
            confirmed_at INTEGER,
            PRIMARY KEY (game_id, record_key)
        );
        CREATE TABLE IF NOT EXISTS payments (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            game_id INTEGER NOT NULL,
            player_id INTEGER NOT NULL REFERENCES players(id),
            receipt_digest TEXT NOT NULL,
            receipt TEXT NOT NULL,
            is_subscription INTEGER NOT NULL,
            price TEXT,
            currency TEXT,
            user_initiated INTEGER NOT NULL,
            received_at INTEGER NOT NULL,
            UNIQUE (game_id, receipt_digest)
        );
        CREATE TABLE IF NOT EXISTS performance (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            game_id INTEGER NOT NULL,
            device_model TEXT NOT NULL,
            device_os TEXT NOT NULL,
            quality_setting INTEGER NOT NULL,
            initial_fps INTEGER NOT NULL,
            final_fps INTEGER NOT NULL,
            received_at INTEGER NOT NULL
        );
        CREATE INDEX IF NOT EXISTS performance_by_model ON performance (game_id, device_model, id);
        CREATE TABLE IF NOT EXISTS game_settings (
            game_id INTEGER NOT NULL,
            key TEXT NOT NULL,
            value_json TEXT NOT NULL,
            PRIMARY KEY (game_id, key)
        );
        CREATE TABLE IF NOT EXISTS remote_settings (
            game_id INTEGER NOT NULL,
            key TEXT NOT NULL,
            value_json TEXT NOT NULL,
            PRIMARY KEY (game_id, key)
        );
        PRAGMA user_version = 1;
        """;
}
