using Quillmoor.Engine.Animation;

namespace Quillmoor.Game.Content.Animation;

/// <summary>
/// The gunman's clips for a <see cref="HumanoidBuilder"/> figure: standing, running, jogging sideways, the three
/// reloads (timed by their lengths) and the aiming poses for one, two and dual-wielded weapons. Each instance builds
/// its own clips; share one instance between characters.
/// </summary>
public sealed class GunmanClips
{
    /// <summary>Builds the clips.</summary>
    public GunmanClips()
    {
        Idle = CommonMotions.Idle().Build();
        Run = CommonMotions.Run().Build();
        var jogRight = JogRightMotion();
        JogRight = jogRight.Build();
        JogLeft = jogRight.Mirrored("JogLeft").Build();
        var rightReload = RightReloadMotion();
        RightReload = rightReload.Build();
        LeftReload = rightReload.Mirrored("LeftReloadFast2Guns").Build();
        TwoHandedReload = TwoHandedReloadMotion().Build();
        AimOneHanded = AimOneHandedMotion().Build();
        AimDualWield = AimDualWieldMotion().Build();
        AimTwoHanded = AimTwoHandedMotion().Build();
    }

    /// <summary>"Idle": standing, breathing (2 s loop).</summary>
    public AnimationClip Idle { get; }

    /// <summary>"Run" (0.7 s loop).</summary>
    public AnimationClip Run { get; }

    /// <summary>"JogLeft": side steps to the left while facing forward.</summary>
    public AnimationClip JogLeft { get; }

    /// <summary>"JogRight": side steps to the right.</summary>
    public AnimationClip JogRight { get; }

    /// <summary>"RightReloadFast2Guns": the right arm reloads a one-handed weapon (1 s, right arm only).</summary>
    public AnimationClip RightReload { get; }

    /// <summary>"LeftReloadFast2Guns": the left arm's mirror of it.</summary>
    public AnimationClip LeftReload { get; }

    /// <summary>"ReloadTwoHanded": both arms reload a two-handed weapon (1.4 s).</summary>
    public AnimationClip TwoHandedReload { get; }

    /// <summary>"AimOneHanded": the right arm points forward, the left hangs.</summary>
    public AnimationClip AimOneHanded { get; }

    /// <summary>"AimDualWield": both arms point forward.</summary>
    public AnimationClip AimDualWield { get; }

    /// <summary>"AimTwoHanded": a long gun held at the shoulder, the left hand under it.</summary>
    public AnimationClip AimTwoHanded { get; }

    /// <summary>Every clip.</summary>
    public IReadOnlyList<AnimationClip> All =>
        [Idle, Run, JogLeft, JogRight, RightReload, LeftReload, TwoHandedReload, AimOneHanded, AimDualWield, AimTwoHanded];

    private static PoseClipBuilder JogRightMotion()
    {
        const float L = 0.7f, Q = L / 4f, H = L / 2f, Q3 = 3f * L / 4f;
        return new PoseClipBuilder("JogRight", L, isLooping: true)
            .Offset(HumanBone.Hips, (0f, 0f, -0.03f, 0f), (Q, 0.03f, 0.02f, 0f), (H, 0f, -0.03f, 0f), (Q3, -0.02f, 0.02f, 0f), (L, 0f, -0.03f, 0f))
            .Rotate(HumanBone.Hips, (0f, 0f, 0f, 0f), (Q, 0f, 0f, 5f), (H, 0f, 0f, 0f), (Q3, 0f, 0f, -5f), (L, 0f, 0f, 0f))
            .Hold(HumanBone.Spine, -8f)
            .Rotate(HumanBone.RightUpperLeg, (0f, 5f, 0f, 2f), (Q, 30f, 0f, 28f), (H, 5f, 0f, 10f), (Q3, 0f, 0f, 2f), (L, 5f, 0f, 2f))
            .Rotate(HumanBone.RightLowerLeg, (0f, -10f, 0f, 0f), (Q, -60f, 0f, 0f), (H, -12f, 0f, 0f), (Q3, -8f, 0f, 0f), (L, -10f, 0f, 0f))
            .Rotate(HumanBone.LeftUpperLeg, (0f, 0f, 0f, -8f), (Q, 0f, 0f, -14f), (H, 5f, 0f, -4f), (Q3, 30f, 0f, 12f), (L, 0f, 0f, -8f))
            .Rotate(HumanBone.LeftLowerLeg, (0f, -8f, 0f, 0f), (Q, -10f, 0f, 0f), (H, -15f, 0f, 0f), (Q3, -60f, 0f, 0f), (L, -8f, 0f, 0f))
            .Rotate(HumanBone.LeftUpperArm, (0f, 10f, 0f, -18f), (H, 20f, 0f, -22f), (L, 10f, 0f, -18f))
            .Rotate(HumanBone.RightUpperArm, (0f, 20f, 0f, 22f), (H, 10f, 0f, 18f), (L, 20f, 0f, 22f))
            .Hold(HumanBone.LeftLowerArm, 70f)
            .Hold(HumanBone.RightLowerArm, 70f);
    }

