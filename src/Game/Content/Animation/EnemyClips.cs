using Quillmoor.Engine.Animation;

namespace Quillmoor.Game.Content.Animation;

/// <summary>
/// Clips for enemy figures: "Idle", "Run", a melee attack ("MeleeAttack": the hit event at its strike, the end event
/// at its end) and a ranged attack ("RangedAttack": the ranged-hit event at the shot). The events call
/// <c>OnAnimationHit</c>, <c>OnAnimationHitRanged</c> and <c>OnAnimationEnded</c>.
/// </summary>
public sealed class EnemyClips
{
    /// <summary>Name of the melee event handler.</summary>
    public const string HitEvent = "OnAnimationHit";

    /// <summary>Name of the ranged event handler.</summary>
    public const string HitRangedEvent = "OnAnimationHitRanged";

    /// <summary>Name of the attack-ended event handler.</summary>
    public const string EndedEvent = "OnAnimationEnded";

    /// <summary>Builds the clips.</summary>
    public EnemyClips()
    {
        Idle = CommonMotions.Idle(armSpread: 5f).Build();
        Run = CommonMotions.Run().Build();
        MeleeAttack = new PoseClipBuilder("MeleeAttack", 0.9f, isLooping: false)
            .Offset(HumanBone.Hips, (0f, 0f, 0f, 0f), (0.5f, 0f, -0.06f, -0.08f), (0.9f, 0f, 0f, 0f))
            .Rotate(HumanBone.Spine, (0f, 0f, 0f, 0f), (0.35f, 8f, 0f, 0f), (0.5f, -24f, 0f, 0f), (0.9f, 0f, 0f, 0f))
            .Rotate(HumanBone.Chest, (0f, 0f, 0f, 0f), (0.35f, 0f, -28f, 0f), (0.5f, 0f, 22f, 0f), (0.9f, 0f, 0f, 0f))
            .Rotate(HumanBone.RightUpperArm, (0f, 4f, 0f, 7f), (0.35f, 165f, 0f, 15f), (0.5f, 60f, -12f, 5f), (0.65f, 30f, -10f, 5f), (0.9f, 4f, 0f, 7f))
            .Rotate(HumanBone.RightLowerArm, (0f, 14f, 0f, 0f), (0.35f, 70f, 0f, 0f), (0.5f, 8f, 0f, 0f), (0.9f, 14f, 0f, 0f))
            .Rotate(HumanBone.LeftUpperArm, (0f, 4f, 0f, -7f), (0.35f, 30f, 0f, -25f), (0.5f, -20f, 0f, -15f), (0.9f, 4f, 0f, -7f))
            .Rotate(HumanBone.LeftUpperLeg, (0f, 3f, 0f, 0f), (0.5f, 32f, 0f, 0f), (0.9f, 3f, 0f, 0f))
            .Rotate(HumanBone.LeftLowerLeg, (0f, -6f, 0f, 0f), (0.5f, -30f, 0f, 0f), (0.9f, -6f, 0f, 0f))
            .Rotate(HumanBone.RightUpperLeg, (0f, 3f, 0f, 0f), (0.5f, -18f, 0f, 0f), (0.9f, 3f, 0f, 0f))
            .Rotate(HumanBone.RightLowerLeg, (0f, -6f, 0f, 0f), (0.5f, -12f, 0f, 0f), (0.9f, -6f, 0f, 0f))
            .Event(0.5f, HitEvent)
            .Event(0.9f, EndedEvent)
            .Build();
        RangedAttack = new PoseClipBuilder("RangedAttack", 0.8f, isLooping: false)
            .Rotate(HumanBone.Chest, (0f, 0f, 0f, 0f), (0.25f, 0f, -12f, 0f), (0.55f, 0f, -12f, 0f), (0.8f, 0f, 0f, 0f))
            .Rotate(HumanBone.RightUpperArm, (0f, 4f, 0f, 7f), (0.25f, 88f, 10f, 0f), (0.35f, 104f, 10f, 0f), (0.55f, 88f, 10f, 0f), (0.8f, 4f, 0f, 7f))
            .Rotate(HumanBone.RightLowerArm, (0f, 14f, 0f, 0f), (0.25f, 4f, 0f, 0f), (0.35f, 18f, 0f, 0f), (0.55f, 4f, 0f, 0f), (0.8f, 14f, 0f, 0f))
            .Rotate(HumanBone.LeftUpperArm, (0f, 4f, 0f, -7f), (0.25f, 72f, -32f, 0f), (0.55f, 72f, -32f, 0f), (0.8f, 4f, 0f, -7f))
            .Rotate(HumanBone.LeftLowerArm, (0f, 14f, 0f, 0f), (0.25f, 40f, 0f, 0f), (0.55f, 40f, 0f, 0f), (0.8f, 14f, 0f, 0f))
            .Event(0.35f, HitRangedEvent)
            .Event(0.8f, EndedEvent)
            .Build();
    }

    /// <summary>"Idle".</summary>
    public AnimationClip Idle { get; }

    /// <summary>"Run".</summary>
    public AnimationClip Run { get; }

    /// <summary>"MeleeAttack" (0.9 s): hit at 0.5 s, end at 0.9 s.</summary>
    public AnimationClip MeleeAttack { get; }

    /// <summary>"RangedAttack" (0.8 s): shot at 0.35 s, end at 0.8 s.</summary>
    public AnimationClip RangedAttack { get; }

    /// <summary>Every clip.</summary>
    public IReadOnlyList<AnimationClip> All => [Idle, Run, MeleeAttack, RangedAttack];
}
