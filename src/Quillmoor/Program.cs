using System.Diagnostics;
using Quillmoor.App.Balance;
using Quillmoor.App.Bot;
using Quillmoor.App.Debug;
using Quillmoor.App.Demos;
using Quillmoor.App.Soak;
using Quillmoor.Engine;
using Quillmoor.Engine.Desktop;
using Quillmoor.Engine.Devices;
using Quillmoor.Engine.Devices.Recording;
using Quillmoor.Engine.Diagnostics;
using Quillmoor.Engine.Networking;
using Quillmoor.Engine.Storage;
using Quillmoor.Engine.Ui;
using Quillmoor.Sdk.Logging;
using Spectre.Console;

namespace Quillmoor.App;

internal static class Program
{
    private static int Main(string[] args)
    {
        var options = CommandLine.Parse(args);
        if (options.Help || options.Version)
        {
            // Answered before anything opens: no window, no data folder, no log file.
            Console.WriteLine(options.Help ? CommandLine.HelpText : "Quillmoor " + CommandLine.BuildVersion);
            return 0;
        }
        // Standard output carries warnings and errors; quillmoor.log keeps every line, --verbose shows them all.
        var consoleSeverity = options.Verbose ? LogSeverity.Info : LogSeverity.Warning;
        string dataDirectory;
        using (var bootLog = new ConsoleLog(null) { ConsoleSeverity = consoleSeverity })
            dataDirectory = DataDirectory.Resolve(args, bootLog);
        InputRecording? replay = null;
        if (options.ReplayPath is { } replayPath)
        {
            try
            {
                replay = InputRecording.Load(replayPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Console.Error.WriteLine($"[Error] Cannot replay: {e.Message}");
                return 2;
            }
            // A replay starts from the stored data the session started from, in a folder of its own.
            options = options.ForReplay(replay);
            dataDirectory = SessionRecorder.ReplayFolder(replay);
        }
        if (options.Balance is { } runs)
            return BalanceRun.Run(options, runs, consoleSeverity);
        // A restart (the debug panel's clear of the stored data) builds the next run on a fresh host.
        for (bool first = true; ; first = false)
        {
            int code = RunOnce(options, args, dataDirectory, consoleSeverity, first, replay, out bool restart);
            if (!restart)
                return code;
        }
    }

    private static int RunOnce(CommandLine options, string[] args, string dataDirectory, LogSeverity consoleSeverity, bool first,
        InputRecording? replay, out bool restart)
    {
        restart = false;
        int seed = options.Seed ?? Environment.TickCount;
        // Recorded when asked, and always under the debug panel, which can save it; taken before the host opens the store.
        var recorder = replay is null && (options.RecordPath is not null || options.Debug)
            ? SessionRecorder.Start(seed, args, dataDirectory)
            : null;
        var replayInput = replay is null ? null : new ReplayInput(replay);
        using var host = new EngineHost(new EngineHostOptions
        {
            DataDirectory = dataDirectory,
            Seed = seed,
            Headless = options.Headless || options.Soak is not null,
            ConsoleSeverity = consoleSeverity,
        });
        foreach (var problem in options.Problems)
            host.Log.Error(problem);
        // After the host: a new host puts the SDK's switch back to off.
        ZetLog.ApplyStartupOptions(args);
        // Shows a live-tuning quality level as the backend controller applies it: the scene's render scale.
        if (options.QualityLevel is { } quality)
            Quillmoor.Engine.Rendering.Display.SetRenderScale(Quillmoor.Sdk.Hub.ZetHubControllerBase.MultiplierOf(quality));
        host.LoadScene(SceneCatalog.Find(options.Scene) ?? MainScene.Create(options.HubUrl));
        if (options.Bot && options.Scene != "game")
            host.Log.Error("--bot plays the game scene only; ignored.");
        bool bot = options.Bot && options.Scene == "game";
        if (options.Soak is { } soakLevels)
        {
            if (options.Scene == "game")
                return RunSoak(host, options, soakLevels);
            host.Log.Error("--soak plays the game scene only; ignored.");
        }

        if (options.Debug)
            DebugPanelKey.Add(recorder, Path.Combine(dataDirectory, "recordings"));
        try
        {
            return bot && replay is null
                ? RunBot(host, options, dataDirectory, recorder)
                : RunPlayer(host, options, dataDirectory, first, recorder, replayInput, out restart);
        }
        finally
        {
            if (recorder is not null || replayInput is not null)
                Console.WriteLine((replayInput is null ? "recorded: " : "replayed: ") + SessionRecorder.DescribeState());
            if (options.RecordPath is { } recordPath && recorder is not null)
                recorder.Save(recordPath);
        }
    }

    private static int RunBot(EngineHost host, CommandLine options, string dataDirectory, SessionRecorder? recorder)
    {
        if (recorder is not null)
            host.Log.Warning("The bot steers the gunman itself, so a recording of its run does not replay it.");
        if (options.Headless)
            return RunHeadlessBot(host, options);
        var runner = new DesktopRunner(host, WindowOptions(options, dataDirectory, first: true, bot: true, null));
        var pointer = new WindowBotPointer();
        var gameBot = AddBot(pointer, options.ShotsDirectory);
        runner.BeforeFrame = _ => pointer.Flush();
        int code = runner.Run();
        return code != 0 ? code : Report(gameBot);
    }

    private static int RunPlayer(EngineHost host, CommandLine options, string dataDirectory, bool first, SessionRecorder? recorder,
        ReplayInput? replay, out bool restart)
    {
        if (options.Headless)
        {
            if (replay is not null || recorder is not null)
                UiSystem.Install(host, (IInputBackend?)replay ?? recorder!.Attach(null));
            RunHeadless(host, options, recorder, replay);
            restart = host.RestartRequested;
            return 0;
        }
        Func<IInputBackend, IInputBackend>? wrap = replay is not null ? _ => replay : recorder is not null ? recorder.Attach : null;
        var runner = new DesktopRunner(host, WindowOptions(options, dataDirectory, first, bot: false, wrap));
        if (options.Scene == "game-screens")
        {
            GameScreensDemoDriver? driver = null;
            runner.BeforeFrame = _ => PlayDemoPointer(ref driver);
        }
        // A recorded or replayed session waits for network answers, as a seeded run does, so they land on the same frame.
        using var settler = replay is null && recorder is null ? null : new NetworkSettler(WebTransport.Current, host.Log, TimeSpan.FromSeconds(5));
        if (settler is not null)
        {
            var before = runner.BeforeFrame;
            runner.BeforeFrame = frame =>
            {
                before?.Invoke(frame);
                settler.Settle();
            };
            runner.FrameDelta = dt =>
            {
                if (replay is not null)
                    return replay.NextDelta;
                recorder!.NextDelta = dt;
                return dt;
            };
        }
        int result = runner.Run();
        restart = host.RestartRequested;
        return result;
    }

    private static DesktopOptions WindowOptions(CommandLine options, string dataDirectory, bool first, bool bot,
        Func<IInputBackend, IInputBackend>? wrapInput) => new()
    {
        Width = options.WindowSize.Width,
        Height = options.WindowSize.Height,
        Frames = options.Frames,
        ScreenshotPath = options.ScreenshotPath,
        FixedFrameDelta = options.FixedDelta,
        ScreenshotDirectory = Path.Combine(dataDirectory, "screenshots"),
        IconPath = Path.Combine(ContentFiles.Root, "Icon", "quillmoor-256.png"),
        ReportStartUp = first,
        // Scripted runs (the bot, a last-frame screenshot, a replay) open exactly as asked and leave the remembered window alone.
        RememberWindow = !bot && options.ScreenshotPath is null && options.ReplayPath is null,
        ExplicitSize = options.SizeGiven || options.ReplayPath is not null,
        WrapInput = wrapInput,
    };

    // The screens tour steers with the mouse: its queued steps become synthetic input between two frames.
    private static void PlayDemoPointer(ref GameScreensDemoDriver? driver)
    {
        if (driver is null || driver.IsDestroyed)
            driver = Scene.FindFirst<GameScreensDemoDriver>();
        if (driver is null)
            return;
        var script = driver.PointerScript;
        while (script.Count > 0)
        {
            var (action, position) = script.Dequeue();
            SyntheticInput.MoveMouse(position);
            if (action == DemoPointerAction.Down)
                SyntheticInput.MouseDown();
            else if (action == DemoPointerAction.Up)
                SyntheticInput.MouseUp();
        }
    }

    // The bot plays through scripted input: the same pointer events a window would deliver.
    private static int RunHeadlessBot(EngineHost host, CommandLine options)
    {
        var gameBot = AddScriptedBot(host);
        RunHeadless(host, options);
        return Report(gameBot);
    }

    // The bot plays the wanted number of levels; the soak watch samples every ten and judges the run at the end.
    private static int RunSoak(EngineHost host, CommandLine options, int levels)
    {
        var gameBot = AddScriptedBot(host);
        gameBot.LevelsToPlay = levels;
        var soak = new SoakRun(host, gameBot);
        var console = AnsiConsole.Console;
        // Redirected output (CI, a log file) is not wrapped at the default 80 columns.
        if (!console.Profile.Capabilities.Interactive)
            console.Profile.Width = 240;
        console.Progress()
            .AutoClear(false)
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn(), new RemainingTimeColumn())
            .Start(progress =>
            {
                var task = progress.AddTask("levels", maxValue: levels);
                RunHeadless(host, options, afterFrame: frameMs =>
                {
                    if (soak.AfterFrame(frameMs) is { } line)
                        console.WriteLine(line);
                    task.Value = gameBot.LevelsEnded;
                });
            });
        int code = Report(gameBot);
        var problems = SoakVerdict.Problems(soak.Samples);
        foreach (var problem in problems)
            Console.WriteLine("soak: FAILED: " + problem);
        if (problems.Count == 0 && code == 0)
            Console.WriteLine($"soak: held over {soak.Samples.Count} samples (heap, frame cost, scene objects and pools within their bounds)");
        return problems.Count == 0 ? code : 1;
    }

