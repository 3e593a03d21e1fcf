namespace Quillmoor.Engine.Ui;

/// <summary>How a <see cref="CanvasScaler"/> picks its factor.</summary>
public enum ScaleMode
{
    /// <summary>A fixed factor.</summary>
    ConstantPixelSize,

    /// <summary>Fit a reference resolution, matching width, height or a blend of both.</summary>
    ScaleWithScreenSize,
}
