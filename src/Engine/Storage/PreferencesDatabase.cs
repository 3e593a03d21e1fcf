using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;
using Quillmoor.Engine.Diagnostics;

namespace Quillmoor.Engine.Storage;

/// <summary>
/// The SQLite file behind a <see cref="PreferencesStore"/>: opening with health check and recovery,
/// and the prepared write commands. WAL with full sync: each commit survives a power cut, and a batch
/// of a dozen values still costs a fraction of a millisecond.
/// </summary>
internal sealed class PreferencesDatabase : IDisposable
{
    private const int SchemaVersion = 1;

    // Primary result codes (the extended code keeps the primary one in its low byte).
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;
    private const int SqliteReadOnly = 8;
    private const int SqliteCannotOpen = 14;

    // How long a write waits for another process holding the write lock before it fails (and is logged).
    private const int BusyTimeoutMs = 1000;

    private readonly SqliteConnection _connection;
    private readonly PreferenceStatement _upsert;
    private readonly PreferenceStatement _delete;
    private readonly PreferenceStatement _deleteAll;
    private readonly PreferenceStatement _begin;
    private readonly PreferenceStatement _commit;
    private readonly PreferenceStatement _rollback;
    // Where each bound text is encoded; SQLite copies it at the bind, so one buffer serves every parameter.
    private byte[] _utf8 = new byte[256];

    private PreferencesDatabase(SqliteConnection connection)
    {
        _connection = connection;
        if (connection.Handle is { } db)
            raw.sqlite3_busy_timeout(db, BusyTimeoutMs);
        _upsert = PreferenceStatement.Prepare(connection,
            "INSERT INTO prefs(key, type, value) VALUES($k, $t, $v) " +
            "ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value");
        _delete = PreferenceStatement.Prepare(connection, "DELETE FROM prefs WHERE key = $k");
        _deleteAll = PreferenceStatement.Prepare(connection, "DELETE FROM prefs");
        // The write lock is taken at the start, as the provider's own transactions do.
        _begin = PreferenceStatement.Prepare(connection, "BEGIN IMMEDIATE");
        _commit = PreferenceStatement.Prepare(connection, "COMMIT");
        _rollback = PreferenceStatement.Prepare(connection, "ROLLBACK");
    }

    /// <summary>The database file.</summary>
    public required string Path { get; init; }

    /// <summary>
    /// Opens the store file in <paramref name="directory"/>, filling <paramref name="entries"/> with what it
    /// holds. A corrupt file is moved aside and a fresh one created. Returns null when no writable file can
    /// be had (path or permission fault); the entries read so far stay, so a read-only store still reads.
    /// <paramref name="setAside"/> is the moved-aside copy of a corrupt file, or null when nothing was moved.
    /// </summary>
    public static PreferencesDatabase? Open(
        string directory, IEngineLog log, TimeProvider time, Dictionary<string, PreferenceEntry> entries,
        out string? setAside, SqliteOpenMode mode = SqliteOpenMode.ReadWriteCreate)
    {
        setAside = null;
        string path;
        try
        {
            path = System.IO.Path.Combine(System.IO.Path.GetFullPath(directory), PreferencesStore.FileName);
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"Preferences folder '{directory}' cannot be used ({e.Message}); preferences are kept in memory and will not be saved this run.");
            return null;
        }

        var first = TryOpen(path, mode, entries, out var fault);
        if (first is not null)
            return first;

        if (fault.Kind != FaultKind.Corrupt)
        {
            log.Error($"Preferences database '{path}' cannot be opened ({fault.Message}); nothing was moved, preferences are kept in memory and will not be saved this run.");
            return null;
        }

        entries.Clear();
        // Pooled handles would keep writing to the file after it is moved.
        SqliteConnection.ClearAllPools();
        var aside = MoveAside(path, time, log);
        if (aside is null)
        {
            log.Error($"Preferences database '{path}' is corrupt ({fault.Message}) and could not be moved aside; preferences are kept in memory and will not be saved this run.");
            return null;
        }

