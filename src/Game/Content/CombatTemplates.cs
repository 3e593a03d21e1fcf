using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Physics;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Ui;
using Quillmoor.Game.Combat;
using Quillmoor.Game.Content.Audio;
using Quillmoor.Game.Helpers;
using Quillmoor.Game.Upgrades;

namespace Quillmoor.Game.Content;

/// <summary>
/// The combat templates built from the combat numbers: the plain bullet and the five special bullets (each with its
/// own colour, size, trail and impact so that a player tells them apart), the weapons, the damage number and dummy
/// units. The scene's pooling object needs a pool for every pooled template (<see cref="AddPools"/>).
/// </summary>
public sealed class CombatTemplates
{
    /// <summary>Height of the damage numbers' text in world units.</summary>
    public const float DamageNumberHeight = 0.55f;

    /// <summary>Blast radius of the drone's missiles.</summary>
    public const float DroneBlastRadius = 2.5f;

    /// <summary>Blast radius of the boss's missiles, which their ground markers show.</summary>
    public const float BossBlastRadius = 2.2f;

    /// <summary>Colour of the enemies' bullets.</summary>
    public static readonly Color EnemyBulletColor = new(1f, 0.2f, 0.35f);

    // A short, bright burst out of the barrel: near white going orange.
    private static readonly ParticleLook _muzzleFlash = new()
    {
        Looping = false, PlayOnEnable = false, Duration = 0.05f, EmissionRate = 0f, Burst = 9, ConeAngle = 20f,
        StartLifetimeMin = 0.05f, StartLifetimeMax = 0.09f, StartSpeedMin = 1.5f, StartSpeedMax = 5f,
        StartSizeMin = 0.2f, StartSizeMax = 0.42f, EndSizeMultiplier = 0.4f,
        StartColor = new Color(1f, 0.95f, 0.7f), EndColor = new Color(1f, 0.45f, 0.1f, 0f), MaxParticles = 24,
    };

    private readonly List<ObjectTemplate> _weapons = new();

    /// <summary>Builds every template from <paramref name="balance"/>; the player's bullets hit <paramref name="targetLayer"/>.</summary>
    public CombatTemplates(CombatBalance balance, int targetLayer = CombatLayers.Enemy)
    {
        Balance = balance;
        var units = new LayerMask(1 << targetLayer);
        var everything = units.With(CombatLayers.Wall);
        PlainBullet = Bullet<BulletBehaviour>("PlainBullet", balance.Plain, units, everything, PrimitiveType.Sphere, 1f, null);
        // Enemies' shots glow red so that they never pass for the gunman's yellow ones.
        var enemyLook = new BulletBalance { Speed = balance.Plain.Speed * 0.6f, Size = balance.Plain.Size * 1.4f, Color = EnemyBulletColor, ImpactColor = EnemyBulletColor, Trail = true };
        // An enemy confused by fog shoots at other enemies with the hit-everything flag: enemies are in its mask.
        EnemyBullet = Bullet<BulletBehaviour>("EnemyBullet", enemyLook, CombatLayers.PlayerMask,
            CombatLayers.PlayerMask.With(CombatLayers.Wall).With(CombatLayers.Enemy), PrimitiveType.Sphere, 1f, null);
        HeavyBullet = Bullet<HeavyBullet>("HeavyBullet", balance.Heavy, units, everything, PrimitiveType.Box, 1f, b =>
        {
            b.PushAmount = balance.Heavy.PushAmount;
            b.WallLayerMask = CombatLayers.WallMask;
        });
        PoisonBullet = Bullet<PoisonBullet>("PoisonBullet", balance.Poison, units, everything, PrimitiveType.Sphere, 1f,
            b => b.PoisonDuration = balance.Poison.PoisonDuration);
        LightningBullet = Bullet<LightningBullet>("LightningBullet", balance.Lightning, units, everything, PrimitiveType.Cone, 2f, b =>
        {
            b.LightningBounceCount = balance.Lightning.BounceCount;
            b.MaxDistanceBetweenEnemies = balance.Lightning.MaxDistanceBetweenEnemies;
        });
        PiercingBullet = Bullet<PiercingBullet>("PiercingBullet", balance.Piercing, units, everything, PrimitiveType.Capsule, 3f, null);
        ExplosiveBullet = Bullet<ExplosiveBullet>("ExplosiveBullet", balance.Explosive, units, everything, PrimitiveType.Sphere, 1f,
            b => b.ExplosionRadius = balance.Explosive.ExplosionRadius);
        DamageNumber = new ObjectTemplate("DamageNumber", BuildDamageNumber);
        Bombs = new BombTemplates();
        MissileExplosion = new ObjectTemplate("MissileExplosion", BuildExplosion);
        MissileMarker = new ObjectTemplate("MissileMarker", root => MissileLooks.BuildMarker(root, BossBlastRadius));
        DroneMissile = Missile("DroneMissile", units, DroneBlastRadius, MissileLooks.DroneBody, withMarker: false);
        BossMissile = Missile("BossMissile", CombatLayers.PlayerMask, BossBlastRadius, MissileLooks.BossBody, withMarker: true);
        DummyUnit = CreateDummyUnit("DummyUnit", 100);
        foreach (var weapon in balance.Weapons)
            _weapons.Add(CreateWeapon(weapon));
    }

