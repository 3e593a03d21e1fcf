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
        // Catmull-Rom with end keys mirrored, so the curve passes through every key with a continuous slope.
        var p0 = i > 0 ? _values[i - 1] : p1 - (p2 - p1);
        var p3 = i + 2 < n ? _values[i + 2] : p2 + (p2 - p1);
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