        setAside = aside;
        log.Error($"Preferences database '{path}' was corrupt ({fault.Message}); moved it aside to '{aside}' and started with empty preferences.");
        var fresh = TryOpen(path, mode, entries, out fault);
        if (fresh is null)
            log.Error($"Fresh preferences database '{path}' cannot be opened ({fault.Message}); preferences are kept in memory and will not be saved this run.");
        return fresh;
    }

    /// <summary>Writes one entry in its own transaction.</summary>
    public void Upsert(string key, PreferenceEntry entry) => RunUpsert(key, entry);

    /// <summary>Deletes one entry.</summary>
    public void Delete(string key) => RunDelete(key);

    /// <summary>Deletes every entry.</summary>
    public void DeleteAll() => _deleteAll.Execute();

    /// <summary>Applies the writes (a null entry deletes) in order, in one transaction; all or nothing.</summary>
    public void Apply(IReadOnlyList<(string Key, PreferenceEntry? Entry)> writes)
    {
        _begin.Execute();
        try
        {
            for (var i = 0; i < writes.Count; i++)
            {
                var (key, entry) = writes[i];
                if (entry is { } e)
                    RunUpsert(key, e);
                else
                    RunDelete(key);
            }

            _commit.Execute();
        }
        catch
        {
            // A failed COMMIT may already have ended the transaction; otherwise nothing of it stays.
            if (_connection.Handle is { } db && raw.sqlite3_get_autocommit(db) == 0)
                _rollback.Execute();
            throw;
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        // Statements go before the connection, which cannot close while one is still prepared.
        _upsert.Dispose();
        _delete.Dispose();
        _deleteAll.Dispose();
        _begin.Dispose();
        _commit.Dispose();
        _rollback.Dispose();
        // Pooling is off, so this closes the file; the last close checkpoints and removes -wal and -shm.
        _connection.Dispose();
    }

    private void RunUpsert(string key, PreferenceEntry entry)
    {
        BindText(_upsert, 1, key);
        _upsert.BindText(2, PreferenceText.TypeNameUtf8(entry.Type));
        EnsureUtf8(entry.MaxUtf8Length);
        if (!entry.TryWriteUtf8(_utf8, out var written))
            throw new InvalidOperationException("A preference value did not fit its own measured length.");
        _upsert.BindText(3, _utf8.AsSpan(0, written));
        _upsert.Execute();
    }

    private void RunDelete(string key)
    {
        BindText(_delete, 1, key);
        _delete.Execute();
    }

    private void BindText(PreferenceStatement statement, int position, string text)
    {
        EnsureUtf8(Encoding.UTF8.GetMaxByteCount(text.Length));
        var written = Encoding.UTF8.GetBytes(text, _utf8);
        statement.BindText(position, _utf8.AsSpan(0, written));
    }

    private void EnsureUtf8(int length)
    {
        if (_utf8.Length < length)
            _utf8 = new byte[Math.Max(length, _utf8.Length * 2)];
    }

    private static PreferencesDatabase? TryOpen(
        string path, SqliteOpenMode mode, Dictionary<string, PreferenceEntry> entries, out Fault fault)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = mode,
            // Our own connection lives as long as the store; pooling would only keep the file open after it.
            Pooling = false,
            // Another process holding the write lock must not freeze the frame loop for the default 30 s.
            DefaultTimeout = 1,
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            var check = QuickCheck(connection);
            if (check is not null)
            {
                connection.Dispose();
                fault = new Fault(FaultKind.Corrupt, "quick_check: " + check);
                return null;
            }

            Execute(connection, "PRAGMA journal_mode=WAL");
            Execute(connection, "PRAGMA synchronous=FULL");
            Execute(connection,
                "CREATE TABLE IF NOT EXISTS prefs(key TEXT NOT NULL PRIMARY KEY, type TEXT NOT NULL, value TEXT NOT NULL)");
            Load(connection, entries);
            // Also proves the file is writable: a read-only file or folder fails here, not at the first save.
            Execute(connection, "PRAGMA user_version=" + SchemaVersion.ToString(CultureInfo.InvariantCulture));
            fault = default;
            return new PreferencesDatabase(connection) { Path = path };
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            var code = e.SqliteErrorCode & 0xFF;
            var kind = code switch
            {
                SqliteCorrupt or SqliteNotADatabase => FaultKind.Corrupt,
                SqliteReadOnly or SqliteCannotOpen => FaultKind.PathOrPermission,
                _ => FaultKind.Other,
            };
            if (kind == FaultKind.Corrupt)
                entries.Clear();
            fault = new Fault(kind, $"SQLite error {code}: {e.Message}");
            return null;
        }
    }

    /// <summary>Null when the database answers exactly one row "ok", else its first complaints.</summary>
    private static string? QuickCheck(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA quick_check";
        using var reader = command.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read())
            rows.Add(reader.IsDBNull(0) ? "(null)" : reader.GetString(0));

        if (rows is ["ok"])
            return null;
        return rows.Count == 0 ? "no answer" : string.Join(" / ", rows.Take(3)).ReplaceLineEndings(" / ");
    }

    private static void Load(SqliteConnection connection, Dictionary<string, PreferenceEntry> entries)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, type, value FROM prefs";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0))
                continue;
            var type = PreferenceText.ParseTypeName(reader.IsDBNull(1) ? null : reader.GetString(1));
            var text = reader.IsDBNull(2) ? "" : reader.GetString(2);
            entries[reader.GetString(0)] = new PreferenceEntry(type, text);
        }
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        // ExecuteScalar reads the first row; PRAGMA journal_mode answers one.
        command.ExecuteScalar();
    }

    /// <summary>
    /// Renames the file with its -wal, -shm and -journal companions under one dated name, so the moved
    /// copy still opens with every committed row. Returns the new path, or null when the file stayed.
    /// </summary>
    private static string? MoveAside(string path, TimeProvider time, IEngineLog log)
    {
        var directory = System.IO.Path.GetDirectoryName(path)!;
        var stem = "prefs-corrupt-" + time.GetUtcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = System.IO.Path.Combine(directory, stem + ".db");
        for (var n = 2; File.Exists(target) || File.Exists(target + "-wal"); n++)
            target = System.IO.Path.Combine(directory, stem + "-" + n.ToString(CultureInfo.InvariantCulture) + ".db");

        try
        {
            File.Move(path, target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Moving '{path}' to '{target}' failed: {e.Message}");
            return null;
        }

        foreach (var suffix in _companions)
        {
            if (!File.Exists(path + suffix))
                continue;
            try
            {
                File.Move(path + suffix, target + suffix);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Error($"Moving '{path + suffix}' to '{target + suffix}' failed: {e.Message}");
            }
        }

        return target;
    }

    private static readonly string[] _companions = ["-wal", "-shm", "-journal"];

    private enum FaultKind
    {
        Corrupt,
        PathOrPermission,
        Other,
    }

    private readonly record struct Fault(FaultKind Kind, string Message);
}
