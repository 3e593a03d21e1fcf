using System.Collections;
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Animation;
using Quillmoor.Engine.Physics;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Routines;
using Quillmoor.Engine.Tweening;
using Quillmoor.Game.Helpers;

namespace Quillmoor.Game.Combat;

/// <summary>
/// An enemy: walks straight at its target (the gunman, or another enemy while confused), turns to face it and
/// attacks with its one weapon when the target is within range; the attack clip's events strike or shoot. It can be
/// stunned, slowed, poisoned and knocked back. On death it falls as a rag doll posed in its last frame, lies for
/// 1.5 s, shrinks away and goes back to its pool (a copy made without one is destroyed); <see cref="Rearm"/> makes a
/// copy taken again stand as a new one.
/// </summary>
public class EnemyBehaviour : CharacterBase, ICanBeEffectedByBullet, IPoolable
{
    /// <summary>Height above the feet of the line that finds walls in a knock-back's way.</summary>
    public const float KneeHeight = 0.5f;

    /// <summary>Metres below its spawn height at which an enemy counts as fallen out of the building.</summary>
    public const float FallLimit = 20f;

    private static readonly WaitForSeconds _poisonTick = new(1f);

    private readonly Action _onPlayerDead;
    private readonly Action _onDeadTimeUp;
    private readonly Action _enableController;
    private readonly Action _removeCorpse;
    private bool _ragdollShownAtStart;
    private bool _awoken;
    private UnitBase? _targetUnit;
    private bool _isAttacking;
    private bool _isPlayerDead;
    private ClipPlayer? _clipPlayer;
    private PlayerBehaviour? _player;
    private float _spawnHeight = float.NaN;
    private TweenHandle _onDeadTween;
    private TweenHandle _knockbackTween;
    private bool _isStunned;
    private ProjectileFactory? _projectileFactory;

    public EnemyBehaviour()
    {
        _onPlayerDead = OnPlayerDead;
        _onDeadTimeUp = OnDeadTimeUp;
        _enableController = EnableController;
        _removeCorpse = RemoveCorpse;
    }

    /// <summary>The enemy's weapon (authored).</summary>
    public WeaponBehaviour? EquippedWeapon { get; set; }

    /// <summary>Template data; not used by the logic.</summary>
    public int EnemyLevel { get; set; }

    /// <summary>The object holding the animated model, hidden on death (authored).</summary>
    public SceneObject? ModelContainer { get; set; }

    /// <summary>Played while stunned (authored; optional).</summary>
    public ParticleEffect? StunParticle { get; set; }

    /// <summary>What it chases and attacks.</summary>
    public UnitBase? TargetUnit => _targetUnit;

    public bool IsAttacking
    {
        get => _isAttacking;
        protected set => _isAttacking = value;
    }

    /// <summary>True once the gunman has died.</summary>
    public bool IsPlayerDead => _isPlayerDead;

    /// <summary>The gunman given by the floor.</summary>
    protected PlayerBehaviour? Player => _player;

    public bool IsStunned => _isStunned;

    /// <summary>True for the boss, which keeps its own animation when stunned or slowed by a bomb.</summary>
    public virtual bool IsBoss => false;

    /// <summary>The model's clip player.</summary>
    public ClipPlayer? ClipPlayer => _clipPlayer;

    protected override void Awake()
    {
        base.Awake();
        PlayerBehaviour.PlayerDead += _onPlayerDead;
        _clipPlayer = GetComponentInChildren<ClipPlayer>(includeInactive: true);
        _clipPlayer?.Bind();
        _projectileFactory = GetComponent<ProjectileFactory>();
        if (EquippedWeapon is not null && _projectileFactory is not null)
            EquippedWeapon.SetUpWeapon(_projectileFactory);
        _ragdollShownAtStart = RagdollBehaviour?.SceneObject.ActiveSelf ?? false;
        if (!_ragdollShownAtStart && RagdollBehaviour is RagdollBehaviour hidden)
            hidden.Prepare();
        _awoken = true;
    }

    /// <summary>
    /// Stands as a new enemy (call while the copy is inactive, before it is placed and shown): full hit points and bar,
    /// base speed, no target, attack, stun or gunman's death remembered, model shown at rest and rag doll put away.
    /// </summary>
    public override void Rearm()
    {
        // A copy that never woke is new already.
        if (!_awoken)
            return;
        _onDeadTween.Kill();
        _knockbackTween.Kill();
        _targetUnit = null;
        _player = null;
        _isAttacking = false;
        _isPlayerDead = false;
        _isStunned = false;
        _spawnHeight = float.NaN;
        StunParticle?.Stop(clear: true);
        EquippedWeapon?.Rearm();
        _clipPlayer?.ResetToRest();
        ModelContainer?.SetActive(true);
        base.Rearm();
        RagdollBehaviour?.SceneObject.SetActive(_ragdollShownAtStart);
    }

