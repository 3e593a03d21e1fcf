using System.Collections;
using System.Runtime.Serialization;
using Quillmoor.Engine;

namespace ZettaUtils.SerializableDictionary;

/// <summary>
/// A dictionary that can be authored and stored in scene and template data. The engine's serializer cannot
/// store a hash map, so the persisted form is two parallel arrays, <c>m_keys</c> and <c>m_values</c>, filled
/// before each save and turned back into the map (then dropped) after each load. Every dictionary operation
/// forwards to the live map. A concrete dictionary must be marked <see cref="SerializableAttribute"/> to be
/// written as a field of another object.
/// </summary>
[Serializable]
public abstract class SerializableDictionaryBase<TKey, TValue, TValueStorage> : SerializableDictionaryBase,
    IDictionary<TKey, TValue>, IDictionary, ISerializationCallbackReceiver, IDeserializationCallback, ISerializable
    where TKey : notnull
{
    private readonly Dictionary<TKey, TValue> _dict;

#pragma warning disable IDE1006 // m_keys and m_values are the field names of the authored form
    [SerializeField]
    private TKey[]? m_keys;

    [SerializeField]
    private TValueStorage[]? m_values;
#pragma warning restore IDE1006

    /// <summary>Creates an empty dictionary.</summary>
    protected SerializableDictionaryBase() => _dict = new Dictionary<TKey, TValue>();

    /// <summary>Rebuilds the live map from serialization info.</summary>
    protected SerializableDictionaryBase(SerializationInfo info, StreamingContext context) =>
        _dict = new Dictionary<TKey, TValue>(info, context);

    internal TKey[]? PersistedKeys => m_keys;

    internal TValueStorage[]? PersistedValues => m_values;

    /// <summary>Writes <paramref name="value"/> into <paramref name="storage"/> at <paramref name="i"/>.</summary>
    protected abstract void SetValue(TValueStorage[] storage, int i, TValue value);

    /// <summary>Reads <paramref name="storage"/> at <paramref name="i"/> as a map value.</summary>
    protected abstract TValue GetValue(TValueStorage[] storage, int i);

    /// <summary>Fills the persisted arrays from the map, in its enumeration order.</summary>
    public void OnBeforeSerialize()
    {
        int n = _dict.Count;
        m_keys = new TKey[n];
        m_values = new TValueStorage[n];
        int i = 0;
        foreach (var pair in _dict)
        {
            m_keys[i] = pair.Key;
            SetValue(m_values, i, pair.Value);
            i++;
        }
    }

    /// <summary>
    /// Rebuilds the map from the persisted arrays and drops them. Missing arrays or arrays of different lengths
    /// leave everything as it was; a key that occurs twice keeps its last value.
    /// </summary>
    public void OnAfterDeserialize()
    {
        if (m_keys is null || m_values is null || m_keys.Length != m_values.Length)
            return;
        _dict.Clear();
        for (int i = 0; i < m_keys.Length; i++)
        {
            // A null key cannot live in a hash map; it is left out rather than failing the whole load.
            if (m_keys[i] is { } key)
                _dict[key] = GetValue(m_values, i);
            else if (EngineHost.HasCurrent)
                Quillmoor.Engine.Diagnostics.Log.Error($"{GetType().Name}: persisted key {i} is empty; its entry is left out.");
        }
        m_keys = null;
        m_values = null;
    }

    /// <inheritdoc />
    public ICollection<TKey> Keys => _dict.Keys;

    /// <inheritdoc />
    public ICollection<TValue> Values => _dict.Values;

    /// <inheritdoc />
    public int Count => _dict.Count;

    /// <inheritdoc />
    public bool IsReadOnly => ((ICollection<KeyValuePair<TKey, TValue>>)_dict).IsReadOnly;

    /// <inheritdoc />
    public TValue this[TKey key]
    {
        get => _dict[key];
        set => _dict[key] = value;
    }

    /// <inheritdoc />
    public void Add(TKey key, TValue value) => _dict.Add(key, value);

    /// <inheritdoc />
    public bool ContainsKey(TKey key) => _dict.ContainsKey(key);

    /// <inheritdoc />
    public bool Remove(TKey key) => _dict.Remove(key);

    /// <inheritdoc />
    public bool TryGetValue(TKey key, out TValue value) => _dict.TryGetValue(key, out value!);

    /// <inheritdoc />
    public void Add(KeyValuePair<TKey, TValue> item) => ((ICollection<KeyValuePair<TKey, TValue>>)_dict).Add(item);

    /// <inheritdoc />
    public void Clear() => _dict.Clear();

    /// <inheritdoc />
    public bool Contains(KeyValuePair<TKey, TValue> item) => ((ICollection<KeyValuePair<TKey, TValue>>)_dict).Contains(item);

    /// <inheritdoc />
    public void CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex) =>
        ((ICollection<KeyValuePair<TKey, TValue>>)_dict).CopyTo(array, arrayIndex);

    /// <inheritdoc />
    public bool Remove(KeyValuePair<TKey, TValue> item) => ((ICollection<KeyValuePair<TKey, TValue>>)_dict).Remove(item);

    /// <summary>The map's pairs in its enumeration order; a struct enumerator, so iterating allocates nothing.</summary>
    public System.Collections.Generic.Dictionary<TKey, TValue>.Enumerator GetEnumerator() => _dict.GetEnumerator();

    IEnumerator<KeyValuePair<TKey, TValue>> IEnumerable<KeyValuePair<TKey, TValue>>.GetEnumerator() => _dict.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _dict.GetEnumerator();

    bool IDictionary.IsFixedSize => ((IDictionary)_dict).IsFixedSize;

    ICollection IDictionary.Keys => ((IDictionary)_dict).Keys;

    ICollection IDictionary.Values => ((IDictionary)_dict).Values;

    /// <inheritdoc />
    public bool IsSynchronized => ((ICollection)_dict).IsSynchronized;

    /// <inheritdoc />
    public object SyncRoot => ((ICollection)_dict).SyncRoot;

    object? IDictionary.this[object key]
    {
        get => ((IDictionary)_dict)[key];
        set => ((IDictionary)_dict)[key] = value;
    }

    void IDictionary.Add(object key, object? value) => ((IDictionary)_dict).Add(key, value);

    /// <inheritdoc />
    public bool Contains(object key) => ((IDictionary)_dict).Contains(key);

    IDictionaryEnumerator IDictionary.GetEnumerator() => ((IDictionary)_dict).GetEnumerator();

    void IDictionary.Remove(object key) => ((IDictionary)_dict).Remove(key);

    /// <inheritdoc />
    public void CopyTo(Array array, int index) => ((ICollection)_dict).CopyTo(array, index);

#pragma warning disable SYSLIB0051 // The standard library's custom-serialization form is kept for tools that still use it.
    /// <inheritdoc />
    public void GetObjectData(SerializationInfo info, StreamingContext context) => _dict.GetObjectData(info, context);
#pragma warning restore SYSLIB0051

    /// <inheritdoc />
    public void OnDeserialization(object? sender) => _dict.OnDeserialization(sender);
}
