using System.Globalization;
using System.Reflection;

namespace Quillmoor.App;

/// <summary>The program's options. A bad or unknown option is reported and skipped; the program still runs.</summary>
internal sealed class CommandLine
{
    public bool Headless { get; private set; }
    public int? Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public string? DataDirectory { get; private set; }
    public string? HubUrl { get; private set; }
    public int? Seed { get; private set; }
    public float FixedDelta { get; private set; }
    public string Scene { get; private set; } = "game";
    public bool Bot { get; private set; }
    public bool Verbose { get; private set; }
    /// <summary>The debug panel on F1: with --debug, and always in Debug builds.</summary>
    public bool Debug { get; private set; } = IsDebugBuild;
    /// <summary>The SDK's own log is on (also QUILLMOOR_DEBUG_LOG=1); <c>ZetLog.ApplyStartupOptions</c> reads it.</summary>
    public bool DebugLog { get; private set; }
    public bool Help { get; private set; }
    public bool Version { get; private set; }
    public string? ShotsDirectory { get; private set; }
    public (int Width, int Height) WindowSize { get; private set; } = (540, 960);
    /// <summary>True when --size was given: it wins over the window size remembered from the last run.</summary>
    public bool SizeGiven { get; private set; }
    public int? QualityLevel { get; private set; }
    /// <summary>--record FILE: the session is written there on quit, to be replayed.</summary>
    public string? RecordPath { get; private set; }
    /// <summary>--replay FILE: a recorded session is played back.</summary>
    public string? ReplayPath { get; private set; }
    /// <summary>Levels a headless soak run plays in one process (--soak N).</summary>
    public int? Soak { get; private set; }
    /// <summary>Runs per level and player of a headless balance run (--balance N).</summary>
    public int? Balance { get; private set; }
    /// <summary>Where a balance run draws its curve (--plot FILE).</summary>
    public string PlotPath { get; private set; } = "balance.png";
    public List<string> Problems { get; } = new();

    /// <summary>
    /// The options a recording was made with, to play it back: its seed and frame count, with this run's choice of
    /// window or headless and of log verbosity.
    /// </summary>
    public CommandLine ForReplay(Quillmoor.Engine.Devices.Recording.InputRecording recording)
    {
        var recorded = Parse([.. recording.Options]);
        recorded.Seed = recording.Seed;
        recorded.Frames = Math.Max(1, recording.Frames.Count);
        recorded.Headless = Headless;
        recorded.Verbose = Verbose;
        recorded.Debug = Debug;
        recorded.ReplayPath = ReplayPath;
        recorded.RecordPath = null;
        recorded.Bot = false;
        // The window opens at the size the session was played at, so the screen matches the recorded pointer positions.
        if (recording.Frames.Count > 0)
        {
            var (width, height, _) = recording.Frames[0].Screen;
            recorded.WindowSize = (width, height);
            recorded.SizeGiven = true;
        }
        return recorded;
    }

