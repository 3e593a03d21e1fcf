using Quillmoor.Game.Data;

namespace Quillmoor.Game.Upgrades;

/// <summary>
/// The gunman's stat bonuses from minor upgrades, all zero when created. The gunman owns one instance and shares it
/// with his weapons; each update reads its own upgrade level from the player data and applies its cap.
/// </summary>
[Serializable]
public sealed class BonusStats
{
    /// <summary>Added to the walking speed.</summary>
    public float MovementSpeed;

    /// <summary>Added to the maximum hit points.</summary>
    public int Health;

    /// <summary>Added to each shot's damage.</summary>
    public int Damage;

    /// <summary>Fraction taken off the shot interval.</summary>
    public float FireRate;

    /// <summary>Fraction taken off the reload duration.</summary>
    public float ReloadTime;

    /// <summary>World units added to the weapon range.</summary>
    public float Range;

    /// <summary>Fraction of incoming damage absorbed.</summary>
    public float DamageReduction;

    public const float MaxMovementSpeed = 5f;
    public const int MaxHealth = 100;
    public const int MaxDamage = 30;
    public const float MaxFireRate = 0.4f;
    public const float MaxReloadTime = 0.5f;
    public const float MaxRange = 5f;
    public const float MaxDamageReduction = 0.3f;

    public void UpdateMovementSpeed() => MovementSpeed = MathF.Min(Level(MinorUpgradeType.MovementSpeed) * 0.2f, MaxMovementSpeed);

    public void UpdateHealth() => Health = Math.Min(Level(MinorUpgradeType.Health) * 10, MaxHealth);

    public void UpdateDamage() => Damage = Math.Min(Level(MinorUpgradeType.Damage) * 2, MaxDamage);

    public void UpdateFireRate() => FireRate = MathF.Min(Level(MinorUpgradeType.FireRate) * 0.04f, MaxFireRate);

    public void UpdateReloadTime() => ReloadTime = MathF.Min(Level(MinorUpgradeType.ReloadTime) * 0.05f, MaxReloadTime);

    public void UpdateRange() => Range = MathF.Min(Level(MinorUpgradeType.Range) * 0.5f, MaxRange);

    public void UpdateDamageReduction() =>
        DamageReduction = MathF.Min(Level(MinorUpgradeType.DamageReduction) * 0.03f, MaxDamageReduction);

    // Only called once the type has been taken; a missing entry (wiped meanwhile) counts as no bonus.
    private static int Level(MinorUpgradeType type) =>
        PlayerData.MinorUpgrades.TryGetValue(type, out int level) ? level : 0;
}
