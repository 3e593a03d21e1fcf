/*
 * Checks how the factory hands out special bullets and what each kind does to the units it meets.
 * The rotation tests call GetProjectile directly and step the host to let cooldowns run out. The
 * effect tests launch a bullet from a template along minus z, step past the impact and compare hit
 * points with sums built from the bullet's own ExtraDamage, so they follow the balance data and
 * the upgrade level. Units mostly get 1000 hit points so that none dies halfway through a sum.
 */
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Game.Combat;
using Quillmoor.Game.Content;
using Quillmoor.Game.Data;
using Quillmoor.Game.Upgrades;

namespace Quillmoor.Game.Tests.Combat;

/// <summary>The factory's rotation of special bullets and the five bullets' effects.</summary>
public sealed class SpecialBulletTests : IDisposable
{
    private static readonly Vector3 _muzzle = new(0f, 1.2f, 0f);
    private static readonly Vector3 _alongMinusZ = new(0f, 0f, -12f);
    private readonly CombatScene _scene = new(poolSize: 2);

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Without other arguments the shot leaves the muzzle along minus z, so a unit meant to be
    /// struck stands at x 0.
    /// </summary>
    private T Fire<T>(ObjectTemplate template, int damage, Vector3? from = null, Vector3? direction = null, bool hitEverything = false)
        where T : ProjectileBase =>
        _scene.Launch<T>(template, from ?? _muzzle, direction ?? _alongMinusZ, damage, hitEverything);

    /// <summary>
    /// Reads the bullet on the template itself, which is also what the factory takes as its key.
    /// </summary>
    private SpecialBullet Special(ObjectTemplate template) => template.Get<SpecialBullet>();

    [Fact]
    public void AShooterWithoutSpecialBulletsAlwaysGetsItsBaseBullet()
    {
        for (int i = 0; i < 5; i++)
            Assert.IsType<BulletBehaviour>(_scene.Factory.GetProjectile());
    }

    [Fact]
    public void ReadySpecialBulletsTakeTurnsAndAShotWhileBothCoolDownIsABaseBullet()
    {
        var heavy = Special(_scene.Templates.HeavyBullet);
        var poison = Special(_scene.Templates.PoisonBullet);
        _scene.Factory.AddSpecialBullet(heavy);
        _scene.Factory.AddSpecialBullet(poison);
        // The steps below rely on this order: they wait long enough for heavy to be ready again
        // while poison still cools down.
        Assert.True(poison.Cooldown > heavy.Cooldown);

        Assert.IsType<HeavyBullet>(_scene.Factory.GetProjectile());
        Assert.IsType<PoisonBullet>(_scene.Factory.GetProjectile());
        Assert.IsType<BulletBehaviour>(_scene.Factory.GetProjectile());

        _scene.Host.StepSeconds(heavy.Cooldown + 0.05f);
        Assert.IsType<HeavyBullet>(_scene.Factory.GetProjectile());
        Assert.IsType<BulletBehaviour>(_scene.Factory.GetProjectile());

        // Both are ready now. Poison comes first because heavy went behind it when it was last
        // handed out.
        _scene.Host.StepSeconds(poison.Cooldown);
        Assert.IsType<PoisonBullet>(_scene.Factory.GetProjectile());
        Assert.IsType<HeavyBullet>(_scene.Factory.GetProjectile());
        Assert.IsType<BulletBehaviour>(_scene.Factory.GetProjectile());
    }

    [Fact]
    public void AddingABulletTwiceKeepsOneHolderAndRemovingRotatesTheQueue()
    {
        var heavy = Special(_scene.Templates.HeavyBullet);
        var poison = Special(_scene.Templates.PoisonBullet);
        var lightning = Special(_scene.Templates.LightningBullet);
        _scene.Factory.AddSpecialBullet(heavy);
        _scene.Factory.AddSpecialBullet(poison);
        _scene.Factory.AddSpecialBullet(heavy);
        _scene.Factory.AddSpecialBullet(lightning);
        // The second heavy neither adds a holder nor moves the first one back.
        Assert.Equal([heavy, poison, lightning], _scene.Factory.SpecialBullets.Select(h => h.SpecialBullet));

        _scene.Factory.RemoveSpecialBullet(poison);
        // The removal leaves heavy behind lightning, as if heads were moved to the back until
        // poison came up. Code that needs a fixed order must not count on it after a removal.
        Assert.Equal([lightning, heavy], _scene.Factory.SpecialBullets.Select(h => h.SpecialBullet));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(9, 9)]
    public void ExtraDamageGrowsWithTheUpgradeLevelUpToItsCap(int storedLevel, int level)
    {
        // For 0 nothing is stored, and the level must still come out as 1: a special bullet
        // without an upgrade entry counts as level one.
        if (storedLevel > 0)
            PlayerData.MajorUpgrades[MajorUpgradeType.HeavyBullets] = storedLevel;
        var heavy = Special(_scene.Templates.HeavyBullet);
        Assert.Equal(level, heavy.UpgradeLevel);
        // Extra damage is level times base damage, cut at the maximum, so high levels may all give
        // the same value.
        Assert.Equal(Math.Min(level * heavy.BaseProjectileDamage, heavy.MaxProjectileDamage), heavy.ExtraDamage);
    }

