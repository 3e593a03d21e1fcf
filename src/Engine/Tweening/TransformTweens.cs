using System.Numerics;

namespace Quillmoor.Engine.Tweening;

/// <summary>Shortcut tweens on scene nodes; the node is the tween's target, so killing by node or hierarchy finds them.</summary>
public static class TransformTweens
{
    /// <summary>Moves to a world position.</summary>
    public static Tweener<Vector3> TweenMove(this Transform t, Vector3 end, float duration) =>
        Tweens.Make(t, static o => ((Transform)o).Position, static (o, v) => ((Transform)o).Position = v, end, duration);

    /// <summary>Moves the world x only.</summary>
    public static Tweener<float> TweenMoveX(this Transform t, float end, float duration) =>
        Tweens.Make(t, static o => ((Transform)o).Position.X, static (o, v) => { var n = (Transform)o; n.Position = n.Position with { X = v }; }, end, duration);

    /// <summary>Moves the world y only.</summary>
    public static Tweener<float> TweenMoveY(this Transform t, float end, float duration) =>
        Tweens.Make(t, static o => ((Transform)o).Position.Y, static (o, v) => { var n = (Transform)o; n.Position = n.Position with { Y = v }; }, end, duration);

    /// <summary>Moves the world z only.</summary>
    public static Tweener<float> TweenMoveZ(this Transform t, float end, float duration) =>
        Tweens.Make(t, static o => ((Transform)o).Position.Z, static (o, v) => { var n = (Transform)o; n.Position = n.Position with { Z = v }; }, end, duration);

    /// <summary>Moves to a position relative to the parent.</summary>
    public static Tweener<Vector3> TweenLocalMove(this Transform t, Vector3 end, float duration) =>
        Tweens.Make(t, static o => ((Transform)o).LocalPosition, static (o, v) => ((Transform)o).LocalPosition = v, end, duration);

    /// <summary>Moves the local x only.</summary>
    public static Tweener<float> TweenLocalMoveX(this Transform t, float end, float duration) =>
        Tweens.Make(t, static o => ((Transform)o).LocalPosition.X, static (o, v) => { var n = (Transform)o; n.LocalPosition = n.LocalPosition with { X = v }; }, end, duration);

    /// <summary>Moves the local y only.</summary>
    public static Tweener<float> TweenLocalMoveY(this Transform t, float end, float duration) =>
        Tweens.Make(t, static o => ((Transform)o).LocalPosition.Y, static (o, v) => { var n = (Transform)o; n.LocalPosition = n.LocalPosition with { Y = v }; }, end, duration);

    /// <summary>Moves the local z only.</summary>
    public static Tweener<float> TweenLocalMoveZ(this Transform t, float end, float duration) =>
        Tweens.Make(t, static o => ((Transform)o).LocalPosition.Z, static (o, v) => { var n = (Transform)o; n.LocalPosition = n.LocalPosition with { Z = v }; }, end, duration);

    /// <summary>Scales to a local scale.</summary>
    public static Tweener<Vector3> TweenScale(this Transform t, Vector3 end, float duration) =>
        Tweens.Make(t, static o => ((Transform)o).LocalScale, static (o, v) => ((Transform)o).LocalScale = v, end, duration);

    /// <summary>Scales uniformly to <paramref name="end"/> on every axis.</summary>
    public static Tweener<Vector3> TweenScale(this Transform t, float end, float duration) => t.TweenScale(new Vector3(end), duration);

    /// <summary>Turns to a world rotation the short way.</summary>
    public static Tweener<Quaternion> TweenRotate(this Transform t, Quaternion end, float duration) =>
        Tweens.Make(t, static o => ((Transform)o).Rotation, static (o, v) => ((Transform)o).Rotation = v, end, duration);

    /// <summary>Turns to world Euler angles in degrees, the short way.</summary>
    public static Tweener<Quaternion> TweenRotate(this Transform t, Vector3 endEulerDegrees, float duration) =>
        t.TweenRotate(Rotation.Euler(endEulerDegrees), duration);

