using System.Numerics;

namespace Quillmoor.Engine.Animation;

/// <summary>Keyed 3D vectors over time (bone positions and scales). Keys are kept sorted by time.</summary>
public sealed class Vector3Curve : KeyedCurve<Vector3>
{
    /// <summary>Creates an empty curve.</summary>
    public Vector3Curve(CurveInterpolation interpolation = CurveInterpolation.Linear)
        : base(interpolation)
    {
    }

    /// <summary>Adds a key, or replaces the value of a key at the same time.</summary>
    public Vector3Curve AddKey(float time, Vector3 value)
    {
        SetKey(time, value);
        return this;
    }

    private protected override Vector3 EmptyValue => Vector3.Zero;

    private protected override Vector3 Blend(int i, float t)
    {
        var p1 = ValueAt(i);
        var p2 = ValueAt(i + 1);
        if (Interpolation == CurveInterpolation.Linear)
            return Vector3.Lerp(p1, p2, t);
        // Cubic Hermite with tangents in units per second from the neighbouring keys (Catmull-Rom that respects
        // uneven key spacing), so the curve passes through every key with a continuous slope.
        float span = TimeAt(i + 1) - TimeAt(i);
        var m1 = Tangent(i) * span;
        var m2 = Tangent(i + 1) * span;
        float t2 = t * t, t3 = t2 * t;
        return (2f * t3 - 3f * t2 + 1f) * p1 + (t3 - 2f * t2 + t) * m1 + (3f * t2 - 2f * t3) * p2 + (t3 - t2) * m2;
    }

    private Vector3 Tangent(int i)
    {
        int a = Math.Max(i - 1, 0), b = Math.Min(i + 1, KeyCount - 1);
        float dt = TimeAt(b) - TimeAt(a);
        return dt > 0f ? (ValueAt(b) - ValueAt(a)) / dt : Vector3.Zero;
    }
}
