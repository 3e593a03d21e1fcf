using Microsoft.Data.Sqlite;

namespace Quillmoor.HubServer.Store;

/// <summary>
/// The writer's connection as the store's writes see it: commands by SQL text, prepared once and
/// reused for every later write, bound to the transaction under way.
/// </summary>
/// <remarks>The SQL texts are constants of the store, so the cache stays small.</remarks>
internal sealed class WriteSession(SqliteConnection connection) : IDisposable
{
    private readonly Dictionary<string, SqliteCommand> _commands = new(StringComparer.Ordinal);

    /// <summary>The transaction the commands run in; set by the writer for each batch.</summary>
    public SqliteTransaction? Transaction { get; set; }

    /// <summary>The command for <paramref name="sql"/> with exactly these parameter values bound.</summary>
    public SqliteCommand Command(string sql, params (string Name, object? Value)[] parameters)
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
        foreach (var (name, value) in parameters)
        {
            bound.AddWithValue(name, value ?? DBNull.Value);
        }
        return command;
    }

    private static bool SameNames(SqliteParameterCollection bound, (string Name, object? Value)[] parameters)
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

    public int Execute(string sql, params (string Name, object? Value)[] parameters) => Command(sql, parameters).ExecuteNonQuery();

    public object? Scalar(string sql, params (string Name, object? Value)[] parameters) => Command(sql, parameters).ExecuteScalar();

    public void Dispose()
    {
        foreach (var command in _commands.Values)
        {
            command.Dispose();
        }
        _commands.Clear();
    }
}