    /// <inheritdoc />
    public virtual void OnReturnedToPool()
    {
        _targetUnit = null;
        _player = null;
        ForgetEffector();
        EquippedWeapon?.Rearm();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        PlayerBehaviour.PlayerDead -= _onPlayerDead;
        _onDeadTween.Kill();
        _knockbackTween.Kill();
        if (RagdollBehaviour is RagdollBehaviour { RootBody: { } root })
            root.Transform.KillTweens();
    }

    /// <summary>Stores the gunman and makes him the target.</summary>
    public void SetPlayer(PlayerBehaviour player)
    {
        _player = player;
        SetTarget(null);
    }

    /// <summary>Nothing: the gunman, and shots hit only him; a unit: that unit, and shots hit everything.</summary>
    public void SetTarget(UnitBase? unit)
    {
        _targetUnit = unit ?? _player;
        EquippedWeapon?.HitEverything(unit is not null);
    }

    protected override void FixedUpdate()
    {
        if (float.IsNaN(_spawnHeight))
            _spawnHeight = Transform.Position.Y;
        else if (IsAlive && Transform.Position.Y < _spawnHeight - FallLimit)
        {
            // Nobody can reach it down there, and its floor would never be cleared: it counts as dead.
            Quillmoor.Engine.Diagnostics.Log.Warning($"Enemy '{Name}' fell out of the building at {Transform.Position}; it counts as dead.");
            CurrentHp = 0;
            return;
        }
        PhysicsStep();
    }

    /// <summary>The enemy's step: gravity, then (unless stunned) turning to the target and chasing it while no attack runs.</summary>
    protected virtual void PhysicsStep()
    {
        if (_player is null || !_player.IsAlive || !IsAlive || !HasLiveTarget())
            return;
        ApplyGravity();
        if (_isStunned)
            return;
        FaceTarget();
        if (!_isAttacking)
            ChaseStep();
    }

    /// <summary>True while the target exists and lives.</summary>
    protected bool HasLiveTarget() => _targetUnit is not null && Exists(_targetUnit) && _targetUnit.IsAlive;

    /// <summary>Looks at the target taken at the enemy's own height (a turn about the vertical axis only).</summary>
    protected void FaceTarget()
    {
        if (_targetUnit is null)
            return;
        var target = _targetUnit.Transform.Position;
        var own = Transform.Position;
        var flat = new Vector3(target.X, own.Y, target.Z) - own;
        if (flat.LengthSquared() > 1e-12f)
            Transform.Rotation = Rotation.LookRotation(Vector3.Normalize(flat));
    }

    /// <summary>True when the target is strictly closer than the weapon's range.</summary>
    public bool TargetInAttackRange() =>
        _targetUnit is not null && EquippedWeapon is not null
        && Vector3.Distance(Transform.Position, _targetUnit.Transform.Position) < EquippedWeapon.AttackRange;

    /// <summary>One step of chasing: walk at the target out of range, attack within it.</summary>
    protected virtual void ChaseStep()
    {
        if (_targetUnit is null || EquippedWeapon is null)
            return;
        if (!TargetInAttackRange())
        {
            EquippedWeapon.StopShooting();
            MoveTowardsTarget();
            if (MathF.Abs(_movementSpeed) < 1e-5f)
            {
                PlayClip("Idle");
            }
            else if (_clipPlayer is not null && _clipPlayer.CurrentClipName != "Run")
            {
                _clipPlayer.Speed = RunSpeed(_movementSpeed);
                _clipPlayer.Play("Run");
            }
        }
        else if (!EquippedWeapon.Reloading && !_isPlayerDead)
        {
            FireWeapons([]);
        }
    }

    /// <summary>One step straight at the target on the horizontal plane, at the movement speed.</summary>
    protected void MoveTowardsTarget()
    {
        if (_targetUnit is null)
            return;
        var delta = _targetUnit.Transform.Position - Transform.Position;
        delta.Y = 0f;
        var direction = delta.LengthSquared() > 1e-12f ? Vector3.Normalize(delta) : Vector3.Zero;
        CharacterController?.Move(direction * _movementSpeed * Time.FixedDeltaTime);
    }

    /// <summary>Starts an attack clip; the argument is not used.</summary>
    public override void FireWeapons(UnitBase?[] targets)
    {
        _isAttacking = true;
        var data = EquippedWeapon?.WeaponData;
        if (_clipPlayer is null || data?.EnemyAttackAnimation is not { } clip)
            return;
        _clipPlayer.Speed = data.Value.ReverseEnemyAnimation ? -1f : 1f;
        _clipPlayer.Play(clip.Name);
    }

    /// <summary>The melee strike of the attack clip: hits a target still within range.</summary>
    public void OnAnimationHit()
    {
        if (_targetUnit is null || EquippedWeapon is null || !TargetInAttackRange())
            return;
        _targetUnit.ApplyDamage(EquippedWeapon.GetDamage(), Transform.Position);
    }

    /// <summary>The shot of the attack clip.</summary>
    public void OnAnimationHitRanged()
    {
        if (_targetUnit is not null)
            EquippedWeapon?.PullTrigger(_targetUnit);
    }

