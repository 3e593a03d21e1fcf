using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Quillmoor.Engine;

namespace Quillmoor.Game.Data;

/// <summary>
/// A dictionary that raises <see cref="Changed"/> after every write. It is stored as the JSON object
/// <c>{"_keys":[...],"_values":[...]}</c>: the two arrays are filled from the map just before writing and
/// the map is rebuilt from them just after reading.
/// </summary>
public sealed class ObservableDict<TKey, TValue> : IDictionary<TKey, TValue>, IReadOnlyDictionary<TKey, TValue>, ISerializationCallbackReceiver
    where TKey : notnull
{
    private readonly Dictionary<TKey, TValue> _dict;

    [SerializeField]
    private TKey[]? _keys;

    [SerializeField]
    private TValue[]? _values;

    public ObservableDict() => _dict = new Dictionary<TKey, TValue>();

    /// <summary>A dictionary holding every pair of <paramref name="source"/>.</summary>
    public ObservableDict(IDictionary<TKey, TValue> source) => _dict = new Dictionary<TKey, TValue>(source);

    /// <summary>Raised after every write: indexer set, <see cref="Add(TKey, TValue)"/>, an effective <see cref="Remove(TKey)"/>, <see cref="Clear"/>.</summary>
    public event Action? Changed;

    public int Count => _dict.Count;

    public bool IsReadOnly => false;

    public Dictionary<TKey, TValue>.KeyCollection Keys => _dict.Keys;

    public Dictionary<TKey, TValue>.ValueCollection Values => _dict.Values;

    ICollection<TKey> IDictionary<TKey, TValue>.Keys => _dict.Keys;

    ICollection<TValue> IDictionary<TKey, TValue>.Values => _dict.Values;

    IEnumerable<TKey> IReadOnlyDictionary<TKey, TValue>.Keys => _dict.Keys;

    IEnumerable<TValue> IReadOnlyDictionary<TKey, TValue>.Values => _dict.Values;

    public TValue this[TKey key]
    {
        get => _dict[key];
        set
        {
            _dict[key] = value;
            Changed?.Invoke();
        }
    }

    public void Add(TKey key, TValue value)
    {
        _dict.Add(key, value);
        Changed?.Invoke();
    }

    /// <summary>Removes <paramref name="key"/>; raises <see cref="Changed"/> and returns true only when it was there.</summary>
    public bool Remove(TKey key)
    {
        if (!_dict.Remove(key))
            return false;
        Changed?.Invoke();
        return true;
    }

    public void Clear()
    {
        _dict.Clear();
        Changed?.Invoke();
    }

    public bool ContainsKey(TKey key) => _dict.ContainsKey(key);

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value) => _dict.TryGetValue(key, out value);

    /// <summary>Allocation-free enumeration of the pairs.</summary>
    public Dictionary<TKey, TValue>.Enumerator GetEnumerator() => _dict.GetEnumerator();

    IEnumerator<KeyValuePair<TKey, TValue>> IEnumerable<KeyValuePair<TKey, TValue>>.GetEnumerator() => _dict.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _dict.GetEnumerator();

    void ICollection<KeyValuePair<TKey, TValue>>.Add(KeyValuePair<TKey, TValue> item) => Add(item.Key, item.Value);

    bool ICollection<KeyValuePair<TKey, TValue>>.Contains(KeyValuePair<TKey, TValue> item) =>
        ((ICollection<KeyValuePair<TKey, TValue>>)_dict).Contains(item);

    void ICollection<KeyValuePair<TKey, TValue>>.CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex) =>
        ((ICollection<KeyValuePair<TKey, TValue>>)_dict).CopyTo(array, arrayIndex);

    bool ICollection<KeyValuePair<TKey, TValue>>.Remove(KeyValuePair<TKey, TValue> item)
    {
        if (!((ICollection<KeyValuePair<TKey, TValue>>)_dict).Remove(item))
            return false;
        Changed?.Invoke();
        return true;
    }

    /// <summary>Replaces the whole content with that of <paramref name="source"/>, raising <see cref="Changed"/> once.</summary>
    internal void ReplaceWith(IEnumerable<KeyValuePair<TKey, TValue>> source)
    {
        // Copied first: the source may be this very map's pairs.
        var pairs = source.ToArray();
        _dict.Clear();
        foreach (var pair in pairs)
            _dict[pair.Key] = pair.Value;
        Changed?.Invoke();
    }

    void ISerializationCallbackReceiver.OnBeforeSerialize()
    {
        if (_dict.Count == 0)
        {
            _keys = null;
            _values = null;
            return;
        }

        _keys = new TKey[_dict.Count];
        _values = new TValue[_dict.Count];
        var i = 0;
        foreach (var pair in _dict)
        {
            _keys[i] = pair.Key;
            _values[i] = pair.Value;
            i++;
        }
    }

    void ISerializationCallbackReceiver.OnAfterDeserialize()
    {
        _dict.Clear();
        if (_keys is null || _values is null)
            return;
        // Arrays of unequal length are bad data; the read is refused by the stat that owns the text.
        var count = Math.Min(_keys.Length, _values.Length);
        for (var i = 0; i < count; i++)
            _dict[_keys[i]] = _values[i];
    }

    /// <summary>True when the last read gave key and value arrays of different lengths.</summary>
    internal bool HasMismatchedArrays => (_keys?.Length ?? 0) != (_values?.Length ?? 0);
}