    [Fact]
    public void AHeavyBulletHitsHarderAndItsKnockBackStopsAtAWall()
    {
        var unit = _scene.Unit(new Vector3(0f, 0f, -4f), maxHp: 1000);
        CombatScene.Wall(new Vector3(0f, 1f, -5.6f), new Vector3(4f, 3f, 0.4f));
        var bullet = Fire<HeavyBullet>(_scene.Templates.HeavyBullet, damage: 10);
        // From z -4 a free push of more than 1.5 would end beyond -5.5, past the wall's near face
        // at -5.6 + 0.2 = -5.4. Without this the wall would not be what stops the unit.
        Assert.True(bullet.PushAmount > 1.5f);

        _scene.Host.StepSeconds(0.3f);
        Assert.Equal(1000 - (10 + bullet.ExtraDamage), unit.CurrentHp);
        Assert.Equal(1, unit.KnockbackCount);
        Assert.Equal(-5.4f, unit.LastKnockbackDestination.Z, 3);
        Assert.Equal(0f, unit.LastKnockbackDestination.Y, 3);

        // The destination is fixed at the hit, but the unit slides there over time, so its
        // position is read only after a further wait.
        _scene.Host.StepSeconds(0.6f);
        Assert.Equal(new Vector3(0f, 0f, -5.4f), unit.Transform.Position, new Vector3Comparer(1e-3f));
    }

    [Fact]
    public void AHeavyBulletPushesTheFullDistanceAlongItsFlightWhenNothingIsInTheWay()
    {
        var unit = _scene.Unit(new Vector3(3f, 0f, -4f), maxHp: 1000);
        var bullet = Fire<HeavyBullet>(_scene.Templates.HeavyBullet, damage: 10, direction: new Vector3(6f, 0f, -8f));
        _scene.Host.StepSeconds(1f);
        // (6, 0, -8) normalised is (0.6, 0, -0.8), and the unit at (3, 0, -4) stands on that line.
        // The push follows the flight, not a world axis.
        var expected = new Vector3(3f, 0f, -4f) + new Vector3(0.6f, 0f, -0.8f) * bullet.PushAmount;
        Assert.Equal(expected, unit.Transform.Position, new Vector3Comparer(1e-3f));
    }

    [Fact]
    public void PoisonTicksAtOnceAndThenOnceASecondForItsDuration()
    {
        var unit = _scene.Unit(new Vector3(0f, 0f, -3f), maxHp: 1000);
        var bullet = Fire<PoisonBullet>(_scene.Templates.PoisonBullet, damage: 10);
        // A tick carries the extra damage, while the impact itself costs the plain 10.
        int tick = 10 + bullet.ExtraDamage;
        Assert.Equal(3, bullet.PoisonDuration);

        // The readings at 0.2, 1.1 and 2.1 s see one, two and three ticks. The last, 3 s later,
        // shows that a duration of 3 means three ticks, the immediate one included.
        _scene.Host.StepSeconds(0.2f);
        Assert.Equal(1000 - 10 - tick, unit.CurrentHp);
        _scene.Host.StepSeconds(0.9f);
        Assert.Equal(1000 - 10 - 2 * tick, unit.CurrentHp);
        _scene.Host.StepSeconds(1f);
        Assert.Equal(1000 - 10 - 3 * tick, unit.CurrentHp);
        _scene.Host.StepSeconds(3f);
        Assert.Equal(1000 - 10 - 3 * tick, unit.CurrentHp);
    }

