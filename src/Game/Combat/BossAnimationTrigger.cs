namespace Quillmoor.Game.Combat;

/// <summary>The boss controller's triggers, named like the trigger parameters.</summary>
public enum BossAnimationTrigger
{
    Run = 0,
    Idle = 1,
}
