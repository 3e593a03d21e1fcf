using Quillmoor.Engine;
using Quillmoor.Engine.Testing;
using Quillmoor.Engine.Ui;
using Quillmoor.Game.Combat;
using Quillmoor.Game.Data;
using Quillmoor.Game.Flow;
using Quillmoor.Game.Helpers;
using Quillmoor.Game.Ui;
using Quillmoor.Sdk.Hub;
using ZettaNavigation;
using ZettaNavigation.Models;

namespace Quillmoor.Game.Tests.Flow;

/// <summary>A drag hint the test answers itself.</summary>
internal sealed class TestTutorial : TutorialBase
{
    public int Plays { get; private set; }

    public string? LastText { get; private set; }

    public override void Animate(Action onComplete, string text, float speedMultiplier)
    {
        Plays++;
        LastText = text;
        base.Animate(onComplete, text, speedMultiplier);
    }
}

/// <summary>A small level: floors with no enemies of their own, cleared when the test kills a stand-in enemy.</summary>
internal sealed record TestLevel(string Name, LevelProgressType ProgressType, int Floors);

/// <summary>
/// The level loop's fixture: a host with the panels, the drag tutorial, the crossfade, the in-game and game
/// controllers, and test levels registered at "Levels/Level_" + name. The backend counts as ready unless told not to.
/// </summary>
internal sealed class FlowScene : IDisposable
{
    public const float FadeIn = 0.3f;
    public const float FadeOut = 0.3f;

    private readonly bool _ownsHost;

    public FlowScene(TestHost? host = null) 
    {
        _ownsHost = host is null;
        Host = host ?? new TestHost();
    }

    public TestHost Host { get; }

    public PanelManager Panels { get; private set; } = null!;

    public TestTutorial Drag { get; private set; } = null!;

    public CrossfadeBehaviour Crossfade { get; private set; } = null!;

    public InGameController InGame { get; private set; } = null!;

    public GameController Game { get; private set; } = null!;

    public LevelBehaviour? Level => InGame.CurrentLevel;

    /// <summary>The game-over panel's params while it is shown.</summary>
    public GameOverPanelParams? GameOver => Panels.ActiveParams as GameOverPanelParams;

    public string? ActivePanel => Panels.ActiveView?.ContentType;

    public static void RegisterLevels(params TestLevel[] levels)
    {
        foreach (var level in levels)
            Resources.Register(InGameController.LevelPathPrefix + level.Name, LevelTemplate(level));
    }

    /// <summary>Sets the stored player level before the game controller loads the stats.</summary>
    public static void StorePlayerLevel(int level)
    {
        PlayerStats.Initialize(PlayerData.Stats);
        PlayerData.PlayerLevel = level;
        PlayerStats.SaveDirtyStats();
    }

    /// <summary>Builds the scene; the game controller comes last, as its creation starts the game.</summary>
    public FlowScene Start(IEnumerable<string> levelList, bool backendReady = true)
    {
        ZetHubControllerBase.IsInitialized = backendReady;
        new SceneObject("Navigation").AddComponent<Nav>();
        var panels = new SceneObject("Panels");
        Panels = panels.AddComponent<PanelManager>();
        foreach (var type in new[] { GameContentTypes.LoadingPanel, GameContentTypes.InGamePanel, GameContentTypes.GameOverPanel })
        {
            var view = new SceneObject(type, panels.Transform).AddComponent<PanelView>();
            view.SceneObject.SetActive(false);
            Panels.AddDefinition(type, view);
        }

        var tutorials = new SceneObject("Tutorials");
        var controller = tutorials.AddComponent<TutorialController>();
        var drag = new SceneObject("Drag", tutorials.Transform);
        Drag = drag.AddComponent<TestTutorial>();
        drag.SetActive(false);
        controller.TutorialDictionary[TutorialType.Drag] = Drag;

        var fade = new SceneObject("Crossfade");
        fade.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 1f);
        Crossfade = fade.AddComponent<CrossfadeBehaviour>();
        Crossfade.CrossfadeIn = FadeIn;
        Crossfade.CrossfadeOut = FadeOut;

        new SceneObject("ObjectPooling").AddComponent<ObjectPooling>();
        InGame = new SceneObject("InGameController").AddComponent<InGameController>();
        InGame.Levels.AddRange(levelList);
        Game = new SceneObject("GameController").AddComponent<GameController>();
        return this;
    }

    /// <summary>Steps until a level is loaded, shown and the screen is clear again.</summary>
    public void StepUntilPlaying()
    {
        Assert.True(Host.StepUntil(() => ActivePanel == GameContentTypes.InGamePanel && !Crossfade.SceneObject.ActiveSelf, 2_000),
            "the level never came into play");
    }

    /// <summary>Answers the drag hint, as the player's first touch does.</summary>
    public void Release()
    {
        Drag.OnFinish();
        Assert.True(Host.StepUntil(() => LevelBehaviour.IsTutorialCompleted, 100), "the drag tutorial never ended");
    }

    /// <summary>Steps until the game-over panel is shown.</summary>
    public GameOverPanelParams StepUntilGameOver()
    {
        Assert.True(Host.StepUntil(() => GameOver is not null, 2_000), "the game-over panel never opened");
        return GameOver!;
    }

    /// <summary>A stand-in enemy dies: the active floor, having spawned all it planned, is cleared.</summary>
    public static void KillEnemy()
    {
        // Hit points are set before the unit wakes, or it would wake dead.
        var body = new SceneObject("Stand-in Enemy");
        body.SetActive(false);
        var enemy = body.AddComponent<EnemyBehaviour>();
        enemy.MaxHp = 1;
        body.SetActive(true);
        enemy.CurrentHp = 0;
    }

    /// <summary>What the elevator's arrival does: the next floor on, the one left off.</summary>
    public static void Arrive(LevelBehaviour level)
    {
        level.ActivateNextFloor();
        level.ReachCurrentFloor();
        level.DisablePreviousFloor();
        level.ElevatorBehaviour!.OnFloorCompleted(false);
    }

    public void Dispose()
    {
        if (_ownsHost)
            Host.Dispose();
    }

    private static ObjectTemplate LevelTemplate(TestLevel level) => new("Level_" + level.Name, root =>
    {
        var behaviour = root.AddComponent<LevelBehaviour>();
        behaviour.ProgressType = level.ProgressType;
        for (int i = 0; i < level.Floors; i++)
        {
            var floor = new SceneObject("Floor " + i, root.Transform).AddComponent<FloorBehaviour>();
            floor.EnemyCount = 0;
            floor.OrbDropChance = 0f;
            floor.FirstAidDropChance = 0f;
            floor.Transform.LocalPosition = new System.Numerics.Vector3(0f, 9f * i, 0f);
        }
        new SceneObject("Elevator", root.Transform).AddComponent<ElevatorBehaviour>();
    });
}
