using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Physics;
using Quillmoor.Engine.Tweening;
using Quillmoor.Engine.Ui;
using Quillmoor.Game.Combat;
using Quillmoor.Game.Content.Audio;
using Quillmoor.Game.Upgrades;

namespace Quillmoor.Game.Flow;

/// <summary>
/// The level's elevator. Disabled until a floor is cleared; then it lights up and an arrow at the gunman points the
/// way. Standing in it fills his progress ring; a full ring rides him to the next floor (which starts spawning),
/// opens the major-upgrade choice and hands control back.
/// </summary>
public sealed class ElevatorBehaviour : InteractableBase<PlayerBehaviour>
{
    private const float ArrowHideDistance = 8f;

    private readonly Action _onLevelStarted;
    private readonly Action<bool> _onLevelCompleted;
    private readonly Action _startRide;
    private readonly Action _onArrived;
    private bool _canBeActivated;
    private bool _showingWay;
    private PlayerBehaviour? _player;
    private LevelBehaviour? _levelBehaviour;
    private Collider? _myCollider;
    private TweenHandle _fillTween;
    private TweenHandle _arrowTween;
    private TweenHandle _rideTween;

    public ElevatorBehaviour()
    {
        _onLevelStarted = DisableElevator;
        _onLevelCompleted = _ => DisableElevator();
        _startRide = Ride;
        _onArrived = OnArrived;
    }

    /// <summary>Seconds the gunman must stand in it (authored).</summary>
    public float NeededTimeToActivateElevator { get; set; } = 1.5f;

    /// <summary>Seconds of the ride (authored).</summary>
    public float MovementDuration { get; set; } = 2f;

    /// <summary>Effects shown while it can be used (authored).</summary>
    public SceneObject[] OnCompleteParticles { get; set; } = [];

    /// <summary>Where the gunman stands inside (authored).</summary>
    public Transform? PlayerStandPoint { get; set; }

    /// <summary>An arrow with one child that points the way (authored).</summary>
    public Transform? ElevatorArrow { get; set; }

    /// <summary>The upgrade choice opened on arrival (optional until the choice screen is in the scene).</summary>
    public IUpgradeChoice? UpgradeChoice { get; set; }

    /// <summary>True while waiting for the gunman.</summary>
    public bool CanBeActivated => _canBeActivated;

    /// <summary>True while riding.</summary>
    public bool IsRiding => _rideTween.IsActive;

    protected override void Awake()
    {
        _player = Scene.FindFirst<PlayerBehaviour>(includeInactive: true);
        _levelBehaviour = GetComponentInParent<LevelBehaviour>(includeInactive: true) ?? Scene.FindFirst<LevelBehaviour>(includeInactive: true);
        _myCollider = GetComponent<Collider>();
        LevelBehaviour.Started += _onLevelStarted;
        LevelBehaviour.Completed += _onLevelCompleted;
        if (_levelBehaviour?.GetCurrentFloor is { } floor)
            Transform.Position = floor.Transform.Position;
        if (_player is not null && PlayerStandPoint is not null)
            _player.Transform.Position = PlayerStandPoint.Position;
    }

    protected override void OnDestroy()
    {
        LevelBehaviour.Started -= _onLevelStarted;
        LevelBehaviour.Completed -= _onLevelCompleted;
        _fillTween.Kill();
        _arrowTween.Kill();
        _rideTween.Kill();
    }

    /// <summary>A floor was cleared and another follows: light up and show the way.</summary>
    public void OnFloorCompleted(bool success)
    {
        if (_myCollider is not null)
            _myCollider.Enabled = success;
        _canBeActivated = success;
        if (success)
            GameSounds.Play(SoundId.ElevatorReady);
        ShowTheWay();
        foreach (var particles in OnCompleteParticles)
            particles.SetActive(success);
    }

    protected override void TriggerEnter(PlayerBehaviour unit)
    {
        if (!_canBeActivated || unit.ProgressCircle is not { } circle)
            return;
        _fillTween.Kill();
        _fillTween = Tweens.To(circle, static o => ((Image)o).FillAmount, static (o, v) => ((Image)o).FillAmount = v, 1f, NeededTimeToActivateElevator).SetEase(Ease.Linear).OnComplete(_startRide);
    }

