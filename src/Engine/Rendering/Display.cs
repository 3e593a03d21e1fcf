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
