/*
 * Builds the boss's three looping clips once, in the constructor, taking standing and running from
 * CommonMotions and posing the firing stance here; the getters then return those same built clips.
 */
using Quillmoor.Engine.Animation;

namespace Quillmoor.Game.Content.Animation;

/// <summary>Clips for the boss figure: "Idle", "Run" and "Shooting" (both arms forward, firing in bursts).</summary>
public sealed class BossClips
{
    /// <summary>Builds the clips.</summary>
    public BossClips()
    {
        // Wider than the default spread of 7: the upper arms stand out at 12 and drift to 14
        // halfway through the loop.
        Idle = CommonMotions.Idle(armSpread: 12f).Build();
        Run = CommonMotions.Run().Build();
        // Two recoil kicks per loop: both upper arms jump from 84 to 98 at 0.1 s and again at 0.35
        // s. The last key repeats the first, so the loop closes without a jerk.
        Shooting = new PoseClipBuilder("Shooting", 0.5f, isLooping: true)
            .Hold(HumanBone.Spine, -6f)
            .Hold(HumanBone.LeftUpperLeg, 15f, 0f, -6f)
            .Hold(HumanBone.LeftLowerLeg, -15f)
            .Hold(HumanBone.RightUpperLeg, -10f, 0f, 6f)
            .Hold(HumanBone.RightLowerLeg, -8f)
            .Rotate(HumanBone.LeftUpperArm, (0f, 84f, -8f, 0f), (0.1f, 98f, -8f, 0f), (0.25f, 84f, -8f, 0f), (0.35f, 98f, -8f, 0f), (0.5f, 84f, -8f, 0f))
            .Rotate(HumanBone.RightUpperArm, (0f, 84f, 8f, 0f), (0.1f, 98f, 8f, 0f), (0.25f, 84f, 8f, 0f), (0.35f, 98f, 8f, 0f), (0.5f, 84f, 8f, 0f))
            .Hold(HumanBone.LeftLowerArm, 8f)
            .Hold(HumanBone.RightLowerArm, 8f)
            .Build();
    }

    /// <summary>"Idle".</summary>
    public AnimationClip Idle { get; }

    /// <summary>"Run".</summary>
    public AnimationClip Run { get; }

    /// <summary>"Shooting" (0.5 s loop).</summary>
    public AnimationClip Shooting { get; }

    /// <summary>Every clip.</summary>
    public IReadOnlyList<AnimationClip> All => [Idle, Run, Shooting];
}
