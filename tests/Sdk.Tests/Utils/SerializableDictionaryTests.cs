/*
 * Covers a dictionary that is saved as two parallel arrays, m_keys and m_values, because the JSON
 * layer writes fields and not maps. Saving fills the arrays from the map; loading rebuilds the map
 * from them and then sets them to null. The tests go through Json for round trips, damaged input,
 * duplicates and null keys, then check the ordinary dictionary operations and the .NET
 * serialization constructor. The nested types give closed, serializable versions with enum and
 * string keys.
 */
using System.Runtime.Serialization;
using Quillmoor.Engine.Testing;
using ZettaUtils.SerializableDictionary;
using Json = Quillmoor.Engine.Json.Json;

namespace Quillmoor.Sdk.Tests.Utils;

public sealed class SerializableDictionaryTests : IDisposable
{
    /// <summary>
    /// Collects logged errors, which tells input that is skipped silently from input that is
    /// reported.
    /// </summary>
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Keys are saved as numbers (Heavy 0, Poison 1, Lightning 2), so reordering the members
    /// changes what the expected JSON means.
    /// </summary>
    public enum Kind
    {
        Heavy,
        Poison,
        Lightning,
    }

    [Serializable]
    public sealed class KindSpeeds : SerializableDictionary<Kind, float>
    {
        /// <summary>
        /// Has to be written out, because declaring the constructor below removes the implicit one
        /// that Holder and the tests use.
        /// </summary>
        public KindSpeeds()
        {
        }

#pragma warning disable SYSLIB0051
        public KindSpeeds(SerializationInfo info, StreamingContext context)
            : base(info, context)
        {
        }
#pragma warning restore SYSLIB0051
    }

    [Serializable]
    public sealed class Names : SerializableDictionary<string, int>
    {
    }

    [Serializable]
    public sealed class Holder
    {
        public string Title = "";
        public KindSpeeds Speeds = new();
    }

    [Fact]
    public void SavingWritesBothArraysInTheMapsOrder()
    {
        // Added out of alphabetical order, so output sorted by key would fail.
        var names = new Names { ["b"] = 2, ["a"] = 1, ["c"] = 3 };
        Assert.Equal("""{"m_keys":["b","a","c"],"m_values":[2,1,3]}""", Json.ToJson(names));
        // The arrays are still there after saving; only loading drops them.
        Assert.Equal(["b", "a", "c"], names.PersistedKeys!);
        Assert.Equal([2, 1, 3], names.PersistedValues!);
    }

    [Fact]
    public void LoadingRebuildsTheMapAndDropsTheArrays()
    {
        var loaded = Json.FromJson<Names>("""{"m_keys":["b","a","c"],"m_values":[2,1,3]}""")!;
        Assert.Equal([new("b", 2), new("a", 1), new KeyValuePair<string, int>("c", 3)], loaded);
        Assert.Null(loaded.PersistedKeys);
        Assert.Null(loaded.PersistedValues);
    }

    [Fact]
    public void ADictionaryFieldRoundTripsInsideItsOwner()
    {
        var holder = new Holder { Title = "bullets" };
        holder.Speeds[Kind.Poison] = 0.5f;
        holder.Speeds[Kind.Lightning] = 2f;
        var json = Json.ToJson(holder);
        // Poison and Lightning appear as 1 and 2. Heavy was never set, so it is not written and is
        // still missing after loading.
        Assert.Equal("""{"Title":"bullets","Speeds":{"m_keys":[1,2],"m_values":[0.5,2]}}""", json);

        var copy = Json.FromJson<Holder>(json)!;
        Assert.Equal(2, copy.Speeds.Count);
        Assert.Equal(0.5f, copy.Speeds[Kind.Poison]);
        Assert.False(copy.Speeds.ContainsKey(Kind.Heavy));
    }

    [Theory]
    [InlineData("""{"m_keys":["x","y"],"m_values":[7,8,9]}""")]
    [InlineData("""{"m_keys":["x","y"]}""")]
    [InlineData("""{"m_values":[7,8]}""")]
    public void ArraysOfUnequalLengthOrAMissingArrayLeaveTheMapAsItWas(string json)
    {
        // The existing entry shows that mismatched arrays are refused as a whole: nothing is
        // cleared, no matching pairs are taken over and no error is logged.
        var names = new Names { ["kept"] = 1 };
        Json.FromJsonOverwrite(json, names);
        Assert.Equal([new KeyValuePair<string, int>("kept", 1)], names);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void ADuplicateKeyKeepsItsLastValue()
    {
        // Pairs are applied in order: a = 1, b = 2, then a = 3 overwrites the first, leaving two
        // entries.
        var names = Json.FromJson<Names>("""{"m_keys":["a","b","a"],"m_values":[1,2,3]}""")!;
        Assert.Equal(2, names.Count);
        Assert.Equal(3, names["a"]);
        Assert.Equal(2, names["b"]);
    }

    [Fact]
    public void ANullKeyIsLeftOutAndLogged()
    {
        var names = Json.FromJson<Names>("""{"m_keys":["a",null],"m_values":[1,2]}""")!;
        // The value 2 goes with its null key. Unlike mismatched arrays, this does log an error,
        // and the other pairs are still loaded.
        Assert.Equal([new KeyValuePair<string, int>("a", 1)], names);
        Assert.Single(_host.Errors);
    }

    [Fact]
    public void TheDictionaryOperationsKeepTheirStandardMeaning()
    {
        var names = new Names();
        names.Add("a", 1);
        Assert.Throws<ArgumentException>(() => names.Add("a", 2));
        Assert.Throws<KeyNotFoundException>(() => names["missing"]);
        // The indexer overwrites where Add throws.
        names["a"] = 5;
        Assert.True(names.TryGetValue("a", out var five));
        Assert.Equal(5, five);
        Assert.True(names.Remove("a"));
        Assert.False(names.Remove("a"));

        System.Collections.IDictionary untyped = names;
        untyped["u"] = 9;
        Assert.True(untyped.Contains("u"));
        Assert.Equal(9, untyped["u"]);
        // Through the untyped interface a missing key reads as null, while the typed indexer above
        // throws.
        Assert.Null(untyped["nothing"]);
    }

    [Fact]
    public void TheStandardLibrarysCustomSerializationFormRoundTrips()
    {
        var speeds = new KindSpeeds { [Kind.Heavy] = 1.5f, [Kind.Poison] = 3f };
#pragma warning disable SYSLIB0050
        var info = new SerializationInfo(typeof(KindSpeeds), new FormatterConverter());
        var context = new StreamingContext(StreamingContextStates.All);
#pragma warning restore SYSLIB0050
        speeds.GetObjectData(info, context);
        var copy = new KindSpeeds(info, context);
        // Needed before comparing: a standard Dictionary built from SerializationInfo only fills
        // itself in this callback.
        copy.OnDeserialization(null);
        Assert.Equal(speeds, copy);
    }
}
