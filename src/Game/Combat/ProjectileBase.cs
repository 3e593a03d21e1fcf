using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Physics;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Tweening;
using Quillmoor.Game.Flow;
using Quillmoor.Game.Helpers;

namespace Quillmoor.Game.Combat;

/// <summary>
/// A pooled shot: flies in a straight line at constant speed, tests the stretch flown since the last update with one
/// ray, damages what it hits and goes back to its pool. Missiles and the special bullets derive from it.
/// </summary>
public abstract class ProjectileBase : SceneComponent
{
    /// <summary>Real time between the end of a flight and the return to the pool.</summary>
    public const float ReturnDelay = 0.1f;

    /// <summary>Flight speed in world units per second.</summary>
    protected float _projectileSpeed = 30f;

    /// <summary>The units a normal shot can hit.</summary>
    protected LayerMask _unitLayer;

    /// <summary>What a shot with the hit-everything flag can hit (obstacles included).</summary>
    protected LayerMask _everythingLayer;

    /// <summary>Where the projectile was at the previous hit test.</summary>
    protected Vector3 _previousPosition;

    /// <summary>Damage handed over at launch.</summary>
    protected int _weaponDamage;

    private MeshRenderer? _projectileModel;
    private bool _hitEverything;
    private bool _returnPending;
    private float _returnAt;
    private TweenHandle _flight;
    private Action? _onFlightUpdate;
    private Action? _onFlightComplete;
    private Action<bool>? _onLevelCompleted;

    /// <summary>Impact effect, moved to the impact point and played (authored; optional).</summary>
    public ParticleEffect? OnHitParticleEffect { get; set; }

    /// <summary>The visible bullet (authored; optional).</summary>
    public MeshRenderer? ProjectileModel
    {
        get => _projectileModel;
        set => _projectileModel = value;
    }

    /// <summary>Flight speed in world units per second (authored).</summary>
    public float ProjectileSpeed
    {
        get => _projectileSpeed;
        set => _projectileSpeed = value;
    }

    /// <summary>The units a normal shot can hit (authored).</summary>
    public LayerMask UnitLayer
    {
        get => _unitLayer;
        set => _unitLayer = value;
    }

    /// <summary>What a shot with the hit-everything flag can hit (authored).</summary>
    public LayerMask EverythingLayer
    {
        get => _everythingLayer;
        set => _everythingLayer = value;
    }

    /// <summary>Damage handed over at the last launch.</summary>
    public int WeaponDamage => _weaponDamage;

    /// <summary>True from launch until the flight ends.</summary>
    public bool InFlight => _flight.IsActive;

    protected override void Awake()
    {
        _onFlightUpdate = OnFlightUpdate;
        _onFlightComplete = DestroyProjectileOnArrived;
        _onLevelCompleted = OnLevelCompleted;
        LevelBehaviour.Completed += _onLevelCompleted;
    }

    protected override void OnDestroy()
    {
        if (_onLevelCompleted is not null)
            LevelBehaviour.Completed -= _onLevelCompleted;
    }

    protected override void Update()
    {
        if (_returnPending && Time.UnscaledTime >= _returnAt)
        {
            _returnPending = false;
            SceneObject.DestroyByPooling();
        }
    }

    /// <summary>Launches from the current position; <paramref name="dir"/> is half the flight: the shot ends at position + 2 × dir.</summary>
    public virtual void Shoot(Vector3 dir, int damage, bool hitEverything)
    {
        PrepareLaunch(damage, hitEverything);
        var t = Transform;
        var p = t.Position;
        if (dir.LengthSquared() > 0f)
            t.LookAt(p + dir);
        _previousPosition = p - t.Forward;
        _flight.Kill();
        _flight = t.TweenMove(p + 2f * dir, _projectileSpeed)
            .SetSpeedBased()
            .SetEase(Ease.Linear)
            .OnUpdate(_onFlightUpdate ??= OnFlightUpdate)
            .OnComplete(_onFlightComplete ??= DestroyProjectileOnArrived);
    }

    /// <summary>The per-flight reset of a copy taken again: impact stopped, no return pending, model shown, damage stored.</summary>
    protected void PrepareLaunch(int damage, bool hitEverything)
    {
        ResetOnHitEffect();
        _returnPending = false;
        if (_projectileModel is not null)
            _projectileModel.Enabled = true;
        _weaponDamage = damage;
        _hitEverything = hitEverything;
    }

