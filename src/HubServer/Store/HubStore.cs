using System.Collections.Concurrent;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Quillmoor.HubServer.Operations;
using Quillmoor.HubServer.Store.Schema;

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

    /// <summary>Players remembered as existing; beyond this many the rest are looked up each time.</summary>
    private const int MaxKnownPlayers = 1_000_000;

    private readonly ILogger<HubStore> _log;
    private readonly string _connectionString;
    private readonly ConcurrentDictionary<long, int> _knownPlayers = new();
    private readonly bool _syncEveryCommit;
    private readonly HubMetrics _metrics;
    private HubWriter? _writer;

    public HubStore(string path, ILogger<HubStore> log, HubMetrics metrics, bool syncEveryCommit = true)
    {
        _syncEveryCommit = syncEveryCommit;
        _metrics = metrics;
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
    /// Checks the file and brings its schema up to date. Throws <see cref="HubStoreException"/> when the
    /// path cannot be opened or written, the file is damaged, or its schema is newer than this server's.
    /// </summary>
    /// <remarks>
    /// A damaged file stops the start instead of being replaced by an empty one: running clients would
    /// be told their players are unknown, which is final for them, and drop what they still hold.
    /// </remarks>
    public void Open()
    {
        var folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        if (!IsHealthy(out var reason))
        {
            throw new HubStoreException(
                $"the database {Path} is damaged ({reason}); the server will not start on it. Restore it from a backup " +
                $"(see --backup), or move it aside together with its -wal and -shm files to start on an empty one");
        }

        try
        {
            using var connection = Connect();
            using (var mode = connection.CreateCommand())
            {
                mode.CommandText = "PRAGMA journal_mode=WAL;";
                // Durable answers sync the write-ahead log file, so a store that cannot keep one is refused.
                if (mode.ExecuteScalar() is not string journal || !journal.Equals("wal", StringComparison.OrdinalIgnoreCase))
                {
                    throw new HubStoreException($"the database {Path} cannot use a write-ahead log (journal mode stays {mode.ExecuteScalar()})");
                }
            }
            var (from, to) = SchemaMigrator.Apply(connection, new SqliteSchema(), SqliteSchema.Steps, Path, _log);
            SchemaVersion = to;
            if (from != to)
            {
                _log.LogInformation("Database {Path} is at schema version {Version} (was {Previous})", Path, to, from);
            }
            _writer = new HubWriter(_connectionString, _log, _syncEveryCommit, _metrics);
        }
        catch (SqliteException e)
        {
            throw new HubStoreException($"the database {Path} cannot be opened or written (SQLite error {e.SqliteErrorCode}: {e.Message})", e);
        }
    }

    /// <summary>The schema version of the open file.</summary>
    public int SchemaVersion { get; private set; }

    /// <summary>Whether a read reaches the database now (for the readiness check).</summary>
    public bool IsReachable(out string? problem)
    {
        try
        {
            using var connection = Connect();
            Scalar(connection, "SELECT count(*) FROM sqlite_schema;");
            problem = _writer is null ? "the store is not open" : null;
        }
        catch (SqliteException e)
        {
            problem = $"SQLite error {e.SqliteErrorCode}: {e.Message}";
        }
        return problem is null;
    }

    /// <summary>
    /// Copies the database to <paramref name="destination"/> with SQLite's online backup: a consistent
    /// copy of every committed write, taken while the server goes on answering.
    /// </summary>
    public static void Backup(string source, string destination)
    {
        var from = System.IO.Path.GetFullPath(source);
        var to = System.IO.Path.GetFullPath(destination);
        if (!File.Exists(from))
        {
            throw new HubStoreException($"there is no database at {from} to back up");
        }
        if (File.Exists(to))
        {
            throw new HubStoreException($"the backup {to} already exists; choose a new name");
        }
        try
        {
            using var reader = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = from, Mode = SqliteOpenMode.ReadOnly, Pooling = false, DefaultTimeout = BusyTimeoutSeconds,
            }.ToString());
            using var copy = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = to, Pooling = false }.ToString());
            reader.Open();
            copy.Open();
            reader.BackupDatabase(copy);
        }
        catch (SqliteException e)
        {
            throw new HubStoreException($"the backup of {from} to {to} failed (SQLite error {e.SqliteErrorCode}: {e.Message})", e);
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

    internal SqliteConnection Connect()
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
}
