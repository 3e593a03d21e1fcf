using Quillmoor.Engine.Tweening;
using Quillmoor.Engine.Ui;

namespace Game.ZettaTemplates.UI.Common;

/// <summary>
/// A button that squeezes to 0.9 while pressed and clicks only when the pointer is released over it; a press
/// dragged off the button is let go without a click.
/// </summary>
public class ZetButton : Button
{
    public const float PressedScale = 0.9f;
    public const float ScaleDuration = 0.2f;

    public bool isTargeted;
    public bool isPressed;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable())
            return;
        isPressed = true;
        ScaleTo(PressedScale);
    }

    public override void OnPointerEnter(PointerEventData eventData)
    {
        base.OnPointerEnter(eventData);
        isTargeted = true;
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        base.OnPointerExit(eventData);
        isTargeted = false;
        Release();
    }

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
        Transform.TweenScale(scale, ScaleDuration).SetId(this);
    }
}
