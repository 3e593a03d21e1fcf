using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Diagnostics;
using Quillmoor.Engine.Physics;
using Quillmoor.Engine.Tweening;
using Quillmoor.Game.Content.Audio;
using Quillmoor.Game.Data;
using Quillmoor.Game.Helpers;
using Quillmoor.Game.Upgrades;

namespace Quillmoor.Game.Combat;

/// <summary>
/// A self-firing bomb launcher on the gunman, one per bomb kind; the gunman's bomb routine ticks each in turn. Once
/// its bomb upgrade has been taken and its cooldown has passed, a tick starts a volley: one bomb at the nearest enemy
/// close by, or one to four bombs scattered on a circle around the gunman. Each bomb flies in a spinning arc and
/// leaves a hit area where it lands. Higher levels shorten the cooldown, widen the area and lengthen its effect.
/// </summary>
public abstract class BombBase : SceneComponent
{
    /// <summary>Radius of the aimed search and of the circle scattered bombs land on.</summary>
    public const float ThrowDistance = 5f;

    /// <summary>Height of a bomb's arc.</summary>
    public const float JumpHeight = 2f;

    /// <summary>Seconds a bomb flies.</summary>
    public const float FlightDuration = 0.5f;

    /// <summary>Degrees a bomb turns about the world forward axis in flight.</summary>
    public const float SpinDegrees = 1080f;

    /// <summary>Real seconds a hit particle plays before it goes back to its pool.</summary>
    public const float HitParticleLife = 3f;

    /// <summary>Most bombs of one scattered volley.</summary>
    public const int MaxScatteredBombs = 4;

    /// <summary>Which upgrade this launcher belongs to.</summary>
    protected MajorUpgradeType _bombType;

    /// <summary>Base seconds between volleys (authored).</summary>
    protected float _initialCooldown = 2f;

    /// <summary>Base area radius (authored).</summary>
    protected float _initialAffectRange = 2f;

    /// <summary>Base area life in seconds (authored).</summary>
    protected float _initialHitAreaDuration = 3f;

    private readonly Collider[] _inRangeEnemies = new Collider[1];
    private readonly Vector3[] _landingPoints = new Vector3[MaxScatteredBombs];
    private readonly List<BombFlight> _flights = new();
    private bool _volleyRunning;
    private int _pointCount;
    private int _nextPoint;
    private float _nextBombAt;
    private float _reloadTimer;

    // A volley's flights are made with the launcher, so its first volleys make none.
    protected BombBase()
    {
        for (int i = 0; i < MaxScatteredBombs; i++)
            _flights.Add(new BombFlight(this));
    }

    /// <summary>The flying bomb, taken from the object pool (authored).</summary>
    public ObjectTemplate? BombTemplate { get; set; }

    /// <summary>The explosion effect, taken from the object pool (authored).</summary>
    public ObjectTemplate? HitParticleTemplate { get; set; }

    /// <summary>The area left behind; carries a <see cref="HitAreaBase"/> (authored).</summary>
    public ObjectTemplate? HitAreaTemplate { get; set; }

    /// <summary>Aim at the nearest enemy close by instead of scattering bombs on the ground (authored).</summary>
    public bool ShootToClosestEnemy { get; set; }

    /// <summary>Seconds between the bombs of one volley (authored).</summary>
    public float ShootInterval { get; set; } = 0.15f;

    /// <summary>What counts as ground for landing points (authored).</summary>
    public LayerMask GroundLayerMask { get; set; }

    /// <summary>Enemies, for aimed throws (authored).</summary>
    public LayerMask EnemyLayerMask { get; set; }

    /// <summary>The upgrade this launcher belongs to.</summary>
    public MajorUpgradeType BombType => _bombType;

    /// <summary>Base seconds between volleys (authored).</summary>
    public float InitialCooldown
    {
        get => _initialCooldown;
        set => _initialCooldown = value;
    }

