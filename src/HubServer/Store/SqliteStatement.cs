using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Quillmoor.HubServer.Store;

/// <summary>
/// One SQL statement prepared once on the writer's SQLite connection and run again with new values:
/// the values are bound by position and the statement is stepped directly.
/// </summary>
/// <remarks>
/// The writer runs every write of the store one after another, so what a write costs besides SQLite's
/// own work is paid serially by all of them. A command of the ADO.NET provider looks each parameter
/// up by name, builds a data reader and times itself on every run; here the positions are looked up
/// once and a run is a bind per value and a step. Values of other types than the store passes, a
/// busy database (which the provider waits out) and texts of several statements are left to the
/// provider's command (<see cref="TryPrepare"/> and the Try methods answer false), so every result
/// and error is the provider's own.
/// </remarks>
internal sealed class SqliteStatement : IDisposable
{
    private readonly sqlite3 _db;
    private readonly sqlite3_stmt _statement;
    private readonly bool _readOnly;
    private string[] _names = [];
    private int[] _positions = [];

    private SqliteStatement(sqlite3 db, sqlite3_stmt statement)
    {
        _db = db;
        _statement = statement;
        _readOnly = raw.sqlite3_stmt_readonly(statement) != 0;
    }

    /// <summary>The statement of <paramref name="sql"/>; null when it holds more than one statement or does not prepare.</summary>
    public static SqliteStatement? TryPrepare(SqliteConnection connection, string sql)
    {
        if (connection.Handle is not { } db
            || raw.sqlite3_prepare_v3(db, sql, raw.SQLITE_PREPARE_PERSISTENT, out var statement, out var tail) != raw.SQLITE_OK)
        {
            // The provider's command prepares it again and reports the fault in its own words.
            return null;
        }
        if (statement.IsInvalid || !string.IsNullOrWhiteSpace(tail))
        {
            statement.Dispose();
            return null;
        }
        return new SqliteStatement(db, statement);
    }

    /// <summary>Runs the statement as ExecuteNonQuery would; false (nothing run) when the provider must run it.</summary>
    public bool TryExecute((string Name, object? Value)[] parameters, out int changes)
    {
        changes = 0;
        if (!TryBind(parameters))
        {
            return false;
        }
        int result;
        do
        {
            result = raw.sqlite3_step(_statement);
        }
        while (result == raw.SQLITE_ROW);
        if (!Finish(result))
        {
            return false;
        }
        changes = _readOnly ? -1 : raw.sqlite3_changes(_db);
        return true;
    }

    /// <summary>Runs the statement as ExecuteScalar would; false (nothing run) when the provider must run it.</summary>
    public bool TryScalar((string Name, object? Value)[] parameters, out object? value)
    {
        value = null;
        if (!TryBind(parameters))
        {
            return false;
        }
        var result = raw.sqlite3_step(_statement);
        if (result == raw.SQLITE_ROW)
        {
            value = Column0();
            // The row is read and its statement's changes are made; the rest is not needed.
            result = raw.SQLITE_DONE;
        }
        return Finish(result);
    }

    public void Dispose() => _statement.Dispose();

    private bool TryBind((string Name, object? Value)[] parameters)
    {
        if (!SameNames(parameters))
        {
            _names = new string[parameters.Length];
            _positions = new int[parameters.Length];
            for (var i = 0; i < parameters.Length; i++)
            {
                _names[i] = parameters[i].Name;
                _positions[i] = raw.sqlite3_bind_parameter_index(_statement, parameters[i].Name);
            }
        }
        if (_positions.Length != raw.sqlite3_bind_parameter_count(_statement))
        {
            // A parameter the text does not name, or one left without a value: the provider says which.
            return false;
        }
        for (var i = 0; i < parameters.Length; i++)
        {
            var position = _positions[i];
            var rc = parameters[i].Value switch
            {
                _ when position == 0 => -1,
                null or DBNull => raw.sqlite3_bind_null(_statement, position),
                long number => raw.sqlite3_bind_int64(_statement, position, number),
                int number => raw.sqlite3_bind_int64(_statement, position, number),
                bool flag => raw.sqlite3_bind_int64(_statement, position, flag ? 1 : 0),
                double number when !double.IsNaN(number) => raw.sqlite3_bind_double(_statement, position, number),
                string text => raw.sqlite3_bind_text(_statement, position, text),
                byte[] bytes => raw.sqlite3_bind_blob(_statement, position, bytes),
                _ => -1,
            };
            if (rc != raw.SQLITE_OK)
            {
                return false;
            }
        }
        return true;
    }

    private bool SameNames((string Name, object? Value)[] parameters)
    {
        if (_names.Length != parameters.Length)
        {
            return false;
        }
        for (var i = 0; i < parameters.Length; i++)
        {
            if (!string.Equals(_names[i], parameters[i].Name, StringComparison.Ordinal))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Resets the statement after a run; throws the provider's exception for a fault, false for a busy database.</summary>
    private bool Finish(int result)
    {
        if (result == raw.SQLITE_DONE)
        {
            raw.sqlite3_reset(_statement);
            return true;
        }
        // Taken before the reset, while the connection's latest error is this statement's.
        var fault = new SqliteException(raw.sqlite3_errmsg(_db).utf8_to_string(), result, raw.sqlite3_extended_errcode(_db));
        raw.sqlite3_reset(_statement);
        if ((result & 0xff) is raw.SQLITE_BUSY or raw.SQLITE_LOCKED)
        {
            return false;
        }
        throw fault;
    }

    private object Column0() => raw.sqlite3_column_type(_statement, 0) switch
    {
        raw.SQLITE_INTEGER => raw.sqlite3_column_int64(_statement, 0),
        raw.SQLITE_FLOAT => raw.sqlite3_column_double(_statement, 0),
        raw.SQLITE_TEXT => raw.sqlite3_column_text(_statement, 0).utf8_to_string(),
        raw.SQLITE_BLOB => raw.sqlite3_column_blob(_statement, 0).ToArray(),
        _ => DBNull.Value,
    };
}
