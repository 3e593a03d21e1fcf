using System.Runtime.CompilerServices;

namespace Quillmoor.Game.Data;

/// <summary>A persisted signed 64-bit integer kept within [<see cref="Min"/>, <see cref="Max"/>] when set.</summary>
public sealed class LongStat : BaseStat
{
    public LongStat(long min, long max)
        : this(min, max, min)
    {
    }

    /// <summary>Takes <paramref name="current"/> as given: a stored value outside the bounds stays until the next set.</summary>
    public LongStat(long min, long max, long current)
    {
        Min = min;
        Max = max;
        Current = current;
    }

    public long Min { get; }

    public long Max { get; }

    public long Current { get; private set; }

    public override Type GetStatType() => typeof(long);

    public override T Get<T>()
    {
        ValidateType(typeof(T));
        var current = Current;
        return Unsafe.As<long, T>(ref current);
    }

    public override bool Set<T>(T value)
    {
        ValidateType(typeof(T));
        var next = Math.Min(Math.Max(Unsafe.As<T, long>(ref value), Min), Max);
        if (next == Current)
            return false;
        Current = next;
        IsDirty = true;
        return true;
    }
}
