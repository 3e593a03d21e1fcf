/*
 * Sample types for the JSON object tests, chosen so that members to be written sit beside members
 * to be left out. Their initial values differ from the type defaults in places, which shows
 * whether a reader kept or replaced them. UpgradeLevels and Owner also use serialization callbacks
 * to rebuild state after reading.
 */
namespace Quillmoor.Engine.Tests.Json;

/// <summary>
/// The gaps keep values apart from positions: Range is the third name but is written as 5.
/// </summary>
public enum Upgrade
{
    Health = 0,
    Damage = 2,
    Range = 5,
}

[Serializable]
public class Base
{
    public int baseField = 1;

    [SerializeField]
    private string _secret = "s";

    private int _hidden = 9;

    public string Secret => _secret + _hidden;
}

[Serializable]
public class Derived : Base
{
    public float z = 0.5f;
#pragma warning disable CA2211 // a visible static field on purpose: the serializer must leave it alone
    public static int Shared = 4;
#pragma warning restore CA2211
    public readonly int Fixed = 3;
    public const int Constant = 2;

    [NonSerialized]
    public int skipped = 7;

    public bool a = true;

    public int Property { get; set; } = 8;

    public Action? Changed;
}

/// <summary>
/// Point carries no [Serializable], unlike the classes here, and its fields are still written.
/// </summary>
public struct Point
{
    public float x;
    public float y;
}

[Serializable]
public class Inner
{
    public int n;
    public List<int> items = [];
}

public class NotMarked
{
    public int n = 1;
}

[Serializable]
public class Everything
{
    public bool flag;
    public byte small;
    public short shortValue;
    public int count;
    public long big;
    public uint unsignedValue;
    public ulong huge;
    public float ratio;
    public double precise;
    public decimal money;
    public char letter = 'a';
    public string? name;
    public Upgrade upgrade;
    public int[]? numbers;
    public List<string>? words;
    public Upgrade[]? upgrades;
    public Point point;
    public Inner? inner;
    public List<Inner>? inners;
    /// <summary>
    /// Not null, yet absent from the text, because its class lacks [Serializable].
    /// </summary>
    public NotMarked? notMarked = new();
    public Dictionary<string, int> map = [];
    public int? maybe = 3;
    public DateTime when;
    public System.Numerics.Vector3 direction;
}

/// <summary>A dictionary kept as two arrays when written, like an authored dictionary.</summary>
[Serializable]
public class UpgradeLevels : ISerializationCallbackReceiver
{
    public Dictionary<Upgrade, int> Levels = [];

    [SerializeField]
    private Upgrade[]? _keys;

    [SerializeField]
    private int[]? _values;

    public int BeforeCalls { get; private set; }

    public int AfterCalls { get; private set; }

    public void OnBeforeSerialize()
    {
        BeforeCalls++;
        if (Levels.Count == 0)
        {
            _keys = null;
            _values = null;
            return;
        }

        _keys = [.. Levels.Keys];
        _values = [.. Levels.Values];
    }

    /// <summary>
    /// Rebuilds Levels from the two arrays. Missing arrays or unequal lengths return before Clear,
    /// so the current entries survive. A repeated key keeps its last value. The arrays are dropped
    /// afterwards, as OnBeforeSerialize makes new ones for the next write.
    /// </summary>
    public void OnAfterDeserialize()
    {
        AfterCalls++;
        if (_keys is null || _values is null || _keys.Length != _values.Length)
            return;
        Levels.Clear();
        for (var i = 0; i < _keys.Length; i++)
            Levels[_keys[i]] = _values[i];
        _keys = null;
        _values = null;
    }
}

[Serializable]
public class Owner : ISerializationCallbackReceiver
{
    public UpgradeLevels levels = new();

    public bool SawRebuiltChild { get; private set; }

    public void OnBeforeSerialize()
    {
    }

    public void OnAfterDeserialize() => SawRebuiltChild = levels.AfterCalls == 1 && levels.Levels.Count > 0;
}

[Serializable]
public class Chain
{
    public int value;
    /// <summary>
    /// Null by default, but written as a nested Chain, so the depth limit is what ends the text.
    /// </summary>
    public Chain? next;
}

[Serializable]
public class IntList
{
    [SerializeField]
    private List<int> _list = [0, 0];

    public List<int> List => _list;
}

[Serializable]
public struct Stamp
{
    public long ticks;
    public string label;
}
