/*
 * Drives the game with seeded random input for 16,000 frames and fails if the monkey reports a
 * dead end. When the monkey quits the game, a new host starts with the next seeds, and the frame
 * budget carries on across runs. Totals from the runs are summed so that the closing checks can
 * prove the monkey really reached game-over, the main menu and the settings.
 */
using Game.ZettaTemplates.UI.Common;
using Quillmoor.App;
using Quillmoor.App.Bot;
using Quillmoor.Engine;
using Quillmoor.Engine.Devices;
using Quillmoor.Engine.Networking;
using Quillmoor.Engine.Testing;
using Quillmoor.Engine.Ui;
using Xunit.Abstractions;
using ZettaNavigation.Models;

namespace Quillmoor.Quillmoor.Tests;

/// <summary>Random input across levels, game-over screens and the main menu never leaves the game stuck.</summary>
public sealed class NoDeadEndTests(ITestOutputHelper output)
{
    [Fact]
    public void ASeededMonkeyAlwaysFindsItsWayBackIntoPlay()
    {
        const int Frames = 16_000;
        int played = 0, runs = 0, bursts = 0, recoveries = 0;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        while (played < Frames)
        {
            runs++;
            // Run 1 uses host seed 41 and monkey seed 1001, run 2 uses 42 and 1002, so a reported
            // run number is enough to repeat it.
            using var host = new TestHost(seed: 40 + runs);
            var input = new ScriptedInput();
            UiSystem.Install(host.Host, input);
            host.Host.LoadScene(MainScene.Create("http://127.0.0.1:9/tracker"));
            var monkey = new SceneObject("Monkey").AddComponent<GameMonkey>();
            monkey.Pointer = new ScriptedBotPointer(input);
            monkey.Seed = 1000 + runs;
            // Web answers reach the game on the same frame every run, however loaded the machine is.
            using var settler = new NetworkSettler(WebTransport.Current, host.Host.Log, TimeSpan.FromSeconds(5));
            while (played < Frames && !host.Host.QuitRequested && monkey.DeadEnd is null)
            {
                // Settled before the step, so that answers under way are in place when the frame
                // reads them.
                settler.Settle();
                host.Step();
                played++;
            }
            bursts += monkey.Bursts;
            recoveries += monkey.Recoveries;
            seen.UnionWith(monkey.ScreensSeen);
            Assert.True(monkey.DeadEnd is null, $"run {runs}: {monkey.DeadEnd}");
        }
        // A dead end has already failed the test, so each run before the last ended in a quit;
        // hence runs - 1.
        output.WriteLine($"{played} frames, {runs} runs ({runs - 1} quits), {bursts} bursts, {recoveries} recoveries, screens: {string.Join(", ", seen)}");
        // Guards against an empty pass: a monkey that hardly got lost would prove nothing about
        // finding the way back.
        Assert.True(recoveries >= 10, $"only {recoveries} recoveries in {played} frames");
        Assert.Contains(GameContentTypes.GameOverPanel, seen);
        Assert.Contains(CommonContentTypes.MainMenuPanel, seen);
        Assert.Contains(CommonScreens.SettingsPopup, seen);
    }
}
