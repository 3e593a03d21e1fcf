using System.Numerics;

namespace Quillmoor.Engine.Tweening;

/// <summary>
/// The tween engine of the current host: value tweens through a getter and a setter, sequences, delayed calls
/// and look-ups. Shortcuts on nodes are in <see cref="TransformTweens"/>, on UI targets in <see cref="UiTweens"/>.
/// </summary>
public static class Tweens
{
    private static TweenManager Manager => EngineHost.Current.Tweens;

    /// <summary>Tweens a float from its current value to <paramref name="end"/>.</summary>
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) => Make(getter, setter, end, duration);

    /// <summary>Tweens an integer (rounded on every update).</summary>
    public static Tweener<int> To(Func<int> getter, Action<int> setter, int end, float duration) => Make(getter, setter, end, duration);

    /// <summary>Tweens a 2D vector.</summary>
    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) => Make(getter, setter, end, duration);

    /// <summary>Tweens a 3D vector.</summary>
    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) => Make(getter, setter, end, duration);

    /// <summary>Tweens a colour (all four channels).</summary>
    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) => Make(getter, setter, end, duration);

    /// <summary>Tweens a rotation the short way.</summary>
    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) => Make(getter, setter, end, duration);

    /// <summary>Tweens a float of <paramref name="target"/> through static accessors (no closure, so no allocation); the target is set for look-ups.</summary>
    public static Tweener<float> To(object target, Func<object, float> getter, Action<object, float> setter, float end, float duration) => Make(target, getter, setter, end, duration);

    /// <summary>Tweens an integer of <paramref name="target"/> through static accessors.</summary>
    public static Tweener<int> To(object target, Func<object, int> getter, Action<object, int> setter, int end, float duration) => Make(target, getter, setter, end, duration);

    /// <summary>Tweens a 2D vector of <paramref name="target"/> through static accessors.</summary>
    public static Tweener<Vector2> To(object target, Func<object, Vector2> getter, Action<object, Vector2> setter, Vector2 end, float duration) => Make(target, getter, setter, end, duration);

    /// <summary>Tweens a 3D vector of <paramref name="target"/> through static accessors.</summary>
    public static Tweener<Vector3> To(object target, Func<object, Vector3> getter, Action<object, Vector3> setter, Vector3 end, float duration) => Make(target, getter, setter, end, duration);

    /// <summary>Tweens a colour of <paramref name="target"/> through static accessors.</summary>
    public static Tweener<Color> To(object target, Func<object, Color> getter, Action<object, Color> setter, Color end, float duration) => Make(target, getter, setter, end, duration);

    /// <summary>Tweens a rotation of <paramref name="target"/> through static accessors.</summary>
    public static Tweener<Quaternion> To(object target, Func<object, Quaternion> getter, Action<object, Quaternion> setter, Quaternion end, float duration) => Make(target, getter, setter, end, duration);

    /// <summary>Tweens only the alpha of a colour.</summary>
    public static Tweener<float> ToAlpha(Func<Color> getter, Action<Color> setter, float endAlpha, float duration) =>
        To(() => getter().A, a => setter(getter().WithAlpha(a)), endAlpha, duration);

    /// <summary>A new, empty sequence.</summary>
    public static Sequence Sequence() => Manager.Sequence();

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="delay"/> seconds (real time when <paramref name="ignoreTimeScale"/>); killing it with completion calls it at once.</summary>
    public static Tween DelayedCall(float delay, Action callback, bool ignoreTimeScale = false) => Manager.DelayedCall(delay, callback, ignoreTimeScale);

    /// <summary>Kills the tweens of a target.</summary>
    public static int Kill(object target, bool complete = false) => Manager.Kill(target, complete);

    /// <summary>Kills the tweens of a node, its object, its components and everything below it.</summary>
    public static int KillHierarchy(Transform root, bool complete = false) => Manager.KillHierarchy(root, complete);

    /// <summary>Kills the tweens with an identifier.</summary>
    public static int KillById(object id, bool complete = false) => Manager.KillById(id, complete);

    /// <summary>Kills every tween.</summary>
    public static int KillAll(bool complete = false) => Manager.KillAll(complete);

    /// <summary>Completes the tweens of a target.</summary>
    public static int Complete(object target) => Manager.Complete(target);

    /// <summary>Completes the tweens of a hierarchy.</summary>
    public static int CompleteHierarchy(Transform root) => Manager.CompleteHierarchy(root);

    /// <summary>Completes the tweens with an identifier.</summary>
    public static int CompleteById(object id) => Manager.CompleteById(id);

    /// <summary>True when a live tween animates the target.</summary>
    public static bool IsTweening(object target) => Manager.IsTweening(target);

    internal static Tweener<T> Make<T>(Func<T> getter, Action<T> setter, T end, float duration)
        where T : struct
    {
        var t = Manager.Rent<Tweener<T>>();
        t.Setup(getter, setter, end, duration);
        return t;
    }

    internal static Tweener<T> Make<T>(object target, Func<object, T> getter, Action<object, T> setter, T end, float duration)
        where T : struct
    {
        var t = Manager.Rent<Tweener<T>>();
        t.Setup(target, getter, setter, end, duration);
        return t;
    }
}
