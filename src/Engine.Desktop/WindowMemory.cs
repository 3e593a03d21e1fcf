using Quillmoor.Engine.Diagnostics;
using Quillmoor.Engine.Storage;

namespace Quillmoor.Engine.Desktop;

/// <summary>
/// The window's size, position and fullscreen state as left at the end of the last run, kept in the
/// preferences store. Bad stored values are logged and replaced by the given defaults; nothing stored is
/// changed until the next save.
/// </summary>
internal readonly record struct WindowMemory(int Width, int Height, int? X, int? Y, bool Fullscreen)
{
    public const string WidthKey = "Desktop.WindowWidth";
    public const string HeightKey = "Desktop.WindowHeight";
    public const string XKey = "Desktop.WindowX";
    public const string YKey = "Desktop.WindowY";
    public const string FullscreenKey = "Desktop.Fullscreen";

    public const int MinSize = 160;
    public const int MaxSize = 8192;

    // Enough of the window on a monitor to see it and drag it back by its top edge.
    private const int VisibleWidth = 64;
    private const int VisibleHeight = 32;

    /// <summary>What the store remembers; a missing or bad size gives <paramref name="width"/> × <paramref name="height"/>.</summary>
    public static WindowMemory Load(PreferencesStore store, IEngineLog log, int width, int height)
    {
        int w = store.GetInt(WidthKey, width);
        int h = store.GetInt(HeightKey, height);
        if (w is < MinSize or > MaxSize || h is < MinSize or > MaxSize)
        {
            log.Error($"The remembered window size {w}x{h} is outside {MinSize} to {MaxSize} pixels; the window opens at {width}x{height}.");
            (w, h) = (width, height);
        }

        int? x = null, y = null;
        if (store.HasKey(XKey) && store.HasKey(YKey))
        {
            // A bad entry reads as int.MinValue, which no monitor holds: the window is then centred.
            x = store.GetInt(XKey, int.MinValue);
            y = store.GetInt(YKey, int.MinValue);
        }

        return new WindowMemory(w, h, x, y, store.GetBool(FullscreenKey, false));
    }

    /// <summary>Writes the state in one transaction.</summary>
    public void Save(PreferencesStore store)
    {
        using var batch = store.BeginBatch();
        batch.SetInt(WidthKey, Width);
        batch.SetInt(HeightKey, Height);
        if (X is { } x && Y is { } y)
        {
            batch.SetInt(XKey, x);
            batch.SetInt(YKey, y);
        }

        batch.SetBool(FullscreenKey, Fullscreen);
        batch.Commit();
    }

    /// <summary>
    /// Whether a window of <paramref name="width"/> × <paramref name="height"/> at (<paramref name="x"/>, <paramref name="y"/>)
    /// shows enough of its top edge on one of <paramref name="monitors"/> (desktop coordinates) to be seen and moved.
    /// </summary>
    public static bool IsOnAMonitor(int x, int y, int width, int height, ReadOnlySpan<(int X, int Y, int Width, int Height)> monitors)
    {
        long needX = Math.Min(VisibleWidth, width), needY = Math.Min(VisibleHeight, height);
        foreach (var m in monitors)
        {
            long left = Math.Max((long)x, m.X), right = Math.Min((long)x + width, (long)m.X + m.Width);
            long top = Math.Max((long)y, m.Y), bottom = Math.Min((long)y + needY, (long)m.Y + m.Height);
            if (right - left >= needX && bottom - top >= needY)
                return true;
        }

        return false;
    }
}
