using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Tweening;

namespace Quillmoor.Game.Flow;

/// <summary>"Hold": the hand presses and the pressed point swells, over and over, until the first press.</summary>
public class HoldTutorial : TutorialBase
{
    private bool _listening;

    /// <summary>The picture of the pressed point (authored).</summary>
    public Transform? HoldPoint { get; set; }

    /// <summary>The resting scale of the hand and the point (authored).</summary>
    public Vector3 InitialScale { get; set; } = Vector3.One;

    /// <inheritdoc />
    public override void Animate(Action onComplete, string text, float speedMultiplier)
    {
        base.Animate(onComplete, text, 1f);
        if (HandImage is not { } hand)
            return;
        hand.LocalScale = InitialScale;
        if (HoldPoint is { } point)
            point.LocalScale = InitialScale;
        if (Scene.FindFirst<InputController>() is not null)
        {
            InputController.PointerDown += OnPointerDown;
            _listening = true;
        }
        float s = Math.Max(0.01f, speedMultiplier);
        var sequence = Tweens.Sequence().SetTarget(hand);
        sequence.Append(hand.TweenScale(InitialScale * 0.9f, 0.9f / s).SetEase(Ease.Linear));
        if (HoldPoint is { } p)
            sequence.Append(p.TweenScale(InitialScale * 1.5f, 0.9f / s).SetEase(Ease.Linear));
        sequence.AppendInterval(0.5f);
        sequence.Append(hand.TweenScale(InitialScale, 0.6f / s).SetEase(Ease.Linear));
        if (HoldPoint is { } q)
            sequence.Join(q.TweenScale(InitialScale, 0.6f / s).SetEase(Ease.Linear));
        sequence.SetLoops(-1, LoopType.Restart);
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
        if (HoldPoint is { } point)
            point.LocalScale = InitialScale;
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
