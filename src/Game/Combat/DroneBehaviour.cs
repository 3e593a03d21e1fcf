using System.Collections;
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Routines;
using Quillmoor.Engine.Tweening;
using Quillmoor.Game.Flow;
using Quillmoor.Game.Upgrades;

namespace Quillmoor.Game.Combat;

/// <summary>
/// The combat drone: hidden until its upgrade is taken, then it follows the gunman, looks for the nearest enemy in
/// range twice a second (and at every enemy death) and fires an arcing missile at it at most once per fire interval.
/// Further drone upgrades raise its damage and range and shorten the interval. It falls to the ground when the
/// gunman dies.
/// </summary>
public sealed class DroneBehaviour : SceneComponent
{
    /// <summary>Most damage further upgrades reach.</summary>
    public const int MaxDamage = 100;

    /// <summary>Most range further upgrades reach.</summary>
    public const float MaxRange = 20f;

    /// <summary>Shortest fire interval further upgrades reach.</summary>
    public const float MinFireRate = 0.5f;

    /// <summary>Seconds of one look-at turn towards the aiming point.</summary>
    public const float LookTime = 0.3f;

    private const float BobHeight = 0.12f;
    private const float BobSpeed = 3.2f;

    private readonly Action<MajorUpgradeType> _onMajorUpgrade;
    private readonly Action _onPlayerDead;
    private readonly Action<UnitBase> _onUnitDead;
    private Vector3 _droneShootMidPoint;
    private float _propellerRotateAmount = 10f;
    private float _moveSpeed = 5f;
    private float _rotateSpeed = 20f;
    private float _droneRange = 10f;
    private int _droneDamage = 10;
    private float _droneFireRate = 2f;
    private float _enemyCheckTime = 0.5f;
    private Quaternion _originalRot;
    private EnemyBehaviour? _targetedEnemy;
    private float _fireRateTimer;
    private bool _shown;
    private bool _fallen;
    private bool _listensToDeaths;
    private Vector3 _modelRestPosition;
    private WaitForSeconds? _checkWait;
    private TweenHandle _lookTween;

    public DroneBehaviour()
    {
        _onMajorUpgrade = OnMajorUpgradeOccurred;
        _onPlayerDead = OnPlayerDead;
        _onUnitDead = OnUnitDead;
    }

    /// <summary>The gunman it follows (authored).</summary>
    public PlayerBehaviour? PlayerBehaviour { get; set; }

    /// <summary>The missile template it fires (authored).</summary>
    public MissileBehaviour? MissileBehaviour { get; set; }

    /// <summary>The drone's model, bobbing in place (authored).</summary>
    public Transform? DroneModelTransform { get; set; }

    /// <summary>The point the drone follows (authored).</summary>
    public Transform? FollowPlayerTarget { get; set; }

    /// <summary>The gunman's model, whose rotation the drone copies while it has no target (authored).</summary>
    public Transform? PlayerModelTransform { get; set; }

    /// <summary>Where missiles start (authored).</summary>
    public Transform? DroneFirePoint { get; set; }

    public Transform? LeftPropeller { get; set; }

    public Transform? RightPropeller { get; set; }

    /// <summary>Degrees the propellers turn per physics step.</summary>
    public float PropellerRotateAmount
    {
        get => _propellerRotateAmount;
        set => _propellerRotateAmount = value;
    }

    public float MoveSpeed
    {
        get => _moveSpeed;
        set => _moveSpeed = value;
    }

    public float RotateSpeed
    {
        get => _rotateSpeed;
        set => _rotateSpeed = value;
    }

    /// <summary>How far it finds targets (inclusive).</summary>
    public float DroneRange
    {
        get => _droneRange;
        set => _droneRange = value;
    }

    public int DroneDamage
    {
        get => _droneDamage;
        set => _droneDamage = value;
    }

    /// <summary>Seconds between missiles.</summary>
    public float DroneFireRate
    {
        get => _droneFireRate;
        set => _droneFireRate = value;
    }

    /// <summary>Seconds between target searches.</summary>
    public float EnemyCheckTime
    {
        get => _enemyCheckTime;
        set => _enemyCheckTime = value;
    }

    /// <summary>The game time before which no new missile leaves.</summary>
    public float FireRateTimer => _fireRateTimer;

    /// <summary>The enemy found by the last search.</summary>
    public EnemyBehaviour? TargetedEnemy => _targetedEnemy;

    /// <summary>The point it aims over (halfway to the target, raised).</summary>
    public Vector3 DroneShootMidPoint => _droneShootMidPoint;

    /// <summary>The rotation it had when it started.</summary>
    public Quaternion OriginalRotation => _originalRot;

    /// <summary>True once the first drone upgrade showed it.</summary>
    public bool IsShown => _shown;

    /// <summary>True once it fell with the gunman.</summary>
    public bool IsFallen => _fallen;

    protected override void Awake()
    {
        UpgradeController.MajorUpgradeOccurred += _onMajorUpgrade;
        PlayerBehaviour.PlayerDead += _onPlayerDead;
        if (DroneModelTransform is { } model)
            _modelRestPosition = model.LocalPosition;
        SceneObject.SetActive(false);
    }

    protected override void Start() => _originalRot = Transform.Rotation;

