using System.Data.Common;
using Microsoft.Data.Sqlite;
using Quillmoor.HubServer.Operations;
using Quillmoor.HubServer.Store.Schema;

namespace Quillmoor.HubServer.Store;

/// <summary>
/// The embedded engine: one SQLite file in WAL mode, reads on pooled connections side by side, every
/// write through the one <see cref="HubWriter"/> (group commit).
/// </summary>
/// <remarks>
/// Another process holding the write lock is waited for up to <see cref="HubStore.BusyTimeoutSeconds"/>
/// before the requests are answered with "try again later".
/// </remarks>
internal sealed class SqliteEngine : IStoreEngine
{
    private readonly string _connectionString;
    private readonly ILogger _log;
    private readonly HubMetrics _metrics;
    private readonly bool _syncEveryCommit;
    private HubWriter? _writer;

    public SqliteEngine(string path, ILogger log, HubMetrics metrics, bool syncEveryCommit)
    {
        Name = Path.GetFullPath(path);
        _log = log;
        _metrics = metrics;
        _syncEveryCommit = syncEveryCommit;
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Name,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = HubStore.BusyTimeoutSeconds,
        }.ToString();
    }

    public string Name { get; }

    public long Commits => _writer?.Commits ?? 0;

    public long Writes => _writer?.Writes ?? 0;

    public string ProbeSql => "SELECT count(*) FROM sqlite_schema;";

    /// <remarks>
    /// A damaged file stops the start instead of being replaced by an empty one: running clients would
    /// be told their players are unknown, which is final for them, and drop what they still hold.
    /// </remarks>
    public int Open()
    {
        var folder = Path.GetDirectoryName(Name);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        if (!IsHealthy(out var reason))
        {
            throw new HubStoreException(
                $"the database {Name} is damaged ({reason}); the server will not start on it. Restore it from a backup " +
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
                    throw new HubStoreException($"the database {Name} cannot use a write-ahead log (journal mode stays {mode.ExecuteScalar()})");
                }
            }
            var (from, to) = SchemaMigrator.Apply(connection, new SqliteSchema(), SqliteSchema.Steps, Name, _log);
            if (from != to)
            {
                _log.LogInformation("Database {Path} is at schema version {Version} (was {Previous})", Name, to, from);
            }
            _writer = new HubWriter(_connectionString, _log, _syncEveryCommit, _metrics);
            return to;
        }
        catch (SqliteException e)
        {
            throw new HubStoreException($"the database {Name} cannot be opened or written (SQLite error {e.SqliteErrorCode}: {e.Message})", e);
        }
    }

    public DbConnection Connect()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        return connection;
    }

    public DbTransaction BeginSnapshot(DbConnection connection) => ((SqliteConnection)connection).BeginTransaction(deferred: true);

    public Task<T> WriteAsync<T>(Func<WriteSession, T> work) =>
        (_writer ?? throw new InvalidOperationException("the store is not open")).WriteAsync(work);

    public bool IsTakenPlayerId(DbException error) =>
        error is SqliteException { SqliteExtendedErrorCode: SQLitePCL.raw.SQLITE_CONSTRAINT_PRIMARYKEY };

    /// <summary>Finishes the queued writes and closes the pooled handles, so the file can be moved, deleted or opened afresh.</summary>
    public void Dispose()
    {
        _writer?.Dispose();
        _writer = null;
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
    }

    private bool IsHealthy(out string reason)
    {
        if (!File.Exists(Name))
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
            throw new HubStoreException($"the database {Name} cannot be opened (SQLite error {e.SqliteErrorCode}: {e.Message})", e);
        }
    }
}
