using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Tweening;

namespace Quillmoor.Game.Flow;

/// <summary>"Tap": the hand pulses until the first press on the touch catcher.</summary>
public class TapTutorial : PressTutorialBase
{
    /// <inheritdoc />
    public override void Animate(Action onComplete, string text, float speedMultiplier)
    {
        base.Animate(onComplete, text, 1f);
        if (HandImage is not { } hand)
            return;
        hand.LocalScale = InitialScale;
        ListenForPress();
        float leg = 1f / Math.Max(0.01f, speedMultiplier) * 0.6f;
        hand.TweenScale(hand.LocalScale * 0.8f, leg).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
    }
}
