using System.Globalization;
using System.Numerics;
using System.Text;
using Quillmoor.Engine;
using Quillmoor.Engine.Rendering;
using Quillmoor.Game.Combat;
using Quillmoor.Game.Data;
using Quillmoor.Game.Flow;
using Quillmoor.Game.Ui;
using Quillmoor.Game.Upgrades;
using ZettaNavigation;

namespace Quillmoor.App.Bot;

/// <summary>
/// Plays the real game loop: touches the screen to answer the drag hint, steers the gunman (standing in for the
/// joystick) to bring the nearest enemy within his reach and then into the lit elevator, and taps the game-over
/// panel's button to go on. After the wanted number of game-over screens it prints what it reached and quits.
/// </summary>
internal sealed class GameBot : SceneComponent, IMovementInput
{
    private const float ApproachDistance = 5.5f;
    private const float TapInterval = 0.5f;
    private const float KiteRange = 4f;
    private const float KiteMargin = 1.6f;

    private readonly Action _onGameStarted;
    private readonly Action<bool> _onGameEnded;
    private readonly Action<bool> _onFloorCompleted;
    private readonly List<string> _results = new();
    private int _floorsCleared;
    private int _floorsClearedThisLevel;
    private bool _pressed;
    private float _nextTap;
    private bool _done;
    private string _levelName = "?";
    private float _hintSince = -1f;
    private float _lastKill;
    private readonly Action<UnitBase> _onUnitDead;
    private readonly Action<object> _onUpgradeClicked;
    private readonly List<string> _upgrades = new();
    private UpgradeContainer? _choice;
    private float _choiceSince = -1f;

    public GameBot()
    {
        _onGameStarted = OnGameStarted;
        _onUnitDead = _ => _lastKill = Time.GameTime;
        _onGameEnded = OnGameEnded;
        _onUpgradeClicked = type => _upgrades.Add(type.ToString() ?? "?");
        _onFloorCompleted = _ =>
        {
            _floorsCleared++;
            _floorsClearedThisLevel++;
            Moment?.Invoke("floor-cleared");
            if (_results.Count == LoseRun && InGameController.Instance?.CurrentLevel?.PlayerBehaviour is { IsAlive: true } gunman)
                gunman.CurrentHp = 0;
        };
    }

    public IBotPointer? Pointer { get; set; }

    /// <summary>Game-over screens to go through before quitting.</summary>
    public int LevelsToPlay { get; set; } = 3;

    /// <summary>Seconds a choice of upgrades stays up before the bot taps one.</summary>
    public float ChoicePause { get; set; } = 0.9f;

    /// <summary>Seconds the drag hint stays up before the bot answers it.</summary>
    public float HintPause { get; set; } = 1.2f;

    /// <summary>The run (0-based) in which the bot lets the gunman fall after the first cleared floor; −1 for none.</summary>
    public int LoseRun { get; set; } = -1;

    /// <summary>
    /// An idle player: only the inputs the loop needs (the drag hint's press, a choice card, the claim), never a
    /// step of the gunman.
    /// </summary>
    public bool Idle { get; set; }

    /// <summary>Upgrades taken so far, over every level.</summary>
    public int UpgradesTaken => _upgrades.Count;

    /// <summary>Called at notable moments ("tutorial", "fight", "floor-cleared", "game-over-won", "game-over-lost").</summary>
    public Action<string>? Moment { get; set; }

    public float Horizontal { get; private set; }

    public float Vertical { get; private set; }

    public int LevelsEnded => _results.Count;

    public bool Succeeded => _done;

