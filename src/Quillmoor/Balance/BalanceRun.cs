using System.Globalization;
using Quillmoor.App.Bot;
using Quillmoor.Engine;
using Quillmoor.Engine.Diagnostics;
using Quillmoor.Game.Content;
using Spectre.Console;

namespace Quillmoor.App.Balance;

/// <summary>
/// The balance run: the bot and an idle player each play every level <c>runs</c> times, each run a fresh game with
/// its own seed, headless; then the table of the curve is printed and its plot written.
/// </summary>
internal static class BalanceRun
{
    // Enough for every level to end by its time limit, with the game-over screens between.
    private const int FramesPerLevel = 20_000;

    public static int Run(CommandLine options, int runs, LogSeverity consoleSeverity)
    {
        int levels = CountLevels(consoleSeverity);
        int firstSeed = options.Seed ?? 7;
        var results = new List<BalanceResult>();
        var console = AnsiConsole.Console;
        if (!console.Profile.Capabilities.Interactive)
            console.Profile.Width = 240;
        bool complete = true;
        console.Progress()
            .AutoClear(false)
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn(), new RemainingTimeColumn())
            .Start(progress =>
            {
                var task = progress.AddTask("levels", maxValue: 2.0 * runs * levels);
                int done = 0;
                foreach (bool idle in (bool[])[false, true])
                {
                    for (int run = 0; run < runs; run++)
                    {
                        int seed = firstSeed + run;
                        var played = PlayOne(idle, seed, levels, consoleSeverity, ended => task.Value = done + ended);
                        complete &= played.Count == levels;
                        results.AddRange(played);
                        done += levels;
                        task.Value = done;
                    }
                }
            });
        var rows = BalanceReport.Rows(results, levels);
        console.Write(BalanceReport.Table(rows, runs, firstSeed));
        BalanceReport.Plot(rows, options.PlotPath);
        Console.WriteLine($"balance: {results.Count} level(s) played, plot written to {options.PlotPath}");
        if (!complete)
            Console.WriteLine("balance: FAILED, a run stopped before its last level");
        return complete ? 0 : 1;
    }

    // The catalog reads through a host: a short-lived one on a throwaway folder.
    private static int CountLevels(LogSeverity consoleSeverity)
    {
        var dataDirectory = Directory.CreateTempSubdirectory("quillmoor-balance-").FullName;
        try
        {
            using var host = new EngineHost(new EngineHostOptions { DataDirectory = dataDirectory, Headless = true, ConsoleSeverity = consoleSeverity });
            return LevelCatalog.Load().Levels.Count;
        }
        finally
        {
            DeleteQuietly(dataDirectory);
        }
    }

    private static void DeleteQuietly(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // A log file still held open: the temporary folder is left for the system to clear.
        }
    }

    private static List<BalanceResult> PlayOne(bool idle, int seed, int levels, LogSeverity consoleSeverity, Action<int> ended)
    {
        var dataDirectory = Directory.CreateTempSubdirectory("quillmoor-balance-").FullName;
        try
        {
            using var host = new EngineHost(new EngineHostOptions
            {
                DataDirectory = dataDirectory,
                Seed = seed,
                Headless = true,
                ConsoleSeverity = consoleSeverity,
            });
            host.LoadScene(MainScene.Create(null));
            GameBot bot = Program.AddScriptedBot(host);
            bot.Idle = idle;
            bot.LevelsToPlay = int.MaxValue;
            var driver = bot.SceneObject.AddComponent<BalanceDriver>();
            driver.Bot = bot;
            driver.Seed = seed;
            driver.LevelCount = levels;
            var frames = CommandLine.Parse(["--headless", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--frames",
                (levels * FramesPerLevel).ToString(CultureInfo.InvariantCulture)]);
            Program.RunHeadless(host, frames, afterFrame: _ => ended(driver.Results.Count));
            return [.. driver.Results];
        }
        finally
        {
            DeleteQuietly(dataDirectory);
        }
    }
}
