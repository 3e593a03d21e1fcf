namespace Quillmoor.Engine.Rendering;

/// <summary>What a camera paints behind the scene.</summary>
public enum CameraClearMode
{
    /// <summary>One flat colour.</summary>
    SolidColor,

    /// <summary>A vertical gradient from the horizon colour (bottom) to the sky colour (top).</summary>
    SkyGradient,
}
