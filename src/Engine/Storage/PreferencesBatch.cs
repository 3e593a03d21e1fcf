namespace Quillmoor.Engine.Storage;

/// <summary>
/// Writes queued for one transaction of a <see cref="PreferencesStore"/>. Nothing is visible or saved until
/// <see cref="Commit"/>; disposing an uncommitted batch discards it. Later writes to the same key win.
/// </summary>
public sealed class PreferencesBatch : IDisposable
{
    private readonly PreferencesStore _store;
    private readonly List<(string Key, PreferenceEntry? Entry)> _writes = [];
    private bool _closed;

    internal PreferencesBatch(PreferencesStore store) => _store = store;

    /// <summary>The number of queued writes and deletes.</summary>
    public int Count => _writes.Count;

    /// <summary>Queues an int.</summary>
    public void SetInt(string key, int value) => Queue(key, new PreferenceEntry(PreferenceType.Int, PreferenceText.FromInt(value)));

    /// <summary>Queues a long.</summary>
    public void SetLong(string key, long value) => Queue(key, new PreferenceEntry(PreferenceType.Long, PreferenceText.FromLong(value)));

    /// <summary>Queues a float.</summary>
    public void SetFloat(string key, float value) => Queue(key, new PreferenceEntry(PreferenceType.Float, PreferenceText.FromFloat(value)));

    /// <summary>Queues a bool.</summary>
    public void SetBool(string key, bool value) => Queue(key, new PreferenceEntry(PreferenceType.Bool, PreferenceText.FromBool(value)));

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
        _closed = true;
        _writes.Clear();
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
