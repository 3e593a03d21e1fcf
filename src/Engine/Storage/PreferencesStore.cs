using System.Diagnostics.CodeAnalysis;
using Microsoft.Data.Sqlite;
using Quillmoor.Engine.Diagnostics;

namespace Quillmoor.Engine.Storage;

/// <summary>
/// The device's key-value preferences: typed entries (int, long, float, bool, text) kept in one SQLite
/// file in the data folder. Every write is durable when the call returns; <see cref="BeginBatch"/> groups
/// many writes into one transaction. Reads come from memory. A corrupt file is moved aside and a fresh one
/// started; a folder or file that cannot be written leaves the store in memory for the run. Both are
/// logged as errors and the game goes on. Main thread only.
/// </summary>
public sealed class PreferencesStore : IDisposable
{
    /// <summary>The database's file name inside the data folder.</summary>
    public const string FileName = "prefs.db";

    private readonly Dictionary<string, PreferenceEntry> _entries = new(StringComparer.Ordinal);
    private readonly IEngineLog _log;
    private PreferencesDatabase? _database;
    private PreferencesBatch? _spareBatch;
    private readonly string? _setAsidePath;
    private bool _disposed;

    /// <summary>Opens (or creates) the store in <paramref name="dataDirectory"/>.</summary>
    /// <param name="dataDirectory">The data folder; created when missing.</param>
    /// <param name="log">Where open and write failures are reported.</param>
    /// <param name="time">The clock that dates a corrupt file moved aside; the system clock when null.</param>
    public PreferencesStore(string dataDirectory, IEngineLog log, TimeProvider? time = null)
        : this(dataDirectory, log, time, SqliteOpenMode.ReadWriteCreate)
    {
    }

