using System.Runtime.CompilerServices;

namespace Quillmoor.Game.Data;

/// <summary>A persisted signed 32-bit integer kept within [<see cref="Min"/>, <see cref="Max"/>] when set.</summary>
public sealed class IntStat : BaseStat
{
    public IntStat(int min, int max)
        : this(min, max, min)
    {
    }

    /// <summary>Takes <paramref name="current"/> as given: a stored value outside the bounds stays until the next set.</summary>
    public IntStat(int min, int max, int current)
    {
        Min = min;
        Max = max;
        Current = current;
    }

    public int Min { get; }

    public int Max { get; }

    public int Current { get; private set; }

    public override Type GetStatType() => typeof(int);

    public override T Get<T>()
    {
        ValidateType(typeof(T));
        var current = Current;
        return Unsafe.As<int, T>(ref current);
    }

    public override bool Set<T>(T value)
    {
        ValidateType(typeof(T));
        // Max wins over Min should the bounds ever cross, as the stored bounds are never validated.
        var next = Math.Min(Math.Max(Unsafe.As<T, int>(ref value), Min), Max);
        if (next == Current)
            return false;
        Current = next;
        IsDirty = true;
        return true;
    }
}
