namespace Quillmoor.Engine.Rendering;

/// <summary>
/// The size and pixel density of the drawing surface. The desktop backend sets it every frame; headless runs keep
/// the portrait default (540×960 at 96 dpi) unless a test sets another shape. Screen coordinates everywhere in the
/// engine are pixels with the origin at the bottom-left corner and y growing upwards.
/// </summary>
public static class Display
{
    /// <summary>Width of a headless display.</summary>
    public const int DefaultWidth = 540;

    /// <summary>Height of a headless display.</summary>
    public const int DefaultHeight = 960;

    /// <summary>Pixel density of a headless display.</summary>
    public const float DefaultDpi = 96f;

    /// <summary>Width in pixels.</summary>
    public static int Width { get; private set; } = DefaultWidth;

    /// <summary>Height in pixels.</summary>
    public static int Height { get; private set; } = DefaultHeight;

    /// <summary>Dots per inch.</summary>
    public static float Dpi { get; private set; } = DefaultDpi;

    /// <summary>Sets the size (at least 1×1) and, when positive, the density.</summary>
    public static void Set(int width, int height, float dpi = 0f)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        if (dpi > 0f)
            Dpi = dpi;
    }

    [ResetOnNewHost]
    internal static void Reset()
    {
        Width = DefaultWidth;
        Height = DefaultHeight;
        Dpi = DefaultDpi;
    }
}
