using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Animation;
using Quillmoor.Engine.Diagnostics;
using Quillmoor.Engine.Routines;
using Quillmoor.Engine.Tweening;
using Quillmoor.Engine.Ui;
using Quillmoor.Game.Flow;
using Quillmoor.Game.Upgrades;

namespace Quillmoor.Game.Combat;

/// <summary>
/// The player's gunman. The player only steers him; every few seconds and at every enemy death he picks for each of
/// his one or two weapons the nearest enemy it can reach, turns his model towards the chosen enemies and lets the
/// weapons fire. He carries one one-handed weapon, two (one per hand) or one two-handed weapon; the arm rigs blend
/// between the poses and reloads are timed to the weapons.
/// </summary>
public sealed partial class PlayerBehaviour : CharacterBase, IUpgradeRecipient
{
    /// <summary>Scheduler key of the left hand's reload watcher.</summary>
    public const string LeftHandReloadKey = "LeftHandReloadAnimationCoroutine";

    /// <summary>Scheduler key of the right hand's reload watcher.</summary>
    public const string RightHandReloadKey = "RightHandReloadAnimationCoroutine";

    /// <summary>Scheduler key of the two-handed reload watcher.</summary>
    public const string TwoHandedReloadKey = "TwoHandedReloadAnimationCoroutine";

    private const float BombTickInterval = 0.1f;
    private static readonly Action _noHandler = static () => { };

    private readonly WeaponBehaviour?[] _equippedWeapons = new WeaponBehaviour?[2];
    private readonly Action<float, WeaponBehaviour> _onWeaponReload;
    private readonly Action _onLevelStarted;
    private readonly Action<bool> _onLevelCompleted;
    private readonly Action<UnitBase> _onUnitDead;
    private readonly Action<bool> _onFloorCompleted;
    private readonly Action<MinorUpgradeType> _onMinorUpgrade;
    private readonly WaitForSeconds _bombWait = new(BombTickInterval);
    private readonly UnitBase?[] _fireTargets = new UnitBase?[2];
    private BonusStats _bonusStats = new();
    private bool _canMove;
    private bool _isReloading;
    private Vector3 _moveTarget;
    private readonly EnemyBehaviour?[] _targetedEnemies = new EnemyBehaviour?[2];
    private bool _rightEnemy;
    private bool _leftEnemy;
    private HandTargetBehaviour? _handTargetBehaviour;
    private ProjectileFactory? _projectileFactory;
    private IMovementInput? _joystick;
    private LevelBehaviour? _level;
    private TweenHandle _rightHandTween;
    private TweenHandle _leftHandTween;
    private TweenHandle _twoHandedTween;
    private readonly ReloadKind _leftReload = new(LeftHandReloadKey, CharacterAnimationBehaviour.LeftArmLayer, "LeftReloadFast2Guns", 0.75f,
        AnimationTrigger.ReloadLeft, AnimationTrigger.LeftReloadSwitchToEmpty);
    private readonly ReloadKind _rightReload = new(RightHandReloadKey, CharacterAnimationBehaviour.RightArmLayer, "RightReloadFast2Guns", 0.75f,
        AnimationTrigger.ReloadRight, AnimationTrigger.RightReloadSwitchToEmpty);
    private readonly ReloadKind _twoHandedReload = new(TwoHandedReloadKey, CharacterAnimationBehaviour.TwoHandedLayer, "ReloadTwoHanded", 0.9f,
        AnimationTrigger.ReloadTwoHanded, AnimationTrigger.TwoHandedSwitchToEmpty);
    private Routine? _bombRoutine;
    private Routine? _searchRoutine;
    private int _nextBomb;
    private bool _subscribed;

    public PlayerBehaviour()
    {
        _onWeaponReload = OnWeaponReload;
        _onLevelStarted = EnableInput;
        _onLevelCompleted = OnLevelCompleted;
        _onUnitDead = OnUnitDead;
        _onFloorCompleted = OnFloorCompleted;
        _onMinorUpgrade = OnMinorUpgrade;
        _reloadKinds = [_leftReload, _rightReload, _twoHandedReload];
        foreach (var reload in _reloadKinds)
            PrepareReload(reload);
    }

