using System.Collections;
using Quillmoor.Engine;
using Quillmoor.Engine.Desktop;
using Quillmoor.Engine.Routines;
using Quillmoor.Game.Combat;
using Quillmoor.Game.Flow;
using ZettaNavigation;
using ZettaNavigation.Models;

namespace Quillmoor.App.Bot;

/// <summary>
/// Saves one screenshot of each moment of the bot's run (loading, drag hint, fight, floor cleared, confetti, game
/// over won and lost) into a folder, as "game-loop-" + moment + ".png", at the end of the frame that drew it; and
/// "elevator-ride.png", the middle of the first elevator ride; and "game-loop-boss-fight.png", a boss missile half way down.
/// </summary>
internal sealed class BotScreenshots : SceneComponent
{
    private static readonly HashSet<string> _moments = ["drag-tutorial", "fight", "floor-cleared", "confetti", "game-over-won", "game-over-lost"];

    private const string RideMoment = "elevator-ride";

    private const string BossMoment = "boss-fight";

    private Action? _onConfetti;
    private float _rideStartedAt = -1f;

    private readonly HashSet<string> _taken = new();
    private readonly Dictionary<string, float> _firstSeen = new();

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
        if (!_taken.Contains(BossMoment) && BossFightInView())
            Take(BossMoment);
        if (_taken.Contains(RideMoment) || InGameController.Instance?.CurrentLevel?.ElevatorBehaviour is not { } elevator)
            return;
        if (!elevator.IsRiding)
            _rideStartedAt = -1f;
        else if (_rideStartedAt < 0f)
            _rideStartedAt = Time.GameTime;
        else if (Time.GameTime - _rideStartedAt >= elevator.MovementDuration * 0.5f && _taken.Add(RideMoment))
            StartRoutine(AtEndOfFrame(Path.Combine(Directory, RideMoment + ".png")));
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
