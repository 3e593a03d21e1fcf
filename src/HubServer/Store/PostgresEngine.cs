using System.Data;
using System.Data.Common;
using System.Diagnostics;
using Npgsql;
using Quillmoor.HubServer.Operations;
using Quillmoor.HubServer.Store.Schema;

namespace Quillmoor.HubServer.Store;

/// <summary>
/// The served engine: a PostgreSQL database through Npgsql's pool, shared by any number of stateless
/// server instances. Each write is its own transaction; many run side by side.
/// </summary>
/// <remarks>
/// Rows of one write are always touched in key order (the store sorts them), so two writers never
/// wait on each other in a circle; a deadlock, a lost connection or a unique key taken by a
/// concurrent write meanwhile rolls the transaction back and runs it again from the start, which
/// every write of the store allows (the second run reads what the first could not see).
/// </remarks>
internal sealed class PostgresEngine : IStoreEngine
{
    /// <summary>Runs of one write before its fault is handed to the request ("try again later").</summary>
    public const int MaxAttempts = 5;

    /// <summary>Any fixed number; every instance takes it while it applies schema steps, so only one does.</summary>
    private const long MigrationLock = 0x5175696C6C6D6F72;

    private readonly NpgsqlDataSource? _source;
    private readonly string? _invalid;
    private readonly ILogger _log;
    private readonly HubMetrics _metrics;
    private long _commits;

    public PostgresEngine(string connectionString, ILogger log, HubMetrics metrics)
    {
        _log = log;
        _metrics = metrics;
        NpgsqlConnectionStringBuilder builder;
        try
        {
            builder = new NpgsqlConnectionStringBuilder(connectionString);
        }
        catch (ArgumentException e)
        {
            // Refused at Open like any other database fault; the text itself may hold a password, so it is not shown.
            Name = "(PostgreSQL)";
            _invalid = e.Message;
            return;
        }
        if (builder.MaxAutoPrepare == 0)
        {
            // The store sends a few dozen fixed statements: prepared once per connection, parsed never again.
            builder.MaxAutoPrepare = 64;
        }
        Name = $"{builder.Host}:{builder.Port}/{builder.Database}";
        _source = NpgsqlDataSource.Create(builder);
    }

    public string Name { get; }

    public long Commits => Interlocked.Read(ref _commits);

    public long Writes => Commits;

    public string ProbeSql => "SELECT version FROM schema_version;";

    /// <summary>Whether a connection string names a PostgreSQL server rather than a SQLite file.</summary>
    public static bool IsConnectionString(string? text) =>
        text is not null && text.Contains("Host=", StringComparison.OrdinalIgnoreCase);

    public int Open()
    {
        if (_source is null)
        {
            throw new HubStoreException($"the PostgreSQL connection string is malformed ({_invalid})");
        }
        try
        {
            using var connection = _source.OpenConnection();
            Lock(connection, "pg_advisory_lock");
            try
            {
                var (from, to) = SchemaMigrator.Apply(connection, new PostgresSchema(), PostgresSchema.Steps, Name, _log);
                if (from != to)
                {
                    _log.LogInformation("Database {Path} is at schema version {Version} (was {Previous})", Name, to, from);
                }
                return to;
            }
            finally
            {
                Lock(connection, "pg_advisory_unlock");
            }
        }
        catch (NpgsqlException e)
        {
            throw new HubStoreException($"the database {Name} cannot be reached or written (PostgreSQL: {e.Message})", e);
        }
    }

    public DbConnection Connect() => Source.OpenConnection();

    public DbTransaction BeginSnapshot(DbConnection connection) =>
        ((NpgsqlConnection)connection).BeginTransaction(IsolationLevel.RepeatableRead);

    public async Task<T> WriteAsync<T>(Func<WriteSession, T> work)
    {
        for (var attempt = 1; ; attempt++)
        {
            var started = Stopwatch.GetTimestamp();
            try
            {
                await using var connection = await Source.OpenConnectionAsync().ConfigureAwait(false);
                await using var transaction = await connection.BeginTransactionAsync().ConfigureAwait(false);
                using var session = new WriteSession(connection) { Transaction = transaction };
                var result = work(session);
                await transaction.CommitAsync().ConfigureAwait(false);
                Interlocked.Increment(ref _commits);
                _metrics.Committed(1, Stopwatch.GetElapsedTime(started).TotalSeconds);
                return result;
            }
            catch (NpgsqlException e) when (attempt < MaxAttempts && IsWorthRetrying(e))
            {
                _log.LogDebug("A write is run again after {Reason} (attempt {Attempt})", e.Message, attempt);
            }
        }
    }

    /// <remarks>A failed statement ends PostgreSQL's transaction, so a taken id is retried with the whole write instead.</remarks>
    public bool IsTakenPlayerId(DbException error) => false;

    public void Dispose() => _source?.Dispose();

    private NpgsqlDataSource Source => _source ?? throw new InvalidOperationException("the store is not open");

    /// <summary>
    /// Deadlocks and serialization failures (the rows are free again once the other writer is done),
    /// broken connections (the pool opens a new one; a server restart breaks each pooled one once), and a
    /// unique key taken by a concurrent write after this one looked (the next run sees it and answers as
    /// the first would have).
    /// </summary>
    private static bool IsWorthRetrying(NpgsqlException error) =>
        error.IsTransient || error is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation or PostgresErrorCodes.DeadlockDetected };

    private static void Lock(NpgsqlConnection connection, string function)
    {
        using var command = connection.CreateCommand();
        // The function is one of two constants of this class.
        command.CommandText = $"SELECT {function}(@key);";
        command.Parameters.AddWithValue("key", MigrationLock);
        command.ExecuteScalar();
    }
}
