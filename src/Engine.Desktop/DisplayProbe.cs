using System.Runtime.InteropServices;

namespace Quillmoor.Engine.Desktop;

/// <summary>
/// Tells whether a window can be opened. raylib crashes the process (it cannot be caught) when asked for a window
/// without a display, so the runner asks first.
/// </summary>
public static partial class DisplayProbe
{
    private static IntPtr _keepAlive;

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>True when an X display answers (Linux) or on other systems, where a desktop is assumed.</summary>
    public static bool CanOpenDisplay()
    {
        if (!OperatingSystem.IsLinux())
            return true;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return false;
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero)
                return false;
            // An X server resets when its last client leaves, and a window opened during that reset crashes
            // raylib: the first connection stays open for the life of the process, so closing one window and
            // opening the next (tests, scene restarts) never meets a resetting server.
            if (_keepAlive == IntPtr.Zero)
                _keepAlive = d;
            else
                _ = XCloseDisplay(d);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>The message printed when no display can be opened.</summary>
    public const string NoDisplayMessage =
        "No display can be opened (DISPLAY is unset or its server does not answer). Run under a desktop session or " +
        "xvfb-run, or pass --headless.";
}
