using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Quillmoor.Engine.Storage;

/// <summary>
/// One SQL statement prepared once on the store's connection and run again with new values: texts are bound
/// by position from UTF-8 bytes and the statement is stepped directly. A provider command builds a data
/// reader, looks its parameters up by name and converts each text to a new byte array on every run; a save
/// made of these allocates nothing. Faults surface as the provider's <see cref="SqliteException"/>.
/// </summary>
internal sealed class PreferenceStatement : IDisposable
{
    private readonly sqlite3 _db;
    private readonly sqlite3_stmt _statement;

    private PreferenceStatement(sqlite3 db, sqlite3_stmt statement)
    {
        _db = db;
        _statement = statement;
    }

    /// <summary>Prepares <paramref name="sql"/>, a single statement, for the life of <paramref name="connection"/>.</summary>
    public static PreferenceStatement Prepare(SqliteConnection connection, string sql)
    {
        var db = connection.Handle ?? throw new InvalidOperationException("The preferences connection is not open.");
        var rc = raw.sqlite3_prepare_v3(db, sql, raw.SQLITE_PREPARE_PERSISTENT, out var statement);
        if (rc != raw.SQLITE_OK)
            throw Fault(db, rc);
        return new PreferenceStatement(db, statement);
    }

    /// <summary>Binds UTF-8 text (without terminator) to the parameter at <paramref name="position"/> (from 1).</summary>
    public void BindText(int position, ReadOnlySpan<byte> utf8)
    {
        // An empty span may pin to a null pointer, which SQLite binds as NULL; the values are NOT NULL columns.
        var rc = utf8.IsEmpty
            ? raw.sqlite3_bind_text(_statement, position, utf8z.FromSpan("\0"u8))
            : raw.sqlite3_bind_text(_statement, position, utf8);
        if (rc != raw.SQLITE_OK)
            throw Fault(_db, rc);
    }

    /// <summary>Runs the statement to its end and resets it; throws the provider's exception for a fault.</summary>
    public void Execute()
    {
        int rc;
        do
        {
            rc = raw.sqlite3_step(_statement);
        }
        while (rc == raw.SQLITE_ROW);

        if (rc == raw.SQLITE_DONE)
        {
            raw.sqlite3_reset(_statement);
            return;
        }

        // Taken before the reset, while the connection's latest error is this statement's.
        var fault = Fault(_db, rc);
        raw.sqlite3_reset(_statement);
        throw fault;
    }

    /// <inheritdoc />
    public void Dispose() => _statement.Dispose();

    private static SqliteException Fault(sqlite3 db, int rc) =>
        new(raw.sqlite3_errmsg(db).utf8_to_string(), rc, raw.sqlite3_extended_errcode(db));
}
