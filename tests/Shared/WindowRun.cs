using Quillmoor.Engine.Desktop;

namespace Quillmoor.Tests.Shared;

/// <summary>Runs a window for the window tests of both desktop test projects (linked into each).</summary>
internal static class WindowRun
{
    /// <summary>Runs <paramref name="runner"/> holding the display, and returns its exit code.</summary>
    /// <remarks>
    /// A display that answered the probe can still go away (a shared virtual display restarting): the runner
    /// then exits with 2, which skips the test rather than failing it.
    /// </remarks>
    public static int RunOrSkip(DesktopRunner runner)
    {
        int code;
        using (DisplayLock.Acquire())
            code = runner.Run();
        Skip.If(code == 2, DisplayProbe.NoDisplayMessage);
        return code;
    }
}