    [Fact]
    public void LightningJumpsToUnitsWithinItsRadiusAndStopsAtItsBounceCount()
    {
        var bullet = Special(_scene.Templates.LightningBullet);
        // Neighbours stand at 0.75 of the radius, so each is in reach of the next, while the
        // second neighbour at 1.5 radii is not. That forces the chain to run in index order.
        float step = bullet is LightningBullet l ? l.MaxDistanceBetweenEnemies * 0.75f : 0f;
        var units = Enumerable.Range(0, 5).Select(i => _scene.Unit(new Vector3(step * i, 0f, -3f), maxHp: 1000)).ToArray();
        var fired = Fire<LightningBullet>(_scene.Templates.LightningBullet, damage: 10);
        Assert.Equal(3, fired.LightningBounceCount);

        _scene.Host.StepSeconds(0.3f);
        // With a count of 3, three units are hurt in all: the struck one by the plain 10 and two
        // more by 10 plus the extra damage.
        int chain = 10 + fired.ExtraDamage;
        Assert.Equal(1000 - 10, units[0].CurrentHp);
        Assert.Equal(1000 - chain, units[1].CurrentHp);
        Assert.Equal(1000 - chain, units[2].CurrentHp);
        Assert.Equal(1000, units[3].CurrentHp);
        Assert.Equal(1000, units[4].CurrentHp);
        // Back in its pool the bullet holds on to none of them (a pooled bullet outlives its level).
        Assert.False(fired.SceneObject.ActiveSelf);
        Assert.All(fired.DamagedTargets, Assert.Null);
    }

    [Fact]
    public void LightningAmongUnitsFartherApartThanItsRadiusStrikesOnlyTheFirst()
    {
        var bullet = (LightningBullet)Special(_scene.Templates.LightningBullet);
        float apart = bullet.MaxDistanceBetweenEnemies + 1.5f;
        var units = Enumerable.Range(0, 3).Select(i => _scene.Unit(new Vector3(apart * i, 0f, -3f), maxHp: 1000)).ToArray();
        Fire<LightningBullet>(_scene.Templates.LightningBullet, damage: 10);
        _scene.Host.StepSeconds(0.3f);
        // Only the impact's 10 is lost, since no neighbour is near enough for a jump.
        Assert.Equal([990, 1000, 1000], units.Select(u => u.CurrentHp));
    }

    [Fact]
    public void APiercingBulletLosesAFifthPerUnitStruckAndPassesUnitsUnharmedOnceSpent()
    {
        var units = Enumerable.Range(0, 7).Select(i => _scene.Unit(new Vector3(0f, 0f, -3f - 1.6f * i), maxHp: 1000)).ToArray();
        var bullet = Fire<PiercingBullet>(_scene.Templates.PiercingBullet, damage: 20);
        int d = 20 + bullet.ExtraDamage;
        _scene.Host.StepSeconds(0.8f);

        // These values divide what is left, whereas FallOffDamage rounds the loss. The two agree
        // only while d is a multiple of 5: for 21, 21 * 80 / 100 is 16, but 21 less a loss of 4 is
        // 17. Keep that in mind when changing the damage.
        int[] expected = [d, d * 80 / 100, d * 60 / 100, d * 40 / 100, d * 20 / 100, 0, 0];
        Assert.Equal(expected, units.Select(u => 1000 - u.CurrentHp));
        // A spent bullet must not even register a hit of zero on the last two units, so the hit
        // count is checked as well as the hit points.
        Assert.All(units.Skip(5), u => Assert.Equal(0, u.HitCount));
        // Back in its pool the bullet holds on to none of them (a pooled bullet outlives its level).
        Assert.False(bullet.SceneObject.ActiveSelf);
        Assert.Empty(bullet.HitDamageables);
    }

    /// <summary>
    /// Each struck unit takes 20 percent of the full damage, and the loss is rounded down, not the
    /// rest. For 7 after two units the loss of 2.8 becomes 2 and leaves 5, where 7 * 60 / 100 would
    /// give 4. From five units on the result stays 0.
    /// </summary>
    [Theory]
    [InlineData(25, 0, 25)]
    [InlineData(25, 1, 20)]
    [InlineData(25, 3, 10)]
    [InlineData(25, 5, 0)]
    [InlineData(25, 6, 0)]
    [InlineData(25, 40, 0)]
    [InlineData(7, 2, 5)]
    public void TheFallOffIsIntegerArithmeticAndNeverNegative(int full, int struck, int expected) =>
        Assert.Equal(expected, PiercingBullet.FallOffDamage(full, struck));

