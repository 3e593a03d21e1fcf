using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Quillmoor.HubServer.Store;

/// <summary>
/// A writer's connection as the store's writes see it: commands by SQL text, prepared once and
/// reused for every later write on the connection, bound to the transaction under way.
/// </summary>
/// <remarks>
/// The SQL texts are constants of the store, so the caches stay small. On SQLite, where one writer runs
/// every write in turn, <see cref="Execute"/> and <see cref="Scalar"/> run a <see cref="SqliteStatement"/>
/// and use the provider's command only for what that leaves to it.
/// </remarks>
internal sealed class WriteSession(DbConnection connection) : IDisposable
{
    private readonly Dictionary<string, DbCommand> _commands = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SqliteStatement?> _statements = new(StringComparer.Ordinal);

    /// <summary>The transaction the commands run in; set by the writer for each batch.</summary>
    public DbTransaction? Transaction { get; set; }

    /// <summary>The command for <paramref name="sql"/> with exactly these parameter values bound.</summary>
    public DbCommand Command(string sql, params (string Name, object? Value)[] parameters)
    {
        if (!_commands.TryGetValue(sql, out var command))
        {
            command = connection.CreateCommand();
            command.CommandText = sql;
            _commands.Add(sql, command);
        }
        command.Transaction = Transaction;
        var bound = command.Parameters;
        if (SameNames(bound, parameters))
        {
            // The usual case: the same statement with new values, so the parameters are kept and only refilled.
            for (var i = 0; i < parameters.Length; i++)
            {
                bound[i].Value = parameters[i].Value ?? DBNull.Value;
            }
            return command;
        }
        bound.Clear();
        AddParameters(command, parameters);
        return command;
    }

    /// <summary>Adds each value as a named parameter (null as SQL NULL).</summary>
    public static void AddParameters(DbCommand command, (string Name, object? Value)[] parameters)
    {
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value ?? DBNull.Value;
            command.Parameters.Add(parameter);
        }
    }

    private static bool SameNames(DbParameterCollection bound, (string Name, object? Value)[] parameters)
    {
        if (bound.Count != parameters.Length)
        {
            return false;
        }
        for (var i = 0; i < parameters.Length; i++)
        {
            if (!string.Equals(bound[i].ParameterName, parameters[i].Name, StringComparison.Ordinal))
            {
                return false;
            }
        }
        return true;
    }

    public int Execute(string sql, params (string Name, object? Value)[] parameters) =>
        Statement(sql) is { } statement && statement.TryExecute(parameters, out var changes)
            ? changes
            : Command(sql, parameters).ExecuteNonQuery();

    public object? Scalar(string sql, params (string Name, object? Value)[] parameters) =>
        Statement(sql) is { } statement && statement.TryScalar(parameters, out var value)
            ? value
            : Command(sql, parameters).ExecuteScalar();

    /// <summary>The direct statement for <paramref name="sql"/> on SQLite; null elsewhere or where the provider must run it.</summary>
    private SqliteStatement? Statement(string sql)
    {
        if (connection is not SqliteConnection sqlite)
        {
            return null;
        }
        if (!_statements.TryGetValue(sql, out var statement))
        {
            statement = SqliteStatement.TryPrepare(sqlite, sql);
            _statements.Add(sql, statement);
        }
        return statement;
    }

    public void Dispose()
    {
        foreach (var statement in _statements.Values)
        {
            statement?.Dispose();
        }
        _statements.Clear();
        foreach (var command in _commands.Values)
        {
            command.Dispose();
        }
        _commands.Clear();
    }
}
