using System.Collections;
using Quillmoor.Engine;
using Quillmoor.Engine.Desktop;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Routines;
using Quillmoor.Game.Combat;
using Quillmoor.Game.Flow;
using Quillmoor.Game.Ui;
using Quillmoor.Game.Upgrades;
using ZettaNavigation;
using ZettaNavigation.Models;

namespace Quillmoor.App.Bot;

/// <summary>
/// Saves one screenshot of each moment of the bot's run (loading, drag hint, fight, floor cleared, confetti, game
/// over won and lost) into a folder, as "game-loop-" + moment + ".png", at the end of the frame that drew it; and
/// "elevator-ride.png", the middle of the first elevator ride; "game-loop-boss-fight.png", a boss missile half way down;
/// "pickup-kit.png", "pickup-orb.png", "pickup-weapon.png", the first time such a pickup has lain on screen for a
/// moment with the gunman near. For the choice screens it also takes the first major choice, asks once for a minor
/// choice (as an orb would) in the fight after it, the skill bar a moment after that, and the league table in the
/// middle of its scroll.
/// </summary>
internal sealed class BotScreenshots : SceneComponent
{
    private static readonly HashSet<string> _moments =
    [
        "drag-tutorial", "fight", "floor-cleared", "confetti", "game-over-won", "game-over-lost", "choice-major", "choice-minor",
    ];

    // Seconds into the game-over panel when the rows are scrolling (drop 0.35 s, swell 0.5 s, then the scroll).
    private const float LeaderboardScrollAt = 1.3f;

    private const string RideMoment = "elevator-ride";

    private const string BossMoment = "boss-fight";

    private Action? _onConfetti;
    private float _rideStartedAt = -1f;
    private float _gameOverSince = -1f;
    private float _minorClosedAt = -1f;
    private bool _minorAsked;

    private readonly HashSet<string> _taken = new();
    private readonly Dictionary<string, float> _firstSeen = new();
    private readonly Dictionary<string, float> _pickupSeen = new();

    public string Directory { get; set; } = "screenshots";

    protected override void Start()
    {
        if (GetComponent<GameBot>() is { } bot)
            bot.Moment = OnMoment;
        _onConfetti = () => StartRoutine(Later("confetti", 0.5f));
        ConfettiBehaviour.LaunchBegin += _onConfetti;
    }

    protected override void OnDestroy()
    {
        if (_onConfetti is not null)
            ConfettiBehaviour.LaunchBegin -= _onConfetti;
    }

    protected override void Update()
    {
        if (!_taken.Contains("loading") && Nav.Panel?.ActiveView?.ContentType == GameContentTypes.LoadingPanel && Time.FrameCount >= 3)
            Take("loading");
        WatchPickup<FirstAidKitInteractable>("pickup-kit");
        WatchPickup<MinorUpgradeInteractable>("pickup-orb");
        WatchPickup<WeaponTrigger>("pickup-weapon");
        if (!_taken.Contains(BossMoment) && BossFightInView())
            Take(BossMoment);
        WatchChoicesAndLeaderboard();
        if (_taken.Contains(RideMoment) || InGameController.Instance?.CurrentLevel?.ElevatorBehaviour is not { } elevator)
            return;
        if (!elevator.IsRiding)
            _rideStartedAt = -1f;
        else if (_rideStartedAt < 0f)
            _rideStartedAt = Time.GameTime;
        else if (Time.GameTime - _rideStartedAt >= elevator.MovementDuration * 0.5f && _taken.Add(RideMoment))
            StartRoutine(AtEndOfFrame(Path.Combine(Directory, RideMoment + ".png")));
    }

