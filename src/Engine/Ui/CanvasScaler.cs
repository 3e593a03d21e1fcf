using System.Numerics;

namespace Quillmoor.Engine.Ui;

/// <summary>Scales a screen canvas so a layout made for one resolution fits any window shape.</summary>
public sealed class CanvasScaler : SceneComponent
{
    /// <summary>Fixed factor or reference resolution.</summary>
    public ScaleMode Mode { get; set; } = ScaleMode.ScaleWithScreenSize;

    /// <summary>The factor of <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>The resolution the layout was made for.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);

    /// <summary>How the reference is fitted.</summary>
    public ScreenMatchMode MatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 matches the width, 1 the height, in between blends.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>The canvas factor for a screen of the given size in pixels.</summary>
    public float ComputeScaleFactor(float screenWidth, float screenHeight)
    {
        if (Mode == ScaleMode.ConstantPixelSize)
            return ScaleFactor > 0f ? ScaleFactor : 1f;
        var reference = ReferenceResolution;
        if (reference.X <= 0f || reference.Y <= 0f || screenWidth <= 0f || screenHeight <= 0f)
            return 1f;
        float sx = screenWidth / reference.X, sy = screenHeight / reference.Y;
        return MatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(sx, sy),
            ScreenMatchMode.Shrink => MathF.Max(sx, sy),
            _ => MathF.Pow(2f, GameMath.LerpUnclamped(MathF.Log2(sx), MathF.Log2(sy), GameMath.Clamp01(MatchWidthOrHeight))),
        };
    }
}
