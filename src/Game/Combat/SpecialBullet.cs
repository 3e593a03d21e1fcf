using Quillmoor.Game.Data;
using Quillmoor.Game.Upgrades;

namespace Quillmoor.Game.Combat;

/// <summary>
/// A bullet of a major upgrade: extra damage that grows with the upgrade's level up to a cap, and an effect of its own.
/// A factory uses each special bullet at most once per <see cref="_cooldown"/>.
/// </summary>
public abstract class SpecialBullet : ProjectileBase
{
    /// <summary>Extra damage per upgrade level.</summary>
    protected int _baseProjectileDamage;

    /// <summary>Cap of the extra damage.</summary>
    protected int _maxProjectileDamage;

    /// <summary>Least time in seconds between two uses of this bullet by one factory.</summary>
    public float _cooldown;

    /// <summary>The major upgrade whose level scales this bullet.</summary>
    public abstract MajorUpgradeType UpgradeType { get; }

    /// <summary>Extra damage per upgrade level (authored).</summary>
    public int BaseProjectileDamage
    {
        get => _baseProjectileDamage;
        set => _baseProjectileDamage = value;
    }

    /// <summary>Cap of the extra damage (authored).</summary>
    public int MaxProjectileDamage
    {
        get => _maxProjectileDamage;
        set => _maxProjectileDamage = value;
    }

    /// <summary>Seconds between two uses by one factory (authored).</summary>
    public float Cooldown
    {
        get => _cooldown;
        set => _cooldown = value;
    }

    /// <summary>The upgrade level: the stored one, or 1 when none is stored.</summary>
    public int UpgradeLevel => PlayerData.MajorUpgrades.TryGetValue(UpgradeType, out int level) ? level : 1;

    /// <summary>The extra damage of the current level: min(level × base, cap).</summary>
    public int ExtraDamage => Math.Min(UpgradeLevel * _baseProjectileDamage, _maxProjectileDamage);

    /// <summary>The bullet's own effect on a struck unit.</summary>
    public abstract void ActivateSpecialEffect(IDamageable damageable);
}
