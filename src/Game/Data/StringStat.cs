namespace Quillmoor.Game.Data;

/// <summary>A persisted text; also the base of the stats stored as JSON text.</summary>
public class StringStat : BaseStat
{
    public StringStat(string current) => Current = current ?? "";

    /// <summary>The text; for the JSON-backed stats, the container's or model's JSON.</summary>
    public string Current { get; protected set; }

    public override Type GetStatType() => typeof(string);

    public override T Get<T>()
    {
        ValidateType(typeof(T));
        return (T)(object)Current;
    }

    public override bool Set<T>(T value)
    {
        ValidateType(typeof(T));
        var next = (string?)(object?)value ?? "";
        if (string.Equals(next, Current, StringComparison.Ordinal))
            return false;
        Current = next;
        IsDirty = true;
        return true;
    }
}
