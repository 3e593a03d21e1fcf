using System.Numerics;

namespace Quillmoor.Engine.Animation;

/// <summary>Keyed rotations over time. Keys are kept sorted by time and on the same hemisphere as their neighbour.</summary>
public sealed class RotationCurve
{
    private readonly List<float> _times = new();
    private readonly List<Quaternion> _values = new();

    /// <summary>Creates an empty curve.</summary>
    public RotationCurve(CurveInterpolation interpolation = CurveInterpolation.Linear) => Interpolation = interpolation;

    /// <summary>How values between keys are found.</summary>
    public CurveInterpolation Interpolation { get; set; }

    /// <summary>Number of keys.</summary>
    public int KeyCount => _times.Count;

    /// <summary>Time of the last key (0 when empty).</summary>
    public float Duration => _times.Count == 0 ? 0f : _times[^1];

    /// <summary>Adds a key, or replaces the value of a key at the same time.</summary>
    public RotationCurve AddKey(float time, Quaternion value)
    {
        value = Quaternion.Normalize(value);
        int i = KeyIndex.Insert(_times, time);
        if (i < 0)
            _values[~i] = value;
        else
            _values.Insert(i, value);
        return this;
    }

    /// <summary>Adds a key from Euler angles in degrees.</summary>
    public RotationCurve AddKey(float time, Vector3 eulerDegrees) => AddKey(time, Rotation.Euler(eulerDegrees));

    /// <summary>The rotation at <paramref name="time"/>; held constant before the first and after the last key.</summary>
    public Quaternion Evaluate(float time)
    {
        int n = _times.Count;
        if (n == 0)
            return Quaternion.Identity;
        int i = KeyIndex.Segment(_times, time, out float t);
        if (i < 0)
            return _values[0];
        if (i >= n - 1)
            return _values[n - 1];
        if (Interpolation == CurveInterpolation.Smooth)
            t = t * t * (3f - 2f * t);
        // Quaternion.Slerp takes the short way, so keys need no hemisphere fix-up.
        return Quaternion.Slerp(_values[i], _values[i + 1], t);
    }
}
