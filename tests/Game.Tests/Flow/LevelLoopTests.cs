/*
 * Plays the game loop from start-up to game over and on to the next level, and checks what is
 * kept, reported and saved on the way. A FlowScene supplies the wired game: tests register level
 * templates, optionally store a player level, call Start with the level names, then step until
 * play begins. Release answers the drag hint, a completion leads to a game over request after a
 * wait, and invoking its OnCompleted moves the loop on. Tests about storage run on a Device, whose
 * saved values outlive a single host.
 */
using Quillmoor.Engine;
using Quillmoor.Game.Data;
using Quillmoor.Game.Flow;
using Quillmoor.Sdk.Analytics;
using Quillmoor.Sdk.Hub;
using Quillmoor.Game.Tests.Data;
using ZettaNavigation.Models;

namespace Quillmoor.Game.Tests.Flow;

public sealed class LevelLoopTests
{
    private static readonly TestLevel[] _threeLevels =
    [
        new("A", LevelProgressType.UP, 1),
        new("B", LevelProgressType.UP, 1),
        new("C", LevelProgressType.UP, 1),
    ];

    /// <summary>
    /// Player levels count from 1 and wrap over the list: 4 gives (4 - 1) % 3 = 0, so A again, and
    /// 6 gives 5 % 3 = 2, so C.
    /// </summary>
    [Theory]
    [InlineData(1, "Level_A")]
    [InlineData(2, "Level_B")]
    [InlineData(4, "Level_A")]
    [InlineData(6, "Level_C")]
    public void ThePlayerLevelPicksTheLevelAndTheListRepeats(int playerLevel, string expected)
    {
        using var scene = new FlowScene();
        FlowScene.RegisterLevels(_threeLevels);
        FlowScene.StorePlayerLevel(playerLevel);
        scene.Start(["A", "B", "C"]);
        scene.StepUntilPlaying();

        Assert.Equal(expected, scene.Level!.Name);
        Assert.Single(Scene.FindAll<LevelBehaviour>());
        Assert.Empty(scene.Host.Errors);
    }

    [Fact]
    public void StartUpWaitsBehindTheLoadingPanelForTheBackendThenFadesIntoTheLevel()
    {
        using var scene = new FlowScene();
        FlowScene.RegisterLevels(_threeLevels);
        int started = 0;
        var readiness = new List<bool>();
        // Subscribed before Start, so an event raised too early would be counted too.
        InGameController.GameStarted += () => started++;
        GameController.Initialized += readiness.Add;
        scene.Start(["A", "B", "C"], backendReady: false);
        int waited = 0;
        scene.Game.DoAfterInitialized(() => waited++);
        scene.Host.StepSeconds(3f);
        Assert.Equal(0, waited);

        Assert.True(PlayerStats.IsInitialized);
        Assert.Equal(GameContentTypes.LoadingPanel, scene.ActivePanel);
        Assert.Null(scene.Level);
        Assert.False(scene.Game.IsInitialized);

        // Setting the flag runs the waiting callbacks at once: no frame is stepped before the
        // checks below. A callback handed over later, when all is ready, also runs straight away.
        ZetHubControllerBase.IsInitialized = true;
        Assert.Equal([true], readiness);
        Assert.Equal(1, waited);
        scene.Game.DoAfterInitialized(() => waited++);
        Assert.Equal(2, waited);
        Assert.True(scene.Crossfade.SceneObject.ActiveSelf);
        Assert.Null(scene.Level);

        // The level is created once the screen is covered, then the fade clears.
        scene.Host.StepSeconds(FlowScene.FadeIn + 0.1f);
        Assert.NotNull(scene.Level);
        Assert.Equal(1, started);
        scene.StepUntilPlaying();
        Assert.Equal(1, started);
        Assert.Equal(1, scene.Drag.Plays);
        Assert.Equal("Drag to move", scene.Drag.LastText);

        // Until the hint is answered the level is locked.
        Assert.False(LevelBehaviour.IsTutorialCompleted);
        int released = 0;
        LevelBehaviour.Started += () => released++;
        scene.Release();
        Assert.Equal(1, released);
    }

    [Fact]
    public void ALostLevelIsPlayedAgainAndAWonOneMovesOn()
    {
        using var scene = new FlowScene();
        FlowScene.RegisterLevels(_threeLevels);
        scene.Start(["A", "B", "C"]);
        scene.StepUntilPlaying();
        scene.Release();
        // Kept to show that a replay destroys this instance and builds a new Level_A instead of
        // resetting the old one.
        var first = scene.Level!;

        first.Complete(false, 1f);
        var lost = scene.StepUntilGameOver();
        Assert.False(lost.IsSuccess);
        lost.OnCompleted!();
        scene.StepUntilPlaying();

        Assert.True(first.IsDestroyed);
        Assert.Equal(1, PlayerData.PlayerLevel);
        Assert.Equal("Level_A", scene.Level!.Name);
        // The replay shows the drag hint a second time, so it has to be released again before the
        // win.
        Assert.Equal(2, scene.Drag.Plays);

        scene.Release();
        FlowScene.KillEnemy();
        var won = scene.StepUntilGameOver();
        Assert.True(won.IsSuccess);
        won.OnCompleted!();
        scene.StepUntilPlaying();

        Assert.Equal(2, PlayerData.PlayerLevel);
        Assert.Equal("Level_B", scene.Level!.Name);
        Assert.Single(Scene.FindAll<LevelBehaviour>());
        Assert.Empty(scene.Host.Errors);
    }

