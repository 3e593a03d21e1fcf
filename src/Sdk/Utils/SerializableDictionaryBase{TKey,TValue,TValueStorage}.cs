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
    private readonly Dictionary<TKey, TValue> m_dict;

    [SerializeField]
    private TKey[]? m_keys;

    [SerializeField]
    private TValueStorage[]? m_values;

    /// <summary>Creates an empty dictionary.</summary>
    protected SerializableDictionaryBase() => m_dict = new Dictionary<TKey, TValue>();

    /// <summary>Rebuilds the live map from serialization info.</summary>
    protected SerializableDictionaryBase(SerializationInfo info, StreamingContext context) =>
        m_dict = new Dictionary<TKey, TValue>(info, context);

    internal TKey[]? PersistedKeys => m_keys;

    internal TValueStorage[]? PersistedValues => m_values;

    /// <summary>Writes <paramref name="value"/> into <paramref name="storage"/> at <paramref name="i"/>.</summary>
    protected abstract void SetValue(TValueStorage[] storage, int i, TValue value);

    /// <summary>Reads <paramref name="storage"/> at <paramref name="i"/> as a map value.</summary>
    protected abstract TValue GetValue(TValueStorage[] storage, int i);

    /// <summary>Fills the persisted arrays from the map, in its enumeration order.</summary>
    public void OnBeforeSerialize()
    {
        int n = m_dict.Count;
        m_keys = new TKey[n];
        m_values = new TValueStorage[n];
        int i = 0;
        foreach (var pair in m_dict)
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
        m_dict.Clear();
        for (int i = 0; i < m_keys.Length; i++)
        {
            // A null key cannot live in a hash map; it is left out rather than failing the whole load.
            if (m_keys[i] is { } key)
                m_dict[key] = GetValue(m_values, i);
            else if (EngineHost.HasCurrent)
                Quillmoor.Engine.Diagnostics.Log.Error($"{GetType().Name}: persisted key {i} is empty; its entry is left out.");
        }
        m_keys = null;
        m_values = null;
    }

    /// <inheritdoc />
    public ICollection<TKey> Keys => m_dict.Keys;

    /// <inheritdoc />
    public ICollection<TValue> Values => m_dict.Values;

    /// <inheritdoc />
    public int Count => m_dict.Count;

    /// <inheritdoc />
    public bool IsReadOnly => ((ICollection<KeyValuePair<TKey, TValue>>)m_dict).IsReadOnly;

    /// <inheritdoc />
    public TValue this[TKey key]
    {
        get => m_dict[key];
        set => m_dict[key] = value;
    }

    /// <inheritdoc />
    public void Add(TKey key, TValue value) => m_dict.Add(key, value);

    /// <inheritdoc />
    public bool ContainsKey(TKey key) => m_dict.ContainsKey(key);

    /// <inheritdoc />
    public bool Remove(TKey key) => m_dict.Remove(key);

    /// <inheritdoc />
    public bool TryGetValue(TKey key, out TValue value) => m_dict.TryGetValue(key, out value!);

    /// <inheritdoc />
    public void Add(KeyValuePair<TKey, TValue> item) => ((ICollection<KeyValuePair<TKey, TValue>>)m_dict).Add(item);

    /// <inheritdoc />
    public void Clear() => m_dict.Clear();

    /// <inheritdoc />
    public bool Contains(KeyValuePair<TKey, TValue> item) => ((ICollection<KeyValuePair<TKey, TValue>>)m_dict).Contains(item);

    /// <inheritdoc />
    public void CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex) =>
        ((ICollection<KeyValuePair<TKey, TValue>>)m_dict).CopyTo(array, arrayIndex);

    /// <inheritdoc />
    public bool Remove(KeyValuePair<TKey, TValue> item) => ((ICollection<KeyValuePair<TKey, TValue>>)m_dict).Remove(item);

    /// <summary>The map's pairs in its enumeration order; a struct enumerator, so iterating allocates nothing.</summary>
    public System.Collections.Generic.Dictionary<TKey, TValue>.Enumerator GetEnumerator() => m_dict.GetEnumerator();

    IEnumerator<KeyValuePair<TKey, TValue>> IEnumerable<KeyValuePair<TKey, TValue>>.GetEnumerator() => m_dict.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => m_dict.GetEnumerator();

    bool IDictionary.IsFixedSize => ((IDictionary)m_dict).IsFixedSize;

    ICollection IDictionary.Keys => ((IDictionary)m_dict).Keys;

    ICollection IDictionary.Values => ((IDictionary)m_dict).Values;

    /// <inheritdoc />
    public bool IsSynchronized => ((ICollection)m_dict).IsSynchronized;

    /// <inheritdoc />
    public object SyncRoot => ((ICollection)m_dict).SyncRoot;

    object? IDictionary.this[object key]
    {
        get => ((IDictionary)m_dict)[key];
        set => ((IDictionary)m_dict)[key] = value;
    }

    void IDictionary.Add(object key, object? value) => ((IDictionary)m_dict).Add(key, value);

    /// <inheritdoc />
    public bool Contains(object key) => ((IDictionary)m_dict).Contains(key);

    IDictionaryEnumerator IDictionary.GetEnumerator() => ((IDictionary)m_dict).GetEnumerator();

    void IDictionary.Remove(object key) => ((IDictionary)m_dict).Remove(key);

    /// <inheritdoc />
    public void CopyTo(Array array, int index) => ((ICollection)m_dict).CopyTo(array, index);

#pragma warning disable SYSLIB0051 // The standard library's custom-serialization form is kept for tools that still use it.
    /// <inheritdoc />
    public void GetObjectData(SerializationInfo info, StreamingContext context) => m_dict.GetObjectData(info, context);
#pragma warning restore SYSLIB0051

    /// <inheritdoc />
    public void OnDeserialization(object? sender) => m_dict.OnDeserialization(sender);
}
