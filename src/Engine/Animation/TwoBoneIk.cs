using System.Numerics;

namespace Quillmoor.Engine.Animation;

/// <summary>
/// The analytic two-bone IK solve (upper arm, forearm, hand): bend the middle joint so the chain spans the distance to
/// the target, turn the root so the tip points at it, and turn the bend plane towards a hint. A target out of reach
/// straightens the chain towards it.
/// </summary>
public static class TwoBoneIk
{
    private const float Epsilon = 1e-5f;

    /// <summary>Solves the chain root → mid → tip in place, in world space.</summary>
    /// <param name="root">First joint (shoulder, hip).</param>
    /// <param name="mid">Middle joint (elbow, knee), a descendant of root.</param>
    /// <param name="tip">End (hand, foot), a descendant of mid.</param>
    /// <param name="target">World point the tip should reach.</param>
    /// <param name="positionWeight">0 leaves the tip where it is, 1 reaches for the target.</param>
    /// <param name="hint">World point the middle joint should bend towards, or null.</param>
    /// <param name="hintWeight">How much of the hint's turn to take.</param>
    public static void Solve(Transform root, Transform mid, Transform tip, Vector3 target, float positionWeight = 1f, Vector3? hint = null, float hintWeight = 1f)
    {
        var a = root.Position;
        var b = mid.Position;
        var c = tip.Position;
        var t = Vector3.Lerp(c, target, GameMath.Clamp01(positionWeight));
        var ab = b - a;
        var bc = c - b;
        float lab = ab.Length();
        float lbc = bc.Length();
        var at = t - a;
        float lat = at.Length();
        if (lab < Epsilon || lbc < Epsilon || lat < Epsilon)
            return;

        // Bend the middle joint so root-to-tip spans the (reachable part of the) distance to the target.
        float span = Math.Clamp(lat, MathF.Abs(lab - lbc) + Epsilon, lab + lbc - Epsilon);
        var ba = -ab;
        float oldAngle = MathF.Acos(Math.Clamp(Vector3.Dot(ba, bc) / (lab * lbc), -1f, 1f));
        float newAngle = MathF.Acos(Math.Clamp((lab * lab + lbc * lbc - span * span) / (2f * lab * lbc), -1f, 1f));
        var axis = Vector3.Cross(ba, bc);
        if (axis.LengthSquared() < Epsilon * Epsilon)
        {
            // A straight chain has no bend plane: bend towards the hint, else any plane; the hint step corrects it.
            var towards = hint is { } h ? h - a : Vector3.UnitY;
            axis = Vector3.Cross(ab, towards);
            if (axis.LengthSquared() < Epsilon * Epsilon)
                axis = Vector3.Cross(ab, MathF.Abs(ab.Y) < 0.9f * lab ? Vector3.UnitY : Vector3.UnitX);
            axis = -axis;
        }
        axis = Vector3.Normalize(axis);
        mid.Rotation = Quaternion.CreateFromAxisAngle(axis, newAngle - oldAngle) * mid.Rotation;

        // Turn the whole chain so the tip points at the target.
        var ac = tip.Position - a;
        if (ac.LengthSquared() > Epsilon * Epsilon)
            root.Rotation = Rotation.FromTo(ac, at) * root.Rotation;

        if (hint is not { } hintPoint || hintWeight <= 0f)
            return;
        var dir = at / lat;
        var toMid = mid.Position - a;
        var toHint = hintPoint - a;
        toMid -= dir * Vector3.Dot(toMid, dir);
        toHint -= dir * Vector3.Dot(toHint, dir);
        if (toMid.LengthSquared() < Epsilon * Epsilon || toHint.LengthSquared() < Epsilon * Epsilon)
            return;
        var turn = Quaternion.Slerp(Quaternion.Identity, Rotation.FromTo(toMid, toHint), GameMath.Clamp01(hintWeight));
        root.Rotation = turn * root.Rotation;
    }
}
