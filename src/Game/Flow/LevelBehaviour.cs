using Quillmoor.Engine;
using Quillmoor.Engine.Diagnostics;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Tweening;
using Quillmoor.Game.Combat;
using Quillmoor.Game.Helpers;
using Quillmoor.Game.Upgrades;
using ZettaCoroutine;

namespace Quillmoor.Game.Flow;

/// <summary>
/// The root of a level: its floors in playing order, the current floor, the elevator and the two game-wide signals.
/// Set up, it activates its first floor, sets its sky and plays the opening drag tutorial, whose end releases the
/// level. A cleared floor advances the current floor and hands over to the elevator, or completes the level after
/// the last.
/// </summary>
public class LevelBehaviour : SceneComponent
{
    private static readonly Action _noStart = static () => { };
    private static readonly Action<bool> _noCompletion = static _ => { };

    /// <summary>The text of the drag tutorial that opens every level.</summary>
    public const string DragTutorialText = "Drag to move";

    private FloorBehaviour[] _floors = [];
    private int _currentFloorNo;
    private int _gunmanFloorNo;
    private Action<bool>? _onFloorCompleted;
    // Made once, so the last kill's frame makes no closure for the delayed end.
    private static readonly Action _raiseWon = static () => RaiseCompleted(true);
    private static readonly Action _raiseLost = static () => RaiseCompleted(false);
    private bool _subscribed;

    /// <summary>The level is released to the player (the opening tutorial is done).</summary>
    public static event Action Started = _noStart;

    /// <summary>The level is won (true) or lost (false).</summary>
    public static event Action<bool> Completed = _noCompletion;

    /// <summary>True once the opening tutorial of the current level is done.</summary>
    public static bool IsTutorialCompleted { get; set; }

    /// <summary>The level's gunman (authored).</summary>
    public PlayerBehaviour? PlayerBehaviour { get; set; }

    /// <summary>Which way the floors are played (authored).</summary>
    public LevelProgressType ProgressType { get; set; } = LevelProgressType.UP;

    /// <summary>The level's elevator (authored).</summary>
    public ElevatorBehaviour? ElevatorBehaviour { get; set; }

    /// <summary>The level's sky, set on the main camera when the level is set up (authored; optional).</summary>
    public SkyboxMaterial? Skybox { get; set; }

    /// <summary>Played on every cleared floor (authored; optional).</summary>
    public ParticleEffect? ConfettiEffect { get; set; }

    /// <summary>The upgrade choice screen this level's elevator and orbs open, handed over when the level loads.</summary>
    public IUpgradeChoice? UpgradeChoice { get; set; }

    /// <summary>The floors in playing order.</summary>
    public IReadOnlyList<FloorBehaviour> Floors => _floors;

    /// <summary>Index of the floor being played.</summary>
    public int CurrentFloorNo => _currentFloorNo;

    /// <summary>How many floors the level has.</summary>
    public int FloorCount => _floors.Length;

    /// <summary>
    /// Index of the floor the gunman stands on. It trails <see cref="CurrentFloorNo"/> from a floor's clearing
    /// (which advances that at once) until the elevator has carried him up or down, and stays on the last floor
    /// once the level is won.
    /// </summary>
    public int GunmanFloorNo => _gunmanFloorNo;

    /// <summary>
    /// The gunman's floor counted from 1 in playing order (a DOWN level's top floor is 1); 0 without floors.
    /// </summary>
    public int FloorNumberInPlay => _floors.Length == 0 ? 0
        : ProgressType == LevelProgressType.DOWN ? _floors.Length - _gunmanFloorNo : _gunmanFloorNo + 1;

    /// <summary>The floor being played; null for a level without floors.</summary>
    public FloorBehaviour? GetCurrentFloor => _currentFloorNo >= 0 && _currentFloorNo < _floors.Length ? _floors[_currentFloorNo] : null;

    /// <summary>Raises <see cref="Started"/>.</summary>
    public static void RaiseStarted() => Started();

    /// <summary>Raises <see cref="Completed"/> with the result.</summary>
    public static void RaiseCompleted(bool isSuccess) => Completed(isSuccess);

    protected override void Awake()
    {
        IsTutorialCompleted = false;
        // The floors are this level's own, in the order they stand in the level (floor 0 first).
        _floors = SceneObject.GetComponentsInChildren<FloorBehaviour>(includeInactive: true).ToArray();
        _currentFloorNo = ProgressType == LevelProgressType.DOWN ? _floors.Length - 1 : 0;
        _gunmanFloorNo = Math.Max(_currentFloorNo, 0);
        _onFloorCompleted = OnFloorCompleted;
        FloorBehaviour.OnFloorCompleted += _onFloorCompleted;
        _subscribed = true;
        PlayerBehaviour ??= SceneObject.GetComponentInChildren<PlayerBehaviour>(includeInactive: true);
        ElevatorBehaviour ??= SceneObject.GetComponentInChildren<ElevatorBehaviour>(includeInactive: true);
    }

