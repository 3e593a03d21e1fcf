/*
 * Tries out a packed release by unpacking it into a temporary folder and starting the game from
 * there. Run first plays the bot without a window and checks for its summary and the stored
 * preferences, then times several windowed starts if there is a display. Start runs each process
 * with the temporary home and returns its exit code and output, from which Run reads its results.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Quillmoor.Tools.Packager;

/// <summary>
/// Starts a release the way a player would: unpacked into an empty folder, with an empty home, nothing from the
/// repository on hand. Times the way to the first frame and plays the headless bot from it.
/// </summary>
internal static partial class StartUpProbe
{
    /// <summary>
    /// Only used in the printed report; a median over the goal does not make Run fail.
    /// </summary>
    private const double GoalMs = 1500;

    public static bool Run(Platform platform, string archive, int runs)
    {
        using var folder = new TemporaryFolder("quillmoor-unpacked-");
        var app = Path.Combine(folder.Path, "app");
        var home = Path.Combine(folder.Path, "home");
        Directory.CreateDirectory(home);
        Archives.Extract(archive, app);
        // Single throws unless the archive unpacks to exactly one top folder, which is how the
        // layout step builds it.
        var top = Directory.GetDirectories(app).Single();
        var executable = Path.Combine(platform.Kind == PlatformKind.MacOs ? Path.Combine(top, "Contents", "MacOS") : top, platform.Executable);

        bool ok = true;
        var (code, output) = Start(executable, home, ["--headless", "--bot", "--frames", "60000", "--seed", "7"], TimeSpan.FromMinutes(5));
        // The first line starting with "bot:" is the summary; without one the check fails even if
        // the exit code is 0.
        var summary = output.Split('\n').FirstOrDefault(l => l.StartsWith("bot:", StringComparison.Ordinal))?.Trim();
        Console.WriteLine($"unpacked bot (exit {code}): {summary ?? "no summary"}");
        ok &= code == 0 && summary is not null;
        var dataFolder = Path.Combine(home, ".local", "share", "Quillmoor");
        // The bot run must come first, since it is what should create this file in the empty home.
        bool stored = File.Exists(Path.Combine(dataFolder, "prefs.db"));
        Console.WriteLine($"player data in {dataFolder}: {(stored ? "created" : "MISSING")}");
        ok &= stored;

        // An unset or empty DISPLAY skips the timing, and the result rests on the bot run and the
        // stored file alone.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("start-up: not timed (no display; run under xvfb-run to time it)");
            return ok;
        }
        var times = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            var (_, log) = Start(executable, home, ["--frames", "2", "--verbose"], TimeSpan.FromMinutes(1));
            var match = FirstFrame().Match(log);
            // A run that logs no first frame is left out of the times; only when no run logs one
            // does the probe fail.
            if (match.Success)
                times.Add(double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture));
        }
        if (times.Count == 0)
        {
            Console.Error.WriteLine("start-up: the window never showed a frame");
            return false;
        }
        times.Sort();
        // With an even count this takes the upper of the two middle values: 900, 1000, 1200 and
        // 1300 give index 2, so 1200.
        double median = times[times.Count / 2];
        Console.WriteLine($"start-up to first frame: median {median:0} ms over {times.Count} runs " +
            $"(min {times[0]:0}, max {times[^1]:0}; goal under {GoalMs:0} ms: {(median < GoalMs ? "met" : "missed")})");
        return ok;
    }

    private static (int Code, string Output) Start(string executable, string home, string[] arguments, TimeSpan timeout)
    {
        var start = new ProcessStartInfo(executable)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = home,
        };
        foreach (var a in arguments)
            start.ArgumentList.Add(a);
        // The home is replaced and the overrides removed so that settings on this machine can't
        // lead the game to other data.
        start.Environment["HOME"] = home;
        start.Environment.Remove("XDG_DATA_HOME");
        start.Environment.Remove("QUILLMOOR_DATA_DIR");
        start.Environment.Remove("QUILLMOOR_HUB_URL");
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{executable} could not be started.");
        // Both streams are read while the process runs; otherwise a full pipe could block it, and
        // the wait would end in a timeout.
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            // Child processes may hold the output pipes open, so the whole tree is ended before
            // the rest of the output is collected. The code -1 marks the timeout.
            process.Kill(entireProcessTree: true);
            return (-1, stdout.Result + stderr.Result);
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>
    /// Group 1 holds the whole milliseconds: "First frame shown 812 ms" gives 812. The game's log
    /// text must keep this wording.
    /// </summary>
    [GeneratedRegex(@"First frame shown (\d+) ms")]
    private static partial Regex FirstFrame();
}
