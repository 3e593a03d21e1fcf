using System.Numerics;

namespace Quillmoor.Engine.Animation;

/// <summary>
/// Where each bone of a humanoid sits: its parent, its name, its path below the figure's root (what clips address)
/// and its rest offset from the parent in metres. The figure stands on y = 0 facing forward (−Z), about 1.8 m tall;
/// its left is −X. Every figure shares these proportions, so one clip fits all; make a figure bigger by scaling its root.
/// </summary>
public static class HumanoidLayout
{
    /// <summary>Number of bones.</summary>
    public const int BoneCount = 17;

    /// <summary>Name of the left hand's weapon socket (a child of the hand).</summary>
    public const string LeftHandSocket = "LeftHandSocket";

    /// <summary>Name of the right hand's weapon socket.</summary>
    public const string RightHandSocket = "RightHandSocket";

    private static readonly (HumanBone? Parent, Vector3 Offset)[] _bones =
    [
        (null, new(0f, 0.98f, 0f)),                     // Hips
        (HumanBone.Hips, new(0f, 0.1f, 0f)),            // Spine
        (HumanBone.Spine, new(0f, 0.22f, 0f)),          // Chest
        (HumanBone.Chest, new(0f, 0.24f, 0f)),          // Neck
        (HumanBone.Neck, new(0f, 0.08f, 0f)),           // Head
        (HumanBone.Chest, new(-0.21f, 0.24f, 0f)),      // LeftUpperArm
        (HumanBone.LeftUpperArm, new(0f, -0.28f, 0f)),  // LeftLowerArm
        (HumanBone.LeftLowerArm, new(0f, -0.26f, 0f)),  // LeftHand
        (HumanBone.Chest, new(0.21f, 0.24f, 0f)),       // RightUpperArm
        (HumanBone.RightUpperArm, new(0f, -0.28f, 0f)), // RightLowerArm
        (HumanBone.RightLowerArm, new(0f, -0.26f, 0f)), // RightHand
        (HumanBone.Hips, new(-0.1f, -0.04f, 0f)),       // LeftUpperLeg
        (HumanBone.LeftUpperLeg, new(0f, -0.44f, 0f)),  // LeftLowerLeg
        (HumanBone.LeftLowerLeg, new(0f, -0.44f, 0f)),  // LeftFoot
        (HumanBone.Hips, new(0.1f, -0.04f, 0f)),        // RightUpperLeg
        (HumanBone.RightUpperLeg, new(0f, -0.44f, 0f)), // RightLowerLeg
        (HumanBone.RightLowerLeg, new(0f, -0.44f, 0f)), // RightFoot
    ];

    private static readonly string[] _paths = BuildPaths();

    /// <summary>The bone's parent, or null for the hips.</summary>
    public static HumanBone? Parent(HumanBone bone) => _bones[(int)bone].Parent;

    /// <summary>The bone's rest offset from its parent (the hips': from the figure's root).</summary>
    public static Vector3 RestOffset(HumanBone bone) => _bones[(int)bone].Offset;

    /// <summary>The bone's path below the root, as clips address it ("Hips/Spine/Chest").</summary>
    public static string Path(HumanBone bone) => _paths[(int)bone];

    private static string[] BuildPaths()
    {
        var paths = new string[BoneCount];
        for (int i = 0; i < BoneCount; i++)
        {
            var bone = (HumanBone)i;
            paths[i] = _bones[i].Parent is { } parent ? paths[(int)parent] + "/" + bone : bone.ToString();
        }
        return paths;
    }
}