    /// <summary>What the bot reached, one line.</summary>
    public string Summary()
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"bot: {_results.Count} level(s) ended [{string.Join(", ", _results)}], ");
        text.Append(CultureInfo.InvariantCulture, $"{_floorsCleared} floor(s) cleared in {Time.FrameCount} frames, player level {PlayerData.PlayerLevel}, coins {PlayerData.CurrencyAmount}");
        text.Append(CultureInfo.InvariantCulture, $", {_upgrades.Count} upgrade(s) [{string.Join(", ", _upgrades)}]");
        text.Append(CultureInfo.InvariantCulture, $", league {PlayerData.LeaderboardLeagueIndex} place {PlayerData.LeaderboardPosition}");
        if (!_done && InGameController.Instance?.CurrentLevel is { } level)
        {
            var floor = level.GetCurrentFloor;
            text.Append(CultureInfo.InvariantCulture, $"; stopped in {level.Name} on floor {level.CurrentFloorNo} ({floor?.SpawnedEnemyCount ?? 0} of {floor?.EnemyCount ?? 0} spawned, {FloorBehaviour.EnemyBehaviours.Count} alive)");
            foreach (var enemy in FloorBehaviour.EnemyBehaviours)
                text.Append(CultureInfo.InvariantCulture, $", {enemy.Name} at {enemy.Transform.Position} with {enemy.CurrentHp} hp{(enemy.SceneObject.ActiveInHierarchy ? "" : " (inactive)")}");
            if (level.PlayerBehaviour is { } gunman)
                text.Append(CultureInfo.InvariantCulture, $", gunman at {gunman.Transform.Position} with {gunman.CurrentHp} hp");
            if (level.ElevatorBehaviour is { } elevator)
                text.Append(CultureInfo.InvariantCulture, $", elevator at {elevator.Transform.Position} {(elevator.CanBeActivated ? "lit" : "dark")}");
        }
        return text.ToString();
    }

    protected override void OnEnable()
    {
        InGameController.GameStarted += _onGameStarted;
        InGameController.GameEnded += _onGameEnded;
        FloorBehaviour.OnFloorCompleted += _onFloorCompleted;
        UnitBase.Dead += _onUnitDead;
    }

    protected override void OnDisable()
    {
        InGameController.GameStarted -= _onGameStarted;
        InGameController.GameEnded -= _onGameEnded;
        FloorBehaviour.OnFloorCompleted -= _onFloorCompleted;
        UnitBase.Dead -= _onUnitDead;
        if (_choice is not null)
        {
            foreach (var button in _choice.UpgradeButtonElements)
                button.Clicked -= _onUpgradeClicked;
            _choice = null;
        }
    }

    protected override void Update()
    {
        if (_done)
            return;
        if (_pressed)
        {
            Pointer?.Up();
            _pressed = false;
        }
        var level = InGameController.Instance?.CurrentLevel;
        if (TutorialController.FindActive() is { ActiveTutorial: not null } && CrossfadeBehaviour.Instance is not { SceneObject.ActiveSelf: true })
        {
            Steer(Vector3.Zero);
            if (_hintSince < 0f)
                _hintSince = Time.UnscaledTime;
            if (Time.UnscaledTime - _hintSince >= HintPause)
                Tap(new Vector2(Display.Width * 0.5f, Display.Height * 0.3f), "tutorial");
            else if (Time.UnscaledTime - _hintSince >= HintPause * 0.8f)
                Moment?.Invoke("drag-tutorial");
            return;
        }
        _hintSince = -1f;
        if (Scene.FindFirst<UpgradeContainer>() is { IsShown: true, ShownButtonCount: > 0 } choice)
        {
            Steer(Vector3.Zero);
            Choose(choice);
            return;
        }
        _choiceSince = -1f;
        if (Nav.Panel?.ActiveView is GameOverPanel gameOver)
        {
            Steer(Vector3.Zero);
            if (gameOver.ClaimButton is { Interactable: true } claim && claim.SceneObject.ActiveInHierarchy)
                Tap(claim.RectTransform.ScreenPosition,
                    gameOver.CurrentParams?.IsSuccess == true ? "game-over-won" : "game-over-lost");
            return;
        }
        if (level?.PlayerBehaviour is not { IsDestroyed: false, IsAlive: true } gunman)
        {
            Steer(Vector3.Zero);
            return;
        }
        if (!ReferenceEquals(gunman.MovementInput, this))
            gunman.MovementInput = this;
        Steer(Desired(level, gunman));
    }

    // A new weapon when one is offered, else the first card; tapped in its middle once the cards have popped up.
    private void Choose(UpgradeContainer choice)
    {
        if (_choice != choice)
        {
            foreach (var button in choice.UpgradeButtonElements)
                button.Clicked += _onUpgradeClicked;
            _choice = choice;
        }
        if (_choiceSince < 0f)
            _choiceSince = Time.UnscaledTime;
        if (Time.UnscaledTime - _choiceSince < ChoicePause)
        {
            Moment?.Invoke(choice.CurrentMainUpgradeType == MainUpgradeType.Major ? "choice-major" : "choice-minor");
            return;
        }
        int pick = 0;
        for (int i = 0; i < choice.ShownButtonCount; i++)
        {
            if (choice.UpgradeButtonElements[i].UpgradeType is MajorUpgradeType.NewWeapon)
                pick = i;
        }
        if (choice.UpgradeButtonElements[pick].Button is { } card)
            Tap(card.RectTransform.ScreenRect.Center, "choice-taken");
    }

    private Vector3 Desired(LevelBehaviour level, PlayerBehaviour gunman)
    {
        if (Idle)
            return Vector3.Zero;
        var here = gunman.Transform.Position;
        if (level.ElevatorBehaviour is { CanBeActivated: true } elevator)
        {
            var stand = elevator.PlayerStandPoint?.Position ?? elevator.Transform.Position;
            var toStand = new Vector3(stand.X - here.X, 0f, stand.Z - here.Z);
            return toStand.Length() < 0.3f ? Vector3.Zero : toStand;
        }
        if (FloorBehaviour.NearestEnemy(here, out _) is not { } nearest)
            return Vector3.Zero;
        Moment?.Invoke("fight");
        var toEnemy = nearest.Transform.Position - here;
        toEnemy.Y = 0f;
        float distance = toEnemy.Length();
        // The gunman fires by himself; the bot closes in to his reach, closer and around cover the longer no enemy
        // falls.
        float waited = Time.GameTime - _lastKill;
        float reach = MathF.Max(1.2f, ApproachDistance - waited * 0.5f);
        var move = distance > reach ? toEnemy / distance : Vector3.Zero;
        // A striker about to reach him is kited: the bot backs away on a slant, so walls turn him aside.
        if (nearest.EquippedWeapon is { } weapon && weapon.AttackRange < KiteRange && distance < weapon.AttackRange + KiteMargin)
            move = (-toEnemy + new Vector3(-toEnemy.Z, 0f, toEnemy.X)) / MathF.Max(distance, 0.01f);
        if (waited > 6f)
            move += new Vector3(-toEnemy.Z, 0f, toEnemy.X) / MathF.Max(distance, 0.01f) * MathF.Sin(Time.GameTime * 0.7f);
        return move;
    }

    private void Steer(Vector3 world)
    {
        var stick = StickDirection.FromWorld(world);
        Horizontal = stick.X;
        Vertical = stick.Y;
    }

    private void Tap(Vector2 screenPoint, string moment)
    {
        if (Time.UnscaledTime < _nextTap)
            return;
        _nextTap = Time.UnscaledTime + TapInterval;
        Moment?.Invoke(moment);
        Pointer?.Down(screenPoint);
        _pressed = true;
    }

    private void OnGameStarted()
    {
        _lastKill = Time.GameTime;
        _floorsClearedThisLevel = 0;
        _levelName = InGameController.Instance?.CurrentLevel?.Name ?? "?";
    }

    private void OnGameEnded(bool success)
    {
        _results.Add(string.Create(CultureInfo.InvariantCulture, $"{(success ? "won" : "lost")} {_levelName} after {_floorsClearedThisLevel} floor(s)"));
        if (_results.Count >= LevelsToPlay)
        {
            _done = true;
            Application.Quit();
        }
    }
}
