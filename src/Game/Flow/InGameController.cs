using System.Collections;
using Quillmoor.Engine;
using Quillmoor.Engine.Diagnostics;
using Quillmoor.Engine.Routines;
using Quillmoor.Game.Combat;
using Quillmoor.Game.Data;
using Quillmoor.Game.Ui;
using Quillmoor.Game.Upgrades;
using ZettaNavigation;
using ZettaNavigation.Models;
using ZettaUtils;

namespace Quillmoor.Game.Flow;

/// <summary>
/// Loads, starts, ends and disposes of one level at a time: picks the level template by the player level, shows the
/// in-game panel once the level is set up, and shows the game-over panel a second after the level completes. It is
/// also what the HUD reads of the level being played.
/// </summary>
public sealed class InGameController : SingletonBehaviour<InGameController>, IInGameLevelSource
{
    /// <summary>Resource path prefix of the level templates.</summary>
    public const string LevelPathPrefix = "Levels/Level_";

    /// <summary>Seconds of game time between the level's completion and the game-over panel.</summary>
    public const float GameOverDelay = 1f;

    /// <summary>Smallest coin reward (inclusive).</summary>
    public const int MinReward = 100;

    /// <summary>Largest coin reward (exclusive).</summary>
    public const int MaxRewardExclusive = 200;

    private static readonly Action _noStart = static () => { };
    private static readonly Action<bool> _noEnd = static _ => { };

    private readonly Action<bool> _onLevelCompleted;
    private readonly Action<bool> _onFloorCompleted;
    private readonly List<Transform> _liveEnemies = new();
    private readonly WaitForSeconds _gameOverWait = new(GameOverDelay);
    private bool _listensToLevel;
    private bool _listensToFloors;

    public InGameController()
    {
        _onLevelCompleted = OnLevelCompleted;
        _onFloorCompleted = OnFloorCompleted;
    }

    /// <summary>A level was loaded and the in-game panel shown.</summary>
    public static event Action GameStarted = _noStart;

    /// <summary>The player left the game-over panel of a won (true) or lost level.</summary>
    public static event Action<bool> GameEnded = _noEnd;

    /// <inheritdoc />
    public event Action<bool>? FloorCompleted;

    /// <summary>The upgrade choice screen the levels' elevators and orbs open; none until the scene sets one.</summary>
    public IUpgradeChoice? UpgradeChoice { get; set; }

    /// <summary>The level names in playing order; level n plays name (n − 1) modulo the count (authored).</summary>
    public List<string> Levels { get; } = new();

    /// <summary>The loaded level, or null.</summary>
    public LevelBehaviour? CurrentLevel { get; private set; }

    /// <summary>The reward drawn for the last completed level; 0 before one.</summary>
    public int LastReward { get; private set; }

    /// <inheritdoc />
    public bool IsLevelLoaded => CurrentLevel is { IsDestroyed: false };

    /// <inheritdoc />
    public int CurrentFloorNo => CurrentLevel?.CurrentFloorNo ?? 0;

    /// <inheritdoc />
    public int FloorCount => CurrentLevel is { IsDestroyed: false } level ? level.FloorCount : 0;

    /// <inheritdoc />
    public int FloorNumberInPlay => CurrentLevel is { IsDestroyed: false } level ? level.FloorNumberInPlay : 0;

    /// <inheritdoc />
    public IReadOnlyList<Transform> LiveEnemies
    {
        get
        {
            _liveEnemies.Clear();
            var enemies = FloorBehaviour.EnemyBehaviours;
            for (int i = 0; i < enemies.Count; i++)
            {
                if (enemies[i] is { IsDestroyed: false } enemy)
                    _liveEnemies.Add(enemy.Transform);
            }
            return _liveEnemies;
        }
    }

    /// <summary>The level name that player level <paramref name="playerLevel"/> plays; null for an empty list.</summary>
    public string? LevelNameFor(int playerLevel)
    {
        int count = Levels.Count;
        if (count == 0)
            return null;
        int index = (playerLevel - 1) % count;
        if (index < 0)
            index += count;
        return Levels[index];
    }

