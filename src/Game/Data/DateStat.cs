using System.Runtime.CompilerServices;

namespace Quillmoor.Game.Data;

/// <summary>A persisted date-time (stored as ticks) kept within [<see cref="Min"/>, <see cref="Max"/>] when set.</summary>
public sealed class DateStat : BaseStat
{
    public DateStat(DateTime min, DateTime max)
        : this(min, max, min)
    {
    }

    /// <summary>Takes <paramref name="current"/> as given: a stored value outside the bounds stays until the next set.</summary>
    public DateStat(DateTime min, DateTime max, DateTime current)
    {
        Min = min;
        Max = max;
        Current = current;
    }

    public DateTime Min { get; }

    public DateTime Max { get; }

    public DateTime Current { get; private set; }

    public override Type GetStatType() => typeof(DateTime);

    public override T Get<T>()
    {
        ValidateType(typeof(T));
        var current = Current;
        return Unsafe.As<DateTime, T>(ref current);
    }

    public override bool Set<T>(T value)
    {
        ValidateType(typeof(T));
        var next = Unsafe.As<T, DateTime>(ref value);
        if (next < Min)
            next = Min;
        if (next > Max)
            next = Max;
        if (next == Current)
            return false;
        Current = next;
        IsDirty = true;
        return true;
    }
}
