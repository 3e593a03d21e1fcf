/*
 * Checks in a real window that closing it writes unsaved player data to the preferences. A
 * callback before each frame waits for a level, changes the currency and asks the window to close;
 * after the run, the stored value is read back from the same host.
 */
using Quillmoor.App;
using Quillmoor.Engine;
using Quillmoor.Engine.Desktop;
using Quillmoor.Game.Data;
using Quillmoor.Game.Flow;
using Quillmoor.Tests.Shared;

namespace Quillmoor.Quillmoor.Tests;

public sealed class MainWindowTests
{
    [SkippableFact]
    public void ClosingTheWindowSavesTheStats()
    {
        // Without a display the test is reported as skipped, not failed.
        Skip.IfNot(DisplayProbe.CanOpenDisplay(), DisplayProbe.NoDisplayMessage);
        var dir = Path.Combine(Path.GetTempPath(), "quillmoor-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using var host = new EngineHost(new EngineHostOptions { Headless = false, Seed = 3, DataDirectory = dir, Console = TextWriter.Null, WriteLogFile = false });
            host.LoadScene(MainScene.Create("http://127.0.0.1:9/tracker"));
            var runner = new DesktopRunner(host, new DesktopOptions { Frames = 600, FixedFrameDelta = 1f / 60f });
            // Stays -1 until the close is requested, so the change and the request are made once.
            int closedAt = -1;
            runner.BeforeFrame = frame =>
            {
                if (closedAt < 0 && InGameController.Instance?.CurrentLevel is not null)
                {
                    // Changed in play and not yet saved by the 15 s timer.
                    PlayerData.CurrencyAmount = 4321;
                    SyntheticInput.RequestClose();
                    closedAt = frame;
                }
            };
            int code = WindowRun.RunOrSkip(runner);

            Assert.Equal(0, code);
            Assert.True(closedAt >= 0, "no level was loaded before the frames ran out");
            // 600 is the frame budget; a run that used it up ended by itself and not through the
            // close request.
            Assert.True(runner.FramesRun < 600, "the close request did not end the run");
            // The -1 default tells a missing key from a stored number.
            Assert.Equal(4321, host.Prefs.GetInt(StatKeys.CurrencyAmount, -1));
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            // The host is already disposed here; a file still locked must not turn a finished test
            // into a failure.
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
