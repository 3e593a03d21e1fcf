namespace Quillmoor.Game.Combat;

/// <summary>How a weapon is held.</summary>
public enum WeaponType
{
    OneHanded = 0,
    TwoHanded = 1,
}
