namespace Quillmoor.Engine.Storage;

/// <summary>
/// Writes queued for one transaction of a <see cref="PreferencesStore"/>. Nothing is visible or saved until
/// <see cref="Commit"/>; disposing an uncommitted batch discards it. Later writes to the same key win.
/// The store hands a disposed batch out again at a later <see cref="PreferencesStore.BeginBatch"/>, so no
/// reference to it is kept after disposing it.
/// </summary>
public sealed class PreferencesBatch : IDisposable
{
    private readonly PreferencesStore _store;
    private readonly List<(string Key, PreferenceEntry? Entry)> _writes = [];
    private bool _closed = true;
    private bool _disposed;

    internal PreferencesBatch(PreferencesStore store) => _store = store;

    /// <summary>The number of queued writes and deletes.</summary>
    public int Count => _writes.Count;

    /// <summary>Queues an int.</summary>
    public void SetInt(string key, int value) => Queue(key, PreferenceEntry.OfInt(value));

    /// <summary>Queues a long.</summary>
    public void SetLong(string key, long value) => Queue(key, PreferenceEntry.OfLong(value));

    /// <summary>Queues a float.</summary>
    public void SetFloat(string key, float value) => Queue(key, PreferenceEntry.OfFloat(value));

    /// <summary>Queues a bool.</summary>
    public void SetBool(string key, bool value) => Queue(key, PreferenceEntry.OfBool(value));

    /// <summary>Queues a text.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Queue(key, new PreferenceEntry(PreferenceType.String, value));
    }

    /// <summary>Queues the removal of an entry.</summary>
    public void DeleteKey(string key) => Queue(key, null);

    /// <summary>
    /// Saves every queued write in one transaction and makes them visible. Returns true when they reached
    /// the database file; a failure is logged and the values still hold for this run.
    /// </summary>
    public bool Commit()
    {
        EnsureOpen();
        _closed = true;
        return _writes.Count == 0 ? _store.IsPersistent : _store.Commit(_writes);
    }

    /// <summary>Discards the batch when it was not committed.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _closed = true;
        _disposed = true;
        _writes.Clear();
        _store.ReturnBatch(this);
    }

    /// <summary>Makes a new or returned batch ready for writes (the queue keeps its capacity).</summary>
    internal void Open()
    {
        _writes.Clear();
        _closed = false;
        _disposed = false;
    }

    private void Queue(string key, PreferenceEntry? entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureOpen();
        _writes.Add((key, entry));
    }

    private void EnsureOpen()
    {
        if (_closed)
            throw new InvalidOperationException("This preferences batch was already committed or disposed.");
    }
}
