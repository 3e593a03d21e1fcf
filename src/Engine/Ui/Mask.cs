namespace Quillmoor.Engine.Ui;

/// <summary>
/// Clips the drawing and the pointer hits of its element's children to the element's rectangle (the screen bounds
/// of its corners); nested masks clip to their overlap.
/// </summary>
public sealed class Mask : SceneComponent
{
    /// <summary>Draw the element's own graphic (the mask's shape) too.</summary>
    public bool ShowMaskGraphic { get; set; } = true;
}