    /// <summary>Raised once when the gunman dies.</summary>
    public static event Action PlayerDead = _noHandler;

    /// <summary>The pose shown now.</summary>
    public static CharacterWeaponState CharacterWeaponState { get; private set; } = CharacterWeaponState.Idle;

    /// <summary>The aiming pose the current weapons call for.</summary>
    public static CharacterWeaponState DefaultEquippedState { get; private set; } = CharacterWeaponState.OneHanded;

    /// <summary>The visible model; it is turned, the root is not (authored).</summary>
    public Transform? ModelTransform { get; set; }

    /// <summary>Degrees per second towards the walking direction (authored).</summary>
    public float RotateSpeed { get; set; } = 720f;

    public Rig? FreeHandLeftHandRig { get; set; }

    public Rig? FreeHandRightHandRig { get; set; }

    public Rig? TwoHandedRig { get; set; }

    public TwoBoneIkConstraint? TwoHandedLeftHandIKRig { get; set; }

    public MultiAimConstraint? TwoHandedAimConstraint { get; set; }

    /// <summary>Parent of a two-handed weapon (authored).</summary>
    public Transform? TwoHandedWeaponPosition { get; set; }

    /// <summary>Parents of one-handed weapons: 0 right hand, 1 left hand (authored).</summary>
    public Transform?[] Hands { get; set; } = new Transform?[2];

    public CharacterAnimationBehaviour? CharacterAnimationBehaviour { get; set; }

    /// <summary>Seconds between two target searches (authored; read when the search starts).</summary>
    public float EnemyCheckTime { get; set; } = 3f;

    /// <summary>The ring the elevator fills (authored).</summary>
    public Image? ProgressCircle { get; set; }

    /// <summary>The effects that accompany upgrades and pickups (authored).</summary>
    public EffectMaster? EffectMaster { get; set; }

    /// <summary>Rig weight blend time in seconds.</summary>
    public float BlendTime { get; set; } = 0.1f;

    /// <summary>The bomb launchers, one per kind (authored; may be empty).</summary>
    public List<BombBase> Bombs { get; set; } = new();

    /// <summary>The steering; found in the scene when created, else the keyboard.</summary>
    public IMovementInput? MovementInput
    {
        get => _joystick;
        set => _joystick = value;
    }

    /// <summary>The upgrade bonuses, shared with every weapon.</summary>
    public BonusStats BonusStats => _bonusStats;

    /// <summary>Slot 0 right hand (or the two-handed weapon), slot 1 left hand.</summary>
    public WeaponBehaviour?[] GetEquippedWeapons => _equippedWeapons;

    /// <summary>The weapons the template puts in the hands; set before creation.</summary>
    public WeaponBehaviour?[] StartWeapons
    {
        set
        {
            _equippedWeapons[0] = value.Length > 0 ? value[0] : null;
            _equippedWeapons[1] = value.Length > 1 ? value[1] : null;
        }
    }

    /// <summary>The targets of slot 0 and slot 1 from the last search.</summary>
    public IReadOnlyList<EnemyBehaviour?> TargetedEnemies => _targetedEnemies;

    public bool CanMove => _canMove;

    public bool IsReloading => _isReloading;

    /// <summary>True while the bomb routine runs.</summary>
    public bool IsBombRoutineRunning => _bombRoutine is { IsRunning: true };

    public Vector3 MoveTarget => _moveTarget;

    protected override void Awake()
    {
        base.Awake();
        if (TwoHandedRig is not null)
            TwoHandedRig.Weight = 0f;
        _joystick ??= Scene.FindFirst<IMovementInput>(includeInactive: true) ?? new KeyboardMovementInput();
        _handTargetBehaviour = GetComponentInChildren<HandTargetBehaviour>(includeInactive: true);
        _projectileFactory = GetComponent<ProjectileFactory>();
        _level = GetComponentInParent<LevelBehaviour>(includeInactive: true);
        if (CharacterController is { } controller)
            controller.Enabled = false;
        foreach (var weapon in _equippedWeapons)
        {
            if (weapon is null)
                continue;
            weapon.WeaponReload += _onWeaponReload;
            if (_projectileFactory is not null)
                weapon.SetUpWeapon(_projectileFactory);
            weapon.UpdateBonusStats(_bonusStats);
        }
        LevelBehaviour.Started += _onLevelStarted;
        LevelBehaviour.Completed += _onLevelCompleted;
        UnitBase.Dead += _onUnitDead;
        FloorBehaviour.OnFloorCompleted += _onFloorCompleted;
        UpgradeController.MinorUpgradeOccurred += _onMinorUpgrade;
        _subscribed = true;
        foreach (var reload in _reloadKinds)
            reload.LastWatcher ??= PrepareRoutine();
    }

