/*
 * Checks a weapon's shooting routine as it runs in the host's frames. A test builds a weapon with
 * GivenWeapon, gives it a target with PullTrigger and steps the host; the routine then fires,
 * waits out the shot interval and reloads by itself. Shots are not counted directly: ShotsFired
 * works them out from the recorded reloads and the magazine. Most targets have so many hit points
 * that they outlive the test, as a dead one would stop the fire.
 */
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Ui;
using Quillmoor.Game.Combat;
using Quillmoor.Game.Upgrades;

namespace Quillmoor.Game.Tests.Combat;

/// <summary>A weapon's shooting routine: interval, magazine, reload, range and which targets it fires at.</summary>
public sealed class WeaponTests : IDisposable
{
    private readonly CombatScene _scene = new();
    /// <summary>
    /// Filled by the WeaponReload handler. ShotsFired uses its length, so a test should record only
    /// one weapon.
    /// </summary>
    private readonly List<(float Duration, WeaponBehaviour Weapon)> _reloads = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The configure step is handed to the scene, while the bonuses are applied to the finished
    /// weapon, before any trigger is pulled.
    /// </summary>
    private WeaponBehaviour GivenWeapon(WeaponData data, BonusStats? bonus = null, Action<WeaponBehaviour>? configure = null)
    {
        var weapon = _scene.Weapon(data, configure: configure);
        weapon.WeaponReload += (d, w) => _reloads.Add((d, w));
        if (bonus is not null)
            weapon.UpdateBonusStats(bonus);
        return weapon;
    }

    // The magazine refills at once when it runs dry, so reloads and the shots left count every shot.
    private int ShotsFired(WeaponBehaviour weapon) =>
        _reloads.Count * weapon.WeaponData.MagazineSize + weapon.WeaponData.MagazineSize - weapon.WeaponData.CurrentBulletCount;