    /// <summary>
    /// Loads the level of the current player level and sets it up; once it is, shows the in-game panel, raises
    /// <see cref="GameStarted"/> and calls <paramref name="callback"/>. A missing name or template is logged and nothing
    /// is loaded; <paramref name="callback"/> still runs, so the screen does not stay covered.
    /// </summary>
    public void Initialize(Action? callback)
    {
        var level = Load();
        if (level is null)
        {
            callback?.Invoke();
            return;
        }
        CurrentLevel = level;
        level.UpgradeChoice = UpgradeChoice;
        // After the level's own handler (it subscribed when created), so the HUD reads the advanced floor number.
        if (!_listensToFloors)
        {
            FloorBehaviour.OnFloorCompleted += _onFloorCompleted;
            _listensToFloors = true;
        }
        level.Initialize(() =>
        {
            Nav.Panel?.ChangePanel(GameContentTypes.InGamePanel);
            if (!_listensToLevel)
            {
                LevelBehaviour.Completed += _onLevelCompleted;
                _listensToLevel = true;
            }
            GameStarted();
            callback?.Invoke();
        });
    }

    /// <summary>Disposes of the loaded level and destroys it.</summary>
    public void Dispose()
    {
        StopListeningToLevel();
        StopListeningToFloors();
        if (CurrentLevel is not { IsDestroyed: false } level)
        {
            CurrentLevel = null;
            return;
        }
        level.Dispose();
        level.SceneObject.Destroy();
        CurrentLevel = null;
    }

    /// <inheritdoc />
    protected override void OnAwake()
    {
    }

    protected override void OnDestroy()
    {
        StopListeningToLevel();
        StopListeningToFloors();
    }

    [ResetOnNewHost]
    internal static void ResetStatics()
    {
        GameStarted = _noStart;
        GameEnded = _noEnd;
    }

    /// <summary>One coin reward: a whole number from 100 to 199.</summary>
    internal static int DrawReward() => Rng.Range(MinReward, MaxRewardExclusive);

    private LevelBehaviour? Load()
    {
        var name = LevelNameFor(PlayerData.PlayerLevel);
        if (name is null)
        {
            Log.Error("The level list is empty; there is no level to play.");
            return null;
        }
        string path = LevelPathPrefix + name;
        var template = Resources.Load<ObjectTemplate>(path);
        if (template is null)
        {
            Log.Error($"There is no level template at '{path}'; level '{name}' cannot be played.");
            return null;
        }
        var copy = Templates.Instantiate(template);
        var level = copy.GetComponent<LevelBehaviour>();
        if (level is null)
        {
            Log.Error($"The level template at '{path}' has no LevelBehaviour on its root.");
            copy.Destroy();
            return null;
        }
        return level;
    }

    private void OnLevelCompleted(bool isSuccess)
    {
        // Removed before the routine starts, so a second completion cannot open a second game-over panel.
        StopListeningToLevel();
        StartRoutine(EndGame(isSuccess));
        if (TutorialController.FindActive() is { ActiveTutorial: not null } tutorials)
            tutorials.StopActiveTutorial();
    }

    private IEnumerator EndGame(bool isSuccess)
    {
        yield return _gameOverWait;
        Log.Info("GameoverPanel");
        int earnedCoin = DrawReward();
        LastReward = earnedCoin;
        Nav.Panel?.ChangePanel(new GameOverPanelParams(isSuccess, earnedCoin, () => GameEnded(isSuccess)));
    }

    private void OnFloorCompleted(bool success) => FloorCompleted?.Invoke(success);

    private void StopListeningToFloors()
    {
        if (!_listensToFloors)
            return;
        FloorBehaviour.OnFloorCompleted -= _onFloorCompleted;
        _listensToFloors = false;
    }

    private void StopListeningToLevel()
    {
        if (!_listensToLevel)
            return;
        LevelBehaviour.Completed -= _onLevelCompleted;
        _listensToLevel = false;
    }
}
