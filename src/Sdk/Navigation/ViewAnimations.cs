using Quillmoor.Engine.Tweening;

namespace ZettaNavigation;

/// <summary>
/// The scale-in and scale-out of popups and overlays; each view's tween carries the view as its id. They run on real
/// time: a popup opened while the game stands still (the pause, the main menu) must still open and close.
/// </summary>
internal static class ViewAnimations
{
    public const float OpenDuration = 0.3f;
    public const float CloseDuration = 0.2f;
    public const float ClosedScale = 0.3f;

    /// <summary>Grows the view to 1 from its current scale with an out-back ease, then calls <paramref name="onComplete"/>.</summary>
    public static void ScaleIn(ContentBase view, Action onComplete) =>
        Run(view, 1f, OpenDuration, Ease.OutBack, onComplete);

    /// <summary>Shrinks the view to <see cref="ClosedScale"/> with an in-back ease, then calls <paramref name="onComplete"/>.</summary>
    public static void ScaleOut(ContentBase view, Action onComplete) =>
        Run(view, ClosedScale, CloseDuration, Ease.InBack, onComplete);

    /// <summary>Stops the view's running animation without completing it.</summary>
    public static void Kill(ContentBase view) => Tweens.KillById(view);

    private static void Run(ContentBase view, float end, float duration, Ease ease, Action onComplete)
    {
        // A new animation replaces one still running, so a close during the opening never reports "opened" late.
        Kill(view);
        view.Transform.TweenScale(end, duration).SetEase(ease).SetId(view).SetUpdate(true).OnComplete(onComplete);
    }
}
