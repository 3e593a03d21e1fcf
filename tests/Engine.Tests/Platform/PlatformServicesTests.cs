/*
 * Covers the platform layer: opening URLs, quitting, volume and screen values, advertising
 * identifiers, real time, and what the desktop reports about itself. Most tests use
 * TestPlatformServices, which records or holds back what a real platform would do; the desktop
 * class is given a start function in place of a real process launch where a URL is opened. Refused
 * input must not throw: it returns false or keeps the old value, and leaves an entry in the shared
 * log.
 */
using System.Diagnostics;
using Quillmoor.Engine.Platform;
using Quillmoor.Engine.Tests.Support;

namespace Quillmoor.Engine.Tests.Platform;

public sealed class PlatformServicesTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the log starts empty each
    /// time and error counts can be exact.
    /// </summary>
    private readonly RecordingLog _log = new();

    /// <summary>
    /// The second value is a piece of the logged message, so each case also pins which check
    /// refuses the URL. A tab is a control character as well, yet must be reported as white space,
    /// so that check has to come first.
    /// </summary>
    [Theory]
    [InlineData(null, "empty")]
    [InlineData("", "empty")]
    [InlineData("   ", "empty")]
    [InlineData("file:///etc/passwd", "scheme")]
    [InlineData("javascript:alert(1)", "scheme")]
    [InlineData("ftp://example.com/x", "scheme")]
    [InlineData("mailto:a@example.com", "scheme")]
    [InlineData("market://details?id=com.quillmoor.game", "scheme")]
    [InlineData("/usr/bin/xterm", "scheme")]
    [InlineData("example.com", "absolute")]
    [InlineData("--help", "absolute")]
    [InlineData("http://", "absolute")]
    [InlineData("https://exa mple.com", "white space")]
    [InlineData("https://example.com/\nrm -rf ~", "white space")]
    [InlineData("https://example.com/\u001b[2J", "control")]
    [InlineData("https://example.com/a\tb", "white space")]
    public void UrlsOtherThanHttpAndHttpsAreRefusedAndLogged(string? url, string reason)
    {
        var platform = new TestPlatformServices(_log);

        Assert.False(platform.OpenUrl(url));

        Assert.Empty(platform.OpenedUrls);
        var error = Assert.Single(_log.Errors);
        Assert.Contains(reason, error);
        // Some of the refused URLs contain a line break or an escape character. Neither may reach
        // the log in raw form, where it could split an entry or act on a terminal.
        Assert.DoesNotContain('\n', error);
        Assert.DoesNotContain('\u001b', error);
    }

    /// <summary>
    /// Scheme and host become lower case, an empty path becomes a slash, and backticks are escaped
    /// as %60. Characters such as $, parentheses, &amp; and ; stay as they are, so whatever opens
    /// the URL must not treat it as shell text.
    /// </summary>
    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=com.quillmoor.game", "https://play.google.com/store/apps/details?id=com.quillmoor.game")]
    [InlineData("HTTP://Example.COM", "http://example.com/")]
    [InlineData("http://127.0.0.1:5000/tracker?a=1&b=2;c", "http://127.0.0.1:5000/tracker?a=1&b=2;c")]
    [InlineData("https://example.com/$(reboot)`id`", "https://example.com/$(reboot)%60id%60")]
    public void HttpAndHttpsUrlsOpenNormalized(string url, string opened)
    {
        var platform = new TestPlatformServices(_log);

        Assert.True(platform.OpenUrl(url));

        Assert.Equal([opened], platform.OpenedUrls);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void TheDesktopHandsTheUrlToTheBrowserAsOneArgument()
    {
        ProcessStartInfo? started = null;
        var desktop = new DesktopPlatformServices(_log, "com.quillmoor.game", "1.0", info =>
        {
            started = info;
            return true;
        });

        Assert.True(desktop.OpenUrl("https://example.com/a?x=1&y=$(id);z"));
        // A second start would overwrite the captured info, so the checks below also show that the
        // refused URL never reached the start function.
        Assert.False(desktop.OpenUrl("file:///etc/passwd"));

        Assert.NotNull(started);
        // On Windows the URL itself is the thing to start; elsewhere an opener program is started
        // with the URL as its argument.
        if (OperatingSystem.IsWindows())
        {
            Assert.Equal("https://example.com/a?x=1&y=$(id);z", started.FileName);
        }
        else
        {
            Assert.False(started.UseShellExecute);
            Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", started.FileName);
            // One entry in ArgumentList reaches the program as a single argument without quoting,
            // and the empty Arguments string shows that no command line was put together by hand.
            Assert.Equal(["https://example.com/a?x=1&y=$(id);z"], started.ArgumentList);
            Assert.Equal("", started.Arguments);
        }
    }

    [Fact]
    public void AMissingBrowserIsLoggedNotThrown()
    {
        // Process.Start throws this exception type when the program cannot be found, so it must
        // become a false result and one log entry.
        var desktop = new DesktopPlatformServices(_log, "com.quillmoor.game", "1.0",
            _ => throw new System.ComponentModel.Win32Exception(2, "No such file or directory"));

        Assert.False(desktop.OpenUrl("https://example.com"));
        Assert.Contains("No such file", Assert.Single(_log.Errors));
    }

    [Fact]
    public void QuitIsARequestTheFrameLoopReads()
    {
        var platform = new TestPlatformServices(_log);
        Assert.False(platform.QuitRequested);

        // Quit only stores the request and the exit code. The test process carries on, and the
        // flag stays set until ResetQuit clears it.
        platform.Quit(3);

        Assert.True(platform.QuitRequested);
        Assert.Equal(3, platform.ExitCode);
        platform.ResetQuit();
        Assert.False(platform.QuitRequested);
    }

    /// <summary>
    /// Infinity is clamped like any other value that is too large; only NaN, which has no nearest
    /// bound, is refused in the test below.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void VolumeIsClampedToZeroToOne(float set, float expected)
    {
        var platform = new TestPlatformServices(_log) { AudioVolume = set };
        Assert.Equal(expected, platform.AudioVolume);
    }

    [Fact]
    public void NaNVolumeAndImpossibleScreensAreIgnoredAndLogged()
    {
        // Valid values are set first, so the later checks can tell a kept value from a default.
        // The three errors are the NaN volume, the zero width and the NaN density.
        var platform = new TestPlatformServices(_log) { AudioVolume = 0.3f };
        platform.AudioVolume = float.NaN;
        platform.SetScreen(720, 1280, 160);
        platform.SetScreen(0, 1280, 160);
        platform.SetScreen(720, 1280, float.NaN);

        Assert.Equal(0.3f, platform.AudioVolume);
        Assert.Equal((720, 1280, 160f), (platform.ScreenWidth, platform.ScreenHeight, platform.ScreenDpi));
        Assert.Equal(3, _log.Errors.Count);
    }

    [Fact]
    public void AdvertisingIdentifierAnswersWaitUntilDelivered()
    {
        var platform = new TestPlatformServices(_log);
        // Without an identifier the request is turned down by the return value alone; the callback
        // must not run, and would fail the test if it did.
        Assert.False(platform.RequestAdvertisingIdentifier((_, _, _) => Assert.Fail("no platform id")));

        platform.AdvertisingId = "00000000-0000-0000-0000-000000000000";
        platform.TrackingEnabled = false;
        var answers = new List<(string, bool)>();
        // True means only that the request was accepted. The answer waits in the platform until it
        // is delivered, which lets a test look at the time in between.
        Assert.True(platform.RequestAdvertisingIdentifier((id, tracking, _) => answers.Add((id, tracking))));
        Assert.Empty(answers);

        platform.DeliverAdvertisingIdentifier();

        Assert.Equal([("00000000-0000-0000-0000-000000000000", false)], answers);
        Assert.Equal(0, platform.PendingAdvertisingRequests);
    }

    [Fact]
    public void RealTimeMovesOnlyWhenAdvanced()
    {
        var platform = new TestPlatformServices(_log);
        platform.AdvanceRealtime(1.5);
        platform.AdvanceRealtime(0.25);
        // Both steps are exact in binary, so the sum can be compared without a tolerance.
        Assert.Equal(1.75, platform.RealtimeSinceStartup);
    }

    [Fact]
    public void TheDesktopReportsItselfWithoutAnAdvertisingIdentifier()
    {
        var desktop = new DesktopPlatformServices(_log, "com.example.app", "2.3");

        Assert.Equal("com.example.app", desktop.ApplicationIdentifier);
        Assert.Equal("2.3", desktop.ApplicationVersion);
        Assert.Null(desktop.AdvertisingIdentifier);
        Assert.False(desktop.RequestAdvertisingIdentifier((_, _, _) => Assert.Fail("no desktop id")));
        Assert.False(string.IsNullOrWhiteSpace(desktop.OperatingSystem));
        Assert.False(string.IsNullOrWhiteSpace(desktop.DeviceModel));
        // Reads the property twice, to show that the identifier does not change from one read to
        // the next.
        Assert.Equal(desktop.DeviceUniqueIdentifier, desktop.DeviceUniqueIdentifier);
        Assert.Contains(desktop.Platform, new[] { RuntimePlatform.LinuxPlayer, RuntimePlatform.WindowsPlayer, RuntimePlatform.OSXPlayer });
        // The real value depends on the machine running the test, so only what holds everywhere is
        // checked: a defined value that is not mobile data.
        Assert.True(Enum.IsDefined(desktop.InternetReachability));
        Assert.NotEqual(NetworkReachability.ReachableViaCarrierDataNetwork, desktop.InternetReachability);
        Assert.Empty(_log.Errors);
    }
}