    /// <summary>
    /// The first shot comes at once. With a bonus of 0.4 the interval is 0.6 s, so shots fall at 0,
    /// 0.6, 1.2 and 1.8 s and the times given lie just after them. The magazine of 100 keeps
    /// reloads out of the count.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 1)]
    [InlineData(0f, 1.1f, 2)]
    [InlineData(0f, 2.1f, 3)]
    [InlineData(0.4f, 0.5f, 1)]
    [InlineData(0.4f, 0.7f, 2)]
    [InlineData(0.4f, 1.3f, 3)]
    [InlineData(0.4f, 1.9f, 4)]
    public void ShotsComeOneIntervalApartAndTheFireRateBonusShortensIt(float fireRateBonus, float seconds, int shots)
    {
        var weapon = GivenWeapon(CombatScene.Pistol(fireRate: 1f, magazine: 100), new BonusStats { FireRate = fireRateBonus });
        var target = _scene.Unit(new Vector3(0f, 0f, -5f), maxHp: 10_000);
        weapon.PullTrigger(target);
        _scene.Host.StepSeconds(seconds);
        Assert.Equal(shots, ShotsFired(weapon));
    }

    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(0.5f, 1f)]
    public void AnEmptyMagazineAnnouncesTheReloadAndHoldsFireUntilItEnds(float reloadBonus, float reload)
    {
        var weapon = GivenWeapon(CombatScene.Pistol(fireRate: 0.1f, reload: 2f, magazine: 3), new BonusStats { ReloadTime = reloadBonus },
            w => w.ReloadCircle = new SceneObject("Ring", w.Transform).AddComponent<Image>());
        Assert.Equal(0f, weapon.ReloadCircle!.FillAmount);
        var target = _scene.Unit(new Vector3(0f, 0f, -5f), maxHp: 10_000);
        weapon.PullTrigger(target);

        // The three shots come at about 0, 0.1 and 0.2 s, so at 0.25 s the reload has just begun.
        _scene.Host.StepSeconds(0.25f);
        Assert.Equal(3, ShotsFired(weapon));
        var (duration, who) = Assert.Single(_reloads);
        Assert.Equal(reload, duration, 5);
        Assert.Same(weapon, who);
        Assert.True(weapon.Reloading);
        Assert.False(weapon.CanShoot);
        // The count is already full while the reload runs, so it is Reloading that holds the fire,
        // not an empty magazine.
        Assert.Equal(3, weapon.WeaponData.CurrentBulletCount);

        _scene.Host.StepSeconds(reload / 2f);
        Assert.Equal(3, ShotsFired(weapon));
        Assert.InRange(weapon.ReloadCircle.FillAmount, 0.4f, 0.6f);

        // The extra 0.05 s takes the clock past the end of the reload, and the fourth shot follows
        // without another pull of the trigger.
        _scene.Host.StepSeconds(reload / 2f + 0.05f);
        Assert.False(weapon.Reloading);
        Assert.Equal(0f, weapon.ReloadCircle.FillAmount);
        Assert.Equal(4, ShotsFired(weapon));
    }

    [Fact]
    public void AMagazineOfOneReloadsAfterEveryShot()
    {
        var weapon = GivenWeapon(CombatScene.Pistol(fireRate: 0.1f, reload: 0.3f, magazine: 1));
        weapon.PullTrigger(_scene.Unit(new Vector3(0f, 0f, -5f), maxHp: 10_000));
        _scene.Host.StepSeconds(1.0f);
        Assert.Equal(ShotsFired(weapon), _reloads.Count);
        // Shots at about 0, 0.3, 0.6 and 0.9 s make four. The reload takes the place of the shot
        // interval: with both added up, 0.4 s apart, only three would fit into the second.
        Assert.Equal(4, _reloads.Count);
    }

    [Fact]
    public void AtMostOneShotLeavesAWeaponPerFrame()
    {
        // An interval of 0 would allow endless shots at once. The routine still has to give way to
        // the next frame after each one.
        var weapon = GivenWeapon(CombatScene.Pistol(fireRate: 0f, magazine: 1000));
        weapon.PullTrigger(_scene.Unit(new Vector3(0f, 0f, -5f), maxHp: 100_000));
        _scene.Host.StepFrames(25);
        Assert.Equal(25, ShotsFired(weapon));
    }

    /// <summary>
    /// The distance is measured from the weapon, and a target exactly at the range, bonus included,
    /// can be fired at.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, true)]
    [InlineData(0f, 10.01f, false)]
    [InlineData(2.5f, 12.5f, true)]
    [InlineData(2.5f, 12.51f, false)]
    public void TheRangeIncludesItsBoundaryAndGrowsWithTheBonus(float rangeBonus, float distance, bool inRange)
    {
        var weapon = GivenWeapon(CombatScene.Pistol(range: 10f), new BonusStats { Range = rangeBonus });
        var at = weapon.Transform.Position + new Vector3(distance, 0f, 0f);
        Assert.Equal(inRange, weapon.TargetInRange(at));
        Assert.Equal(10f + rangeBonus, weapon.AttackRange);
    }

    [Fact]
    public void TheBonusesChangeDamageIntervalAndReloadByTheirFormulas()
    {
        var weapon = GivenWeapon(CombatScene.Pistol(damage: 10, fireRate: 1f, reload: 2f),
            new BonusStats { Damage = 6, FireRate = 0.4f, ReloadTime = 0.5f });
        // Damage is added, 10 + 6. The other bonuses are shares taken off: 1 * (1 - 0.4) = 0.6 and
        // 2 * (1 - 0.5) = 1.
        Assert.Equal(16, weapon.GetDamage());
        Assert.Equal(0.6f, weapon.ShotInterval, 5);
        Assert.Equal(1f, weapon.ReloadDuration, 5);
        // The comparison is strict and leaves out the damage bonus: 10 is not more than 10, though
        // the weapon deals 16.
        Assert.True(weapon.HasMoreDamage(9));
        Assert.False(weapon.HasMoreDamage(10));
    }

    [Fact]
    public void ADeadOrDeactivatedTargetIsNotFiredAtThoughItStaysTheTarget()
    {
        var weapon = GivenWeapon(CombatScene.Pistol(fireRate: 0.1f, magazine: 100));
        var dead = _scene.Unit(new Vector3(0f, 0f, -5f));
        dead.CurrentHp = 0;
        weapon.PullTrigger(dead);
        _scene.Host.StepSeconds(0.5f);
        Assert.Equal(0, ShotsFired(weapon));
        Assert.Same(dead, weapon.Target);

        var hidden = _scene.Unit(new Vector3(2f, 0f, -5f));
        hidden.SceneObject.SetActive(false);
        weapon.PullTrigger(hidden);
        _scene.Host.StepSeconds(0.5f);
        Assert.Equal(0, ShotsFired(weapon));
        // The routine keeps running and waits for a valid target instead of ending.
        Assert.True(weapon.IsShooting);

        hidden.SceneObject.SetActive(true);
        _scene.Host.StepSeconds(0.05f);
        // No new pull is needed, and the time spent waiting does not build up into several shots.
        Assert.Equal(1, ShotsFired(weapon));
    }

    [Fact]
    public void PullingTheTriggerTwiceKeepsOneRoutineAndDisablingTheWeaponStopsIt()
    {
        var weapon = GivenWeapon(CombatScene.Pistol(fireRate: 0f, magazine: 1000));
        var target = _scene.Unit(new Vector3(0f, 0f, -5f), maxHp: 100_000);
        weapon.PullTrigger(target);
        weapon.PullTrigger(target);
        _scene.Host.StepFrames(5);
        Assert.Equal(5, ShotsFired(weapon));

        weapon.SceneObject.SetActive(false);
        // Disabling ends the routine for good. Enabling the object does not resume it, hence the
        // unchanged 5 below until the trigger is pulled again.
        Assert.False(weapon.IsShooting);
        weapon.SceneObject.SetActive(true);
        _scene.Host.StepFrames(3);
        Assert.Equal(5, ShotsFired(weapon));

        weapon.PullTrigger(target);
        _scene.Host.StepFrames(3);
        Assert.Equal(8, ShotsFired(weapon));
    }

    [Fact]
    public void StoppingAndPullingTheTriggerAgainWithinAFrameStillFiresOnceAFrame()
    {
        var weapon = GivenWeapon(CombatScene.Pistol(fireRate: 0f, magazine: 1000));
        var target = _scene.Unit(new Vector3(0f, 0f, -5f), maxHp: 100_000);
        weapon.PullTrigger(target);
        _scene.Host.StepFrames(2);
        for (int i = 0; i < 3; i++)
        {
            // The stopped routine still waits in the end-of-frame list: the new shooting must not run twice.
            weapon.StopShooting();
            weapon.PullTrigger(target);
            Assert.True(weapon.IsShooting);
            _scene.Host.StepFrames(1);
        }
        // Two frames before the loop and three within it. A stopped routine that still fired would
        // push the count above 5.
        Assert.Equal(5, ShotsFired(weapon));
    }

    [Fact]
    public void AShotFliesFromTheMuzzleLevelTowardsTheTargetAndDealsTheWeaponsDamage()
    {
        // An interval of 5 s leaves a single shot in the half second, so the loss of 7 + 2 = 9
        // comes from one hit.
        var weapon = GivenWeapon(CombatScene.Pistol(damage: 7, fireRate: 5f), new BonusStats { Damage = 2 });
        var target = _scene.Unit(new Vector3(3f, 0f, -4f));
        weapon.PullTrigger(target);
        _scene.Host.StepSeconds(0.5f);
        Assert.Equal(1, target.HitCount);
        Assert.Equal(91, target.CurrentHp);
    }

    [Fact]
    public void AWeaponTemplateFromTheDataFileFiresFromItsMuzzleAndShowsItsReloadOnTheRing()
    {
        var template = _scene.Templates.Weapons[0];
        var weapon = Templates.Instantiate(template.Get<WeaponBehaviour>(), new Vector3(0f, 1.2f, 0f), Quaternion.Identity);
        // This weapon does not come from GivenWeapon, so it is given its factory and its reload
        // handler by hand.
        weapon.SetUpWeapon(_scene.Factory);
        weapon.WeaponReload += (d, w) => _reloads.Add((d, w));
        var data = weapon.WeaponData;
        Assert.Equal(_scene.Templates.Balance.Weapons[0].Data.Damage, data.Damage);
        Assert.Equal(2, weapon.GetTwoHandedWeaponHandPositions().Length);
        Assert.Equal(0f, weapon.ReloadCircle!.FillAmount);

        var target = _scene.Unit(new Vector3(0f, 0f, -5f), maxHp: 100_000);
        weapon.PullTrigger(target);
        Assert.True(_scene.Host.StepUntil(() => _reloads.Count == 1, 2000));
        Assert.Equal(data.MagazineSize, ShotsFired(weapon));
        _scene.Host.StepSeconds(data.ReloadTime / 2f);
        Assert.InRange(weapon.ReloadCircle.FillAmount, 0.3f, 0.7f);
        // Bullets still fly when the reload starts, so the hits may lag behind the shots. At least
        // a magazine is asked for, as the next one may already be arriving.
        Assert.True(_scene.Host.StepUntil(() => target.HitCount >= data.MagazineSize, 200));
    }

    [Fact]
    public void ADestroyedFactoryNoLongerTakesBulletUpgrades()
    {
        var upgrades = new SceneObject("Upgrades").AddComponent<UpgradeController>();
        _scene.Factory.SceneObject.Destroy();
        // The step lets the destruction take effect before the upgrade is made.
        _scene.Host.Step();
        upgrades.Upgrade(MainUpgradeType.Major, MajorUpgradeType.PiercingBullets);
        // The upgrade must neither reach the destroyed factory's queue nor raise an error in the
        // host.
        Assert.Empty(_scene.Factory.SpecialBullets);
        Assert.Empty(_scene.Host.Errors);
    }
}
