using Quillmoor.Engine;
using Quillmoor.Game.Content.Audio;
using Quillmoor.Game.Flow;

namespace Quillmoor.Game.Combat;

/// <summary>
/// The boss: an enemy that, while its target is within its weapon's range, launches an arcing missile with a ground
/// marker at it every <see cref="BossFireRate"/> seconds (the first at once) instead of attacking through clip events.
/// Its skeletal animation is driven by one state number; a stun stops its shooting but does not freeze it; on death it
/// collapses as a rag doll and stays.
/// </summary>
public sealed class BossBehaviour : EnemyBehaviour
{
    private float _fireRateTimer;
    private float _bossFireRate = 2f;
    private LevelBehaviour? _level;

    /// <summary>The boss's animation driver (authored).</summary>
    public BossAnimationBehaviour? BossAnimationBehaviour { get; set; }

    /// <summary>The missile template it fires (authored).</summary>
    public MissileBehaviour? MissileBehaviour { get; set; }

    /// <summary>Where missiles start (authored).</summary>
    public Transform? BossFirePoint { get; set; }

    /// <summary>Seconds between missiles (authored).</summary>
    public float BossFireRate
    {
        get => _bossFireRate;
        set => _bossFireRate = value;
    }

    /// <summary>The game time before which no new missile leaves.</summary>
    public float FireRateTimer => _fireRateTimer;

    protected override void PhysicsStep()
    {
        if (Player is not { IsAlive: true } || !IsAlive)
        {
            BossAnimationBehaviour?.ChangeState(BossAnimationState.IDLE);
            return;
        }
        if (!HasLiveTarget())
            return;
        ApplyGravity();
        FaceTarget();
        if (IsAttacking && !TargetInAttackRange())
            IsAttacking = false;
        // No stun check: a stun stops the shooting when it lands, not the chase.
        ChaseStep();
    }

    protected override void ChaseStep()
    {
        if (EquippedWeapon is not { } weapon)
            return;
        if (TargetInAttackRange())
        {
            if (!weapon.Reloading && !IsPlayerDead)
                FireWeapons([]);
            return;
        }
        weapon.StopShooting();
        MoveTowardsTarget();
        BossAnimationBehaviour?.ChangeState(BossAnimationState.RUN);
    }

    /// <summary>Shows the shooting pose and launches a missile at the target once the interval has passed; the argument is not used.</summary>
    public override void FireWeapons(UnitBase?[] targets)
    {
        BossAnimationBehaviour?.ChangeState(BossAnimationState.SHOOTING);
        IsAttacking = true;
        if (TargetUnit is not { } target)
            return;
        if (Time.GameTime < _fireRateTimer)
            return;
        _fireRateTimer = Time.GameTime + _bossFireRate;
        if (MissileBehaviour is null)
            return;
        var from = BossFirePoint?.Position ?? HitTransform.Position;
        var missile = MissileBehaviour.GetMissile(from, System.Numerics.Quaternion.Identity);
        _level ??= GetComponentInParent<LevelBehaviour>(includeInactive: true);
        missile.MarkerParent = _level?.Transform;
        missile.ShootBossMissile(target.Transform.Position, EquippedWeapon?.GetDamage() ?? 0, false);
    }

    public override void SetTemporaryMovementSpeed(HitAreaBase? effectorHitAreaBase, float movementSpeed, float duration, bool isBoss) =>
        base.SetTemporaryMovementSpeed(effectorHitAreaBase, movementSpeed, duration, true);

    protected override void OnMovementSpeedDebuffEnded(bool isBoss) => base.OnMovementSpeedDebuffEnded(true);

    /// <inheritdoc />
    public override bool IsBoss => true;

    /// <inheritdoc />
    public override void Rearm()
    {
        base.Rearm();
        _fireRateTimer = 0f;
        _level = null;
    }

    /// <inheritdoc />
    public override void OnReturnedToPool()
    {
        base.OnReturnedToPool();
        _level = null;
    }

    protected override void OnDead(bool isBoss)
    {
        base.OnDead(true);
        GameSounds.Play(SoundId.BossDeath);
        BossAnimationBehaviour?.ChangeState(BossAnimationState.IDLE);
        EnableRagdoll();
    }
}
