using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Tweening;

namespace Quillmoor.Game.Flow;

/// <summary>"Tap": the hand pulses until the first press on the touch catcher.</summary>
public class TapTutorial : TutorialBase
{
    private bool _listening;

    /// <summary>The hand's resting scale (authored).</summary>
    public Vector3 InitialScale { get; set; } = Vector3.One;

    /// <inheritdoc />
    public override void Animate(Action onComplete, string text, float speedMultiplier)
    {
        base.Animate(onComplete, text, 1f);
        if (HandImage is not { } hand)
            return;
        hand.LocalScale = InitialScale;
        if (Scene.FindFirst<InputController>() is not null)
        {
            InputController.PointerDown += OnPointerDown;
            _listening = true;
        }
        float leg = 1f / Math.Max(0.01f, speedMultiplier) * 0.6f;
        hand.TweenScale(hand.LocalScale * 0.8f, leg).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
    }

    private void OnPointerDown(Vector2 position)
    {
        StopListening();
        OnFinish();
        if (HandImage is { } hand)
        {
            Tweens.Kill(hand);
            hand.LocalScale = InitialScale;
        }
    }

    /// <inheritdoc />
    protected override void StopListening()
    {
        if (!_listening)
            return;
        _listening = false;
        InputController.PointerDown -= OnPointerDown;
    }
}