    protected override void Start()
    {
        if (CharacterController is { } controller)
            controller.Enabled = true;
        var pose = _equippedWeapons[1] is not null ? CharacterWeaponState.DualWield
            : _equippedWeapons[0] is { } w && w.GetWeaponType() == WeaponType.TwoHanded ? CharacterWeaponState.TwoHanded
            : CharacterWeaponState.OneHanded;
        CharacterWeaponState = pose;
        DefaultEquippedState = pose;
        _searchRoutine = StartRoutine(SearchTargets());
        PrepareReloadLines();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_subscribed)
        {
            LevelBehaviour.Started -= _onLevelStarted;
            LevelBehaviour.Completed -= _onLevelCompleted;
            UnitBase.Dead -= _onUnitDead;
            FloorBehaviour.OnFloorCompleted -= _onFloorCompleted;
            UpgradeController.MinorUpgradeOccurred -= _onMinorUpgrade;
            UnsubscribeWeapons();
            _subscribed = false;
        }
        StopReloadWatchers();
        if (ModelTransform is not null)
            ModelTransform.KillTweens();
    }

    // ---- input ----

    /// <summary>Releases the gunman: walking, his controller, his place under the level, the bombs.</summary>
    public void EnableInput()
    {
        _canMove = true;
        if (_level is not null && Transform.Parent != _level.Transform)
            Transform.SetParent(_level.Transform, worldPositionStays: true);
        if (CharacterController is { } controller)
            controller.Enabled = true;
        if (_bombRoutine is not { IsRunning: true })
            StartBombs();
    }

    /// <summary>Freezes the gunman: no walking, no controller, no bombs.</summary>
    public void StopInput()
    {
        _canMove = false;
        // Standing still while carried: the walk would otherwise keep its last state.
        CharacterAnimationBehaviour?.UpdateMovementMultiplier(1f);
        CharacterAnimationBehaviour?.ChangeState(AnimationState.IDLE);
        if (CharacterController is { } controller)
            controller.Enabled = false;
        StopBombs();
    }

    // ---- targeting ----

    private IEnumerator SearchTargets()
    {
        var wait = new WaitForSeconds(EnemyCheckTime);
        while (true)
        {
            SearchAndFire();
            yield return wait;
        }
    }

    private void SearchAndFire()
    {
        var targets = GetClosestEnemies(FloorBehaviour.EnemyBehaviours, _equippedWeapons);
        _fireTargets[0] = targets[0];
        _fireTargets[1] = targets[1];
        FireWeapons(_fireTargets);
    }

    /// <summary>
    /// For each weapon slot, the nearest enemy in that weapon's range (see the type's summary). The answer is the
    /// gunman's own two-slot array, overwritten by the next search.
    /// </summary>
    public EnemyBehaviour?[] GetClosestEnemies(IReadOnlyList<EnemyBehaviour> enemies, WeaponBehaviour?[] weapons)
    {
        Array.Clear(_targetedEnemies);
        if (enemies.Count == 0)
        {
            SwitchWeaponStates(CharacterWeaponState.Idle);
            _handTargetBehaviour?.SetTargetEnemy(null, null);
            return _targetedEnemies;
        }
        bool hadTarget = _rightEnemy || _leftEnemy;
        var model = ModelTransform ?? Transform;
        var modelPosition = model.Position;
        var modelForward = model.Forward;
        for (int i = 0; i < 2 && i < weapons.Length; i++)
        {
            var weapon = weapons[i];
            if (weapon is null)
                continue;
            var reference = Transform.Position + (i == 0 ? -Transform.Right : Transform.Right);
            float best = float.PositiveInfinity;
            EnemyBehaviour? candidate = null;
            for (int e = 0; e < enemies.Count; e++)
            {
                var enemy = enemies[e];
                // The search a death starts runs before the floor drops the dead enemy from its list.
                if (!Exists(enemy) || !enemy.IsAlive)
                    continue;
                var position = enemy.Transform.Position;
                if (hadTarget && Vector3.Dot(position - modelPosition, modelForward) < 0f)
                    continue;
                float d = Vector3.DistanceSquared(reference, position);
                if (d < best && weapon.TargetInRange(position))
                {
                    best = d;
                    candidate = enemy;
                }
            }
            SwitchWeaponStates(hadTarget ? DefaultEquippedState : CharacterWeaponState.Idle);
            _targetedEnemies[i] = candidate;
        }
        _handTargetBehaviour?.SetTargetEnemy(_targetedEnemies[0], _targetedEnemies[1]);
        return _targetedEnemies;
    }

    /// <summary>Hands each filled weapon slot its target (an empty slot leaves that weapon without one).</summary>
    public override void FireWeapons(UnitBase?[] targets)
    {
        for (int i = 0; i < targets.Length && i < _equippedWeapons.Length; i++)
            _equippedWeapons[i]?.PullTrigger(targets[i]);
    }

    protected override void Update()
    {
        _rightEnemy = IsLiving(_targetedEnemies[0], out var right);
        _leftEnemy = IsLiving(_targetedEnemies[1], out var left);
        if (right is not null && left is not null)
            LookAt((right.Transform.Position + left.Transform.Position) / 2f, 0.05f);
        else if (left is not null)
            LookAt(left.Transform.Position, 0.5f);
        else if (right is not null)
            LookAt(right.Transform.Position, 0.5f);
    }

    private static bool IsLiving(EnemyBehaviour? enemy, [NotNullWhen(true)] out EnemyBehaviour? living)
    {
        living = enemy is not null && Exists(enemy) && !enemy.SceneObject.IsDestroyPending ? enemy : null;
        return living is not null;
    }

    private void LookAt(Vector3 point, float duration)
    {
        if (ModelTransform is not { } model || !IsAlive)
            return;
        point.Y = model.Position.Y;
        if (Vector3.DistanceSquared(point, model.Position) < 1e-8f)
            return;
        model.KillTweens();
        model.TweenLookAt(point, duration);
    }

    // ---- movement ----

    protected override void FixedUpdate()
    {
        if (!IsAlive || !_canMove)
            return;
        base.FixedUpdate();
        float h = _joystick?.Horizontal ?? 0f;
        float v = _joystick?.Vertical ?? 0f;
        var anim = CharacterAnimationBehaviour;
        if (h == 0f && v == 0f)
        {
            anim?.UpdateMovementMultiplier(1f);
            anim?.ChangeState(AnimationState.IDLE);
            return;
        }
        anim?.ChangeState(AnimationState.RUN);
        // Up the screen is forward (−Z), so the stick's vertical runs along −Z.
        _moveTarget = new Vector3(h, 0f, -v);
        var model = ModelTransform ?? Transform;
        if (!_rightEnemy && !_leftEnemy && ModelTransform is not null)
        {
            var look = Rotation.LookRotation(Vector3.Normalize(_moveTarget), Vector3.UnitY);
            model.Rotation = Rotation.RotateTowards(model.Rotation, look, RotateSpeed * Time.FixedDeltaTime);
        }
        CharacterController?.Move(_moveTarget * _movementSpeed * Time.FixedDeltaTime);

        var forward = model.Forward;
        var right = model.Right;
        if (right.X * _moveTarget.X > 0f && right.Z * _moveTarget.Z > 0f)
        {
            anim?.SetBool("IsJoggingRight", true);
            anim?.SetBool("IsJoggingLeft", false);
        }
        else if (right.X * _moveTarget.X < 0f && right.Z * _moveTarget.Z < 0f)
        {
            anim?.SetBool("IsJoggingLeft", true);
            anim?.SetBool("IsJoggingRight", false);
        }
        else
        {
            anim?.SetBool("IsJoggingRight", false);
            anim?.SetBool("IsJoggingLeft", false);
        }
        float m = Math.Clamp(MathF.Abs(h) + MathF.Abs(v), 0f, 1f);
        if (forward.X * _moveTarget.X < 0f && forward.Z * _moveTarget.Z < 0f)
            m = -m;
        anim?.UpdateMovementMultiplier(m);
    }

    // ---- damage, upgrades, death ----

    /// <summary>Damage less the reduction bonus (rounded to the nearest, ties to even), then the character's damage path.</summary>
    public override void ApplyDamage(int damage, Vector3 attackerPosition)
    {
        if (GodMode)
            return;
        int reduced = damage - (int)MathF.Round(_bonusStats.DamageReduction * damage, MidpointRounding.ToEven);
        base.ApplyDamage(reduced, attackerPosition);
    }

    private void OnMinorUpgrade(MinorUpgradeType type)
    {
        switch (type)
        {
            case MinorUpgradeType.MovementSpeed:
                _bonusStats.UpdateMovementSpeed();
                _movementSpeed = _defaultMovementSpeed + _bonusStats.MovementSpeed;
                break;
            case MinorUpgradeType.Health:
                _bonusStats.UpdateHealth();
                int oldMax = _maxHp;
                _maxHp = _defaultMaxHp + _bonusStats.Health;
                CurrentHp += _maxHp - oldMax;
                break;
            case MinorUpgradeType.Damage:
                _bonusStats.UpdateDamage();
                ShareBonusStats();
                break;
            case MinorUpgradeType.FireRate:
                _bonusStats.UpdateFireRate();
                ShareBonusStats();
                break;
            case MinorUpgradeType.ReloadTime:
                _bonusStats.UpdateReloadTime();
                ShareBonusStats();
                break;
            case MinorUpgradeType.Range:
                _bonusStats.UpdateRange();
                ShareBonusStats();
                break;
            case MinorUpgradeType.DamageReduction:
                _bonusStats.UpdateDamageReduction();
                break;
        }
    }

    private void ShareBonusStats()
    {
        foreach (var weapon in _equippedWeapons)
            weapon?.UpdateBonusStats(_bonusStats);
        PrepareReloadLines();
    }

    private void OnUnitDead(UnitBase unit)
    {
        if (unit is EnemyBehaviour && IsAlive)
            SearchAndFire();
    }

    private void OnFloorCompleted(bool success)
    {
        SwitchWeaponStates(CharacterWeaponState.Idle);
        StopBombs();
    }

    private void OnLevelCompleted(bool isSuccess)
    {
        StopInput();
        UnsubscribeWeapons();
    }

    protected override void OnDead(bool isBoss)
    {
        base.OnDead(isBoss);
        PlayerDead();
        SwitchWeaponStates(CharacterWeaponState.Idle);
        StopAllRoutines();
        _searchRoutine = null;
        _bombRoutine = null;
        StopReloadWatchers();
        foreach (var weapon in _equippedWeapons)
            weapon?.StopShooting();
        SwitchWeaponStates(CharacterWeaponState.Idle);
        _canMove = false;
        EnableRagdoll();
        if (_level is not null)
            _level.Complete(false, 1f);
        else
            Log.Warning($"The gunman '{Name}' died outside a level; nothing completes.");
    }

    // ---- bombs ----

    private void StartBombs()
    {
        // Without launchers there is nothing to tick: no routine runs at all.
        if (Bombs.Count == 0 || !IsAlive)
            return;
        _bombRoutine = StartRoutine(TickBombs());
    }

    private void StopBombs()
    {
        if (_bombRoutine is null)
            return;
        StopRoutine(_bombRoutine);
        _bombRoutine = null;
    }

    private IEnumerator TickBombs()
    {
        while (Bombs.Count > 0)
        {
            if (_nextBomb >= Bombs.Count)
                _nextBomb = 0;
            Bombs[_nextBomb++].Tick();
            yield return _bombWait;
        }
        _bombRoutine = null;
    }

    [ResetOnNewHost]
    internal static void ResetPlayerStatics()
    {
        PlayerDead = _noHandler;
        CharacterWeaponState = CharacterWeaponState.Idle;
        DefaultEquippedState = CharacterWeaponState.OneHanded;
        GodMode = false;
    }

    /// <summary>The gunman takes no damage (the debug panel's switch); off at every start.</summary>
    public static bool GodMode { get; set; }
}
