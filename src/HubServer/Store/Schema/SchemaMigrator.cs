using System.Data.Common;
using System.Globalization;

namespace Quillmoor.HubServer.Store.Schema;

/// <summary>
/// Brings a database up to the newest schema step this server knows, one step per transaction, and
/// refuses a database that a newer server has already moved further.
/// </summary>
/// <remarks>
/// How an engine keeps the version is its own affair (<see cref="ISchemaVersion"/>); the walk is the
/// same for all. A step that fails rolls back with its version bump, so a later start resumes there.
/// </remarks>
internal static class SchemaMigrator
{
    /// <summary>Applies the missing steps; returns the versions before and after.</summary>
    /// <exception cref="HubStoreException">The database is newer than <paramref name="steps"/> know.</exception>
    public static (int From, int To) Apply(DbConnection connection, ISchemaVersion version, IReadOnlyList<SchemaStep> steps,
        string databaseName, ILogger log)
    {
        var newest = steps[^1].Version;
        var current = version.Read(connection);
        if (current > newest)
        {
            throw new HubStoreException(
                $"the database {databaseName} has schema version {current}, newer than the {newest} this server knows; " +
                "it was left untouched: run a newer server on it, or restore a backup made by this version");
        }
        foreach (var step in steps)
        {
            if (step.Version <= current)
            {
                continue;
            }
            using var transaction = connection.BeginTransaction();
            using (var command = connection.CreateCommand())
            {
                command.Transaction = transaction;
                command.CommandText = step.Sql;
                command.ExecuteNonQuery();
            }
            version.Write(connection, transaction, step.Version);
            transaction.Commit();
            log.LogInformation("Schema of {Database} moved to version {Version}: {Step}", databaseName, step.Version, step.Name);
        }
        return (current, newest);
    }

    /// <summary>Steps must number 1, 2, 3... in order; checked once per engine's list.</summary>
    public static IReadOnlyList<SchemaStep> Checked(IReadOnlyList<SchemaStep> steps)
    {
        for (var i = 0; i < steps.Count; i++)
        {
            if (steps[i].Version != i + 1)
            {
                throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture,
                    $"schema step {i} has version {steps[i].Version}; steps must count up from 1"));
            }
        }
        return steps;
    }
}