    internal PreferencesStore(string? dataDirectory, IEngineLog log, TimeProvider? time, SqliteOpenMode mode)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        if (dataDirectory is not null)
            _database = PreferencesDatabase.Open(dataDirectory, log, time ?? TimeProvider.System, _entries, out _setAsidePath, mode);
    }

    /// <summary>A store that lives in memory only (tools, and tests that need no file).</summary>
    public static PreferencesStore InMemory(IEngineLog log) => new(null, log, null, SqliteOpenMode.Memory);

    /// <summary>True when writes reach the database file; false for an in-memory store or after a fallback.</summary>
    public bool IsPersistent => _database is not null;

    /// <summary>The database file, or null for an in-memory store.</summary>
    public string? FilePath => _database?.Path;

    /// <summary>
    /// True when opening found the file corrupt, moved it aside and started with no entries: the player's
    /// progress starts again. Stays true for the life of this store.
    /// </summary>
    public bool WasReset => _setAsidePath is not null;

    /// <summary>Full path of the corrupt file moved aside at opening (<c>prefs-corrupt-….db</c>), or null.</summary>
    public string? SetAsidePath => _setAsidePath;

    /// <summary>Whether an entry of any type exists under <paramref name="key"/>.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.ContainsKey(key);
    }

    /// <summary>The type the entry under <paramref name="key"/> was written with, or null when there is none.</summary>
    public PreferenceType? GetEntryType(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.TryGetValue(key, out var entry) ? entry.Type : null;
    }

    /// <summary>The int under <paramref name="key"/>, or <paramref name="defaultValue"/> when missing or of another type.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        TryRead(key, PreferenceType.Int, out var entry) && Parsed(key, entry, entry.TryInt(out var v)) ? v : defaultValue;

    /// <summary>The long under <paramref name="key"/>, or <paramref name="defaultValue"/> when missing or of another type.</summary>
    public long GetLong(string key, long defaultValue = 0) =>
        TryRead(key, PreferenceType.Long, out var entry) && Parsed(key, entry, entry.TryLong(out var v)) ? v : defaultValue;

    /// <summary>The float under <paramref name="key"/>, or <paramref name="defaultValue"/> when missing or of another type.</summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        TryRead(key, PreferenceType.Float, out var entry) && Parsed(key, entry, entry.TryFloat(out var v)) ? v : defaultValue;

    /// <summary>The bool under <paramref name="key"/>, or <paramref name="defaultValue"/> when missing or of another type.</summary>
    public bool GetBool(string key, bool defaultValue = false) =>
        TryRead(key, PreferenceType.Bool, out var entry) && Parsed(key, entry, PreferenceText.TryBool(entry.Text, out var v)) ? v : defaultValue;

    /// <summary>The text under <paramref name="key"/>, or "" when missing or of another type.</summary>
    public string GetString(string key) => GetString(key, "");

    /// <summary>The text under <paramref name="key"/>, or <paramref name="defaultValue"/> when missing or of another type.</summary>
    [return: NotNullIfNotNull(nameof(defaultValue))]
    public string? GetString(string key, string? defaultValue) =>
        TryRead(key, PreferenceType.String, out var entry) ? entry.Text : defaultValue;

    /// <summary>Stores an int (replacing an entry of any type) and saves it.</summary>
    public void SetInt(string key, int value) => Write(key, PreferenceEntry.OfInt(value));

    /// <summary>Stores a long (replacing an entry of any type) and saves it.</summary>
    public void SetLong(string key, long value) => Write(key, PreferenceEntry.OfLong(value));

    /// <summary>Stores a float (replacing an entry of any type) and saves it.</summary>
    public void SetFloat(string key, float value) => Write(key, PreferenceEntry.OfFloat(value));

    /// <summary>Stores a bool (replacing an entry of any type) and saves it.</summary>
    public void SetBool(string key, bool value) => Write(key, PreferenceEntry.OfBool(value));

    /// <summary>Stores a text (replacing an entry of any type) and saves it.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, new PreferenceEntry(PreferenceType.String, value));
    }

    /// <summary>Removes the entry under <paramref name="key"/>, if any, and saves.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_entries.Remove(key))
            return;
        if (!CanPersist(key))
            return;
        try
        {
            _database.Delete(key);
        }
        catch (SqliteException e)
        {
            ReportFailedWrite(key, e);
        }
    }

    /// <summary>Removes every entry and saves.</summary>
    public void DeleteAll()
    {
        _entries.Clear();
        if (!CanPersist("(all keys)"))
            return;
        try
        {
            _database.DeleteAll();
        }
        catch (SqliteException e)
        {
            ReportFailedWrite("(all keys)", e);
        }
    }

    /// <summary>
    /// Starts a batch: its writes are queued and <see cref="PreferencesBatch.Commit"/> saves them all in one
    /// transaction. Disposing a batch that was not committed discards it.
    /// <code>
    /// using var batch = store.BeginBatch();
    /// batch.SetInt("PlayerLevel", 4);
    /// batch.SetString("MinorUpgrades", json);
    /// batch.Commit();
    /// </code>
    /// </summary>
    public PreferencesBatch BeginBatch()
    {
        // The flush of the stats registry takes a batch every few seconds; the last one disposed is re-armed.
        var batch = _spareBatch ?? new PreferencesBatch(this);
        _spareBatch = null;
        batch.Open();
        return batch;
    }

    /// <summary>Closes the database file. Later writes stay in memory and are reported as not saved.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _database?.Dispose();
        _database = null;
    }

    /// <summary>Applies a committed batch to memory and saves it; true when it reached the database file.</summary>
    internal bool Commit(List<(string Key, PreferenceEntry? Entry)> writes)
    {
        foreach (var (key, entry) in writes)
        {
            if (entry is { } e)
                _entries[key] = e;
            else
                _entries.Remove(key);
        }

        if (_database is null)
        {
            if (_disposed)
                ReportUnsaved(writes.Count + " batched writes");
            return false;
        }

        try
        {
            _database.Apply(writes);
            return true;
        }
        catch (SqliteException e)
        {
            _log.Error($"Saving a batch of {writes.Count} preferences failed (SQLite error {e.SqliteErrorCode}: {e.Message}); the values are kept for this run only.");
            return false;
        }
    }

    /// <summary>Takes back a disposed batch for the next <see cref="BeginBatch"/>.</summary>
    internal void ReturnBatch(PreferencesBatch batch) => _spareBatch ??= batch;

    private void Write(string key, PreferenceEntry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        _entries[key] = entry;
        if (!CanPersist(key))
            return;
        try
        {
            _database.Upsert(key, entry);
        }
        catch (SqliteException e)
        {
            ReportFailedWrite(key, e);
        }
    }

    [MemberNotNullWhen(true, nameof(_database))]
    private bool CanPersist(string key)
    {
        if (_database is not null)
            return true;
        if (_disposed)
            ReportUnsaved("'" + key + "'");
        return false;
    }

    private void ReportFailedWrite(string key, SqliteException e) =>
        _log.Error($"Saving preference '{key}' failed (SQLite error {e.SqliteErrorCode}: {e.Message}); the value is kept for this run only.");

    // An in-memory store (by choice or after a logged fallback) is not a fault per write; a closed one is.
    private void ReportUnsaved(string what) =>
        _log.Error($"Preference write to {what} after the store was closed: not saved.");

    private bool TryRead(string key, PreferenceType type, out PreferenceEntry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_entries.TryGetValue(key, out entry))
            return false;

        if (entry.Type == type)
            return true;
        _log.Error($"Preference '{key}' is stored as {PreferenceText.TypeName(entry.Type)}, not {PreferenceText.TypeName(type)}; returning the default.");
        return false;
    }

    private bool Parsed(string key, PreferenceEntry entry, bool ok)
    {
        if (!ok)
            _log.Error($"Preference '{key}' holds '{entry.Text}', which is not a valid value of its type; returning the default.");
        return ok;
    }
}
