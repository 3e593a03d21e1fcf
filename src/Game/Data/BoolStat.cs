/*
 * Holds one bool in memory behind the base class's generic Get and Set, which throw for any other
 * type.
 */
using System.Runtime.CompilerServices;

namespace Quillmoor.Game.Data;

/// <summary>A persisted bool.</summary>
public sealed class BoolStat : BaseStat
{
    public BoolStat(bool current) => Current = current;

    public bool Current { get; private set; }

    public override Type GetStatType() => typeof(bool);

    public override T Get<T>()
    {
        ValidateType(typeof(T));
        var current = Current;
        // Reinterprets the local copy without boxing; the type check above must come first.
        return Unsafe.As<bool, T>(ref current);
    }

    public override bool Set<T>(T value)
    {
        ValidateType(typeof(T));
        var next = Unsafe.As<T, bool>(ref value);
        if (next == Current)
            return false;
        Current = next;
        // Runs the Changed handlers at once, so Current must already hold the new value.
        IsDirty = true;
        return true;
    }
}
