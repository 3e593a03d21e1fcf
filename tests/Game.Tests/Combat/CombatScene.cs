using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Physics;
using Quillmoor.Engine.Testing;
using Quillmoor.Game.Combat;
using Quillmoor.Game.Content;
using Quillmoor.Game.Helpers;

namespace Quillmoor.Game.Tests.Combat;

/// <summary>
/// A small combat scene on a test floor: the pooling object with the combat pools, the damage-number controller, a
/// shooter with a projectile factory, and helpers for weapons, dummy units and walls.
/// </summary>
internal sealed class CombatScene : IDisposable
{
    public CombatScene(int poolSize = 4)
    {
        Host = new TestHost();
        CombatLayers.NameLayers();
        var balance = CombatBalance.Load();
        Assert.True(balance.IsValid, string.Join("\n", balance.Errors));
        Templates = new CombatTemplates(balance);

        var services = new SceneObject("Services");
        services.SetActive(false);
        Pooling = services.AddComponent<ObjectPooling>();
        Templates.AddPools(Pooling, poolSize);
        Numbers = services.AddComponent<FloatingTextController>();
        Numbers.FloatingTextTemplate = Templates.DamageNumber;
        Numbers.DamageTypeColorDictionary = Templates.CreateDamageTypeColors();
        services.SetActive(true);

        Floor = Wall(new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f));

        var shooter = new SceneObject("Shooter");
        shooter.SetActive(false);
        Factory = shooter.AddComponent<ProjectileFactory>();
        Factory.BaseProjectile = Templates.PlainBullet.Get<ProjectileBase>();
        Factory.UpgradeProjectileDictionary = Templates.CreateUpgradeProjectileDictionary();
        shooter.SetActive(true);
    }

    public TestHost Host { get; }

    public CombatTemplates Templates { get; }

    public ObjectPooling Pooling { get; }

    public FloatingTextController Numbers { get; }

    public ProjectileFactory Factory { get; }

    public SceneObject Floor { get; }

    public void Dispose() => Host.Dispose();

    /// <summary>A weapon at <paramref name="position"/> (1 unit up by default) firing the factory's projectiles.</summary>
    public WeaponBehaviour Weapon(WeaponData data, Vector3? position = null, Action<WeaponBehaviour>? configure = null)
    {
        var obj = new SceneObject("Weapon");
        obj.SetActive(false);
        obj.Transform.Position = position ?? new Vector3(0f, 1.2f, 0f);
        var weapon = obj.AddComponent<WeaponBehaviour>();
        weapon.AuthoredData = data;
        weapon.SetUpWeapon(Factory);
        configure?.Invoke(weapon);
        obj.SetActive(true);
        return weapon;
    }

    /// <summary>A dummy unit standing at <paramref name="position"/> (its feet).</summary>
    public DummyUnitBehaviour Unit(Vector3 position, int maxHp = 100)
    {
        var template = CombatTemplates.CreateDummyUnit("Dummy", maxHp);
        return Quillmoor.Engine.Templates.Instantiate(template.Get<DummyUnitBehaviour>(), position, Quaternion.Identity);
    }

    /// <summary>A solid box on the wall layer.</summary>
    public static SceneObject Wall(Vector3 center, Vector3 size)
    {
        var wall = new SceneObject("Wall") { Layer = CombatLayers.Wall };
        wall.Transform.Position = center;
        wall.AddComponent<BoxCollider>().Size = size;
        return wall;
    }

    /// <summary>A pooled projectile of <paramref name="template"/> launched from <paramref name="from"/> along <paramref name="direction"/> (half the flight).</summary>
    public T Launch<T>(Quillmoor.Engine.ObjectTemplate template, Vector3 from, Vector3 direction, int damage, bool hitEverything = false)
        where T : ProjectileBase
    {
        var projectile = Pooling.Spawn(template.Get<T>(), from, Quaternion.Identity);
        projectile.Shoot(direction, damage, hitEverything);
        return projectile;
    }

    /// <summary>Plain numbers for a test weapon.</summary>
    public static WeaponData Pistol(int damage = 10, float range = 10f, float fireRate = 0.5f, float reload = 2f, int magazine = 3) => new()
    {
        Id = 1,
        WeaponLevel = 1,
        Damage = damage,
        Range = range,
        FireRate = fireRate,
        ReloadTime = reload,
        MagazineSize = magazine,
        WeaponType = WeaponType.OneHanded,
    };
}