    /// <summary>Turns to a local rotation the short way.</summary>
    public static Tweener<Quaternion> TweenLocalRotate(this Transform t, Quaternion end, float duration) =>
        Tweens.Make(t, static o => ((Transform)o).LocalRotation, static (o, v) => ((Transform)o).LocalRotation = v, end, duration);

    /// <summary>Turns to local Euler angles in degrees, the short way.</summary>
    public static Tweener<Quaternion> TweenLocalRotate(this Transform t, Vector3 endEulerDegrees, float duration) =>
        t.TweenLocalRotate(Rotation.Euler(endEulerDegrees), duration);

    /// <summary>
    /// Adds a turn of <paramref name="degrees"/> about <paramref name="axis"/> (world axis, or the node's own when
    /// <paramref name="worldAxis"/> is false) on top of the current rotation; may exceed 360 and combines with other rotation tweens.
    /// </summary>
    public static Tween TweenRotateBy(this Transform t, Vector3 axis, float degrees, float duration, bool worldAxis = true)
    {
        var tween = EngineHost.Current.Tweens.Rent<AddedRotationTween>();
        tween.Setup(t, axis, degrees, duration, worldAxis);
        return tween;
    }

    /// <summary>Turns so the forward (−Z) points at <paramref name="worldPoint"/>; the end rotation is fixed now.</summary>
    public static Tweener<Quaternion> TweenLookAt(this Transform t, Vector3 worldPoint, float duration) => t.TweenLookAt(worldPoint, duration, Vector3.UnitY);

    /// <summary>Turns so the forward points at <paramref name="worldPoint"/> with up near <paramref name="up"/>.</summary>
    public static Tweener<Quaternion> TweenLookAt(this Transform t, Vector3 worldPoint, float duration, Vector3 up)
    {
        var direction = worldPoint - t.Position;
        var end = direction.LengthSquared() > 1e-12f ? Rotation.LookRotation(direction, up) : t.Rotation;
        return t.TweenRotate(end, duration);
    }

    /// <summary>Jumps to a world position in <paramref name="jumps"/> hops of height <paramref name="power"/>.</summary>
    public static Tween TweenJump(this Transform t, Vector3 end, float power, int jumps, float duration) => Jump(t, end, power, jumps, duration, false);

    /// <summary>Jumps to a local position in hops.</summary>
    public static Tween TweenLocalJump(this Transform t, Vector3 end, float power, int jumps, float duration) => Jump(t, end, power, jumps, duration, true);

    /// <summary>Punches the local position by <paramref name="punch"/> and springs back: punch · sin(π·vibrato·t) · (1 − t), swings back scaled by the elasticity.</summary>
    public static Tween TweenPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(t, PunchKind.Position, punch, duration, vibrato, elasticity);

    /// <summary>Punches the local scale and springs back.</summary>
    public static Tween TweenPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(t, PunchKind.Scale, punch, duration, vibrato, elasticity);

    /// <summary>Punches the local rotation by Euler degrees and springs back.</summary>
    public static Tween TweenPunchRotation(this Transform t, Vector3 punchDegrees, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(t, PunchKind.Rotation, punchDegrees, duration, vibrato, elasticity);

    /// <summary>Kills the tweens whose target is this node.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => EngineHost.Current.Tweens.Kill(t, complete);

    /// <summary>Kills the tweens of this node, its object and components, and everything below.</summary>
    public static int KillTweensInHierarchy(this Transform t, bool complete = false) => EngineHost.Current.Tweens.KillHierarchy(t, complete);

    private static JumpTween Jump(Transform t, Vector3 end, float power, int jumps, float duration, bool local)
    {
        var tween = EngineHost.Current.Tweens.Rent<JumpTween>();
        tween.Setup(t, end, power, jumps, duration, local);
        return tween;
    }

    private static PunchTween Punch(Transform t, PunchKind kind, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        var tween = EngineHost.Current.Tweens.Rent<PunchTween>();
        tween.Setup(t, kind, punch, duration, vibrato, elasticity);
        return tween;
    }
}
