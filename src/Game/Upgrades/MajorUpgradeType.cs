namespace Quillmoor.Game.Upgrades;

/// <summary>The major upgrades offered on arrival at a floor; the numbers are stored, so they never change.</summary>
public enum MajorUpgradeType
{
    NewWeapon = 0,
    HeavyBullets = 1,
    PoisonBullets = 2,
    LightningBullets = 3,
    PiercingBullets = 4,
    ExplosiveBullets = 5,
    FogBomb = 6,
    StunBomb = 7,
    StickyBomb = 8,
    MolotovBomb = 9,
    DroneRobot = 10,
}
