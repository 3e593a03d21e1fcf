namespace Quillmoor.Game.Combat;

/// <summary>The boss's animation states, by the number of the "BossAnimationState" parameter.</summary>
public enum BossAnimationState
{
    IDLE = 0,
    RUN = 1,
    SHOOTING = 2,
}
