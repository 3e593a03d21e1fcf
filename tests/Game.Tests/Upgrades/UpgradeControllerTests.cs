/*
 * Tests the rules of UpgradeController without any screen. Upgrade raises a level in the static
 * PlayerData, raises the event of its kind and reaches a gunman in the scene, while
 * GetAvailableUpgrades works out from the same data what may come next. New weapons follow a path
 * of their own: they come from the controller's template list and are counted by
 * PlayerData.NextWeaponIndex. The end of a level, or a direct call of ResetSavedData, puts all
 * this back to the start.
 */
using Quillmoor.Engine;
using Quillmoor.Engine.Testing;
using Quillmoor.Game.Combat;
using Quillmoor.Game.Content;
using Quillmoor.Game.Data;
using Quillmoor.Game.Flow;
using Quillmoor.Game.Upgrades;

namespace Quillmoor.Game.Tests.Upgrades;

/// <summary>What may be offered, what taking an upgrade records and raises, and when everything is wiped.</summary>
public sealed class UpgradeControllerTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly CombatTemplates _templates = new(CombatBalance.Load());
    private readonly List<MinorUpgradeType> _minorEvents = new();
    private readonly List<MajorUpgradeType> _majorEvents = new();
    private readonly FakeGunman _gunman;
    private readonly UpgradeController _upgrades;

    public UpgradeControllerTests()
    {
        // The gunman is only placed in the scene and is not passed to the controller, which has to
        // reach it from there.
        _gunman = new SceneObject("Gunman").AddComponent<FakeGunman>();
        _upgrades = GivenController(weaponCount: 2);
        UpgradeController.MinorUpgradeOccurred += _minorEvents.Add;
        UpgradeController.MajorUpgradeOccurred += _majorEvents.Add;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The object stays inactive until the weapon list is filled, so the controller does not become
    /// active with an empty or half-filled list. A weaponCount of 0 gives a controller that has no
    /// new weapon to hand out.
    /// </summary>
    private UpgradeController GivenController(int weaponCount)
    {
        var obj = new SceneObject("Upgrades");
        obj.SetActive(false);
        var controller = obj.AddComponent<UpgradeController>();
        foreach (var weapon in _templates.Weapons.Take(weaponCount))
            controller.WeaponBehaviours.Add(weapon.Get<WeaponBehaviour>());
        obj.SetActive(true);
        return controller;
    }

    private void Take(params MinorUpgradeType[] types)
    {
        foreach (var type in types)
            _upgrades.Upgrade(MainUpgradeType.Minor, type);
    }

    private void Take(params MajorUpgradeType[] types)
    {
        foreach (var type in types)
            _upgrades.Upgrade(MainUpgradeType.Major, type);
    }

    /// <summary>
    /// The lists are compared in order, so the offer must also follow the order of the enum values.
    /// </summary>
    [Fact]
    public void AtTheStartOfALevelEverySubTypeIsOffered()
    {
        Assert.Equal(Enum.GetValues<MinorUpgradeType>().Cast<object>(), _upgrades.GetAvailableUpgrades(MainUpgradeType.Minor));
        Assert.Equal(Enum.GetValues<MajorUpgradeType>().Cast<object>(), _upgrades.GetAvailableUpgrades(MainUpgradeType.Major));
    }

    [Fact]
    public void WithoutWeaponTemplatesNoNewWeaponIsOffered()
    {
        // The constructor's controller has to go first, and the frame lets the destruction take
        // effect, so that the one without templates works alone.
        _upgrades.SceneObject.Destroy();
        _host.Step();
        var empty = GivenController(weaponCount: 0);
        var offered = empty.GetAvailableUpgrades(MainUpgradeType.Major);
        // Of the 11 major upgrades, all but NewWeapon are left.
        Assert.Equal(10, offered.Count);
        Assert.DoesNotContain(MajorUpgradeType.NewWeapon, offered);
    }

    [Fact]
    public void AfterFourDistinctMinorUpgradesOnlyThoseFourAreOffered()
    {
        Take(MinorUpgradeType.Damage, MinorUpgradeType.Range, MinorUpgradeType.Health);
        // Three different upgrades do not close the set yet, so all 7 are still offered.
        Assert.Equal(7, _upgrades.GetAvailableUpgrades(MainUpgradeType.Minor).Count);

        // The second Damage does not count towards the four; MovementSpeed is the fourth different
        // one and closes the set. The offer does not follow the order of taking: Damage came first
        // but stands third in the list.
        Take(MinorUpgradeType.Damage, MinorUpgradeType.MovementSpeed);
        Assert.Equal(
            new object[] { MinorUpgradeType.MovementSpeed, MinorUpgradeType.Health, MinorUpgradeType.Damage, MinorUpgradeType.Range },
            _upgrades.GetAvailableUpgrades(MainUpgradeType.Minor));
    }

    /// <summary>
    /// NewWeapon stands outside the limit of four: it is offered beside the closed set as long as a
    /// template is left. The controller has two templates, so taking it twice uses them up and
    /// leaves only the four.
    /// </summary>
    [Fact]
    public void AfterFourDistinctMajorUpgradesThoseFourAndNewWeaponAreOfferedWhileWeaponsRemain()
    {
        Take(MajorUpgradeType.DroneRobot, MajorUpgradeType.PoisonBullets, MajorUpgradeType.FogBomb, MajorUpgradeType.PiercingBullets);
        Assert.Equal(
            new object[]
            {
                MajorUpgradeType.NewWeapon, MajorUpgradeType.PoisonBullets, MajorUpgradeType.PiercingBullets,
                MajorUpgradeType.FogBomb, MajorUpgradeType.DroneRobot,
            },
            _upgrades.GetAvailableUpgrades(MainUpgradeType.Major));

        Take(MajorUpgradeType.NewWeapon, MajorUpgradeType.NewWeapon);
        Assert.DoesNotContain(MajorUpgradeType.NewWeapon, _upgrades.GetAvailableUpgrades(MainUpgradeType.Major));
        Assert.Equal(4, _upgrades.GetAvailableUpgrades(MainUpgradeType.Major).Count);
    }

    [Fact]
    public void NewWeaponsAreHandedOutInTemplateOrderWithoutAnEventAndCountAsTheirLevel()
    {
        Take(MajorUpgradeType.NewWeapon);
        Take(MajorUpgradeType.NewWeapon);

        Assert.Equal(_upgrades.WeaponBehaviours, _gunman.Equipped);
        Assert.Equal(2, PlayerData.NextWeaponIndex);
        // The level of NewWeapon is read from the hand-out counter and not from the dictionary,
        // which has no entry for it. Code that looks only at PlayerData.MajorUpgrades or listens
        // to the event will therefore miss new weapons.
        Assert.Equal(2, _upgrades.GetUpgradeLevel(MainUpgradeType.Major, MajorUpgradeType.NewWeapon));
        Assert.False(PlayerData.MajorUpgrades.ContainsKey(MajorUpgradeType.NewWeapon));
        Assert.Empty(_majorEvents);
        Assert.Equal([MajorUpgradeType.NewWeapon, MajorUpgradeType.NewWeapon], _gunman.MajorEffects);

        // Nothing is left to hand out: the choice is refused with a logged error instead of failing.
        Take(MajorUpgradeType.NewWeapon);
        Assert.Equal(2, _gunman.Equipped.Count);
        Assert.Equal(2, PlayerData.NextWeaponIndex);
        Assert.Single(_host.Errors);
    }

    [Fact]
    public void TakingAnUpgradeRaisesItsLevelAndItsEventAndShowsTheEffect()
    {
        Take(MinorUpgradeType.FireRate, MinorUpgradeType.FireRate);
        Take(MajorUpgradeType.StunBomb);

        Assert.Equal(2, _upgrades.GetUpgradeLevel(MainUpgradeType.Minor, MinorUpgradeType.FireRate));
        Assert.Equal(0, _upgrades.GetUpgradeLevel(MainUpgradeType.Minor, MinorUpgradeType.Range));
        Assert.Equal(1, _upgrades.GetUpgradeLevel(MainUpgradeType.Major, MajorUpgradeType.StunBomb));
        Assert.Equal(0, _upgrades.GetUpgradeLevel(MainUpgradeType.Major, MajorUpgradeType.HeavyBullets));
        // The event and the effect come once for each taking, not once for each kind, so a
        // repeated upgrade appears twice.
        Assert.Equal([MinorUpgradeType.FireRate, MinorUpgradeType.FireRate], _minorEvents);
        Assert.Equal([MajorUpgradeType.StunBomb], _majorEvents);
        Assert.Equal([MinorUpgradeType.FireRate, MinorUpgradeType.FireRate], _gunman.MinorEffects);
        Assert.Equal([MajorUpgradeType.StunBomb], _gunman.MajorEffects);
    }

    [Fact]
    public void ABulletUpgradeReachesEveryProjectileFactoryOnceAndRaisesTheBulletsLevel()
    {
        var factory = new SceneObject("Shooter").AddComponent<ProjectileFactory>();
        // The factory needs this dictionary before the first bullet upgrade, since it is where it
        // finds the bullet that belongs to an upgrade.
        factory.UpgradeProjectileDictionary = _templates.CreateUpgradeProjectileDictionary();
        var heavy = _templates.HeavyBullet.Get<SpecialBullet>();

        Take(MajorUpgradeType.HeavyBullets, MajorUpgradeType.FogBomb, MajorUpgradeType.HeavyBullets);
        // HeavyBullets is taken twice, yet the factory holds one entry: the second taking raises
        // the level of the bullet it already has. FogBomb in between adds none, as it is no bullet
        // upgrade.
        var holder = Assert.Single(factory.SpecialBullets);
        Assert.Same(heavy, holder.SpecialBullet);
        Assert.Equal(2, heavy.UpgradeLevel);
        // At level 2 the extra damage is twice the base, but never above the maximum: a base of 10
        // and a maximum of 15 would give 15 instead of 20.
        Assert.Equal(Math.Min(2 * heavy.BaseProjectileDamage, heavy.MaxProjectileDamage), heavy.ExtraDamage);
    }

    /// <summary>
    /// A lost level must wipe as thoroughly as a won one, so both results run through the same
    /// checks.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EveryLevelEndWipesTheUpgradesTheWeaponsAndTheHandOutCounter(bool isSuccess)
    {
        Take(MinorUpgradeType.Damage);
        Take(MajorUpgradeType.LightningBullets, MajorUpgradeType.NewWeapon);
        // FakeGunman only notes the weapons it is given, so the slots are filled by hand to give
        // the wipe something to clear.
        PlayerData.CurrentWeapons[0] = 3;
        PlayerData.CurrentWeapons[1] = 4;

        LevelBehaviour.RaiseCompleted(isSuccess);

        Assert.Empty(PlayerData.MinorUpgrades);
        Assert.Empty(PlayerData.MajorUpgrades);
        Assert.Equal([0, 0], PlayerData.CurrentWeapons);
        Assert.Equal(0, PlayerData.NextWeaponIndex);
        Assert.Equal(7, _upgrades.GetAvailableUpgrades(MainUpgradeType.Minor).Count);
        // The full 11 include NewWeapon again, which follows from the counter being back at 0.
        Assert.Equal(11, _upgrades.GetAvailableUpgrades(MainUpgradeType.Major).Count);
    }

    /// <summary>
    /// Setting the existing entries to zero would leave a list of one here, so a list of the wrong
    /// length has to be built anew.
    /// </summary>
    [Fact]
    public void AWeaponListOfTheWrongLengthIsRebuiltWithTwoEmptySlots()
    {
        PlayerData.CurrentWeapons.Clear();
        PlayerData.CurrentWeapons.Add(5);
        UpgradeController.ResetSavedData();
        Assert.Equal([0, 0], PlayerData.CurrentWeapons);
    }

    /// <summary>
    /// The sub type is passed as an object, so the compiler cannot catch a mix-up of the two enums,
    /// and the call has to fail at run time. ThrowsAny also accepts exceptions derived from
    /// InvalidCastException.
    /// </summary>
    [Fact]
    public void AnUpgradeOfTheWrongKindIsAProgrammingError() =>
        Assert.ThrowsAny<InvalidCastException>(() => _upgrades.Upgrade(MainUpgradeType.Minor, MajorUpgradeType.DroneRobot));

    /// <summary>
    /// Stands in for the player's figure and keeps each call in order, so that tests can compare
    /// whole sequences.
    /// </summary>
    private sealed class FakeGunman : SceneComponent, IUpgradeRecipient
    {
        public List<WeaponBehaviour> Equipped { get; } = new();

        public List<MajorUpgradeType> MajorEffects { get; } = new();

        public List<MinorUpgradeType> MinorEffects { get; } = new();

        public void EquipWeapon(WeaponBehaviour weaponBehaviour) => Equipped.Add(weaponBehaviour);

        public void PlayUpgradeEffect(MajorUpgradeType type) => MajorEffects.Add(type);

        public void PlayUpgradeEffect(MinorUpgradeType type) => MinorEffects.Add(type);
    }
}
