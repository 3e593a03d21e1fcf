using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Physics;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Tweening;
using Quillmoor.Game.Helpers;

namespace Quillmoor.Game.Combat;

/// <summary>
/// A bomb's round area on the ground. From <see cref="Initialize"/> for its duration it keeps the list of living
/// enemies inside (found at the explosion, then as they enter, leave or die) and acts on each as it is added or
/// removed; then it is disposed and goes back to its pool a few seconds later, once its particles have faded.
/// Characters remember the last area that changed their speed (<see cref="CharacterBase.LastEffectorAreaBase"/>).
/// </summary>
public abstract class HitAreaBase : HitAreaEnemyTrigger
{
    /// <summary>Real seconds between the end of an area and its return to the pool.</summary>
    public const float ReturnDelay = 3f;

    /// <summary>The bomb's level when it exploded.</summary>
    protected int _upgradeLevel;

    /// <summary>The living enemies inside now, in the order they were added.</summary>
    protected readonly List<EnemyBehaviour> _inRangeEnemyBehaviours = new();

    // One subscription to the death event serves every active area: adding and removing a handler per area would
    // make the event build a new invocation list each time.
    private static readonly List<HitAreaBase> _listening = new();
    private static readonly Action<UnitBase> _onAnyUnitDead = OnAnyUnitDead;
    private static bool _subscribed;

    private readonly Collider[] _searchBuffer = new Collider[32];
    private readonly List<EnemyBehaviour> _unconfirmed = new();
    private readonly Action _onLifeEnded;
    private Vector3 _initialParticleScale = Vector3.One;
    private Vector3 _initialParticlePosition;
    private float _initialSpeedMin;
    private float _initialSpeedMax;
    private TweenHandle _lifeTween;
    private bool _isActive;
    private float _affectRange;
    private float _duration;
    private float _searchFixedTime;

    protected HitAreaBase()
    {
        _onLifeEnded = EndLife;
        // Every enemy that enters and leaves matters: the area never fires once nor removes itself.
        TriggerOneTime = false;
        DestroyAfterTrigger = false;
        SendToPoolAfterTrigger = false;
    }

    /// <summary>
    /// The visible area (authored): its node is scaled across by the range, so the disc and ring below it show the
    /// radius, and since the engine's effects emit from a point their spread speed grows with the range too.
    /// </summary>
    public ParticleEffect? Particle { get; set; }

    /// <summary>Seconds the visible area takes to shrink away when it ends (authored).</summary>
    public float FadeDuration { get; set; } = 0.35f;

    /// <summary>The area's volume (authored).</summary>
    public SphereCollider? Trigger { get; set; }

    /// <summary>The enemies' layers (authored).</summary>
    public LayerMask EnemyLayerMask { get; set; }

    /// <summary>True from <see cref="Initialize"/> until the area is disposed.</summary>
    public bool IsActive => _isActive;

    /// <summary>The radius given at the explosion.</summary>
    public float AffectRange => _affectRange;

    /// <summary>The life in seconds given at the explosion.</summary>
    public float Duration => _duration;

    /// <summary>The bomb's level when it exploded.</summary>
    public int UpgradeLevel => _upgradeLevel;

    /// <summary>The living enemies inside now.</summary>
    public IReadOnlyList<EnemyBehaviour> InRangeEnemyBehaviours => _inRangeEnemyBehaviours;

    protected override void Awake()
    {
        if (Particle is not null)
        {
            _initialParticleScale = Particle.Transform.LocalScale;
            _initialParticlePosition = Particle.Transform.LocalPosition;
            _initialSpeedMin = Particle.StartSpeedMin;
            _initialSpeedMax = Particle.StartSpeedMax;
        }
    }

