using System.Runtime.Serialization;

namespace ZettaUtils.SerializableDictionary;

/// <summary>A serializable dictionary whose persisted values are the map's values unchanged.</summary>
[Serializable]
public class SerializableDictionary<TKey, TValue> : SerializableDictionaryBase<TKey, TValue, TValue>
    where TKey : notnull
{
    /// <summary>Creates an empty dictionary.</summary>
    public SerializableDictionary()
    {
    }

    /// <summary>Rebuilds the live map from serialization info.</summary>
    protected SerializableDictionary(SerializationInfo info, StreamingContext context)
        : base(info, context)
    {
    }

    /// <inheritdoc />
    protected override TValue GetValue(TValue[] storage, int i) => storage[i];

    /// <inheritdoc />
    protected override void SetValue(TValue[] storage, int i, TValue value) => storage[i] = value;
}