    internal static GameBot AddScriptedBot(EngineHost host)
    {
        var input = new ScriptedInput();
        UiSystem.Install(host, input);
        return AddBot(new ScriptedBotPointer(input), null);
    }

    private static GameBot AddBot(IBotPointer pointer, string? shotsDirectory)
    {
        var gameBot = new SceneObject("Bot").AddComponent<GameBot>();
        gameBot.Pointer = pointer;
        if (shotsDirectory is not null)
        {
            gameBot.SceneObject.AddComponent<BotScreenshots>().Directory = shotsDirectory;
            // The tour needs a lost level too: in the second one the gunman falls after the first floor.
            gameBot.LoseRun = 1;
        }
        return gameBot;
    }

    private static int Report(GameBot gameBot)
    {
        Console.WriteLine(gameBot.Summary());
        if (gameBot.Succeeded)
            return 0;
        Console.WriteLine($"bot: FAILED, stopped after {gameBot.LevelsEnded} of {gameBot.LevelsToPlay} game-over screens");
        return 1;
    }

    // Frames at a fixed step (or a replay's recorded ones) until quit or the frame limit; afterFrame hears each frame's
    // cost in milliseconds.
    internal static int RunHeadless(EngineHost host, CommandLine options, SessionRecorder? recorder = null, ReplayInput? replay = null,
        Action<double>? afterFrame = null)
    {
        if (options.ScreenshotPath is not null)
            host.Log.Warning("--screenshot needs a window; nothing is drawn with --headless.");
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            host.Quit();
        };
        float dt = options.FixedDelta > 0f ? options.FixedDelta : 1f / 60f;
        // With a seed (and when recorded or replayed) the run must replay exactly, so network answers are awaited instead of raced.
        using var settler = options.Seed is null && recorder is null && replay is null ? null : new NetworkSettler(WebTransport.Current, host.Log, TimeSpan.FromSeconds(5));
        for (int frame = 0; !host.QuitRequested && (options.Frames is not { } n || frame < n); frame++)
        {
            settler?.Settle();
            float step = replay?.NextDelta ?? dt;
            if (recorder is not null)
                recorder.NextDelta = step;
            long start = Stopwatch.GetTimestamp();
            host.RunFrame(step);
            afterFrame?.Invoke(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        return 0;
    }
}