    /// <summary>Base area radius (authored).</summary>
    public float InitialAffectRange
    {
        get => _initialAffectRange;
        set => _initialAffectRange = value;
    }

    /// <summary>Base area life in seconds (authored).</summary>
    public float InitialHitAreaDuration
    {
        get => _initialHitAreaDuration;
        set => _initialHitAreaDuration = value;
    }

    /// <summary>Game time at which the next volley may start.</summary>
    public float ReloadTimer => _reloadTimer;

    /// <summary>True while a volley is being thrown.</summary>
    public bool IsVolleyRunning => _volleyRunning;

    /// <summary>True when the upgrade has been taken and the cooldown has passed.</summary>
    public bool IsUsable => GetUpgradeLevel() > 0 && Time.GameTime >= _reloadTimer;

    /// <summary>One turn of the gunman's bomb routine.</summary>
    public virtual void Tick() => TryShoot();

    /// <summary>Starts a volley when the launcher is usable and none is running.</summary>
    public virtual void TryShoot()
    {
        if (IsUsable && !_volleyRunning)
            StartVolley();
    }

    /// <summary>The landed bomb explodes: its effect plays, it goes back to its pool and the area starts.</summary>
    public virtual void OnHit(SceneObject bomb, HitAreaBase hitAreaBase)
    {
        ArgumentNullException.ThrowIfNull(bomb);
        ArgumentNullException.ThrowIfNull(hitAreaBase);
        var position = bomb.Transform.Position;
        HitFeedbackController.Current?.OnBlast(position, SoundId.BombBurst);
        if (HitParticleTemplate is not null && ObjectPooling.Instance is { } pooling)
            DelayedPoolReturn.Schedule(pooling.Spawn(HitParticleTemplate, position), HitParticleLife);
        bomb.DestroyByPooling();
        hitAreaBase.Initialize(GetAffectRange(), GetHitAreaDuration(), GetUpgradeLevel());
    }

    /// <summary>Seconds between volleys at the current level.</summary>
    public abstract float GetCooldown();

    /// <summary>Area radius at the current level.</summary>
    public abstract float GetAffectRange();

    /// <summary>Area life in seconds at the current level.</summary>
    public abstract float GetHitAreaDuration();

    /// <summary>The level stored for this bomb's upgrade, 0 when never taken.</summary>
    protected int GetUpgradeLevel() => PlayerData.MajorUpgrades.TryGetValue(_bombType, out int level) ? level : 0;

    /// <summary>The cooldown shortened by 5 % a level, at most by half.</summary>
    protected float ShortenedCooldown()
    {
        float c = _initialCooldown;
        return c - c * MathF.Min(GetUpgradeLevel() * 0.05f, 0.5f);
    }

    /// <summary>The radius widened by 3 % a level, at most by 30 %.</summary>
    protected float WidenedAffectRange()
    {
        float r = _initialAffectRange;
        return r + r * MathF.Min(GetUpgradeLevel() * 0.03f, 0.3f);
    }

    /// <summary>The life lengthened by a quarter second a level, at most by 2 s.</summary>
    protected float LengthenedHitAreaDuration() => _initialHitAreaDuration + MathF.Min(GetUpgradeLevel() * 0.25f, 2f);

    // The volley is driven from here rather than by a timed routine, so a volley costs no allocation.
    protected override void Update()
    {
        if (!_volleyRunning || Time.GameTime < _nextBombAt - 1e-6f)
            return;
        if (_nextPoint < _pointCount)
            ThrowNext();
        else
            _volleyRunning = false;
    }

    // Like a routine on this object, a volley stops for good when the launcher is switched off.
    protected override void OnDisable() => _volleyRunning = false;

    private void StartVolley()
    {
        _reloadTimer = Time.GameTime + GetCooldown();
        _pointCount = ShootToClosestEnemy ? AimedPoint() : ScatteredPoints();
        _nextPoint = 0;
        _volleyRunning = true;
        if (_pointCount > 0)
            ThrowNext();
        else
            _volleyRunning = false;
    }

