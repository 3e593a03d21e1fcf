/*
 * Checks that a window's place and fullscreen state survive from one run to the next through the
 * host's Prefs. The monitor rule is tested as plain arithmetic; the other tests store a
 * WindowMemory, run a DesktopRunner, note the window's geometry before each frame and load what
 * was stored afterwards. Runs in one test share the host, so the second run starts from what the
 * first saved. The expected fullscreen and centred positions assume a display of 1280x1024.
 */
using Quillmoor.Engine.Desktop;
using Raylib_cs;

namespace Quillmoor.Engine.Desktop.Tests;

/// <summary>The window's size, position and fullscreen state carried between runs; window cases skip without a display.</summary>
public sealed class WindowMemoryTests : IDisposable
{
    private readonly EngineHost _host = new(new EngineHostOptions { Headless = false, Seed = 7, Console = TextWriter.Null, WriteLogFile = false });
    private readonly List<string> _problems = new();

    /// <summary>
    /// Keeps warnings and worse only, so an empty list means that the run logged nothing above
    /// Info.
    /// </summary>
    public WindowMemoryTests() => _host.Log.LineWritten += (severity, line) =>
    {
        if (severity != Diagnostics.LogSeverity.Info)
            _problems.Add(line);
    };

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The pairs of cases close in on the limits. A 600 wide window at x -560 shows 40 pixels and
    /// fails, while at -520 it shows 80 and passes. At y 1000 it has 24 pixels of height left on
    /// the 1024 high monitor and fails, while at 992 it has 32 and passes. At y -10 the top edge is
    /// above the only monitor it overlaps. The int limits would overflow if position and size were
    /// added as int.
    /// </summary>
    [Theory]
    // x, y, width, height, visible on a 1280x1024 monitor at 0,0 beside a 1920x1080 one at 1280,-56
    [InlineData(100, 20, 600, 800, true)]
    [InlineData(0, 0, 1280, 1024, true)]
    [InlineData(1500, 100, 400, 300, true)]
    [InlineData(1240, 100, 400, 300, true)]
    [InlineData(-560, 100, 600, 800, false)]
    [InlineData(-520, 100, 600, 800, true)]
    [InlineData(100, 1000, 600, 800, false)]
    [InlineData(100, 992, 600, 800, true)]
    [InlineData(100, -10, 600, 800, false)]
    [InlineData(1300, -56, 600, 800, true)]
    [InlineData(5000, 20, 600, 800, false)]
    [InlineData(int.MinValue, int.MinValue, 600, 800, false)]
    [InlineData(int.MaxValue, 0, 8192, 8192, false)]
    public void APositionCountsOnlyWhenTheTopEdgeCanBeSeenAndGrabbed(int x, int y, int width, int height, bool visible)
    {
        (int, int, int, int)[] monitors = [(0, 0, 1280, 1024), (1280, -56, 1920, 1080)];
        Assert.Equal(visible, WindowMemory.IsOnAMonitor(x, y, width, height, monitors));
    }

    [SkippableFact]
    public void SizePositionAndFullscreenComeBackOnTheNextRunAndBothKeysToggle()
    {
        Skip.IfNot(DisplayProbe.CanOpenDisplay(), DisplayProbe.NoDisplayMessage);
        new WindowMemory(420, 380, 50, 60, false).Save(_host.Prefs);

        // First run: opens where it was left; F11 (held two frames) goes fullscreen.
        var seen = new List<(int W, int H, int X, int Y)>();
        // The key stays down across two frames, so fullscreen at the end also shows that holding
        // it toggles once and not once per frame.
        Run(frames: 6, frame =>
        {
            if (frame == 1)
                SyntheticInput.KeyDown(KeyboardKey.F11);
            if (frame == 3)
                SyntheticInput.KeyUp(KeyboardKey.F11);
            Note(seen);
        });
        Assert.Equal((420, 380, 50, 60), seen[1]);
        Assert.Equal((1280, 1024, 0, 0), seen[^1]);
        // The stored size and position are still the windowed ones although the run ended
        // fullscreen; only the flag changed. The second run needs them to return to 420x380.
        Assert.Equal(new WindowMemory(420, 380, 50, 60, true), Stored());

        // Second run: opens fullscreen; Alt+Enter brings back the windowed place.
        seen.Clear();
        Run(frames: 8, frame =>
        {
            if (frame == 3)
            {
                // Alt goes down before Enter and comes up after it, so Enter is held only while
                // Alt is.
                SyntheticInput.KeyDown(KeyboardKey.LeftAlt);
                SyntheticInput.KeyDown(KeyboardKey.Enter);
            }
            if (frame == 5)
            {
                SyntheticInput.KeyUp(KeyboardKey.Enter);
                SyntheticInput.KeyUp(KeyboardKey.LeftAlt);
            }
            Note(seen);
        });
        Assert.Equal((1280, 1024, 0, 0), seen[1]);
        Assert.Equal((420, 380, 50, 60), seen[^1]);
        Assert.Equal(new WindowMemory(420, 380, 50, 60, false), Stored());
        // Covers both runs, since the list is not cleared between them.
        Assert.Empty(_problems);
    }

