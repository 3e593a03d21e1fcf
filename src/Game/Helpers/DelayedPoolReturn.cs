using Quillmoor.Engine;
using Quillmoor.Engine.Tweening;

namespace Quillmoor.Game.Helpers;

/// <summary>
/// Returns its object to its pool after a delay of real time (explosions, bursts and areas are taken many times a
/// fight). It allocates nothing once the copy has one (templates may carry it from the start), and returning the copy
/// earlier (which kills its tweens) cancels the pending return, so a copy taken again in between is never pulled away
/// from its new use.
/// </summary>
public sealed class DelayedPoolReturn : SceneComponent
{
    private readonly Action _return;
    private TweenHandle _pending;

    // Made with the copy (pools make theirs as a level loads), not at its first return.
    public DelayedPoolReturn() => _return = ReturnNow;

    /// <summary>Returns <paramref name="obj"/> to its pool after <paramref name="delay"/> seconds of real time.</summary>
    public static void Schedule(SceneObject obj, float delay)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var timer = obj.GetComponent<DelayedPoolReturn>() ?? obj.AddComponent<DelayedPoolReturn>();
        timer.ReturnAfter(delay);
    }

    /// <summary>True while a return is pending.</summary>
    public bool IsPending => _pending.IsActive;

    /// <summary>Returns this object to its pool after <paramref name="delay"/> seconds of real time (replacing a pending return).</summary>
    public void ReturnAfter(float delay)
    {
        _pending.Kill();
        _pending = Tweens.DelayedCall(delay, _return, ignoreTimeScale: true).SetTarget(this);
    }

    private void ReturnNow() => SceneObject.DestroyByPooling();
}
