using System.Data.Common;

namespace Quillmoor.HubServer.Store;

/// <summary>
/// The database engine under <see cref="HubStore"/>: how it is opened and checked, where reads get a
/// connection, and how writes are committed. The store's SQL is shared by every engine, so both give
/// the same answers.
/// </summary>
internal interface IStoreEngine : IDisposable
{
    /// <summary>The database as the logs and messages name it (a file path, or host, port and database; never a password).</summary>
    string Name { get; }

    /// <summary>Transactions committed since the store was opened.</summary>
    long Commits { get; }

    /// <summary>Writes those transactions held.</summary>
    long Writes { get; }

    /// <summary>Checks the database and applies the missing schema steps; returns the schema version.</summary>
    /// <exception cref="HubStoreException">The database cannot be used, or its schema is newer than this server's.</exception>
    int Open();

    /// <summary>An open connection for reads, to be disposed by the caller.</summary>
    DbConnection Connect();

    /// <summary>A read transaction in which every statement sees the same committed state.</summary>
    DbTransaction BeginSnapshot(DbConnection connection);

    /// <summary>A cheap read that tells whether the database answers now.</summary>
    string ProbeSql { get; }

    /// <summary>Runs <paramref name="work"/> inside a transaction; ends with its result once committed.</summary>
    /// <remarks><paramref name="work"/> may run more than once (a retried transaction), never with a partial effect kept.</remarks>
    Task<T> WriteAsync<T>(Func<WriteSession, T> work);

    /// <summary>Whether the statement alone failed because a drawn player id is taken, so it may be run again in place.</summary>
    bool IsTakenPlayerId(DbException error);
}
