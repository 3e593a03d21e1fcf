using System.Collections.Concurrent;
using System.Data.Common;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Quillmoor.HubServer.Operations;

namespace Quillmoor.HubServer.Store;

/// <summary>
/// The tracker's database: players and their devices, progress, sessions, attributes, payments,
/// performance reports and the settings handed out at initialization.
/// </summary>
/// <remarks>
/// One SQL text for every engine (<see cref="IStoreEngine"/>): an embedded SQLite file
/// (<see cref="SqliteEngine"/>, the default) or a PostgreSQL database that several server instances
/// share (<see cref="PostgresEngine"/>). All SQL takes its values as parameters. Rows a write touches
/// are touched in key order, so concurrent writers of a shared database never deadlock.
/// </remarks>
internal sealed partial class HubStore : IDisposable
{
    public const int BusyTimeoutSeconds = 5;

    /// <summary>Players remembered as existing; beyond this many the rest are looked up each time.</summary>
    private const int MaxKnownPlayers = 1_000_000;

    private readonly ConcurrentDictionary<long, int> _knownPlayers = new();
    private readonly IStoreEngine _engine;
    private bool _open;

    /// <param name="path">The SQLite file, used when no <paramref name="postgres"/> connection string is given.</param>
    /// <param name="postgres">A PostgreSQL connection string in Npgsql's form, or null.</param>
    public HubStore(string path, string? postgres, ILogger<HubStore> log, HubMetrics metrics, bool syncEveryCommit = true)
    {
        _engine = postgres is null
            ? new SqliteEngine(path, log, metrics, syncEveryCommit)
            : new PostgresEngine(postgres, log, metrics);
    }

    /// <summary>The database as logs name it: the file's full path, or host, port and database.</summary>
    public string Path => _engine.Name;

    /// <summary>
    /// Checks the database and brings its schema up to date. Throws <see cref="HubStoreException"/> when it
    /// cannot be opened or written, a file is damaged, or its schema is newer than this server's.
    /// </summary>
    public void Open()
    {
        SchemaVersion = _engine.Open();
        _open = true;
    }

    /// <summary>Whether every call goes to a database server over the network (PostgreSQL), not to a local file.</summary>
    public bool WaitsOnNetwork => _engine is PostgresEngine;

    /// <summary>The schema version of the open database.</summary>
    public int SchemaVersion { get; private set; }

    /// <summary>Whether a read reaches the database now (for the readiness check).</summary>
    public bool IsReachable(out string? problem)
    {
        if (!_open)
        {
            problem = "the store is not open";
            return false;
        }
        try
        {
            using var connection = Connect();
            Scalar(connection, _engine.ProbeSql);
            problem = null;
        }
        catch (DbException e)
        {
            problem = e is SqliteException sqlite ? $"SQLite error {sqlite.SqliteErrorCode}: {e.Message}" : e.Message;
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
    public long Commits => _engine.Commits;

    /// <summary>Writes those transactions held.</summary>
    public long Writes => _engine.Writes;

    /// <summary>Finishes the queued writes and closes the pooled connections, so a file can be moved, deleted or opened afresh.</summary>
    public void Dispose()
    {
        _open = false;
        _engine.Dispose();
    }

    /// <summary>Runs <paramref name="work"/> inside a transaction; ends once committed.</summary>
    private Task<T> WriteAsync<T>(Func<WriteSession, T> work) => _engine.WriteAsync(work);

    /// <summary>A pooled read connection of the engine in use.</summary>
    internal DbConnection Connect() => _engine.Connect();

    /// <summary>A read transaction on <paramref name="connection"/> in which every statement sees the same committed state.</summary>
    internal DbTransaction BeginSnapshot(DbConnection connection) => _engine.BeginSnapshot(connection);

    private static object? Scalar(DbConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        Bind(command, parameters);
        return command.ExecuteScalar();
    }

    private static int Execute(DbConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        Bind(command, parameters);
        return command.ExecuteNonQuery();
    }

    /// <summary>Every row of a read outside the writer, each turned into one item.</summary>
    private List<T> ReadAll<T>(string sql, Func<DbDataReader, T> read, params (string Name, object? Value)[] parameters)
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

    private static void Bind(DbCommand command, (string Name, object? Value)[] parameters) =>
        WriteSession.AddParameters(command, parameters);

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
        var found = Scalar(connection, "SELECT game_id FROM players WHERE id = @p;", ("@p", playerId));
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
