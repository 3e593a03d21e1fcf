namespace Quillmoor.Engine.Rendering;

/// <summary>
/// The size and pixel density of the drawing surface, as the host's platform services know them (the desktop
/// backend sets them every frame; headless runs keep the platform's default unless a test sets another shape).
/// Screen coordinates everywhere in the engine are pixels with the origin at the bottom-left corner and y up.
/// </summary>
public static class Display
{
    private const int FallbackWidth = 1080, FallbackHeight = 1920;
    private const float FallbackDpi = 96f;

    /// <summary>Width in pixels.</summary>
    public static int Width => EngineHost.HasCurrent ? Math.Max(1, EngineHost.Current.Platform.ScreenWidth) : FallbackWidth;

    /// <summary>Height in pixels.</summary>
    public static int Height => EngineHost.HasCurrent ? Math.Max(1, EngineHost.Current.Platform.ScreenHeight) : FallbackHeight;

    /// <summary>Dots per inch.</summary>
    public static float Dpi => EngineHost.HasCurrent ? EngineHost.Current.Platform.ScreenDpi : FallbackDpi;

    /// <summary>Smallest accepted <see cref="RenderScale"/>.</summary>
    public const float MinRenderScale = 0.1f;

    /// <summary>
    /// The share of the display's size at which the 3D scene is drawn (1 = full size). The drawing backend renders the
    /// scene into an image of <see cref="RenderWidth"/>×<see cref="RenderHeight"/> and stretches it over the display;
    /// UI is always drawn at full size. The window itself is never resized.
    /// </summary>
    public static float RenderScale { get; private set; } = 1f;

    /// <summary>Width of the 3D scene's image: the display's width times <see cref="RenderScale"/>, at least 1.</summary>
    public static int RenderWidth => Math.Max(1, (int)MathF.Round(Width * RenderScale, MidpointRounding.ToEven));

    /// <summary>Height of the 3D scene's image: the display's height times <see cref="RenderScale"/>, at least 1.</summary>
    public static int RenderHeight => Math.Max(1, (int)MathF.Round(Height * RenderScale, MidpointRounding.ToEven));

    /// <summary>Whether presenting waits for the monitor's refresh (off unless set); the desktop backend applies changes.</summary>
    public static bool VSync { get; set; }

    /// <summary>
    /// Whether the window fills the screen. The desktop backend applies a change at the next frame and writes the
    /// state back when the player toggles it with a key; headless runs only keep the value.
    /// </summary>
    public static bool Fullscreen { get; set; }

    /// <summary>Sets <see cref="RenderScale"/>, clamped to <see cref="MinRenderScale"/>..1; NaN is ignored. Returns the scale in force.</summary>
    public static float SetRenderScale(float scale)
    {
        if (!float.IsNaN(scale))
            RenderScale = Math.Clamp(scale, MinRenderScale, 1f);
        return RenderScale;
    }

    [ResetOnNewHost]
    internal static void ResetRenderSettings()
    {
        RenderScale = 1f;
        VSync = false;
        Fullscreen = false;
    }

    /// <summary>Sets the size (at least 1×1) and, when positive, the density; the platform logs values it refuses.</summary>
    public static void Set(int width, int height, float dpi = 0f)
    {
        var platform = EngineHost.Current.Platform;
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (dpi <= 0f)
            dpi = platform.ScreenDpi;
        if (width != platform.ScreenWidth || height != platform.ScreenHeight || dpi != platform.ScreenDpi)
            platform.SetScreen(width, height, dpi);
    }
}