    [Fact]
    public void APiercingBulletFiredAgainStartsAtFullDamageAndStrikesTheSameUnitsAgain()
    {
        var units = Enumerable.Range(0, 2).Select(i => _scene.Unit(new Vector3(0f, 0f, -3f - 1.6f * i), maxHp: 1000)).ToArray();
        var first = Fire<PiercingBullet>(_scene.Templates.PiercingBullet, damage: 20);
        int d = 20 + first.ExtraDamage;
        _scene.Host.StepSeconds(0.8f);
        Fire<PiercingBullet>(_scene.Templates.PiercingBullet, damage: 20);
        _scene.Host.StepSeconds(0.8f);
        // Both shots must do the same: d to the first unit and four fifths of it to the second. A
        // list of struck units or a fall-off kept from the first shot would make the sums smaller.
        Assert.Equal([2 * d, 2 * (d * 80 / 100)], units.Select(u => 1000 - u.CurrentHp));
    }

    [Fact]
    public void AnExplosionFollowsAUnitHitAndReachesEveryUnitInItsRadius()
    {
        var bullet = (ExplosiveBullet)Special(_scene.Templates.ExplosiveBullet);
        var struck = _scene.Unit(new Vector3(0f, 0f, -4f), maxHp: 1000);
        var near = _scene.Unit(new Vector3(1.2f, 0f, -4.5f), maxHp: 1000);
        var far = _scene.Unit(new Vector3(0f, 0f, -4f - bullet.ExplosionRadius - 3f), maxHp: 1000);
        // The far one stands off the line of flight.
        far.Transform.Position += new Vector3(4f, 0f, 0f);
        var fired = Fire<ExplosiveBullet>(_scene.Templates.ExplosiveBullet, damage: 30);
        _scene.Host.StepSeconds(0.4f);

        int blast = 30 + fired.ExtraDamage;
        // The struck unit pays twice: the impact less the base damage, then the full blast. The
        // near unit, about 1.3 away, gets the blast alone.
        Assert.Equal(1000 - (30 - fired.BaseProjectileDamage) - blast, struck.CurrentHp);
        Assert.Equal(1000 - blast, near.CurrentHp);
        Assert.Equal(1000, far.CurrentHp);
    }

    [Fact]
    public void AnExplosiveBulletThatHitsAWallDoesNotExplode()
    {
        CombatScene.Wall(new Vector3(0f, 1f, -3f), new Vector3(4f, 3f, 0.3f));
        var behind = _scene.Unit(new Vector3(0.5f, 0f, -4f), maxHp: 1000);
        // Hitting everything is what makes the wall stop the bullet. The unit stands about as
        // close to the wall as the near unit of the previous test to its blast, so an explosion
        // would show.
        Fire<ExplosiveBullet>(_scene.Templates.ExplosiveBullet, damage: 30, hitEverything: true);
        _scene.Host.StepSeconds(0.5f);
        Assert.Equal(1000, behind.CurrentHp);
    }

    [Fact]
    public void AnExplosiveBulletWeakerThanItsLevelStepDealsNothingToTheStruckUnitInsteadOfHealingIt()
    {
        var struck = _scene.Unit(new Vector3(0f, 0f, -4f), maxHp: 100);
        // Half of the maximum leaves room upwards, so a negative impact would show as healing
        // instead of being cut off at the maximum.
        struck.CurrentHp = 50;
        var fired = Fire<ExplosiveBullet>(_scene.Templates.ExplosiveBullet, damage: 1);
        Assert.True(fired.BaseProjectileDamage > 1);
        _scene.Host.StepSeconds(0.4f);
        // The impact of 1 less the base damage would be negative and counts as 0. The blast is not
        // reduced and still takes 1 plus the extra damage.
        Assert.Equal(50 - (1 + fired.ExtraDamage), struck.CurrentHp);
    }

    [Fact]
    public void EverySpecialBulletLooksDifferent()
    {
        // Compares the templates, without firing anything. A new kind of bullet has to be added to
        // this list, and the count of colours below raised with it.
        var looks = new[]
        {
            _scene.Templates.PlainBullet, _scene.Templates.HeavyBullet, _scene.Templates.PoisonBullet,
            _scene.Templates.LightningBullet, _scene.Templates.PiercingBullet, _scene.Templates.ExplosiveBullet,
        }.Select(t => t.Get<ProjectileBase>()).Select(p => (p.ProjectileModel!.Material.Color, p.ProjectileModel.Mesh, p.ProjectileModel.Transform.LocalScale)).ToList();
        Assert.Equal(looks.Count, looks.Distinct().Count());
        Assert.Equal(6, looks.Select(l => l.Color).Distinct().Count());
    }
}
