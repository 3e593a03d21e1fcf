namespace Quillmoor.Game.Upgrades;

/// <summary>The minor upgrades an orb offers; the numbers are stored, so they never change.</summary>
public enum MinorUpgradeType
{
    MovementSpeed = 0,
    Health = 1,
    Damage = 2,
    FireRate = 3,
    ReloadTime = 4,
    Range = 5,
    DamageReduction = 6,
}
