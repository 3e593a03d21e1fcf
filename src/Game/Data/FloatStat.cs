using System.Runtime.CompilerServices;

namespace Quillmoor.Game.Data;

/// <summary>A persisted 32-bit float kept within [<see cref="Min"/>, <see cref="Max"/>] when set.</summary>
public sealed class FloatStat : BaseStat
{
    public FloatStat(float min, float max)
        : this(min, max, min)
    {
    }

    /// <summary>Takes <paramref name="current"/> as given: a stored value outside the bounds stays until the next set.</summary>
    public FloatStat(float min, float max, float current)
    {
        Min = min;
        Max = max;
        Current = current;
    }

    public float Min { get; }

    public float Max { get; }

    public float Current { get; private set; }

    public override Type GetStatType() => typeof(float);

    public override T Get<T>()
    {
        ValidateType(typeof(T));
        var current = Current;
        return Unsafe.As<float, T>(ref current);
    }

    public override bool Set<T>(T value)
    {
        ValidateType(typeof(T));
        var next = Math.Min(Math.Max(Unsafe.As<T, float>(ref value), Min), Max);
        // Anything closer than the smallest float step is the same value (NaN never compares as a change).
        if (!(Math.Abs(next - Current) >= float.Epsilon))
            return false;
        Current = next;
        IsDirty = true;
        return true;
    }
}
