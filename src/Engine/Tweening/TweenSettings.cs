namespace Quillmoor.Engine.Tweening;

/// <summary>Chained settings and callbacks of any tween; each returns the tween itself.</summary>
public static class TweenSettings
{
    /// <summary>Sets the ease; for back the first parameter is the overshoot, for elastic the amplitude and period, for flash the number of flashes and the strength.</summary>
    public static T SetEase<T>(this T tween, Ease ease, float overshootOrAmplitude = float.NaN, float period = float.NaN) where T : Tween
    {
        tween.Ease = ease == Ease.Unset ? tween.Manager.DefaultEase : ease;
        tween.EaseOvershoot = overshootOrAmplitude;
        tween.EasePeriod = period;
        tween.CustomEase = null;
        return tween;
    }

    /// <summary>Eases with a function of normalized time (0 to 1 in, progress out).</summary>
    public static T SetEase<T>(this T tween, Func<float, float> ease) where T : Tween
    {
        tween.CustomEase = ease;
        return tween;
    }

    /// <summary>Waits <paramref name="seconds"/> of the tween's clock before starting.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        if (!tween.Started && tween.Parent is null)
        {
            tween.Delay = Math.Max(0f, seconds);
            tween.DelayLeft = tween.Delay;
        }
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> loops (−1 endless) of the given kind.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (!tween.Started && tween.Parent is null)
        {
            tween.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            tween.LoopType = loopType;
        }
        return tween;
    }

    /// <summary>Chooses the clock: game time, real time or the physics step.</summary>
    public static T SetUpdate<T>(this T tween, TweenClock clock) where T : Tween
    {
        tween.Manager.SetClock(tween, clock);
        return tween;
    }

    /// <summary>Runs on real time (true) or game time (false).</summary>
    public static T SetUpdate<T>(this T tween, bool ignoreTimeScale) where T : Tween =>
        tween.SetUpdate(ignoreTimeScale ? TweenClock.RealTime : TweenClock.GameTime);

    /// <summary>Sets an identifier for <see cref="TweenManager.KillById"/> and friends.</summary>
    public static T SetId<T>(this T tween, object? id) where T : Tween
    {
        tween.Id = id;
        return tween;
    }

    /// <summary>Sets the target for look-ups and the destroyed-target check.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    /// <summary>Whether the tween is killed and recycled when it completes (default true).</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill) where T : Tween
    {
        tween.AutoKillValue = autoKill;
        return tween;
    }

    /// <summary>Called once, when the tween starts after its delay.</summary>
    public static T OnStart<T>(this T tween, Action? callback) where T : Tween
    {
        tween.OnStartAction = callback;
        return tween;
    }

    /// <summary>Called after every update of the value.</summary>
    public static T OnUpdate<T>(this T tween, Action? callback) where T : Tween
    {
        tween.OnUpdateAction = callback;
        return tween;
    }

    /// <summary>Called at the end of every loop.</summary>
    public static T OnStepComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.OnStepCompleteAction = callback;
        return tween;
    }

    /// <summary>Called when the last loop ends (also when completed early).</summary>
    public static T OnComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.OnCompleteAction = callback;
        return tween;
    }

    /// <summary>Called when the tween is killed, whatever the reason (completion with auto-kill included).</summary>
    public static T OnKill<T>(this T tween, Action? callback) where T : Tween
    {
        tween.OnKillAction = callback;
        return tween;
    }
}
