namespace Quillmoor.Game.Combat;

/// <summary>The gunman's animation triggers; the parameter fired is the member's name.</summary>
public enum AnimationTrigger
{
    Run = 0,
    Idle = 1,
    ReloadRight = 2,
    ReloadLeft = 3,
    ReloadTwoHanded = 4,
    RightReloadSwitchToEmpty = 5,
    LeftReloadSwitchToEmpty = 6,
    TwoHandedSwitchToEmpty = 7,
}