    [Fact]
    public void TheGameOverPanelComesASecondAfterCompletionAndOnlyOnce()
    {
        using var scene = new FlowScene();
        FlowScene.RegisterLevels(_threeLevels);
        scene.Start(["A"]);
        scene.StepUntilPlaying();
        scene.Release();

        scene.Level!.Complete(true, 0f);
        scene.Host.Step();
        // A second ending while the end-game wait runs reaches nobody.
        LevelBehaviour.RaiseCompleted(false);
        // One frame and 0.9 s stay just short of the one-second wait, so no request may exist yet.
        scene.Host.StepSeconds(0.9f);
        Assert.Null(scene.GameOver);
        var gameOver = scene.StepUntilGameOver();

        Assert.True(gameOver.IsSuccess);
        Assert.InRange(gameOver.EarnedCoin, 100, 199);
        Assert.Equal(scene.InGame.LastReward, gameOver.EarnedCoin);
        scene.Host.StepSeconds(3f);
        Assert.Same(gameOver, scene.GameOver);
    }

    [Fact]
    public void TheCoinRewardIsDrawnFrom100To199AndNever200()
    {
        // The fixed seed makes the run repeatable, and 20,000 draws over 100 values average 200
        // hits each, so a value missing from the range would show up as a real gap rather than bad
        // luck.
        using var host = new Quillmoor.Engine.Testing.TestHost(seed: 20261223);
        var seen = new bool[200];
        for (int i = 0; i < 20_000; i++)
        {
            int coin = InGameController.DrawReward();
            Assert.InRange(coin, 100, 199);
            seen[coin] = true;
        }
        for (int coin = 100; coin < 200; coin++)
            Assert.True(seen[coin], $"{coin} was never drawn");
    }

    [Fact]
    public void TheFirstGameEndEvenALossIsReportedOnceAcrossRuns()
    {
        using var device = new Device();
        var reports = new List<string>();
        for (int run = 0; run < 2; run++)
        {
            using var host = device.Start();
            using var scene = new FlowScene(host);
            ZetAnalyticsController.ReportSent += (name, _, _) => reports.Add(name);
            FlowScene.RegisterLevels(_threeLevels);
            scene.Start(["A", "B", "C"]);
            // Two losses in each of two runs make four endings. The list lives outside the loop
            // and must still hold one report, so the first-level flag has to survive the restart.
            for (int level = 0; level < 2; level++)
            {
                scene.StepUntilPlaying();
                scene.Release();
                scene.Level!.Complete(false, 1f);
                scene.StepUntilGameOver().OnCompleted!();
            }
            scene.StepUntilPlaying();
            Assert.True(PlayerData.FirstLevelCompleted);
            host.Quit();
        }

        Assert.Equal([ZetAnalyticsController.FirstLevelCompletedEvent], reports);
    }

    [Fact]
    public void PauseAndQuitSaveTheDirtyStats()
    {
        using var device = new Device();
        using (var host = device.Start())
        {
            FlowScene.RegisterLevels(_threeLevels);
            using var scene = new FlowScene(host).Start(["A"]);
            PlayerData.CurrencyAmount = 321;
            host.Pause();
            // Prefs is read right after the pause, with no step between; the -1 default would
            // expose a value that was never written.
            Assert.Equal(321, Prefs.GetInt("CurrencyAmount", -1));

            PlayerData.CurrencyAmount = 654;
            host.Quit();
        }
        // A new host on the same device must read what the previous one stored on quitting.
        using (device.Start())
            Assert.Equal(654, Prefs.GetInt("CurrencyAmount", -1));
    }

    [Fact]
    public void AMissingTemplateOrAnEmptyListIsLoggedAndTheScreenStillClears()
    {
        using var scene = new FlowScene();
        scene.Start(["Nowhere"]);
        // Before the fade starts the crossfade may be inactive as well, so Triggered is needed to
        // tell a finished fade from one that has not begun.
        Assert.True(scene.Host.StepUntil(() => !scene.Crossfade.SceneObject.ActiveSelf && scene.Crossfade.Triggered, 500));

        Assert.Null(scene.Level);
        Assert.Contains(scene.Host.Errors, e => e.Contains("Levels/Level_Nowhere", StringComparison.Ordinal));

        scene.InGame.Levels.Clear();
        bool called = false;
        // The callback must come even when no level can be created, and within the call itself; a
        // caller waiting on it would otherwise hang.
        scene.InGame.Initialize(() => called = true);
        Assert.True(called);
        Assert.Contains(scene.Host.Errors, e => e.Contains("level list is empty", StringComparison.Ordinal));
    }

    [Fact]
    public void AWonLevelLaunchesTheConfettiAndALostOneDoesNot()
    {
        using var scene = new FlowScene();
        FlowScene.RegisterLevels(new TestLevel("A", LevelProgressType.UP, 1));
        scene.Start(["A"]);
        int launches = 0;
        ConfettiBehaviour.LaunchBegin += () => launches++;
        scene.StepUntilPlaying();
        scene.Release();

        scene.Level!.Complete(false, 1f);
        scene.StepUntilGameOver().OnCompleted!();
        Assert.Equal(0, launches);

        scene.StepUntilPlaying();
        scene.Release();
        FlowScene.KillEnemy();
        // Checked straight after the kill: the launch does not wait for the game over request.
        Assert.Equal(1, launches);
    }
}