    /// <summary>Prepares the impact effect for a new flight (base: stops it).</summary>
    public virtual void ResetOnHitEffect() => OnHitParticleEffect?.Stop();

    /// <summary>The hit test of one update: a ray over the stretch flown; a hit plays the impact, damages a unit and ends the shot.</summary>
    public virtual void OnTargetHit(int damage, bool hitEverything)
    {
        var diff = Transform.Position - _previousPosition;
        if (!RayHit(diff, out var hit, hitEverything))
            return;
        PlayOnHitProjectile(Transform.Position);
        if (hit.Collider.SceneObject.GetComponent<IDamageable>() is { } damageable)
            DealDamageToTarget(damage, damageable);
        else
            HitFeedbackController.Current?.OnWallHit(Transform.Position);
        DestroyProjectileOnHit();
    }

    /// <summary>A ray from the previous position along <paramref name="diff"/>, as long as it, against the units or everything.</summary>
    public virtual bool RayHit(Vector3 diff, out RaycastHit hitInfo, bool hitEverything)
    {
        float length = diff.Length();
        if (!(length > 0f))
        {
            hitInfo = default;
            return false;
        }
        return Physics.Raycast(_previousPosition, diff, out hitInfo, length, hitEverything ? _everythingLayer : _unitLayer);
    }

    /// <summary>Called when the flight reaches its end.</summary>
    public virtual void DestroyProjectileOnArrived() => DestroyProjectile();

    /// <summary>Called after a hit.</summary>
    public virtual void DestroyProjectileOnHit() => DestroyProjectile();

    /// <summary>Hides the model, ends the flight and returns to the pool after <see cref="ReturnDelay"/> s of real time.</summary>
    public virtual void DestroyProjectile()
    {
        if (_projectileModel is not null)
            _projectileModel.Enabled = false;
        _returnAt = Time.UnscaledTime + ReturnDelay;
        _returnPending = true;
        Transform.KillTweens();
    }

    /// <summary>Damages the target from a point behind the projectile. Nothing below 1 is dealt: a bullet never heals.</summary>
    public virtual void DealDamageToTarget(int damage, IDamageable damageable)
    {
        if (damage <= 0)
            return;
        damageable.ApplyDamage(damage, AttackerPosition);
    }

    /// <summary>Moves the impact effect to <paramref name="pos"/> and plays it.</summary>
    public void PlayOnHitProjectile(Vector3 pos, float extraDuration = 0f)
    {
        if (OnHitParticleEffect is null)
            return;
        OnHitParticleEffect.Transform.Position = pos;
        OnHitParticleEffect.Play();
    }

    /// <summary>A new, unpooled copy of this projectile's template.</summary>
    public ProjectileBase GetProjectile(Vector3 firePoint, Quaternion rot) => Templates.Instantiate(this, firePoint, rot);

    /// <summary>The nearest living one of <paramref name="targets"/> within <paramref name="maxDistance"/> (inclusive; the earlier on a tie), or null.</summary>
    public static T? GetClosesTarget<T>(IReadOnlyList<T> targets, Vector3 currentPos, float maxDistance) where T : UnitBase
    {
        T? best = null;
        float bestSq = maxDistance * maxDistance;
        for (int i = 0; i < targets.Count; i++)
        {
            var target = targets[i];
            // A unit that died this frame may still be listed until every death handler has run.
            if (!Exists(target) || !target.IsAlive)
                continue;
            float d = Vector3.DistanceSquared(target.Transform.Position, currentPos);
            if (d <= bestSq && (best is null || d < Vector3.DistanceSquared(best.Transform.Position, currentPos)))
            {
                best = target;
                bestSq = d;
            }
        }
        return best;
    }

    /// <summary>A point behind the projectile, from which rag dolls are pushed away.</summary>
    protected Vector3 AttackerPosition => Transform.Position - 3f * Transform.Forward;

    private void OnFlightUpdate()
    {
        OnTargetHit(_weaponDamage, _hitEverything);
        _previousPosition = Transform.Position;
    }

    private void OnLevelCompleted(bool isSuccess)
    {
        if (SceneObject.ActiveInHierarchy)
            DestroyProjectile();
    }
}
