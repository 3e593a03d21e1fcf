using Quillmoor.App.Bot;
using Quillmoor.Engine;
using Quillmoor.Game.Data;
using Quillmoor.Game.Flow;

namespace Quillmoor.App.Balance;

/// <summary>
/// Walks one game through every level in order, won or lost, and records how each ended. The next level is chosen
/// through the player level the game controller reads when it loads one (it adds one itself after a win, and hears
/// the end of a level after this driver). A level that runs past <see cref="TimeLimit"/> seconds of game time is
/// ended by felling the gunman and counts as lost.
/// </summary>
internal sealed class BalanceDriver : SceneComponent
{
    private readonly Action _onGameStarted;
    private readonly Action<bool> _onCompleted;
    private readonly Action<bool> _onGameEnded;
    private readonly List<BalanceResult> _results = new();
    private int _next;
    private bool _playing;
    private bool _timedOut;
    private float _startedAt;
    private int _upgradesAtStart;
    private string _name = "?";

    public BalanceDriver()
    {
        _onGameStarted = OnGameStarted;
        _onCompleted = OnCompleted;
        _onGameEnded = OnGameEnded;
    }

    public GameBot? Bot { get; set; }

    public int Seed { get; set; }

    public int LevelCount { get; set; }

    /// <summary>Seconds of game time a level may last.</summary>
    public float TimeLimit { get; set; } = 240f;

    public IReadOnlyList<BalanceResult> Results => _results;

    public bool Finished => _next >= LevelCount;

    protected override void OnEnable()
    {
        InGameController.GameStarted += _onGameStarted;
        LevelBehaviour.Completed += _onCompleted;
        InGameController.GameEnded += _onGameEnded;
    }

    protected override void OnDisable()
    {
        InGameController.GameStarted -= _onGameStarted;
        LevelBehaviour.Completed -= _onCompleted;
        InGameController.GameEnded -= _onGameEnded;
    }

    protected override void Update()
    {
        if (!_playing || Time.GameTime - _startedAt < TimeLimit)
            return;
        if (InGameController.Instance?.CurrentLevel?.PlayerBehaviour is { IsAlive: true } gunman)
        {
            _timedOut = true;
            gunman.CurrentHp = 0;
        }
    }

    private void OnGameStarted()
    {
        _playing = true;
        _timedOut = false;
        _startedAt = Time.GameTime;
        _upgradesAtStart = Bot?.UpgradesTaken ?? 0;
        _name = InGameController.Instance?.CurrentLevel?.Name ?? "?";
    }

    private void OnCompleted(bool success)
    {
        if (!_playing)
            return;
        _playing = false;
        int hp = success && InGameController.Instance?.CurrentLevel?.PlayerBehaviour is { } gunman ? gunman.CurrentHp : 0;
        int upgrades = (Bot?.UpgradesTaken ?? 0) - _upgradesAtStart;
        _results.Add(new BalanceResult(Bot?.Idle ?? false, _next + 1, _name, Seed, success, _timedOut, Time.GameTime - _startedAt, hp, upgrades));
    }

    private void OnGameEnded(bool success)
    {
        _next++;
        if (Finished)
        {
            Application.Quit();
            return;
        }
        PlayerData.PlayerLevel = _next + 1 - (success ? 1 : 0);
    }
}
