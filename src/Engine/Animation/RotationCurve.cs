using System.Numerics;

namespace Quillmoor.Engine.Animation;

/// <summary>Keyed rotations over time. Keys are kept sorted by time and on the same hemisphere as their neighbour.</summary>
public sealed class RotationCurve : KeyedCurve<Quaternion>
{
    /// <summary>Creates an empty curve.</summary>
    public RotationCurve(CurveInterpolation interpolation = CurveInterpolation.Linear)
        : base(interpolation)
    {
    }

    /// <summary>Adds a key, or replaces the value of a key at the same time.</summary>
    public RotationCurve AddKey(float time, Quaternion value)
    {
        SetKey(time, Quaternion.Normalize(value));
        return this;
    }

    /// <summary>Adds a key from Euler angles in degrees.</summary>
    public RotationCurve AddKey(float time, Vector3 eulerDegrees) => AddKey(time, Rotation.Euler(eulerDegrees));

    private protected override Quaternion EmptyValue => Quaternion.Identity;

    private protected override Quaternion Blend(int i, float t)
    {
        if (Interpolation == CurveInterpolation.Smooth)
            t = t * t * (3f - 2f * t);
        // Quaternion.Slerp takes the short way, so keys need no hemisphere fix-up.
        return Quaternion.Slerp(ValueAt(i), ValueAt(i + 1), t);
    }
}
