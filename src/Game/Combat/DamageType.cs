namespace Quillmoor.Game.Combat;

/// <summary>A hit's size relative to the victim's maximum hit points; picks the damage number's colour and animation.</summary>
public enum DamageType
{
    Normal = 0,
    High = 1,
    Critic = 2,
}
