/*
 * Plays the main scene without a display or a reachable tracker and checks that it is wired
 * together and can be started by a bot. The first test steps until the in-game panel shows, then
 * inspects the level, the weapons and the game-over panel. The second gives the UI a scripted
 * input, lets a GameBot press through it, and waits for the level to start and the gunman to move.
 * Both also require that the host recorded no errors.
 */
using Quillmoor.App;
using Quillmoor.App.Bot;
using Quillmoor.Engine;
using Quillmoor.Engine.Devices;
using Quillmoor.Engine.Testing;
using Quillmoor.Engine.Ui;
using Quillmoor.Game.Combat;
using Quillmoor.Game.Flow;
using Quillmoor.Game.Ui;
using Quillmoor.Game.Upgrades;
using ZettaNavigation;
using ZettaNavigation.Models;

namespace Quillmoor.Quillmoor.Tests;

public sealed class MainSceneTests
{
    [Fact]
    public void TheMainSceneWiresEveryPieceAndPlaysTheFirstLevelOffline()
    {
        // The fixed seed makes the run's random choices repeatable.
        using var host = new TestHost(seed: 5);
        host.Host.LoadScene(MainScene.Create("http://127.0.0.1:9/tracker"));

        Assert.True(SettledSteps.StepUntil(host, () => Nav.Panel?.ActiveView?.ContentType == GameContentTypes.InGamePanel, 3_000),
            "the first level never came into play");
        var level = InGameController.Instance!.CurrentLevel!;
        Assert.Equal("Level_Lobby", level.Name);
        Assert.Equal(LevelProgressType.UP, level.ProgressType);
        Assert.Equal(2, level.Floors.Count);
        Assert.NotNull(level.PlayerBehaviour);
        Assert.NotNull(CrossfadeBehaviour.Instance);
        Assert.True(Scene.FindFirst<TutorialController>()!.ActiveTutorial is DragTutorial);

        // The elevator reaches the choice screen; new weapons are those the gunman does not already hold.
        Assert.Same(Scene.FindFirst<UpgradeContainer>(), level.UpgradeChoice);
        var held = level.PlayerBehaviour!.GetEquippedWeapons.OfType<WeaponBehaviour>().Select(w => w.WeaponData.Id).ToList();
        var handedOut = UpgradeController.Instance!.WeaponBehaviours.Select(w => w.WeaponData.Id).ToList();
        Assert.Equal(2, held.Count);
        Assert.Equal(3, handedOut.Count);
        // Two weapons held and three on offer must share no id, so an upgrade cannot hand out a
        // weapon twice.
        Assert.Empty(held.Intersect(handedOut));
        Assert.True(Nav.Panel!.GetPanelView(GameContentTypes.GameOverPanel) is GameOverPanel { IsLeaderboardActive: true, LeaderboardTableElement: not null });
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void TheBotAnswersTheHintWithARealPressAndTheLevelIsReleased()
    {
        using var host = new TestHost(seed: 5);
        var input = new ScriptedInput();
        // The UI and the bot's pointer share this one input object, so what the bot presses is
        // what the UI reads.
        UiSystem.Install(host.Host, input);
        host.Host.LoadScene(MainScene.Create("http://127.0.0.1:9/tracker"));
        var bot = new SceneObject("Bot").AddComponent<GameBot>();
        bot.Pointer = new ScriptedBotPointer(input);
        int started = 0;
        // Subscribed before any frame runs, so the start cannot be missed; the wait below needs
        // the count to be exactly 1.
        LevelBehaviour.Started += () => started++;

        Assert.True(SettledSteps.StepUntil(host, () => started == 1, 3_000), "the drag hint was never answered");
        // The gunman now steps towards the first enemies.
        var gunman = InGameController.Instance!.CurrentLevel!.PlayerBehaviour!;
        // Vector3 is a struct, so this keeps the starting point while the gunman moves on.
        var start = gunman.Transform.Position;
        Assert.True(host.StepUntil(() => System.Numerics.Vector3.Distance(start, gunman.Transform.Position) > 1f, 1_500),
            "the gunman never moved");
        Assert.Empty(host.Errors);
    }
}
