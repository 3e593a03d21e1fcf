namespace Quillmoor.Engine.Tweening;

/// <summary>Something with a fill amount in [0, 1] (filled images, progress circles).</summary>
public interface ITweenableFill
{
    /// <summary>The filled fraction.</summary>
    float FillAmount { get; set; }
}
