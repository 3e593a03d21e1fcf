using Quillmoor.Engine;
using Quillmoor.Engine.Diagnostics;
using Quillmoor.Game.Data;
using Quillmoor.Sdk.Analytics;
using Quillmoor.Sdk.Hub;
using ZettaNavigation;
using ZettaNavigation.Models;
using ZettaUtils;

namespace Quillmoor.Game.Flow;

/// <summary>
/// The application-wide game controller: loads the stats, waits behind the loading panel for the backend client,
/// then runs the endless level loop (fade, load, play, game over, report, next level), and saves the stats when the
/// application pauses or quits.
/// </summary>
public sealed class GameController : SingletonBehaviour<GameController>
{
    private static readonly Action<bool> _noInitialized = static _ => { };

    private readonly Action _onGameStarted;
    private readonly Action<bool> _onGameEnded;
    private readonly Action _onCovered;
    private readonly Action _onLevelReady;
    private bool _isInitialized;
    private bool _listensToStart;
    private bool _listensToEnd;

    public GameController()
    {
        _onGameStarted = OnGameStarted;
        _onGameEnded = OnGameEnded;
        _onCovered = OnCovered;
        _onLevelReady = OnLevelReady;
    }

    /// <summary>A purchase was refused for want of coins (the coin counter shakes).</summary>
    public static event Action? InsufficientFundOccured;

    /// <summary>The controller's readiness changed (the new value).</summary>
    public static event Action<bool> Initialized = _noInitialized;

    /// <summary>True once the stats and the backend client are ready; a change raises <see cref="Initialized"/>.</summary>
    public bool IsInitialized
    {
        get => _isInitialized;
        set
        {
            if (_isInitialized == value)
                return;
            _isInitialized = value;
            Initialized(value);
        }
    }

    /// <summary>How many levels this run has loaded.</summary>
    public int LevelsLoaded { get; private set; }

    /// <summary>Raises <see cref="InsufficientFundOccured"/>; the game itself never spends coins.</summary>
    public static void InsufficientFunds() => InsufficientFundOccured?.Invoke();

    /// <summary>Runs <paramref name="action"/> now when the controller is ready, else once it becomes ready.</summary>
    public void DoAfterInitialized(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (IsInitialized)
        {
            action();
            return;
        }
        Action<bool>? waiter = null;
        waiter = _ =>
        {
            if (!IsInitialized)
                return;
            Initialized -= waiter;
            action();
        };
        Initialized += waiter;
    }

    /// <inheritdoc />
    protected override void OnAwake()
    {
        PlayerStats.Initialize(PlayerData.Stats);
        if (Nav.Panel is { } panels)
            panels.Open(GameContentTypes.LoadingPanel);
        else
            Log.Error("The scene has no panel manager; the game plays without its panels.");
        ZetHubControllerBase.DoAfterInitialized(OnBackendReady);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
            PlayerStats.SaveDirtyStats();
    }

    protected override void OnApplicationQuit() => PlayerStats.SaveDirtyStats();

    protected override void OnDestroy()
    {
        StopListening();
    }

    [ResetOnNewHost]
    internal static void ResetStatics()
    {
        InsufficientFundOccured = null;
        Initialized = _noInitialized;
    }

    /// <summary>
    /// Leaves the level in play without a result and loads the one the player level picks (the debug panel's jump).
    /// Nothing happens before the game has started.
    /// </summary>
    public void ReloadLevel()
    {
        if (!IsInitialized || IsDestroyed)
            return;
        // A hint of the level left behind would keep the next level's from starting.
        if (TutorialController.Instance is { ActiveTutorial: not null } tutorials)
            tutorials.StopActiveTutorial();
        InGameController.Instance?.Dispose();
        Nav.Panel?.Close();
        LoadLevel();
    }

    private void OnBackendReady()
    {
        if (IsDestroyed)
            return;
        IsInitialized = true;
        LoadLevel();
    }

    private void LoadLevel()
    {
        if (!_listensToStart)
        {
            InGameController.GameStarted += _onGameStarted;
            _listensToStart = true;
        }
        if (!_listensToEnd)
        {
            InGameController.GameEnded += _onGameEnded;
            _listensToEnd = true;
        }
        if (CrossfadeBehaviour.Instance is { } crossfade)
            crossfade.BeginTransition(_onCovered);
        else
        {
            Log.Error("The scene has no crossfade; levels change without a fade.");
            OnCovered();
        }
    }

    private void OnCovered()
    {
        if (IsDestroyed)
            return;
        if (InGameController.Instance is not { } inGame)
        {
            Log.Error("The scene has no in-game controller; no level can be loaded.");
            OnLevelReady();
            return;
        }
        LevelsLoaded++;
        inGame.Initialize(_onLevelReady);
    }

    private static void OnLevelReady() => CrossfadeBehaviour.Instance?.EndTransition();

    private void OnGameStarted()
    {
        InGameController.GameStarted -= _onGameStarted;
        _listensToStart = false;
        ZetHub.PlayerProgress?.StartProgress();
        Log.Info("Progress start");
    }

    private void OnGameEnded(bool success)
    {
        InGameController.GameEnded -= _onGameEnded;
        _listensToEnd = false;
        // The first game end counts, won or lost.
        if (!PlayerData.FirstLevelCompleted)
        {
            ZetAnalyticsController.ReportFirstLevelCompleted();
            PlayerData.FirstLevelCompleted = true;
        }
        ZetHub.PlayerProgress?.StopProgress(success ? 1 : 0);
        Log.Info("Progress stop");
        if (success)
            PlayerData.PlayerLevel += 1;
        InGameController.Instance?.Dispose();
        Nav.Panel?.Close();
        LoadLevel();
    }

    private void StopListening()
    {
        if (_listensToStart)
            InGameController.GameStarted -= _onGameStarted;
        if (_listensToEnd)
            InGameController.GameEnded -= _onGameEnded;
        _listensToStart = _listensToEnd = false;
    }
}