    /// <summary>Starts the area: radius, level and life; every living enemy already inside is added.</summary>
    public virtual void Initialize(float affectRange, float duration, int upgradeLevel)
    {
        Listen(true);
        _isActive = true;
        _upgradeLevel = upgradeLevel;
        _affectRange = affectRange;
        _duration = duration;
        _inRangeEnemyBehaviours.Clear();
        _unconfirmed.Clear();
        if (Trigger is not null)
        {
            Trigger.IsTrigger = true;
            Trigger.Radius = affectRange;
            Trigger.Enabled = true;
        }
        if (Particle is not null)
        {
            var node = Particle.Transform;
            node.KillTweens();
            node.LocalScale = new Vector3(_initialParticleScale.X * affectRange, _initialParticleScale.Y, _initialParticleScale.Z * affectRange);
            // Overlapping areas lie at slightly different heights, so their discs never fight over the same depth.
            var p = Transform.Position;
            float stagger = MathF.Abs(p.X * 0.37f + p.Z * 0.61f) % 1f;
            node.LocalPosition = new Vector3(_initialParticlePosition.X, _initialParticlePosition.Y + stagger * 0.02f, _initialParticlePosition.Z);
            Particle.StartSpeedMin = _initialSpeedMin * affectRange;
            Particle.StartSpeedMax = _initialSpeedMax * affectRange;
            Particle.Stop(clear: true);
            Particle.Play();
        }
        int found = Physics.OverlapSphereNonAlloc(Transform.Position, affectRange, _searchBuffer, EnemyLayerMask);
        for (int i = 0; i < found; i++)
        {
            if (_searchBuffer[i].SceneObject.GetComponent<EnemyBehaviour>() is { } enemy && AddEnemy(enemy))
                _unconfirmed.Add(enemy);
        }
        // A pooled area outlives its level: a stale entry would keep that whole level alive.
        Array.Clear(_searchBuffer, 0, found);
        _searchFixedTime = Time.FixedTime;
        _lifeTween.Kill();
        _lifeTween = Tweens.DelayedCall(duration, _onLifeEnded, ignoreTimeScale: true).SetTarget(this);
    }

    /// <summary>Ends the area without ending what it did to the enemies inside.</summary>
    public virtual void Dispose()
    {
        if (!_isActive)
            return;
        _isActive = false;
        _lifeTween.Kill();
        Listen(false);
        // Emptied before the trigger goes off: switching it off reports every enemy inside as leaving, and leaving
        // would end their effects.
        _inRangeEnemyBehaviours.Clear();
        _unconfirmed.Clear();
        if (Trigger is not null)
            Trigger.Enabled = false;
        if (Particle is not null)
        {
            Particle.Stop();
            Particle.Transform.TweenScale(new Vector3(0f, _initialParticleScale.Y, 0f), FadeDuration).SetEase(Ease.InQuad);
        }
    }

    /// <summary>An enemy inside that died is removed.</summary>
    protected virtual void UnitBaseOnDead(UnitBase unit)
    {
        if (unit is EnemyBehaviour enemy)
            RemoveEnemy(enemy);
    }

    protected override void TriggerEnter(EnemyBehaviour unit)
    {
        if (!_isActive)
            return;
        _unconfirmed.Remove(unit);
        AddEnemy(unit);
    }

    protected override void TriggerExit(EnemyBehaviour unit) => RemoveEnemy(unit);

    /// <summary>What the area does to an enemy as it is added.</summary>
    protected abstract void AddEffect(EnemyBehaviour enemyBehaviour);

    /// <summary>What the area does to an enemy as it is removed.</summary>
    protected abstract void RemoveEffect(EnemyBehaviour enemyBehaviour);

    // The trigger only reports leaving for those it saw enter: an enemy found by the search at the explosion that
    // walked out before the next physics step is never reported. That step reports everyone still inside, so
    // whoever it did not report has left.
    protected override void Update()
    {
        if (_unconfirmed.Count == 0 || Time.FixedTime <= _searchFixedTime)
            return;
        while (_unconfirmed.Count > 0)
        {
            var enemy = _unconfirmed[^1];
            _unconfirmed.RemoveAt(_unconfirmed.Count - 1);
            RemoveEnemy(enemy);
        }
    }

    // A pooled area taken away while active (the level ending) is disposed like one that ran out.
    protected override void OnDisable() => Dispose();

    private void Listen(bool on)
    {
        _listening.Remove(this);
        if (!on)
            return;
        _listening.Add(this);
        if (!_subscribed)
        {
            UnitBase.Dead += _onAnyUnitDead;
            _subscribed = true;
        }
    }

    private static void OnAnyUnitDead(UnitBase unit)
    {
        // In the order the areas started, as separate subscriptions would run.
        for (int i = 0; i < _listening.Count; i++)
            _listening[i].UnitBaseOnDead(unit);
    }

    [ResetOnNewHost]
    internal static void ResetStatics()
    {
        _listening.Clear();
        _subscribed = false;
    }

    private bool AddEnemy(EnemyBehaviour enemy)
    {
        if (!enemy.IsAlive || _inRangeEnemyBehaviours.Contains(enemy))
            return false;
        _inRangeEnemyBehaviours.Add(enemy);
        AddEffect(enemy);
        return true;
    }

    private void RemoveEnemy(EnemyBehaviour enemy)
    {
        _unconfirmed.Remove(enemy);
        if (_inRangeEnemyBehaviours.Remove(enemy))
            RemoveEffect(enemy);
    }

    private void EndLife()
    {
        Dispose();
        DelayedPoolReturn.Schedule(SceneObject, ReturnDelay);
    }
}
