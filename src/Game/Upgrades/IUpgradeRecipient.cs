using Quillmoor.Game.Combat;

namespace Quillmoor.Game.Upgrades;

/// <summary>
/// What taking an upgrade asks of the current level's gunman: equipping a new weapon, and showing the upgrade's
/// effect. The gunman implements it.
/// </summary>
public interface IUpgradeRecipient
{
    /// <summary>Equips a copy of a weapon template.</summary>
    void EquipWeapon(WeaponBehaviour weaponBehaviour);

    /// <summary>Shows the major-upgrade effect.</summary>
    void PlayUpgradeEffect(MajorUpgradeType type);

    /// <summary>Shows the minor-upgrade effect.</summary>
    void PlayUpgradeEffect(MinorUpgradeType type);
}
