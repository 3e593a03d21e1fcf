namespace Quillmoor.Game.Combat;

/// <summary>The gunman's weapon pose.</summary>
public enum CharacterWeaponState
{
    OneHanded = 0,
    TwoHanded = 1,
    DualWield = 2,
    Idle = 3,
}