    protected override void TriggerExit(PlayerBehaviour unit)
    {
        if (!_canBeActivated)
            return;
        _fillTween.Kill();
        if (unit.ProgressCircle is { } circle)
            circle.FillAmount = 0f;
    }

    private void DisableElevator()
    {
        if (_myCollider is not null)
            _myCollider.Enabled = false;
        _canBeActivated = false;
        if (ElevatorArrow is not null)
        {
            ElevatorArrow.SceneObject.SetActive(false);
            ElevatorArrow.SetParent(Transform);
        }
    }

    // The arrow goes to the gunman and points the way every frame until the elevator is taken (or put away). It is
    // kept up in LateUpdate, after everyone moved, rather than by a routine made per cleared floor.
    private void ShowTheWay()
    {
        if (ElevatorArrow is null || _player is null)
            return;
        var arrow = ElevatorArrow;
        arrow.SceneObject.SetActive(true);
        arrow.SetParent(_player.Transform, worldPositionStays: false);
        arrow.LocalPosition = new Vector3(0f, 1f, 1f);
        Transform? child = arrow.ChildCount > 0 ? arrow.GetChild(0) : null;
        if (child is not null)
        {
            _arrowTween.Kill();
            _arrowTween = child.TweenLocalMove(new Vector3(0f, 0f, 2f), 0.25f).SetEase(Ease.InOutFlash).SetLoops(-1, LoopType.Yoyo);
        }
        _showingWay = true;
        PointTheWay();
    }

    protected override void LateUpdate()
    {
        if (_showingWay)
            PointTheWay();
    }

    protected override void OnDisable() => _showingWay = false;

    private void PointTheWay()
    {
        if (!_canBeActivated || ElevatorArrow is not { } arrow || _player is null)
        {
            _arrowTween.Kill();
            _showingWay = false;
            return;
        }
        var toElevator = Transform.Position - _player.Transform.Position;
        if (Vector3.Distance(arrow.Position, Transform.Position) < ArrowHideDistance)
        {
            arrow.SceneObject.SetActive(false);
        }
        else
        {
            arrow.SceneObject.SetActive(true);
            var direction = toElevator.LengthSquared() > 1e-12f ? Vector3.Normalize(toElevator) : Vector3.Zero;
            arrow.LocalPosition = new Vector3(2f * direction.X, 1f, 2f * direction.Z);
            var flat = new Vector3(Transform.Position.X, arrow.Position.Y, Transform.Position.Z) - arrow.Position;
            if (flat.LengthSquared() > 1e-12f)
                arrow.Rotation = Rotation.LookRotation(Vector3.Normalize(flat));
        }
    }

    private void Ride()
    {
        _canBeActivated = false;
        if (_player is null || _levelBehaviour is null)
            return;
        if (_player.ProgressCircle is { } circle)
            circle.FillAmount = 0f;
        _player.StopInput();
        foreach (var particles in OnCompleteParticles)
            particles.SetActive(false);
        var stand = PlayerStandPoint;
        _player.Transform.SetParent(Transform);
        if (stand is not null)
            _player.Transform.LocalPosition = stand.LocalPosition;
        _levelBehaviour.ActivateNextFloor();
        GameSounds.Play(SoundId.ElevatorRide);
        var destination = _levelBehaviour.GetCurrentFloor?.Transform.Position ?? Transform.Position;
        _rideTween = Transform.TweenMove(destination, MovementDuration)
            .SetEase(Ease.OutBack, 0.7f)
            .SetUpdate(TweenClock.FixedStep)
            .OnComplete(_onArrived);
    }

    private void OnArrived()
    {
        GameSounds.Play(SoundId.ElevatorArrive);
        _levelBehaviour?.ReachCurrentFloor();
        (UpgradeChoice ?? _levelBehaviour?.UpgradeChoice)?.TryOpen(MainUpgradeType.Major);
        DisableElevator();
        _levelBehaviour?.DisablePreviousFloor();
        _player?.EnableInput();
    }
}