    /// <summary>The numbers the templates were built from.</summary>
    public CombatBalance Balance { get; }

    public ObjectTemplate PlainBullet { get; }

    /// <summary>The plain bullet of enemies: it hits the player's layer.</summary>
    public ObjectTemplate EnemyBullet { get; }

    public ObjectTemplate HeavyBullet { get; }

    public ObjectTemplate PoisonBullet { get; }

    public ObjectTemplate LightningBullet { get; }

    public ObjectTemplate PiercingBullet { get; }

    public ObjectTemplate ExplosiveBullet { get; }

    public ObjectTemplate DamageNumber { get; }

    /// <summary>The four bomb kinds and their launchers.</summary>
    public BombTemplates Bombs { get; }
    /// <summary>The drone's missile: it hits the player's targets.</summary>
    public ObjectTemplate DroneMissile { get; }

    /// <summary>The boss's missile: it hits the player's layer and marks where it lands.</summary>
    public ObjectTemplate BossMissile { get; }

    /// <summary>The blast of a missile (pooled; it returns itself).</summary>
    public ObjectTemplate MissileExplosion { get; }

    /// <summary>The ground marker of a boss missile (pooled).</summary>
    public ObjectTemplate MissileMarker { get; }

    /// <summary>A dummy unit of 100 hit points on the enemy layer.</summary>
    public ObjectTemplate DummyUnit { get; }

    /// <summary>One template per weapon of the data file, in file order.</summary>
    public IReadOnlyList<ObjectTemplate> Weapons => _weapons;

    /// <summary>Every template that goes through the object pool.</summary>
    public IEnumerable<ObjectTemplate> PooledTemplates =>
    [
        PlainBullet, EnemyBullet, HeavyBullet, PoisonBullet, LightningBullet, PiercingBullet, ExplosiveBullet, DamageNumber,
        .. Bombs.PooledTemplates,
        DroneMissile, BossMissile, MissileExplosion, MissileMarker,
    ];

    /// <summary>Adds a pool of <paramref name="count"/> ready copies for every pooled template to the pooling object's list.</summary>
    public void AddPools(ObjectPooling pooling, int count)
    {
        foreach (var template in PooledTemplates)
            pooling.ObjectDatas.Add(new ObjectData { ObjectPrefab = template, Count = count });
    }

    /// <summary>The special bullets by the major upgrade that adds them.</summary>
    public UpgradeProjectileDictionary CreateUpgradeProjectileDictionary() => new()
    {
        [MajorUpgradeType.HeavyBullets] = HeavyBullet.Get<SpecialBullet>(),
        [MajorUpgradeType.PoisonBullets] = PoisonBullet.Get<SpecialBullet>(),
        [MajorUpgradeType.LightningBullets] = LightningBullet.Get<SpecialBullet>(),
        [MajorUpgradeType.PiercingBullets] = PiercingBullet.Get<SpecialBullet>(),
        [MajorUpgradeType.ExplosiveBullets] = ExplosiveBullet.Get<SpecialBullet>(),
    };

    /// <summary>
    /// A projectile factory on an object of its own that fires the plain bullet with every special bullet in rotation,
    /// as a gunman holding all five bullet upgrades would.
    /// </summary>
    public ProjectileFactory CreateFactoryWithEverySpecialBullet(string name)
    {
        var shooter = new SceneObject(name);
        shooter.SetActive(false);
        var factory = shooter.AddComponent<ProjectileFactory>();
        factory.BaseProjectile = PlainBullet.Get<ProjectileBase>();
        factory.UpgradeProjectileDictionary = CreateUpgradeProjectileDictionary();
        shooter.SetActive(true);
        foreach (var pair in factory.UpgradeProjectileDictionary)
            factory.AddSpecialBullet(pair.Value);
        return factory;
    }

