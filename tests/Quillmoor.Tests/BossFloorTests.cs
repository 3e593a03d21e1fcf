/*
 * A bot plays the main scene through scripted input until the level in which a boss died has
 * ended. Handlers for deaths and finished levels gather the evidence while the host is stepped,
 * and the assertions read it afterwards. The seed is fixed.
 */
using Quillmoor.App;
using Quillmoor.App.Bot;
using Quillmoor.Engine;
using Quillmoor.Engine.Devices;
using Quillmoor.Engine.Testing;
using Quillmoor.Engine.Ui;
using Quillmoor.Game.Combat;
using Quillmoor.Game.Flow;

namespace Quillmoor.Quillmoor.Tests;

/// <summary>The bot fights through the real game loop up to a level that ends with the boss, and beats it.</summary>
public sealed class BossFloorTests
{
    [Fact]
    public void TheBotClearsTheBossFloorAndWinsItsLevel()
    {
        using var host = new TestHost(seed: 7);
        var input = new ScriptedInput();
        UiSystem.Install(host.Host, input);
        host.Host.LoadScene(MainScene.Create("http://127.0.0.1:9/tracker"));
        var bot = new SceneObject("Bot").AddComponent<GameBot>();
        bot.Pointer = new ScriptedBotPointer(input);
        BossBehaviour? boss = null;
        int markedFrames = 0;
        string? bossLevel = null;
        var results = new List<(string Level, bool Won)>();
        UnitBase.Dead += unit =>
        {
            // The level's name is taken at the moment of death, to be matched later with the level
            // that ends.
            if (unit is BossBehaviour dead)
                (boss, bossLevel) = (dead, InGameController.Instance?.CurrentLevel?.Name);
        };
        LevelBehaviour.Completed += won => results.Add((InGameController.Instance?.CurrentLevel?.Name ?? "?", won));

        // Gives up after 12,000 steps of 1/60 second, which is 200 seconds of game time.
        bool done = SettledSteps.StepUntil(host, () =>
        {
            // A boss missile in flight draws its marker on the ground.
            if (Scene.FindFirst<MissileHitPointElement>() is { SceneObject.ActiveInHierarchy: true })
                markedFrames++;
            return boss is not null && results.Count > 0 && results[^1].Level == bossLevel;
        }, 12_000, 1f / 60f);

        Assert.True(done, $"no boss was beaten: levels ended {string.Join(", ", results)}");
        // The loop also stops when the boss's level ends in a loss, so the win is checked here.
        Assert.Equal((bossLevel!, true), results[^1]);
        Assert.True(markedFrames > 0, "the boss never fired");
        Assert.Empty(host.Errors);
    }
}
