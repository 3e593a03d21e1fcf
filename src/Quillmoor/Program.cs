using Quillmoor.App.Demos;
using Quillmoor.App.Showcase;
using Quillmoor.Engine;
using Quillmoor.Engine.Desktop;
using Quillmoor.Engine.Diagnostics;
using Quillmoor.Engine.Storage;

namespace Quillmoor.App;

internal static class Program
{
    private static int Main(string[] args)
    {
        var options = CommandLine.Parse(args);
        string dataDirectory;
        using (var bootLog = new ConsoleLog(null))
            dataDirectory = DataDirectory.Resolve(args, bootLog);
        using var host = new EngineHost(new EngineHostOptions
        {
            DataDirectory = dataDirectory,
            Seed = options.Seed ?? Environment.TickCount,
            Headless = options.Headless,
        });
        foreach (var problem in options.Problems)
            host.Log.Error(problem);
        // Shows a live-tuning quality level as the backend controller applies it: the scene's render scale.
        if (options.QualityLevel is { } quality)
            Quillmoor.Engine.Rendering.Display.SetRenderScale(Quillmoor.Sdk.Hub.ZetHubControllerBase.MultiplierOf(quality));
        host.LoadScene(options.Scene switch
        {
            "navigation" => NavigationDemoScene.Definition,
            "screens" => NavigationDemoScene.ScreensDefinition,
            "game-screens" => GameScreensDemoScene.Definition,
            "combat" => CombatDemoScene.Definition,
            _ => ShowcaseScene.Definition,
        });

        if (options.Headless)
            return RunHeadless(host, options);
        var runner = new DesktopRunner(host, new DesktopOptions
        {
            Width = options.WindowSize.Width,
            Height = options.WindowSize.Height,
            Frames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            FixedFrameDelta = options.FixedDelta,
            ScreenshotDirectory = Path.Combine(dataDirectory, "screenshots"),
        });
        if (options.Scene == "game-screens")
        {
            GameScreensDemoDriver? driver = null;
            runner.BeforeFrame = _ => PlayDemoPointer(ref driver);
        }
        return runner.Run();
    }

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

    private static int RunHeadless(EngineHost host, CommandLine options)
    {
        if (options.ScreenshotPath is not null)
            host.Log.Warning("--screenshot needs a window; nothing is drawn with --headless.");
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            host.Quit();
        };
        float dt = options.FixedDelta > 0f ? options.FixedDelta : 1f / 60f;
        for (int frame = 0; !host.QuitRequested && (options.Frames is not { } n || frame < n); frame++)
            host.RunFrame(dt);
        return 0;
    }
}