    /// <summary>The colours of the damage numbers.</summary>
    public DamageTypeColorDictionary CreateDamageTypeColors()
    {
        var colors = new DamageTypeColorDictionary();
        foreach (var pair in Balance.DamageTypeColors)
            colors[pair.Key] = pair.Value;
        return colors;
    }

    /// <summary>A dummy unit template: a capsule body of height 2 on the enemy layer with <paramref name="maxHp"/> hit points.</summary>
    public static ObjectTemplate CreateDummyUnit(string name, int maxHp, int layer = CombatLayers.Enemy) => new(name, root =>
    {
        root.Layer = layer;
        var collider = root.AddComponent<CapsuleCollider>();
        collider.Radius = 0.5f;
        collider.Height = 2f;
        collider.Center = new Vector3(0f, 1f, 0f);
        var body = new SceneObject("Body", root.Transform);
        body.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        body.AddComponent<MeshRenderer>().Set(PrimitiveType.Capsule, new Color(0.8f, 0.75f, 0.6f));
        var hit = new SceneObject("HitPoint", root.Transform);
        hit.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        var text = new SceneObject("TextPoint", root.Transform);
        text.Transform.LocalPosition = new Vector3(0f, 2.4f, 0f);
        var unit = root.AddComponent<DummyUnitBehaviour>();
        unit.MaxHp = maxHp;
        unit.HitTransform = hit.Transform;
        unit.FloatingTextTransform = text.Transform;
    });

    private ObjectTemplate CreateWeapon(WeaponBalance weapon) => new("Weapon_" + weapon.Name, root =>
    {
        WeaponModels.Build(root, weapon.Name, weapon.Data.WeaponType);
        float reach = WeaponModels.MuzzleDistance(weapon.Name, weapon.Data.WeaponType);

        var muzzle = new SceneObject("Muzzle", root.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0f, 0f, -reach - 0.05f);
        // The effect sprays along its node's up: turned to point out of the barrel (forward is −Z).
        var flashNode = new SceneObject("Flash", muzzle.Transform);
        flashNode.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        var flash = _muzzleFlash.AddTo(flashNode);

        var grips = new Transform[2];
        for (int i = 0; i < 2; i++)
        {
            var grip = new SceneObject(i == 0 ? "GripRight" : "GripLeft", root.Transform);
            grip.Transform.LocalPosition = new Vector3(0f, -0.05f, i == 0 ? -0.05f : -reach * 0.55f);
            grips[i] = grip.Transform;
        }

        var ring = new SceneObject("ReloadRing", root.Transform);
        ring.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        var canvas = ring.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.WorldUnitsPerUnit = 0.005f;
        var image = ring.AddComponent<Image>();
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.Color = new Color(1f, 1f, 1f, 0.85f);
        image.RaycastTarget = false;
        image.RectTransform.SizeDelta = new Vector2(60f, 60f);

        var behaviour = root.AddComponent<WeaponBehaviour>();
        behaviour.AuthoredData = weapon.Data with { TwoHandedWeaponHandPositions = grips };
        behaviour.ProjectileFireTransform = muzzle.Transform;
        behaviour.MuzzleFlash = flash;
        behaviour.ShotSound = ShotSound(weapon.Name);
        behaviour.ReloadCircle = image;
    });

    // Each gun of the data file has its own report; a gun added later sounds like the pistol until it gets one.
    private static SoundId ShotSound(string weapon) => weapon switch
    {
        "Revolver" => SoundId.ShotRevolver,
        "Uzi" => SoundId.ShotUzi,
        "Shotgun" => SoundId.ShotShotgun,
        "Rifle" => SoundId.ShotRifle,
        _ => SoundId.ShotPistol,
    };
    private ObjectTemplate Missile(string name, LayerMask units, float blastRadius, Color body, bool withMarker) => new(name, root =>
    {
        var model = MissileLooks.BuildMissileModel(root, body);
        var missile = root.AddComponent<MissileBehaviour>();
        missile.ProjectileSpeed = MissileBehaviour.FlightSpeed;
        missile.UnitLayer = units;
        missile.EverythingLayer = units.With(CombatLayers.Wall);
        missile.ProjectileModel = model;
        missile.BlastRadius = blastRadius;
        missile.ExplosionParticle = MissileExplosion;
        if (withMarker)
            missile.MissileArriveIndicator = MissileMarker.Get<MissileHitPointElement>();
    });