    private static PoseClipBuilder RightReloadMotion() =>
        new PoseClipBuilder("RightReloadFast2Guns", 1f, isLooping: false)
            .Rotate(HumanBone.RightUpperArm, (0f, 85f, 5f, 0f), (0.25f, 35f, 0f, 12f), (0.5f, 25f, -15f, 8f), (0.75f, 55f, 0f, 4f), (1f, 85f, 5f, 0f))
            .Rotate(HumanBone.RightLowerArm, (0f, 5f, 0f, 0f), (0.25f, 95f, 0f, 0f), (0.5f, 115f, 0f, 0f), (0.75f, 60f, 0f, 0f), (1f, 5f, 0f, 0f))
            .Rotate(HumanBone.RightHand, (0f, 0f, 0f, 0f), (0.25f, 0f, 0f, 50f), (0.5f, 20f, 0f, 70f), (0.75f, 0f, 0f, 20f), (1f, 0f, 0f, 0f));

    private static PoseClipBuilder TwoHandedReloadMotion() =>
        new PoseClipBuilder("ReloadTwoHanded", 1.4f, isLooping: false)
            .Rotate(HumanBone.Chest, (0f, 0f, -25f, 0f), (0.5f, -8f, -20f, 0f), (1.4f, 0f, -25f, 0f))
            .Rotate(HumanBone.Head, (0f, 0f, 20f, 0f), (0.5f, 25f, 10f, 0f), (1.1f, 10f, 15f, 0f), (1.4f, 0f, 20f, 0f))
            .Rotate(HumanBone.RightUpperArm, (0f, 60f, 35f, 0f), (0.3f, 35f, 30f, 0f), (1.1f, 35f, 30f, 0f), (1.4f, 60f, 35f, 0f))
            .Rotate(HumanBone.RightLowerArm, (0f, 60f, 0f, 0f), (0.3f, 80f, 0f, 0f), (1.1f, 80f, 0f, 0f), (1.4f, 60f, 0f, 0f))
            .Rotate(HumanBone.LeftUpperArm, (0f, 80f, -10f, 0f), (0.3f, 20f, 0f, -12f), (0.6f, 5f, 0f, -18f), (0.9f, 45f, -15f, 0f), (1.1f, 55f, -15f, 0f), (1.4f, 80f, -10f, 0f))
            .Rotate(HumanBone.LeftLowerArm, (0f, 25f, 0f, 0f), (0.3f, 30f, 0f, 0f), (0.6f, 20f, 0f, 0f), (0.9f, 95f, 0f, 0f), (1.1f, 80f, 0f, 0f), (1.4f, 25f, 0f, 0f));

    private static PoseClipBuilder AimOneHandedMotion() =>
        new PoseClipBuilder("AimOneHanded", 1f, isLooping: true)
            .Hold(HumanBone.Chest, 0f, 12f)
            .Hold(HumanBone.Head, 0f, -10f)
            .Hold(HumanBone.RightUpperArm, 86f, -8f, 0f)
            .Hold(HumanBone.RightLowerArm, 4f)
            .Hold(HumanBone.RightHand, 0f)
            .Hold(HumanBone.LeftUpperArm, 8f, 0f, -8f)
            .Hold(HumanBone.LeftLowerArm, 20f);

    private static PoseClipBuilder AimDualWieldMotion() =>
        new PoseClipBuilder("AimDualWield", 1f, isLooping: true)
            .Hold(HumanBone.LeftUpperArm, 86f, -6f, 0f)
            .Hold(HumanBone.RightUpperArm, 86f, 6f, 0f)
            .Hold(HumanBone.LeftLowerArm, 4f)
            .Hold(HumanBone.RightLowerArm, 4f)
            .Hold(HumanBone.LeftHand, 0f)
            .Hold(HumanBone.RightHand, 0f);

    private static PoseClipBuilder AimTwoHandedMotion() =>
        new PoseClipBuilder("AimTwoHanded", 1f, isLooping: true)
            .Hold(HumanBone.Chest, 0f, -25f)
            .Hold(HumanBone.Head, 0f, 20f)
            .Hold(HumanBone.RightUpperArm, 60f, 35f, 0f)
            .Hold(HumanBone.RightLowerArm, 60f)
            .Hold(HumanBone.RightHand, 0f)
            .Hold(HumanBone.LeftUpperArm, 80f, -10f, 0f)
            .Hold(HumanBone.LeftLowerArm, 25f)
            .Hold(HumanBone.LeftHand, 0f);
}
