using System.Runtime.Serialization;

namespace ZettaUtils.SerializableDictionary;

/// <summary>The common base by which tools recognise every serializable dictionary.</summary>
public abstract class SerializableDictionaryBase
{
    /// <summary>The live map of a serializable dictionary: a plain hash map that can also be built from serialization info.</summary>
    [Serializable]
    public class Dictionary<TKey, TValue> : System.Collections.Generic.Dictionary<TKey, TValue>
        where TKey : notnull
    {
        /// <summary>Creates an empty map.</summary>
        public Dictionary()
        {
        }

        /// <summary>Creates a map holding the pairs of <paramref name="dict"/>.</summary>
        public Dictionary(IDictionary<TKey, TValue> dict)
            : base(dict)
        {
        }

#pragma warning disable SYSLIB0051 // The standard library's custom-serialization form is kept for tools that still use it.
        /// <summary>Rebuilds a map from serialization info.</summary>
        public Dictionary(SerializationInfo info, StreamingContext context)
            : base(info, context)
        {
        }
#pragma warning restore SYSLIB0051
    }
}