    protected override void OnDestroy() => Unsubscribe();

    /// <summary>
    /// Activates the current floor, plays the opening drag tutorial (its end releases the level), sets the level's sky
    /// and calls <paramref name="onInitialized"/> at once: the level does not wait for the tutorial. Without a tutorial
    /// controller in the scene the level is released at once (logged).
    /// </summary>
    public void Initialize(Action? onInitialized)
    {
        GetCurrentFloor?.ActivateFloor();
        if (TutorialController.FindActive() is { } tutorials)
            tutorials.Play(TutorialType.Drag, Release, DragTutorialText);
        else
        {
            Log.Warning($"Level '{Name}' found no tutorial controller; it is released without the drag tutorial.");
            Release();
        }
        if (Skybox is not null && Camera.Main is { } camera)
            Skybox.ApplyTo(camera);
        onInitialized?.Invoke();
    }

    /// <summary>What the end of the opening tutorial does: raises <see cref="Started"/>, then marks the tutorial done.</summary>
    public void Release()
    {
        RaiseStarted();
        IsTutorialCompleted = true;
    }

    /// <summary>
    /// Completes the level: stops following the floors, launches the confetti on a win, and raises
    /// <see cref="Completed"/> after <paramref name="delayTime"/> seconds of real time.
    /// </summary>
    public void Complete(bool isSuccess, float delayTime)
    {
        Unsubscribe();
        if (isSuccess)
            ConfettiBehaviour.Launch();
        CoroutineController.DoAfterGivenTime(delayTime, isSuccess ? _raiseWon : _raiseLost, key: null, overrideIfExists: false, ignoreTimeScale: true);
    }

    /// <summary>Jumps to the last floor of the level's direction (floor 0 going down, the top floor going up).</summary>
    public void BossLevel()
    {
        if (_floors.Length == 0)
            return;
        _currentFloorNo = ProgressType == LevelProgressType.DOWN ? 0 : _floors.Length - 1;
    }

    /// <summary>Activates the current floor (already advanced by the cleared one).</summary>
    public void ActivateNextFloor() => GetCurrentFloor?.ActivateFloor();

    /// <summary>The gunman has arrived on the current floor (the elevator's ride is over).</summary>
    public void ReachCurrentFloor()
    {
        if (_currentFloorNo >= 0 && _currentFloorNo < _floors.Length)
            _gunmanFloorNo = _currentFloorNo;
    }

    /// <summary>Deactivates the floor just left.</summary>
    public void DisablePreviousFloor()
    {
        int previous = ProgressType == LevelProgressType.DOWN ? _currentFloorNo + 1 : _currentFloorNo - 1;
        if (previous >= 0 && previous < _floors.Length)
            _floors[previous].SceneObject.SetActive(false);
    }

    /// <summary>Ends the level's tweens and pooled objects and locks the next level until its tutorial.</summary>
    public void Dispose()
    {
        Tweens.KillAll();
        ObjectPooling.Instance?.ReturnAllObjects();
        IsTutorialCompleted = false;
    }

    private void OnFloorCompleted(bool success)
    {
        if (!success)
            return;
        ConfettiEffect?.Play();
        switch (ProgressType)
        {
            case LevelProgressType.UP:
                _currentFloorNo++;
                if (_currentFloorNo == _floors.Length)
                    Complete(true, 0f);
                else
                    TellElevator();
                break;
            case LevelProgressType.DOWN:
                _currentFloorNo--;
                if (_currentFloorNo < 0)
                    Complete(true, 0f);
                else
                    TellElevator();
                break;
        }
    }

    private void TellElevator()
    {
        if (ElevatorBehaviour is null)
        {
            Log.Error($"Level '{Name}' has no elevator; floor {_currentFloorNo} cannot be reached.");
            return;
        }
        ElevatorBehaviour.OnFloorCompleted(true);
    }

    private void Unsubscribe()
    {
        if (!_subscribed || _onFloorCompleted is null)
            return;
        FloorBehaviour.OnFloorCompleted -= _onFloorCompleted;
        _subscribed = false;
    }

    [ResetOnNewHost]
    internal static void ResetStatics()
    {
        Started = _noStart;
        Completed = _noCompletion;
        IsTutorialCompleted = false;
    }
}