    private int AimedPoint()
    {
        int found = Physics.OverlapSphereNonAlloc(Transform.Position, ThrowDistance, _inRangeEnemies, EnemyLayerMask);
        if (found == 0)
            return 0;
        _landingPoints[0] = _inRangeEnemies[0].Transform.Position;
        _inRangeEnemies[0] = null!;
        return 1;
    }

    private int ScatteredPoints()
    {
        int n = Math.Clamp(GetUpgradeLevel(), 1, MaxScatteredBombs);
        var p = Transform.Position;
        float step = 360f / n;
        float start = Rng.Range(0f, 360f);
        int count = 0;
        for (int i = 0; i < n; i++)
        {
            float a = (start + i * step) * (MathF.PI / 180f);
            var origin = new Vector3(p.X + MathF.Sin(a) * ThrowDistance, p.Y, p.Z + MathF.Cos(a) * ThrowDistance);
            if (Physics.Raycast(origin, -Vector3.UnitY, out var hit, ThrowDistance, GroundLayerMask))
                _landingPoints[count++] = hit.Point;
        }
        return count;
    }

    private void ThrowNext()
    {
        var point = _landingPoints[_nextPoint++];
        _nextBombAt = Time.GameTime + ShootInterval;
        if (BombTemplate is null || ObjectPooling.Instance is not { } pooling)
        {
            Log.Error($"Bomb launcher '{Name}' has no bomb template or no object pool; nothing is thrown.");
            return;
        }
        var bomb = pooling.Spawn(BombTemplate, Transform.Position);
        FreeFlight().Launch(bomb, point);
        GameSounds.Play(SoundId.BombThrow);
    }

    private BombFlight FreeFlight()
    {
        foreach (var flight in _flights)
        {
            if (!flight.IsFlying)
                return flight;
        }
        var added = new BombFlight(this);
        _flights.Add(added);
        return added;
    }

    private void Land(SceneObject bomb)
    {
        if (HitAreaTemplate is null || ObjectPooling.Instance is not { } pooling)
        {
            Log.Error($"Bomb launcher '{Name}' has no hit-area template or no object pool; the bomb leaves nothing.");
            bomb.DestroyByPooling();
            return;
        }
        var areaObject = pooling.Spawn(HitAreaTemplate, bomb.Transform.Position);
        if (areaObject.GetComponent<HitAreaBase>() is not { } area)
        {
            Log.Error($"The hit-area template '{HitAreaTemplate.Name}' of launcher '{Name}' has no hit area; the bomb leaves nothing.");
            areaObject.DestroyByPooling();
            bomb.DestroyByPooling();
            return;
        }
        OnHit(bomb, area);
    }

    // One bomb in the air: its completion delegate is made once and the slot is reused, so a throw allocates nothing.
    private sealed class BombFlight
    {
        private readonly BombBase _launcher;
        private readonly Action _onLanded;
        private SceneObject? _bomb;
        private TweenHandle _tween;

        public BombFlight(BombBase launcher)
        {
            _launcher = launcher;
            _onLanded = OnLanded;
        }

        public bool IsFlying => _tween.IsActive;

        public void Launch(SceneObject bomb, Vector3 point)
        {
            _bomb = bomb;
            var t = bomb.Transform;
            _tween = Tweens.Sequence()
                .Append(t.TweenJump(point, JumpHeight, 1, FlightDuration))
                .Join(t.TweenRotateBy(-Vector3.UnitZ, SpinDegrees, FlightDuration))
                .OnComplete(_onLanded);
        }

        private void OnLanded()
        {
            var bomb = _bomb;
            _bomb = null;
            if (bomb is not null && !bomb.IsDestroyed && bomb.ActiveInHierarchy)
                _launcher.Land(bomb);
        }
    }
}