    /// <summary>The end of the attack clip.</summary>
    public void OnAnimationEnded() => _isAttacking = false;

    private void OnPlayerDead()
    {
        if (_clipPlayer is not null && _clipPlayer.CurrentClipName != "Idle")
            PlayClip("Idle");
        _isPlayerDead = true;
        EquippedWeapon?.StopShooting();
    }

    /// <summary>Stun on or off (bombs); the boss keeps its clip.</summary>
    public void ToggleStunStatus(bool on, bool isBoss)
    {
        _isStunned = on;
        if (on)
        {
            if (!isBoss)
                PlayClip("Idle");
            EquippedWeapon?.StopShooting();
            _isAttacking = false;
            StunParticle?.Play();
        }
        else
        {
            StunParticle?.Stop();
        }
    }

    public override void SetTemporaryMovementSpeed(HitAreaBase? effectorHitAreaBase, float movementSpeed, float duration, bool isBoss)
    {
        base.SetTemporaryMovementSpeed(effectorHitAreaBase, movementSpeed, duration, isBoss);
        ClearStun();
        if (!isBoss && _clipPlayer is not null && _clipPlayer.CurrentClipName == "Run")
            _clipPlayer.Speed = RunSpeed(movementSpeed);
    }

    protected override void OnMovementSpeedDebuffEnded(bool isBoss)
    {
        ClearStun();
        if (!isBoss && _clipPlayer is not null && _clipPlayer.CurrentClipName == "Run")
            _clipPlayer.Speed = RunSpeed(_movementSpeed);
    }

    private void ClearStun()
    {
        if (!_isStunned)
            return;
        _isStunned = false;
        StunParticle?.Stop();
    }

    private float RunSpeed(float speed) =>
        _defaultMovementSpeed > 0f ? Math.Clamp(speed / _defaultMovementSpeed, 0f, 1f) : 0f;

    private void PlayClip(string name)
    {
        if (_clipPlayer is null)
            return;
        _clipPlayer.Speed = 1f;
        _clipPlayer.Play(name);
    }

    /// <summary>Deals the damage at once and then once a second of game time, <paramref name="duration"/> times in all.</summary>
    public void Poison(int damage, int duration)
    {
        if (duration > 0 && SceneObject.ActiveInHierarchy)
            StartRoutine(PoisonTicks(damage, duration));
    }

    private IEnumerator PoisonTicks(int damage, int duration)
    {
        for (int tick = 0; tick < duration; tick++)
        {
            if (tick > 0)
                yield return _poisonTick;
            ApplyDamage(damage, Transform.Position);
        }
    }

    /// <summary>Slides to <paramref name="direction"/> (a destination) over the duration, stopping at the first collider of the mask on the way.</summary>
    public void Knockback(Vector3 direction, float duration, LayerMask layerMask)
    {
        if (CharacterController is { } controller)
            controller.Enabled = false;
        // The line runs at knee height: at the feet it would graze the floor it stands on.
        var lift = new Vector3(0f, KneeHeight, 0f);
        var destination = direction;
        if (Physics.Linecast(Transform.Position + lift, destination + lift, out var hit, layerMask))
            destination = hit.Point - lift;
        _knockbackTween.Kill();
        _knockbackTween = Transform.TweenMove(destination, duration).OnComplete(_enableController);
    }

    private void EnableController()
    {
        if (IsAlive && CharacterController is { } controller)
            controller.Enabled = true;
    }

    protected override void OnDead(bool isBoss)
    {
        base.OnDead(isBoss);
        if (isBoss)
            return;
        string clipName = "Idle";
        float normalizedTime = 0f;
        if (_clipPlayer is not null)
        {
            _clipPlayer.Stop();
            clipName = _clipPlayer.CurrentClipName ?? "Idle";
            normalizedTime = _clipPlayer.FrameCount > 0 ? Math.Clamp((float)_clipPlayer.CurrentFrame / _clipPlayer.FrameCount, 0f, 1f) : 0f;
        }
        ModelContainer?.SetActive(false);
        EnableRagdollWithAnimation(clipName, normalizedTime);
        EquippedWeapon?.StopShooting();
        _onDeadTween = Tweens.DelayedCall(1.5f, _onDeadTimeUp, ignoreTimeScale: true).SetTarget(this);
    }

    private void OnDeadTimeUp()
    {
        _knockbackTween.Kill();
        Transform.KillTweens();
        if (RagdollBehaviour is RagdollBehaviour ragdoll && ragdoll.RootBody is { } root)
        {
            ragdoll.DisableRagdoll();
            root.Transform.KillTweens();
            root.Transform.TweenScale(0f, 0.3f).OnComplete(_removeCorpse);
        }
        else
        {
            RemoveCorpse();
        }
    }

    private void RemoveCorpse()
    {
        if (GetComponent<ObjectPoolData>() is { ObjectData: not null })
            SceneObject.DestroyByPooling();
        else
            SceneObject.Destroy();
    }
}