    protected override void OnDestroy()
    {
        UpgradeController.MajorUpgradeOccurred -= _onMajorUpgrade;
        PlayerBehaviour.PlayerDead -= _onPlayerDead;
        StopListeningToDeaths();
        _lookTween.Kill();
        Transform.KillTweens();
    }

    /// <summary>True when <paramref name="position"/> is at most the drone's range away.</summary>
    public bool TargetInRange(Vector3 position) =>
        Vector3.DistanceSquared(Transform.Position, position) <= _droneRange * _droneRange;

    /// <summary>The nearest live enemy within range (the earlier on a tie), which becomes the targeted enemy; null when none.</summary>
    public EnemyBehaviour? GetClosestEnemy()
    {
        _targetedEnemy = null;
        _targetedEnemy = ProjectileBase.GetClosesTarget(FloorBehaviour.EnemyBehaviours, Transform.Position, _droneRange);
        return _targetedEnemy;
    }

    /// <summary>Fires a missile at the target's hit point unless the interval has not passed since the last one.</summary>
    public void FireMissile(EnemyBehaviour? target)
    {
        if (target is null || MissileBehaviour is null || Time.GameTime < _fireRateTimer)
            return;
        _fireRateTimer = Time.GameTime + _droneFireRate;
        var from = DroneFirePoint?.Position ?? Transform.Position;
        var missile = MissileBehaviour.GetMissile(from, Quaternion.Identity);
        missile.Shoot(target.HitTransform.Position, _droneDamage, false);
    }

    private void OnMajorUpgradeOccurred(MajorUpgradeType type)
    {
        if (type != MajorUpgradeType.DroneRobot || _fallen)
            return;
        if (_shown)
        {
            _droneDamage = Math.Min(_droneDamage + 10, MaxDamage);
            _droneRange = MathF.Min(_droneRange + 2f, MaxRange);
            _droneFireRate = MathF.Max(_droneFireRate - 0.1f, MinFireRate);
            return;
        }
        _shown = true;
        if (FollowPlayerTarget is { } follow)
            Transform.Position = follow.Position;
        SceneObject.SetActive(true);
        StartRoutine(TargetRoutine());
        if (!_listensToDeaths)
        {
            UnitBase.Dead += _onUnitDead;
            _listensToDeaths = true;
        }
    }

    private IEnumerator TargetRoutine()
    {
        _checkWait ??= new WaitForSeconds(_enemyCheckTime);
        while (true)
        {
            FireMissile(GetClosestEnemy());
            yield return _checkWait;
        }
    }

    private void OnUnitDead(UnitBase unit)
    {
        if (unit is EnemyBehaviour && SceneObject.ActiveInHierarchy && !_fallen)
            FireMissile(GetClosestEnemy());
    }

    protected override void FixedUpdate()
    {
        if (_fallen || PlayerBehaviour is not { IsAlive: true })
            return;
        float dt = Time.FixedDeltaTime;
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _propellerRotateAmount * (MathF.PI / 180f));
        if (LeftPropeller is { } left)
            left.LocalRotation *= spin;
        if (RightPropeller is { } right)
            right.LocalRotation *= spin;
        if (FollowPlayerTarget is { } follow)
            Transform.Position = Vector3.Lerp(Transform.Position, follow.Position, Math.Clamp(_moveSpeed * dt, 0f, 1f));
        var own = Transform.Position;
        if (_targetedEnemy is { IsDestroyed: false, IsAlive: true } target)
        {
            _droneShootMidPoint = (own + target.Transform.Position) / 2f + new Vector3(0f, MissileBehaviour.ArcHeight, 0f);
            _lookTween.Kill();
            _lookTween = Transform.TweenLookAt(new Vector3(_droneShootMidPoint.X, own.Y, _droneShootMidPoint.Z), LookTime);
        }
        else if (PlayerModelTransform is { } model)
        {
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, model.Rotation, Math.Clamp(_rotateSpeed * dt, 0f, 1f));
        }
    }

    // The hover: the model rises and sinks a little about its rest height.
    protected override void Update()
    {
        if (_fallen || DroneModelTransform is not { } model)
            return;
        model.LocalPosition = _modelRestPosition + new Vector3(0f, MathF.Sin(Time.GameTime * BobSpeed) * BobHeight, 0f);
    }

    private void OnPlayerDead()
    {
        if (!_shown || _fallen)
            return;
        _fallen = true;
        StopAllRoutines();
        _targetedEnemy = null;
        _lookTween.Kill();
        Transform.KillTweens();
        StopListeningToDeaths();
        if (SceneObject.ActiveInHierarchy)
            Transform.TweenJump(LandingPoint(), 2f, 2, 1f);
    }

    // Beside the gunman on his ground, a short random step off to one side.
    private Vector3 LandingPoint()
    {
        var player = PlayerBehaviour?.Transform.Position ?? Transform.Position;
        return new Vector3(player.X + Rng.Range(0.2f, 0.5f), player.Y, player.Z + Rng.Range(0.2f, 0.5f));
    }

    private void StopListeningToDeaths()
    {
        if (!_listensToDeaths)
            return;
        UnitBase.Dead -= _onUnitDead;
        _listensToDeaths = false;
    }
}
