using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Physics;
using Quillmoor.Engine.Tweening;
using Quillmoor.Game.Content.Audio;
using Quillmoor.Game.Helpers;

namespace Quillmoor.Game.Combat;

/// <summary>
/// An arcing missile of the drone and the boss: it flies a quadratic curve whose control point lies
/// <see cref="ArcHeight"/> above the middle of its way, explodes on the first unit it touches or on arrival, and
/// damages every unit within its blast radius. The boss's missile also marks its landing point on the ground.
/// </summary>
public sealed class MissileBehaviour : ProjectileBase
{
    /// <summary>Height of the curve's control point above the middle of the way.</summary>
    public const float ArcHeight = 5f;

    /// <summary>Speed along the curve, in units per second.</summary>
    public const float FlightSpeed = 10f;

    /// <summary>Real time the explosion effect stays.</summary>
    public const float ExplosionTime = 1f;

    /// <summary>Missile flights the curve mover has room for, made when the (pooled) missiles are built.</summary>
    public const int ReservedFlights = 16;

    /// <summary>Most units one blast reaches.</summary>
    public const int BlastBufferSize = 32;

    private readonly Collider[] _blastResults = new Collider[BlastBufferSize];
    private readonly IDamageable?[] _blastUnits = new IDamageable?[BlastBufferSize];
    private float _blastRadius = 5f;
    private bool _exploded;
    private bool _onCurve;
    private Vector3 _droneShootMidPoint;
    private MissileHitPointElement? _hitPoint;
    private Action? _onArrived;
    private Action<float>? _onCurveUpdate;

    /// <summary>Radius of the blast (authored).</summary>
    public float BlastRadius
    {
        get => _blastRadius;
        set => _blastRadius = value;
    }

    /// <summary>The explosion effect's template, pooled (authored; optional).</summary>
    public ObjectTemplate? ExplosionParticle { get; set; }

    /// <summary>The ground marker of a boss missile, pooled (authored; optional).</summary>
    public MissileHitPointElement? MissileArriveIndicator { get; set; }

    /// <summary>Where the next boss flight puts its marker: the shooter's level, so the marker goes with it.</summary>
    public Transform? MarkerParent { get; set; }

    /// <summary>True once this flight has exploded.</summary>
    public bool Exploded => _exploded;

    /// <summary>True from launch until the flight ends (blast, arrival or level end).</summary>
    public bool OnCurve => _onCurve;

    /// <summary>The control point of the current curve.</summary>
    public Vector3 ControlPoint => _droneShootMidPoint;

    /// <summary>The ground marker of the current flight, or null.</summary>
    public MissileHitPointElement? HitPoint => _hitPoint;

    protected override void Awake()
    {
        base.Awake();
        _onArrived = OnArrived;
        _onCurveUpdate = OnCurveUpdate;
        MoveQuadraticPosition.Reserve(ReservedFlights);
    }

    /// <summary>A copy of this missile at <paramref name="firePoint"/>: from the pool when the scene has one for it, else a new one.</summary>
    public MissileBehaviour GetMissile(Vector3 firePoint, Quaternion rotation)
    {
        if (ObjectPooling.Instance is { } pooling && SceneObject.SourceTemplate is { } template && pooling.GetPool(template) is not null)
            return pooling.Spawn(this, firePoint, rotation);
        return (MissileBehaviour)GetProjectile(firePoint, rotation);
    }

    /// <summary>The drone's flight to the point <paramref name="dir"/>; the flag is not used by missiles.</summary>
    public override void Shoot(Vector3 dir, int damage, bool hitEverything) => Launch(dir, damage, withMarker: false);

    /// <summary>The boss's flight to <paramref name="target"/>, with a marker on the ground there.</summary>
    public void ShootBossMissile(Vector3 target, int damage, bool hitEverything) => Launch(target, damage, withMarker: true);

    private void Launch(Vector3 target, int damage, bool withMarker)
    {
        PrepareLaunch(damage, false);
        _exploded = false;
        _onCurve = true;
        RemoveMarker();
        var t = Transform;
        var start = t.Position;
        _droneShootMidPoint = (start + target) / 2f + new Vector3(0f, ArcHeight, 0f);
        _previousPosition = start - t.Forward;
        if (withMarker && MissileArriveIndicator is { } indicator)
        {
            var parent = MarkerParent is { SceneObject.IsDestroyed: false } level ? level : null;
            _hitPoint = ObjectPooling.Instance is { } pooling && indicator.SceneObject.SourceTemplate is { } template && pooling.GetPool(template) is not null
                ? pooling.Spawn(indicator, target, Quaternion.Identity)
                : Templates.Instantiate(indicator, target, Quaternion.Identity);
            _hitPoint.Transform.SetParent(parent, true);
            _hitPoint.IncreaseHitFill(0f);
        }
        GameSounds.Play(SoundId.MissileLaunch);
        MoveQuadraticPosition.MoveQuadratic(t, start, _droneShootMidPoint, target, FlightSpeed,
            _onArrived ??= OnArrived, _onCurveUpdate ??= OnCurveUpdate, lookAtNextPosition: true, Ease.Linear);
    }

    private void OnCurveUpdate(float progress)
    {
        // A stopped movement still takes one more step; an ended flight ignores it.
        if (!_onCurve)
            return;
        var t = Transform;
        _previousPosition = t.Position - t.Forward;
        _hitPoint?.IncreaseHitFill(progress);
        if (RayHit(t.Position - _previousPosition, out _, false))
        {
            RemoveMarker();
            Explode(_weaponDamage);
        }
    }

    private void OnArrived()
    {
        if (!_onCurve)
            return;
        MoveQuadraticPosition.StopQuadratic(Transform);
        Explode(_weaponDamage);
        RemoveMarker();
    }

    /// <summary>Damages every unit within the blast radius once, shows the explosion and ends the missile.</summary>
    public void Explode(int damage)
    {
        _exploded = true;
        var position = Transform.Position;
        int found = Physics.OverlapSphereNonAlloc(position, _blastRadius, _blastResults, _unitLayer);
        HitFeedbackController.Current?.OnBlast(position, SoundId.MissileExplode);
        if (ExplosionParticle is { } effect && ObjectPooling.Instance is { } pooling && pooling.GetPool(effect) is not null)
        {
            DelayedPoolReturn.Schedule(pooling.Spawn(effect, position), ExplosionTime);
        }
        int units = 0;
        for (int i = 0; i < found; i++)
        {
            if (_blastResults[i].SceneObject.GetComponent<IDamageable>() is not { } unit || Array.IndexOf(_blastUnits, unit, 0, units) >= 0)
                continue;
            // A unit made of several colliders is hit once.
            _blastUnits[units++] = unit;
            DealDamageToTarget(damage, unit);
        }
        Array.Clear(_blastResults);
        Array.Clear(_blastUnits);
        DestroyProjectile();
    }

    /// <summary>Ends the flight without a blast (also when the level completes) and takes the marker away.</summary>
    public override void DestroyProjectile()
    {
        _onCurve = false;
        MoveQuadraticPosition.StopQuadratic(Transform);
        RemoveMarker();
        // Pooled, the missile outlives its level: it must not keep that level alive.
        MarkerParent = null;
        base.DestroyProjectile();
    }

    private void RemoveMarker()
    {
        if (_hitPoint is null)
            return;
        var marker = _hitPoint;
        _hitPoint = null;
        if (marker.IsDestroyed)
            return;
        if (marker.SceneObject.GetComponent<ObjectPoolData>() is not null)
            marker.SceneObject.DestroyByPooling();
        else
            marker.SceneObject.Destroy();
    }
}
