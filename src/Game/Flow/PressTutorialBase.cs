using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Tweening;

namespace Quillmoor.Game.Flow;

/// <summary>A tutorial that ends at the first press on the touch catcher, with the hand back at its resting scale.</summary>
public abstract class PressTutorialBase : TutorialBase
{
    private bool _listening;
    private Action<Vector2>? _onPointerDown;

    /// <summary>The hand's resting scale (authored).</summary>
    public Vector3 InitialScale { get; set; } = Vector3.One;

    /// <summary>Starts waiting for the press; a scene without a touch catcher has none to wait for.</summary>
    protected void ListenForPress()
    {
        if (InputController.FindActive() is null)
            return;
        // One delegate for every run: leaving the event with a new one would make it at the press.
        InputController.PointerDown += _onPointerDown ??= OnPointerDown;
        _listening = true;
    }

    /// <summary>Puts the tutorial's pictures back at rest once the press came; the hand is reset already.</summary>
    protected virtual void OnPressed()
    {
    }

    /// <inheritdoc />
    protected override void StopListening()
    {
        if (!_listening)
            return;
        _listening = false;
        InputController.PointerDown -= _onPointerDown;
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
        OnPressed();
    }
}
