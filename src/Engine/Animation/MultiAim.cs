using System.Numerics;

namespace Quillmoor.Engine.Animation;

/// <summary>The aim solve: the smallest turn that points a local axis of a rotation along a world direction.</summary>
public static class MultiAim
{
    /// <summary>
    /// <paramref name="rotation"/> turned so that <paramref name="localAimAxis"/> points along <paramref name="direction"/>,
    /// by at most <paramref name="maxDegrees"/>; unchanged for a zero direction.
    /// </summary>
    public static Quaternion Aim(Quaternion rotation, Vector3 localAimAxis, Vector3 direction, float maxDegrees = 180f)
    {
        if (direction.LengthSquared() < 1e-12f || localAimAxis.LengthSquared() < 1e-12f)
            return rotation;
        var current = Vector3.Transform(localAimAxis, rotation);
        var turn = Rotation.FromTo(current, direction);
        float angle = Rotation.Angle(Quaternion.Identity, turn);
        if (angle > maxDegrees && angle > 1e-4f)
            turn = Quaternion.Slerp(Quaternion.Identity, turn, maxDegrees / angle);
        return Quaternion.Normalize(turn * rotation);
    }

    /// <summary>The weighted mean of the unit directions from <paramref name="origin"/> to each source (zero when none counts).</summary>
    public static Vector3 MeanDirection(Vector3 origin, IReadOnlyList<WeightedTransform> sources)
    {
        var sum = Vector3.Zero;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (s.Target is null || s.Weight <= 0f)
                continue;
            var d = s.Target.Position - origin;
            float len = d.Length();
            if (len > 1e-6f)
                sum += d / len * s.Weight;
        }
        return sum;
    }
}
