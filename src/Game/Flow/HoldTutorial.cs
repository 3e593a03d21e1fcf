/*
 * Animate resets the scales, starts listening for the press and builds an endless tween sequence;
 * OnPressed then restores the point's size.
 */
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Tweening;

namespace Quillmoor.Game.Flow;

/// <summary>"Hold": the hand presses and the pressed point swells, over and over, until the first press.</summary>
public class HoldTutorial : PressTutorialBase
{
    /// <summary>The picture of the pressed point (authored).</summary>
    public Transform? HoldPoint { get; set; }

    /// <inheritdoc />
    public override void Animate(Action onComplete, string text, float speedMultiplier)
    {
        base.Animate(onComplete, text, 1f);
        if (HandImage is not { } hand)
            return;
        hand.LocalScale = InitialScale;
        // The point takes the same InitialScale as the hand, which replaces any scale of its own.
        if (HoldPoint is { } point)
            point.LocalScale = InitialScale;
        ListenForPress();
        // The floor keeps a zero or negative speed from giving infinite or negative durations.
        float s = Math.Max(0.01f, speedMultiplier);
        var sequence = Tweens.Sequence().SetTarget(hand);
        sequence.Append(hand.TweenScale(InitialScale * 0.9f, 0.9f / s).SetEase(Ease.Linear));
        if (HoldPoint is { } p)
            sequence.Append(p.TweenScale(InitialScale * 1.5f, 0.9f / s).SetEase(Ease.Linear));
        // This pause ignores the speed: with a point, a loop lasts 0.9 + 0.9 + 0.5 + 0.6 = 2.9 s
        // at speed 1, but 1.7 s at speed 2.
        sequence.AppendInterval(0.5f);
        sequence.Append(hand.TweenScale(InitialScale, 0.6f / s).SetEase(Ease.Linear));
        // Joined, not appended, so both shrink back together and the restart shows no jump.
        if (HoldPoint is { } q)
            sequence.Join(q.TweenScale(InitialScale, 0.6f / s).SetEase(Ease.Linear));
        sequence.SetLoops(-1, LoopType.Restart);
    }

    /// <inheritdoc />
    protected override void OnPressed()
    {
        // A press can land mid-swell, with the point up to 1.5 times its size.
        if (HoldPoint is { } point)
            point.LocalScale = InitialScale;
    }
}
