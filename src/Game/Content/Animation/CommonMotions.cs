/*
 * Supplies the standing and running motions as unbuilt PoseClipBuilder objects, which the boss,
 * enemy and gunman clip sets each turn into their own clips by calling Build. Keys are written as
 * a time followed by three values, and each keyed track ends on the values it starts with, so the
 * loops join smoothly.
 */
using Quillmoor.Engine.Animation;

namespace Quillmoor.Game.Content.Animation;

/// <summary>Motions every figure shares: standing and running.</summary>
internal static class CommonMotions
{
    /// <summary>
    /// The left arm takes the spread negated, so one positive value moves both arms outwards; at 1
    /// s each gains 2 more, so 7 runs 7, 9, 7.
    /// </summary>
    public static PoseClipBuilder Idle(string name = "Idle", float armSpread = 7f) =>
        new PoseClipBuilder(name, 2f, isLooping: true)
            .Offset(HumanBone.Hips, (0f, 0f, 0f, 0f), (1f, 0f, -0.012f, 0f), (2f, 0f, 0f, 0f))
            .Rotate(HumanBone.Chest, (0f, 0f, 0f, 0f), (1f, -3f, 0f, 0f), (2f, 0f, 0f, 0f))
            .Rotate(HumanBone.Head, (0f, 0f, 0f, 0f), (1f, 3f, 4f, 0f), (2f, 0f, 0f, 0f))
            .Rotate(HumanBone.LeftUpperArm, (0f, 4f, 0f, -armSpread), (1f, 6f, 0f, -armSpread - 2f), (2f, 4f, 0f, -armSpread))
            .Rotate(HumanBone.RightUpperArm, (0f, 4f, 0f, armSpread), (1f, 6f, 0f, armSpread + 2f), (2f, 4f, 0f, armSpread))
            .Hold(HumanBone.LeftLowerArm, 14f)
            .Hold(HumanBone.RightLowerArm, 14f)
            .Hold(HumanBone.LeftUpperLeg, 3f, 0f, -2f)
            .Hold(HumanBone.RightUpperLeg, 3f, 0f, 2f)
            .Hold(HumanBone.LeftLowerLeg, -6f)
            .Hold(HumanBone.RightLowerLeg, -6f);

    /// <summary>
    /// Each leg repeats the other's keys half a cycle later: the left thigh is at 40 at time 0, the
    /// right at H. Change both sides together or the stride turns uneven.
    /// </summary>
    public static PoseClipBuilder Run(string name = "Run")
    {
        // Key times derive from the length, here 0, 0.175, 0.35, 0.525 and 0.7 s, so changing L
        // rescales the whole stride.
        const float L = 0.7f, Q = L / 4f, H = L / 2f, Q3 = 3f * L / 4f;
        // The hips bob twice per cycle, once per step, while the chest turns against them and each
        // arm swings against the leg on its own side.
        return new PoseClipBuilder(name, L, isLooping: true)
            .Offset(HumanBone.Hips, (0f, 0f, -0.04f, 0f), (Q, 0f, 0.03f, 0f), (H, 0f, -0.04f, 0f), (Q3, 0f, 0.03f, 0f), (L, 0f, -0.04f, 0f))
            .Rotate(HumanBone.Hips, (0f, 0f, -8f, 0f), (H, 0f, 8f, 0f), (L, 0f, -8f, 0f))
            .Hold(HumanBone.Spine, -14f)
            .Rotate(HumanBone.Chest, (0f, 0f, 10f, 0f), (H, 0f, -10f, 0f), (L, 0f, 10f, 0f))
            .Hold(HumanBone.Head, 10f)
            .Rotate(HumanBone.LeftUpperLeg, (0f, 40f, 0f, 0f), (Q, 5f, 0f, 0f), (H, -38f, 0f, 0f), (Q3, 30f, 0f, 0f), (L, 40f, 0f, 0f))
            .Rotate(HumanBone.LeftLowerLeg, (0f, -12f, 0f, 0f), (Q, -25f, 0f, 0f), (H, -45f, 0f, 0f), (Q3, -105f, 0f, 0f), (L, -12f, 0f, 0f))
            .Rotate(HumanBone.RightUpperLeg, (0f, -38f, 0f, 0f), (Q, 30f, 0f, 0f), (H, 40f, 0f, 0f), (Q3, 5f, 0f, 0f), (L, -38f, 0f, 0f))
            .Rotate(HumanBone.RightLowerLeg, (0f, -45f, 0f, 0f), (Q, -105f, 0f, 0f), (H, -12f, 0f, 0f), (Q3, -25f, 0f, 0f), (L, -45f, 0f, 0f))
            .Rotate(HumanBone.LeftFoot, (0f, -10f, 0f, 0f), (H, 25f, 0f, 0f), (L, -10f, 0f, 0f))
            .Rotate(HumanBone.RightFoot, (0f, 25f, 0f, 0f), (H, -10f, 0f, 0f), (L, 25f, 0f, 0f))
            .Rotate(HumanBone.LeftUpperArm, (0f, -45f, 0f, -10f), (H, 50f, 0f, -10f), (L, -45f, 0f, -10f))
            .Rotate(HumanBone.RightUpperArm, (0f, 50f, 0f, 10f), (H, -45f, 0f, 10f), (L, 50f, 0f, 10f))
            .Rotate(HumanBone.LeftLowerArm, (0f, 80f, 0f, 0f), (H, 100f, 0f, 0f), (L, 80f, 0f, 0f))
            .Rotate(HumanBone.RightLowerArm, (0f, 100f, 0f, 0f), (H, 80f, 0f, 0f), (L, 100f, 0f, 0f));
    }
}
