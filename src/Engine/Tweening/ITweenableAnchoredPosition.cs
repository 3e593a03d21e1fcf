using System.Numerics;

namespace Quillmoor.Engine.Tweening;

/// <summary>A UI rectangle placed by an anchored position.</summary>
public interface ITweenableAnchoredPosition
{
    /// <summary>Position of the pivot relative to the anchors, in UI units.</summary>
    Vector2 AnchoredPosition { get; set; }
}
