namespace Quillmoor.Engine.Ui;

/// <summary>Where a canvas lives.</summary>
public enum CanvasRenderMode
{
    /// <summary>Drawn over the scene in screen pixels.</summary>
    ScreenSpace,

    /// <summary>A flat panel placed in the 3D world by its node, drawn after the scene and under screen canvases.</summary>
    WorldSpace,
}