    [SkippableTheory]
    // stored width, height, x, y; explicit size; expected size and position (-1: centred on 1280x1024); problem logged
    [InlineData(420, 380, 5000, 60, false, 420, 380, -1, -1, "off every monitor")]
    [InlineData(420, 380, 50, 60, true, 300, 500, 50, 60, "")]
    [InlineData(90, 380, 50, 60, false, 300, 500, 50, 60, "outside 160 to 8192")]
    public void AStoredPlaceIsTakenOnlyWhereItFits(int width, int height, int x, int y, bool explicitSize, int w, int h, int atX, int atY, string problem)
    {
        Skip.IfNot(DisplayProbe.CanOpenDisplay(), DisplayProbe.NoDisplayMessage);
        new WindowMemory(width, height, x, y, false).Save(_host.Prefs);

        var seen = new List<(int W, int H, int X, int Y)>();
        // The options ask for 300x500. The second case has an explicit size, which beats the
        // stored size but keeps the stored position. In the third, a stored width of 90 is under
        // the minimum, so the size falls back to the options and the position stays.
        Run(frames: 2, _ => Note(seen), new DesktopOptions { Width = 300, Height = 500, ExplicitSize = explicitSize, RememberWindow = true, Frames = 2, Sound = false });

        // Minus one stands for centred: a 420x380 window lands at (1280 - 420) / 2 = 430 and (1024
        // - 380) / 2 = 322.
        if (atX < 0)
            (atX, atY) = ((1280 - w) / 2, (1024 - h) / 2);
        Assert.Equal((w, h, atX, atY), seen[1]);
        if (problem.Length == 0)
            Assert.Empty(_problems);
        else
            Assert.Contains(_problems, p => p.Contains(problem, StringComparison.Ordinal));
        // The place actually used is what gets saved, so a rejected value does not come back on
        // the next run.
        Assert.Equal(new WindowMemory(w, h, atX, atY, false), Stored());
    }

    [SkippableFact]
    public void AStoredPositionOfTheWrongTypeOpensCentredAndIsReported()
    {
        Skip.IfNot(DisplayProbe.CanOpenDisplay(), DisplayProbe.NoDisplayMessage);
        new WindowMemory(400, 300, 50, 60, false).Save(_host.Prefs);
        // Overwrites just the x entry with text; the y stored beside it stays a valid number.
        _host.Prefs.SetString(WindowMemory.XKey, "left");

        var seen = new List<(int W, int H, int X, int Y)>();
        Run(frames: 2, _ => Note(seen));

        // Centred on both axes, (1280 - 400) / 2 = 440 and (1024 - 300) / 2 = 362, so the valid y
        // of 60 is dropped along with the bad x. The stored size is kept.
        Assert.Equal((400, 300, 440, 362), seen[1]);
        Assert.Contains(_problems, p => p.Contains("'" + WindowMemory.XKey + "'", StringComparison.Ordinal));
    }

    private static void Note(List<(int W, int H, int X, int Y)> seen)
    {
        var p = Raylib.GetWindowPosition();
        seen.Add((Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)p.X, (int)p.Y));
    }

    private WindowMemory Stored() => WindowMemory.Load(_host.Prefs, _host.Log, 0, 0);

    /// <summary>
    /// The frames argument feeds only the default options; a caller passing its own must set Frames
    /// there.
    /// </summary>
    private void Run(int frames, Action<int> beforeFrame, DesktopOptions? options = null)
    {
        var runner = new DesktopRunner(_host, options ?? new DesktopOptions { Width = 300, Height = 500, RememberWindow = true, Frames = frames, FixedFrameDelta = 1f / 60f, Sound = false })
        {
            BeforeFrame = beforeFrame,
        };
        int code;
        // The lock is held only while the window runs and is released before the exit code is
        // judged.
        using (DisplayLock.Acquire())
            code = runner.Run();
        // Exit code 2 is taken as no display and skips the test, so it must be tested before the
        // assertion that expects 0.
        Skip.If(code == 2, DisplayProbe.NoDisplayMessage);
        Assert.Equal(0, code);
    }
}