    /// <summary>The options a recording keeps: what shapes the run, not where its files go.</summary>
    public static List<string> RecordedOptions(string[] args)
    {
        var kept = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--scene" or "--hub-url" or "--size" or "--quality-level" or "--fixed-delta":
                    kept.Add(args[i]);
                    if (i + 1 < args.Length)
                        kept.Add(args[++i]);
                    break;
            }
        }
        return kept;
    }

    public static CommandLine Parse(string[] args)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Value()
            {
                if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    return args[++i];
                c.Problems.Add($"Option {a} needs a value; ignored.");
                return null;
            }
            switch (a)
            {
                case "--headless": c.Headless = true; break;
                case "--bot": c.Bot = true; break;
                case "--verbose": c.Verbose = true; break;
                case "--debug": c.Debug = true; break;
                case "--record": c.RecordPath = Value(); break;
                case "--replay": c.ReplayPath = Value(); break;
                case "--debug-log": c.DebugLog = true; break;
                case "--help" or "-h": c.Help = true; break;
                case "--version": c.Version = true; break;
                case "--bot-shots": c.ShotsDirectory = Value(); break;
                case "--frames":
                    if (Value() is { } f)
                    {
                        if (int.TryParse(f, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0) c.Frames = n;
                        else c.Problems.Add($"--frames wants a positive whole number, not '{f}'; ignored.");
                    }
                    break;
                case "--screenshot": c.ScreenshotPath = Value(); break;
                case "--size":
                    if (Value() is { } size)
                    {
                        var parts = size.Split('x');
                        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) &&
                            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) && w is >= 160 and <= 8192 && h is >= 160 and <= 8192)
                        {
                            c.WindowSize = (w, h);
                            c.SizeGiven = true;
                        }
                        else
                            c.Problems.Add($"--size wants WIDTHxHEIGHT between 160 and 8192, not '{size}'; ignored.");
                    }
                    break;
                case "--data-dir": c.DataDirectory = Value(); break;
                case "--hub-url":
                    if (Value() is { } url)
                    {
                        if (IsHubUrl(url)) c.HubUrl = url;
                        else c.Problems.Add($"--hub-url wants an absolute http or https URL, not '{url}'; the configured backend address is used.");
                    }
                    break;
                case "--seed":
                    if (Value() is { } s)
                    {
                        if (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed)) c.Seed = seed;
                        else c.Problems.Add($"--seed wants a whole number, not '{s}'; ignored.");
                    }
                    break;
                case "--fixed-delta":
                    if (Value() is { } d)
                    {
                        if (float.TryParse(d, NumberStyles.Float, CultureInfo.InvariantCulture, out float dt) && dt > 0f && dt <= 0.1f) c.FixedDelta = dt;
                        else c.Problems.Add($"--fixed-delta wants seconds in (0, 0.1], not '{d}'; ignored.");
                    }
                    break;
                case "--soak":
                    if (Value() is { } levels)
                    {
                        if (int.TryParse(levels, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n is > 0 and <= 100_000) c.Soak = n;
                        else c.Problems.Add($"--soak wants a number of levels from 1 to 100000, not '{levels}'; ignored.");
                    }
                    break;
                case "--balance":
                    if (Value() is { } runs)
                    {
                        if (int.TryParse(runs, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n is > 0 and <= 100) c.Balance = n;
                        else c.Problems.Add($"--balance wants a number of runs from 1 to 100, not '{runs}'; ignored.");
                    }
                    break;
                case "--plot":
                    if (Value() is { } plot)
                        c.PlotPath = plot;
                    break;
                case "--quality-level":
                    if (Value() is { } q)
                    {
                        if (int.TryParse(q, NumberStyles.Integer, CultureInfo.InvariantCulture, out int level) && level is >= 1 and <= 10) c.QualityLevel = level;
                        else c.Problems.Add($"--quality-level wants a whole number from 1 to 10, not '{q}'; ignored.");
                    }
                    break;
                case "--scene":
                    if (Value() is { } scene)
                    {
                        if (scene is "game" || SceneCatalog.Find(scene) is not null) c.Scene = scene;
                        else c.Problems.Add($"--scene wants game, showcase, navigation, screens, game-screens, combat, floor, bombs, scheduler or characters, not '{scene}'; ignored.");
                    }
                    break;
                default:
                    if (a.StartsWith("--data-dir=", StringComparison.Ordinal))
                        c.DataDirectory = a["--data-dir=".Length..];
                    else
                        c.Problems.Add($"Unknown option '{a}'; ignored.");
                    break;
            }
        }
        return c;
    }

    private static bool IsHubUrl(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" && uri.Host.Length > 0;

    /// <summary>The build: the assembly's informational version (the project's Version, plus the commit when known).</summary>
    public static string BuildVersion =>
        typeof(CommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(CommandLine).Assembly.GetName().Version?.ToString()
        ?? "unknown";

#if DEBUG
    private const bool IsDebugBuild = true;
#else
    private const bool IsDebugBuild = false;
#endif

    public const string HelpText = """
        Usage: Quillmoor [options]

          --help, -h              show these options and exit
          --version               show the build and exit
          --verbose               show every log line on standard output (normally warnings and errors only;
                                  quillmoor.log in the data folder always keeps every line)
          --debug-log             turn on the SDK's own log (the backend client's steps and errors; its debug lines
                                  show as warnings); also QUILLMOOR_DEBUG_LOG=1
          --data-dir DIR          data folder (preferences, log, screenshots); also QUILLMOOR_DATA_DIR
          --size WxH              window size in pixels, 160 to 8192 (wins over the size remembered from the last run)
          --headless              run without a window
          --frames N              stop after N frames
          --seed N                fixed random seed: the run replays exactly
          --fixed-delta S         step every frame by S seconds (0 < S <= 0.1) instead of the measured time
          --screenshot FILE       save the last frame as a PNG (window only)
          --scene NAME            game (default), showcase, navigation, screens, game-screens, combat, floor, bombs,
                                  scheduler or characters
          --bot                   a bot plays three levels and prints a 'bot:' summary (game scene)
          --soak N                headless: the bot plays N levels in one process; every 10 it prints the heap, scene
                                  objects, pools and median frame cost, and the run fails if they keep growing
          --balance N             headless: the bot and an idle player play every level N times (seeds from --seed on)
                                  and print win rate, time, hit points and upgrades per level
          --plot FILE             where --balance draws its curve (default balance.png)
          --bot-shots DIR         with --bot in a window, save a screenshot of each screen the bot passes
          --hub-url URL           backend address (absolute http or https URL); also QUILLMOOR_HUB_URL
          --quality-level N       show a live-tuning quality level, 1 to 10 (the render scale)
          --debug                 the debug panel on F1 (always on in Debug builds)
          --record FILE           write the session (seed, options, every input) to FILE on quit
          --replay FILE           play a recorded session back, frame for frame (add --headless to do it without a window)

        Keys: F1 debug panel (with --debug), F3 frame figures, then collider outlines, F12 screenshot, Alt+Enter or F11 fullscreen, Escape menu.
        """;
}