    // Shot once the drop's jump is over (on screen for 0.8 s) while the gunman is within 8 m of it.
    private void WatchPickup<T>(string name) where T : SceneComponent
    {
        if (_taken.Contains(name))
            return;
        var pickup = Scene.FindFirst<T>();
        var gunman = InGameController.Instance?.CurrentLevel?.PlayerBehaviour;
        if (pickup is null || gunman is null || Camera.Main is not { } camera)
        {
            _pickupSeen.Remove(name);
            return;
        }
        var screen = camera.WorldToScreenPoint(pickup.Transform.Position);
        bool onScreen = screen.Z > 0f && screen.X > 0f && screen.X < Display.Width && screen.Y > 0f && screen.Y < Display.Height;
        if (!onScreen)
        {
            _pickupSeen.Remove(name);
            return;
        }
        float now = Time.UnscaledTime;
        if (!_pickupSeen.TryGetValue(name, out float first))
            _pickupSeen[name] = first = now;
        if (now - first > 0.8f && System.Numerics.Vector3.Distance(gunman.Transform.Position, pickup.Transform.Position) < 8f && _taken.Add(name))
            StartRoutine(AtEndOfFrame(Path.Combine(Directory, name + ".png")));
    }

    // The boss fight: the gunman off the elevator and near a living boss, a boss missile half way down to its marker.
    private static bool BossFightInView()
    {
        if (InGameController.Instance?.CurrentLevel is not { PlayerBehaviour: { } gunman, ElevatorBehaviour.IsRiding: false })
            return false;
        if (Scene.FindFirst<MissileHitPointElement>() is not { FillScale: > 0.5f } marker || !marker.SceneObject.ActiveInHierarchy)
            return false;
        var boss = Scene.FindFirst<BossBehaviour>();
        return boss is { IsAlive: true } && System.Numerics.Vector3.Distance(boss.Transform.Position, gunman.Transform.Position) < 8f;
    }

    private void WatchChoicesAndLeaderboard()
    {
        if (Nav.Panel?.ActiveView is GameOverPanel)
        {
            if (_gameOverSince < 0f)
                _gameOverSince = Time.UnscaledTime;
            else if (Time.UnscaledTime - _gameOverSince >= LeaderboardScrollAt)
                Take("leaderboard-scroll");
        }
        else
        {
            _gameOverSince = -1f;
        }
        if (Scene.FindFirst<UpgradeContainer>() is not { } choice)
            return;
        bool fighting = Nav.Panel?.ActiveView is InGamePanel && !choice.IsUpgradingNow && FloorBehaviour.EnemyBehaviours.Count > 0;
        if (!_minorAsked && _taken.Contains("choice-major") && fighting)
        {
            _minorAsked = true;
            choice.TryOpen(MainUpgradeType.Minor);
        }
        else if (_minorAsked && _minorClosedAt < 0f && fighting)
        {
            _minorClosedAt = Time.UnscaledTime;
        }
        else if (_minorClosedAt >= 0f && Time.UnscaledTime - _minorClosedAt >= 1.5f)
        {
            Take("skill-bar");
        }
    }

    private void OnMoment(string moment)
    {
        if (_taken.Contains(moment) || !_moments.Contains(moment))
            return;
        float now = Time.UnscaledTime;
        if (!_firstSeen.TryGetValue(moment, out float first))
            _firstSeen[moment] = first = now;
        bool ready = moment switch
        {
            // A few enemies in and the first shots out.
            "fight" => FloorBehaviour.EnemyBehaviours.Count >= 2 && now - first > 2.5f,
            // The banner has popped in.
            "floor-cleared" => now - first > 0.9f,
            // The cards have popped up.
            "choice-major" or "choice-minor" => now - first > 0.8f,
            _ => true,
        };
        if (ready)
            Take(moment);
        else if (moment == "floor-cleared")
            StartRoutine(Later(moment, 0.95f));
    }

    private IEnumerator Later(string moment, float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        if (_moments.Contains(moment))
            Take(moment);
    }

    private void Take(string moment)
    {
        if (!_taken.Add(moment))
            return;
        StartRoutine(AtEndOfFrame(Path.Combine(Directory, "game-loop-" + moment + ".png")));
    }

    private static IEnumerator AtEndOfFrame(string path)
    {
        yield return WaitForEndOfFrame.Instance;
        System.IO.Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        Screenshots.Save(path);
    }
}
