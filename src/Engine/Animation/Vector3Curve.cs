using System.Numerics;

namespace Quillmoor.Engine.Animation;

/// <summary>Keyed 3D vectors over time (bone positions and scales). Keys are kept sorted by time.</summary>
public sealed class Vector3Curve
{
    private readonly List<float> _times = new();
    private readonly List<Vector3> _values = new();

    /// <summary>Creates an empty curve.</summary>
    public Vector3Curve(CurveInterpolation interpolation = CurveInterpolation.Linear) => Interpolation = interpolation;

    /// <summary>How values between keys are found.</summary>
    public CurveInterpolation Interpolation { get; set; }

    /// <summary>Number of keys.</summary>
    public int KeyCount => _times.Count;

    /// <summary>Time of the last key (0 when empty).</summary>
    public float Duration => _times.Count == 0 ? 0f : _times[^1];

    /// <summary>Adds a key, or replaces the value of a key at the same time.</summary>
    public Vector3Curve AddKey(float time, Vector3 value)
    {
        int i = KeyIndex.Insert(_times, time);
        if (i < 0)
            _values[~i] = value;
        else
            _values.Insert(i, value);
        return this;
    }

    /// <summary>The value at <paramref name="time"/>; held constant before the first and after the last key.</summary>
    public Vector3 Evaluate(float time)
    {
        int n = _times.Count;
        if (n == 0)
            return Vector3.Zero;
        int i = KeyIndex.Segment(_times, time, out float t);
        if (i < 0)
            return _values[0];
        if (i >= n - 1)
            return _values[n - 1];
        var p1 = _values[i];
        var p2 = _values[i + 1];
        if (Interpolation == CurveInterpolation.Linear)
            return Vector3.Lerp(p1, p2, t);
        // Cubic Hermite with tangents in units per second from the neighbouring keys (Catmull-Rom that respects
        // uneven key spacing), so the curve passes through every key with a continuous slope.
        float span = _times[i + 1] - _times[i];
        var m1 = Tangent(i) * span;
        var m2 = Tangent(i + 1) * span;
        float t2 = t * t, t3 = t2 * t;
        return (2f * t3 - 3f * t2 + 1f) * p1 + (t3 - 2f * t2 + t) * m1 + (3f * t2 - 2f * t3) * p2 + (t3 - t2) * m2;
    }

    private Vector3 Tangent(int i)
    {
        int a = Math.Max(i - 1, 0), b = Math.Min(i + 1, _times.Count - 1);
        float dt = _times[b] - _times[a];
        return dt > 0f ? (_values[b] - _values[a]) / dt : Vector3.Zero;
    }
}
