using System.Collections;
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Diagnostics;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Routines;
using Quillmoor.Engine.Tweening;
using Quillmoor.Engine.Ui;
using Quillmoor.Game.Content.Audio;
using Quillmoor.Game.Upgrades;

namespace Quillmoor.Game.Combat;

/// <summary>
/// A weapon in a hand: once given a target it fires by itself, at the end of each frame, whenever the target can still
/// be hit and the shot interval and reload allow. Its base numbers come from <see cref="WeaponData"/>; the owner's
/// <see cref="BonusStats"/> act on them.
/// </summary>
public sealed class WeaponBehaviour : SceneComponent
{
    private static readonly Action<float, WeaponBehaviour> _noHandler = static (_, _) => { };

    private WeaponData _weaponData;
    private BonusStats _bonusStats = new();
    private float _reloadTimer;
    private float _fireRateTimer;
    private ITargetable? _target;
    private Routine? _shootingRoutine;
    private readonly ShootingLoop _shootingLoop;
    // The routine of the last shooting, kept after it ended so the next one runs on it.
    private Routine? _shootingRun;
    private ProjectileFactory? _projectileFactory;
    private TweenHandle _reloadTween;
    private readonly Action _onReloadTweenComplete;
    private bool _missingFactoryReported;

    /// <summary>Creates the weapon with its shooting routine's body.</summary>
    public WeaponBehaviour()
    {
        _shootingLoop = new ShootingLoop(this);
        _onReloadTweenComplete = ClearReloadCircle;
    }

    /// <summary>Raised when a reload starts, with its duration and this weapon.</summary>
    public event Action<float, WeaponBehaviour> WeaponReload = _noHandler;

    /// <summary>A copy of the weapon's numbers (the shots left included).</summary>
    public WeaponData WeaponData => _weaponData;

    /// <summary>The authored numbers; set by the template.</summary>
    public WeaponData AuthoredData
    {
        set => _weaponData = value;
    }

    /// <summary>Muzzle point where projectiles start (authored; the weapon's own node when left empty).</summary>
    public Transform? ProjectileFireTransform { get; set; }

    /// <summary>Reload progress shown to the player, a radially filled image (authored; optional).</summary>
    public Image? ReloadCircle { get; set; }

    /// <summary>Played on every shot (authored; optional).</summary>
    public ParticleEffect? MuzzleFlash { get; set; }

    /// <summary>The sound of every shot (authored).</summary>
    public SoundId ShotSound { get; set; } = SoundId.ShotPistol;

    /// <summary>Projectiles hit obstacles too (authored; enemies change it when they change target).</summary>
    public bool HitEverythingFlag { get; set; }

    /// <summary>The bonuses in use.</summary>
    public BonusStats BonusStats => _bonusStats;

    /// <summary>Where projectiles come from.</summary>
    public ProjectileFactory? ProjectileFactory
    {
        get => _projectileFactory;
        set => _projectileFactory = value;
    }

    /// <summary>The current target, if any.</summary>
    public ITargetable? Target => _target;

    /// <summary>True while the shooting routine runs.</summary>
    public bool IsShooting => _shootingRoutine is { IsRunning: true };

    /// <summary>Base range plus the range bonus.</summary>
    public float AttackRange => _weaponData.Range + _bonusStats.Range;

    /// <summary>Not reloading, and the shot interval has passed.</summary>
    public bool CanShoot => !(Time.GameTime < _reloadTimer) && Time.GameTime >= _fireRateTimer;

    /// <summary>True until the reload ends.</summary>
    public bool Reloading => Time.GameTime < _reloadTimer;

    /// <summary>Seconds between shots: the base interval less the fire-rate fraction.</summary>
    public float ShotInterval => _weaponData.FireRate - _weaponData.FireRate * _bonusStats.FireRate;

    /// <summary>Seconds a reload takes: the base duration less the reload fraction.</summary>
    public float ReloadDuration => _weaponData.ReloadTime - _weaponData.ReloadTime * _bonusStats.ReloadTime;

    protected override void Awake()
    {
        _shootingRun ??= PrepareRoutine();
        if (ReloadCircle is not null)
            ReloadCircle.FillAmount = 0f;
        _weaponData.CurrentBulletCount = _weaponData.MagazineSize;
    }

    protected override void OnDisable()
    {
        _reloadTween.Kill();
        if (ReloadCircle is not null)
            Tweens.Kill(ReloadCircle);
        StopShooting();
    }

    /// <summary>Sets the target and starts shooting unless the routine already runs.</summary>
    public void PullTrigger(ITargetable? target)
    {
        _target = target;
        if (_shootingRoutine is null && SceneObject.ActiveInHierarchy)
            _shootingRoutine = _shootingRun = RestartRoutine(_shootingRun, _shootingLoop.Rewound());
    }

