namespace Quillmoor.Engine.Tweening;

/// <summary>Something with a colour that tweens may fade or tint (images, texts).</summary>
public interface ITweenableColor
{
    /// <summary>The colour, alpha included.</summary>
    Color Color { get; set; }
}
