using Quillmoor.Engine.Tweening;
using Quillmoor.Engine.Ui;

namespace Game.ZettaTemplates.UI.Common;

/// <summary>
/// A button that squeezes to 0.9 while pressed and clicks only when the pointer is released over it; a press
/// dragged off the button is let go without a click. The squeeze runs on real time, so it works over a paused game.
/// </summary>
public class ZetButton : Button
{
    /// <summary>The scale of a pressed button.</summary>
    public const float PressedScale = 0.9f;
    /// <summary>Seconds the button takes to squeeze or come back.</summary>
    public const float ScaleDuration = 0.2f;

    /// <summary>Whether the pointer is over the button.</summary>
    public bool isTargeted;
    /// <summary>Whether the button is held down.</summary>
    public bool isPressed;

    /// <inheritdoc />
    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable())
            return;
        isPressed = true;
        ScaleTo(PressedScale);
    }

    /// <inheritdoc />
    public override void OnPointerEnter(PointerEventData eventData)
    {
        base.OnPointerEnter(eventData);
        isTargeted = true;
    }

    /// <inheritdoc />
    public override void OnPointerExit(PointerEventData eventData)
    {
        base.OnPointerExit(eventData);
        isTargeted = false;
        Release();
    }

    /// <inheritdoc />
    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        if (!isPressed)
            return;
        if (isTargeted)
            Press();
        Release();
    }

    /// <summary>The click happens on release over the button instead.</summary>
    public override void OnPointerClick(PointerEventData eventData)
    {
    }

    /// <inheritdoc />
    protected override void OnDestroy() => Tweens.KillById(this);

    private void Release()
    {
        if (!isPressed)
            return;
        isPressed = false;
        ScaleTo(1f);
    }

    private void ScaleTo(float scale)
    {
        Tweens.KillById(this);
        Transform.TweenScale(scale, ScaleDuration).SetId(this).SetUpdate(true);
    }
}