    private static void BuildExplosion(SceneObject root)
    {
        MissileLooks.Fireball.AddTo(new SceneObject("Fireball", root.Transform));
        MissileLooks.Smoke.AddTo(new SceneObject("Smoke", root.Transform));
        root.AddComponent<DelayedPoolReturn>();
    }

    private static void BuildDamageNumber(SceneObject root)
    {
        var text = root.AddComponent<WorldText>();
        text.WorldHeight = DamageNumberHeight;
        text.Bold = true;
        // A thick dark rim and a floor on the size keep numbers legible where many overlap or the view is far.
        text.OutlineColor = new Color(0.05f, 0.04f, 0.08f, 0.95f);
        text.OutlineWidth = 1f / 11f;
        text.SolidOutline = true;
        text.MinScreenHeight = 22f;
        var number = root.AddComponent<FloatingTextBehaviour>();
        number.Text = text;
    }

    // A bullet's effects follow its size and colours from the combat numbers, so they are built here rather than authored.
    private static ParticleLook Trail(float size, Color colour) => new()
    {
        EmissionRate = 60f, StartLifetimeMin = 0.15f, StartLifetimeMax = 0.3f, StartSpeedMin = 0.2f, StartSpeedMax = 0.6f,
        StartSizeMin = size * 0.5f, StartSizeMax = size * 0.9f, ConeAngle = 10f, StartColor = colour, MaxParticles = 32,
    };

    // The explosive bullet's impact is a bigger, faster, longer spray.
    private static ParticleLook Impact(float size, Color colour, bool big) => new()
    {
        Looping = false, PlayOnEnable = false, Duration = 0.1f, EmissionRate = 0f, Burst = big ? 40 : 12, ConeAngle = 180f,
        StartLifetimeMin = 0.08f, StartLifetimeMax = big ? 0.3f : 0.15f,
        StartSpeedMin = big ? 3f : 1.5f, StartSpeedMax = big ? 8f : 4f,
        StartSizeMin = size * 0.4f, StartSizeMax = size * (big ? 2.5f : 1f),
        StartColor = colour, MaxParticles = 64,
    };

    private static ObjectTemplate Bullet<T>(string name, BulletBalance look, LayerMask units, LayerMask everything,
        PrimitiveType shape, float stretch, Action<T>? configure) where T : ProjectileBase, new() => new(name, root =>
    {
        var model = new SceneObject("Model", root.Transform);
        // Long shapes lie along the flight (forward is -Z); the cone points its tip forward.
        if (shape is PrimitiveType.Capsule or PrimitiveType.Cone or PrimitiveType.Cylinder)
            model.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        float size = look.Size;
        model.Transform.LocalScale = shape switch
        {
            PrimitiveType.Capsule or PrimitiveType.Cylinder => new Vector3(size, size * stretch / 2f, size),
            PrimitiveType.Cone => new Vector3(size, size * stretch, size),
            _ => new Vector3(size),
        };
        // Unlit, so the bullet keeps its own colour under any light (emission on top would wash it out to white).
        var renderer = model.AddComponent<MeshRenderer>().Set(shape, look.Color);
        renderer.Material.Unlit = true;

        if (look.Trail)
        {
            var trail = new SceneObject("Trail", root.Transform);
            trail.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            Trail(size, look.Color).AddTo(trail);
        }

        var impact = Impact(size, look.ImpactColor, big: typeof(T) == typeof(ExplosiveBullet)).AddTo(new SceneObject("Impact", root.Transform));

        var projectile = root.AddComponent<T>();
        projectile.ProjectileSpeed = look.Speed;
        projectile.UnitLayer = units;
        projectile.EverythingLayer = everything;
        projectile.ProjectileModel = renderer;
        projectile.OnHitParticleEffect = impact;
        if (projectile is SpecialBullet special)
        {
            special.Cooldown = look.Cooldown;
            special.BaseProjectileDamage = look.BaseProjectileDamage;
            special.MaxProjectileDamage = look.MaxProjectileDamage;
        }
        configure?.Invoke(projectile);
    });
}
