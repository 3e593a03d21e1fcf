using System.Collections;
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Routines;
using ZettaCoroutine;

namespace ZettaNavigation;

/// <summary>The scale-in and scale-out of popups and overlays, in game time.</summary>
internal static class ViewAnimations
{
    public const float OpenDuration = 0.3f;
    public const float CloseDuration = 0.2f;
    public const float ClosedScale = 0.3f;

    // The standard back ease's overshoot.
    private const float BackOvershoot = 1.70158f;

    private static readonly Dictionary<ContentBase, Routine> s_running = new();

    /// <summary>Grows the view to 1 from its current scale, then calls <paramref name="onComplete"/>.</summary>
    public static void ScaleIn(ContentBase view, Action onComplete) => Run(view, 1f, OpenDuration, outBack: true, onComplete);

    /// <summary>Shrinks the view to <see cref="ClosedScale"/>, then calls <paramref name="onComplete"/>.</summary>
    public static void ScaleOut(ContentBase view, Action onComplete) => Run(view, ClosedScale, CloseDuration, outBack: false, onComplete);

    /// <summary>Stops the view's running animation without completing it.</summary>
    public static void Kill(ContentBase view)
    {
        if (s_running.Remove(view, out var routine))
            routine.Stop();
    }

    [ResetOnNewHost]
    internal static void ResetStatics() => s_running.Clear();

    private static void Run(ContentBase view, float end, float duration, bool outBack, Action onComplete)
    {
        Kill(view);
        // On the worker, not the view: a popup that never came up still plays its close and reports it.
        s_running[view] = CoroutineWorker.Instance.StartRoutine(Animate(view, view.Transform.LocalScale, new Vector3(end), duration, outBack, onComplete));
    }

    private static IEnumerator Animate(ContentBase view, Vector3 from, Vector3 to, float duration, bool outBack, Action onComplete)
    {
        float elapsed = 0f;
        while (elapsed < duration - 1e-6f)
        {
            float t = elapsed / duration;
            view.Transform.LocalScale = Vector3.Lerp(from, to, outBack ? OutBack(t) : InBack(t));
            yield return null;
            elapsed += Time.DeltaTime;
        }
        view.Transform.LocalScale = to;
        s_running.Remove(view);
        onComplete();
    }

    private static float InBack(float t) => t * t * ((BackOvershoot + 1f) * t - BackOvershoot);

    private static float OutBack(float t)
    {
        t -= 1f;
        return t * t * ((BackOvershoot + 1f) * t + BackOvershoot) + 1f;
    }
}
