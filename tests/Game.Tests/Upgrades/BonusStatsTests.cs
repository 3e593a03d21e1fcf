/*
 * Checks how stored minor-upgrade levels become BonusStats values. The helper Bonus writes a level
 * to PlayerData, calls the one update method that belongs to the type, and returns the property it
 * fills. xUnit creates the class anew for each case, so every case gets its own TestHost and
 * disposes of it.
 */
using Quillmoor.Engine.Testing;
using Quillmoor.Game.Data;
using Quillmoor.Game.Upgrades;

namespace Quillmoor.Game.Tests.Upgrades;

/// <summary>Minor-upgrade levels turned into bonuses, and their caps.</summary>
public sealed class BonusStatsTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Only the asked-for bonus is updated, on a new BonusStats. The whole-number bonuses, Health
    /// and Damage, are widened to float so that one theory can compare them all.
    /// </summary>
    private static float Bonus(MinorUpgradeType type, int level)
    {
        PlayerData.MinorUpgrades[type] = level;
        var bonus = new BonusStats();
        switch (type)
        {
            case MinorUpgradeType.MovementSpeed: bonus.UpdateMovementSpeed(); return bonus.MovementSpeed;
            case MinorUpgradeType.Health: bonus.UpdateHealth(); return bonus.Health;
            case MinorUpgradeType.Damage: bonus.UpdateDamage(); return bonus.Damage;
            case MinorUpgradeType.FireRate: bonus.UpdateFireRate(); return bonus.FireRate;
            case MinorUpgradeType.ReloadTime: bonus.UpdateReloadTime(); return bonus.ReloadTime;
            case MinorUpgradeType.Range: bonus.UpdateRange(); return bonus.Range;
            // Stands for DamageReduction, but would also catch a type added later; such a type
            // needs a case of its own above.
            default: bonus.UpdateDamageReduction(); return bonus.DamageReduction;
        }
    }

    /// <summary>
    /// The steps and caps behind the cases are 0.2 to 5 for movement speed, 10 to 100 for health, 2
    /// to 30 for damage, 0.04 to 0.4 for fire rate, 0.05 to 0.5 for reload time, 0.5 to 5 for range
    /// and 0.03 to 0.3 for damage reduction. Reload level 12 would be 0.6 and stays at 0.5.
    /// </summary>
    [Theory]
    [InlineData(MinorUpgradeType.MovementSpeed, 1, 0.2f)]
    [InlineData(MinorUpgradeType.MovementSpeed, 25, 5f)]
    [InlineData(MinorUpgradeType.MovementSpeed, 40, 5f)]
    [InlineData(MinorUpgradeType.Health, 3, 30f)]
    [InlineData(MinorUpgradeType.Health, 10, 100f)]
    [InlineData(MinorUpgradeType.Health, 11, 100f)]
    [InlineData(MinorUpgradeType.Damage, 14, 28f)]
    [InlineData(MinorUpgradeType.Damage, 15, 30f)]
    [InlineData(MinorUpgradeType.Damage, 20, 30f)]
    [InlineData(MinorUpgradeType.FireRate, 5, 0.2f)]
    [InlineData(MinorUpgradeType.FireRate, 10, 0.4f)]
    [InlineData(MinorUpgradeType.FireRate, 30, 0.4f)]
    [InlineData(MinorUpgradeType.ReloadTime, 4, 0.2f)]
    [InlineData(MinorUpgradeType.ReloadTime, 12, 0.5f)]
    [InlineData(MinorUpgradeType.Range, 9, 4.5f)]
    [InlineData(MinorUpgradeType.Range, 10, 5f)]
    [InlineData(MinorUpgradeType.DamageReduction, 2, 0.06f)]
    [InlineData(MinorUpgradeType.DamageReduction, 50, 0.3f)]
    public void EachBonusIsItsLevelTimesItsStepUpToItsCap(MinorUpgradeType type, int level, float expected) =>
        Assert.Equal(expected, Bonus(type, level), 4);

    [Fact]
    public void ANewBonusIsAllZero()
    {
        // No update method is called, so a bonus holds nothing until it is asked to read the
        // levels.
        var bonus = new BonusStats();
        Assert.Equal((0f, 0, 0, 0f, 0f, 0f, 0f),
            (bonus.MovementSpeed, bonus.Health, bonus.Damage, bonus.FireRate, bonus.ReloadTime, bonus.Range, bonus.DamageReduction));
    }
}
