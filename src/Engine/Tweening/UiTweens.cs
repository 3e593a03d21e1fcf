using System.Numerics;

namespace Quillmoor.Engine.Tweening;

/// <summary>Shortcut tweens on UI targets (anything implementing the tweenable interfaces); the UI object is the target.</summary>
public static class UiTweens
{
    /// <summary>Tints to a colour (alpha included).</summary>
    public static Tweener<Color> TweenColor(this ITweenableColor target, Color end, float duration) =>
        Tweens.Make(target, static o => ((ITweenableColor)o).Color, static (o, v) => ((ITweenableColor)o).Color = v, end, duration);

    /// <summary>Fades the alpha only.</summary>
    public static Tweener<float> TweenFade(this ITweenableColor target, float endAlpha, float duration) =>
        Tweens.Make(target, static o => ((ITweenableColor)o).Color.A, static (o, v) => { var c = (ITweenableColor)o; c.Color = c.Color.WithAlpha(v); }, endAlpha, duration);

    /// <summary>Tweens the fill amount.</summary>
    public static Tweener<float> TweenFillAmount(this ITweenableFill target, float end, float duration) =>
        Tweens.Make(target, static o => ((ITweenableFill)o).FillAmount, static (o, v) => ((ITweenableFill)o).FillAmount = v, end, duration);

    /// <summary>Moves the anchored position.</summary>
    public static Tweener<Vector2> TweenAnchorPos(this ITweenableAnchoredPosition target, Vector2 end, float duration) =>
        Tweens.Make(target, static o => ((ITweenableAnchoredPosition)o).AnchoredPosition, static (o, v) => ((ITweenableAnchoredPosition)o).AnchoredPosition = v, end, duration);

    /// <summary>Moves the anchored x only.</summary>
    public static Tweener<float> TweenAnchorPosX(this ITweenableAnchoredPosition target, float end, float duration) =>
        Tweens.Make(target, static o => ((ITweenableAnchoredPosition)o).AnchoredPosition.X, static (o, v) => { var r = (ITweenableAnchoredPosition)o; r.AnchoredPosition = r.AnchoredPosition with { X = v }; }, end, duration);

    /// <summary>Moves the anchored y only.</summary>
    public static Tweener<float> TweenAnchorPosY(this ITweenableAnchoredPosition target, float end, float duration) =>
        Tweens.Make(target, static o => ((ITweenableAnchoredPosition)o).AnchoredPosition.Y, static (o, v) => { var r = (ITweenableAnchoredPosition)o; r.AnchoredPosition = r.AnchoredPosition with { Y = v }; }, end, duration);
}
