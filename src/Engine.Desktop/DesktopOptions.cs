using Quillmoor.Engine.Devices;

namespace Quillmoor.Engine.Desktop;

/// <summary>How the desktop window and loop run.</summary>
public sealed class DesktopOptions
{
    /// <summary>Window width in pixels (portrait by default).</summary>
    public int Width { get; init; } = 540;

    /// <summary>Window height in pixels.</summary>
    public int Height { get; init; } = 960;

    /// <summary>
    /// Open the window at the size, position and fullscreen state it had when the last run closed (kept in the
    /// host's preferences), and remember them again on closing. A position off every monitor opens centred.
    /// </summary>
    public bool RememberWindow { get; init; }

    /// <summary>With <see cref="RememberWindow"/>: <see cref="Width"/> and <see cref="Height"/> were asked for and win over the remembered size.</summary>
    public bool ExplicitSize { get; init; }

    /// <summary>Window title.</summary>
    public string Title { get; init; } = "Quillmoor";

    /// <summary>Log the time from the process's start to the first frame (the process's first window only).</summary>
    public bool ReportStartUp { get; init; } = true;

    /// <summary>Wraps the window's input backend (to record it, or to replace it with a replay); null uses it as it is.</summary>
    public Func<IInputBackend, IInputBackend>? WrapInput { get; init; }

    /// <summary>A PNG shown as the window's icon; null keeps the system's icon.</summary>
    public string? IconPath { get; init; }

    /// <summary>Stop after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Save the last frame here (PNG) before the window closes; null saves nothing.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Folder of run-time screenshots (F12).</summary>
    public string ScreenshotDirectory { get; init; } = "screenshots";

    /// <summary>Frame rate cap.</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>Step every frame by this many seconds instead of the measured time (repeatable runs); 0 measures.</summary>
    public float FixedFrameDelta { get; init; }

    /// <summary>Open the playback device and send the host's sound to it (none found: silent, one log line).</summary>
    public bool Sound { get; init; } = true;
}