    /// <summary>Stops the shooting routine.</summary>
    public void StopShooting()
    {
        if (_shootingRoutine is null)
            return;
        StopRoutine(_shootingRoutine);
        _shootingRoutine = null;
    }

    /// <summary>Ready as a new weapon (for a figure taken again from a pool): loaded, no shot or reload pending, no target.</summary>
    public void Rearm()
    {
        StopShooting();
        _reloadTween.Kill();
        _target = null;
        _reloadTimer = _fireRateTimer = 0f;
        _weaponData.CurrentBulletCount = _weaponData.MagazineSize;
        HitEverythingFlag = false;
        ClearReloadCircle();
    }

    /// <summary>Sets the projectile factory.</summary>
    public void SetUpWeapon(ProjectileFactory projectileFactory) => _projectileFactory = projectileFactory;

    /// <summary>Lets projectiles hit obstacles too, or units only.</summary>
    public void HitEverything(bool hitToggle) => HitEverythingFlag = hitToggle;

    /// <summary>Base damage plus the damage bonus.</summary>
    public int GetDamage() => _weaponData.Damage + _bonusStats.Damage;

    public WeaponType GetWeaponType() => _weaponData.WeaponType;

    public Transform[] GetTwoHandedWeaponHandPositions() => _weaponData.TwoHandedWeaponHandPositions;

    /// <summary>True when <paramref name="damage"/> is below this weapon's base damage.</summary>
    public bool HasMoreDamage(int damage) => damage < _weaponData.Damage;

    /// <summary>True when <paramref name="target"/> lies within base range plus the range bonus (inclusive).</summary>
    public bool TargetInRange(Vector3 target) => Vector3.Distance(Transform.Position, target) <= _weaponData.Range + _bonusStats.Range;

    /// <summary>Replaces the bonuses in use.</summary>
    public void UpdateBonusStats(BonusStats bonusStats) => _bonusStats = bonusStats ?? new BonusStats();

    private void Fire(ITargetable target)
    {
        if (_projectileFactory is null)
        {
            if (!_missingFactoryReported)
                Log.Error($"WeaponBehaviour on '{Name}' has no projectile factory; it cannot fire.");
            _missingFactoryReported = true;
            return;
        }
        var projectile = _projectileFactory.GetProjectile();
        if (projectile is null)
            return;
        var muzzle = ProjectileFireTransform ?? Transform;
        projectile.Transform.Position = muzzle.Position;

        var from = Transform.Position;
        var aimAt = target.HitTransform.Position;
        var flat = aimAt - new Vector3(from.X, aimAt.Y, from.Z);
        // A target straight above or below gives no horizontal direction; the weapon's own facing stands in.
        var direction = flat.LengthSquared() > 1e-12f ? Vector3.Normalize(flat) : Transform.Forward;

        MuzzleFlash?.Stop();
        MuzzleFlash?.Play();
        GameSounds.Play(ShotSound);
        projectile.Shoot(direction * _weaponData.Range, GetDamage(), HitEverythingFlag);

        float now = Time.GameTime;
        _fireRateTimer = now + ShotInterval;
        _weaponData.CurrentBulletCount -= 1;
        if (_weaponData.CurrentBulletCount <= 0)
            StartReload(now);
    }

    private void StartReload(float now)
    {
        float duration = ReloadDuration;
        WeaponReload(duration, this);
        _reloadTimer = now + duration;
        if (ReloadCircle is not null)
        {
            _reloadTween.Kill();
            _reloadTween = ReloadCircle.TweenFillAmount(1f, duration)
                .SetEase(Ease.Linear)
                .OnComplete(_onReloadTweenComplete);
        }
        _weaponData.CurrentBulletCount = _weaponData.MagazineSize;
    }

    private void ClearReloadCircle()
    {
        if (ReloadCircle is not null)
            ReloadCircle.FillAmount = 0f;
    }

    // The shooting routine's body, one per weapon and rewound for each shooting: at the end of every frame it fires when
    // the target can be hit and the weapon is ready, until the weapon's object is switched off.
    private sealed class ShootingLoop : IEnumerator
    {
        private readonly WeaponBehaviour _weapon;
        private bool _waited;

        public ShootingLoop(WeaponBehaviour weapon) => _weapon = weapon;

        public object? Current { get; private set; }

        public ShootingLoop Rewound()
        {
            _waited = false;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            var weapon = _weapon;
            if (_waited && weapon._target is { CanBeTarget: true } target && weapon.CanShoot)
                weapon.Fire(target);
            if (!weapon.SceneObject.ActiveInHierarchy)
            {
                weapon._shootingRoutine = null;
                Current = null;
                return false;
            }
            _waited = true;
            Current = WaitForEndOfFrame.Instance;
            return true;
        }

        public void Reset() => Rewound();
    }
}
