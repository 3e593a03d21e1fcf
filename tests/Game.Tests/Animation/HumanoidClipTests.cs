/*
 * Plays the game's animation clips and controllers on humanoid figures and checks bone positions,
 * event calls and controller states. Each test builds a figure, adds a ClipPlayer or an Animator
 * to its scene object, starts a clip or sets parameters, and then steps the TestHost so that the
 * pose or state is applied before it is read.
 */
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Animation;
using Quillmoor.Engine.Testing;
using Quillmoor.Game.Content.Animation;

namespace Quillmoor.Game.Tests.Animation;

/// <summary>The game's clips and controllers on the engine's humanoid figure.</summary>
public sealed class HumanoidClipTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets its own
    /// host, which Dispose then ends.
    /// </summary>
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void EveryLibraryClipFindsAllItsBonesOnAFigure()
    {
        var skeleton = HumanoidBuilder.Build("Figure");
        var player = skeleton.SceneObject.AddComponent<ClipPlayer>();
        var clips = new GunmanClips().All.Concat(new EnemyClips().All).Concat(new BossClips().All).ToList();
        foreach (var clip in clips)
            player.AddClip(clip);
        foreach (var clip in clips)
        {
            player.Play(clip.Name);
            // One step per clip applies it to the bones before the next Play replaces it.
            _host.Step();
        }
        // A bone name that is not found shows up as a log line and not as an exception, so the log
        // has to be searched.
        Assert.DoesNotContain(_host.LogLines, l => l.Message.Contains("names no bone"));
    }

    [Fact]
    public void TheRunAlternatesTheFeet()
    {
        var skeleton = HumanoidBuilder.Build("Runner");
        var player = skeleton.SceneObject.AddComponent<ClipPlayer>();
        player.AddClip(new GunmanClips().Run);
        var left = skeleton.Bone(HumanBone.LeftFoot);
        var right = skeleton.Bone(HumanBone.RightFoot);

        player.Play("Run");
        _host.Step();
        Assert.True(left.Position.Z < right.Position.Z - 0.3f, "left foot ahead (forward is −Z)");
        // Ten steps of 0.035 s make half a cycle, so the whole run cycle takes 0.7 s.
        _host.StepSeconds(0.35f, 0.035f);
        Assert.True(right.Position.Z < left.Position.Z - 0.3f, "right foot ahead half a cycle later");
    }

    /// <summary>
    /// The flags are compared both ways: in the one-handed pose the left hand must fail the check,
    /// not merely go unchecked.
    /// </summary>
    [Theory]
    [InlineData("AimOneHanded", true, false)]
    [InlineData("AimDualWield", true, true)]
    public void AimingPosesPutTheWeaponHandsOutInFrontAtShoulderHeight(string clipName, bool right, bool left)
    {
        var skeleton = HumanoidBuilder.Build("Gunman");
        var player = skeleton.SceneObject.AddComponent<ClipPlayer>();
        foreach (var c in new GunmanClips().All)
            player.AddClip(c);
        player.Play(clipName);
        _host.Step();

        // The height is read after the step, so it belongs to the posed figure; the right shoulder
        // serves for both hands.
        float shoulderY = skeleton.Bone(HumanBone.RightUpperArm).Position.Y;
        Assert.Equal(right, IsAimedForward(skeleton.RightHandSocket, shoulderY));
        Assert.Equal(left, IsAimedForward(skeleton.LeftHandSocket, shoulderY));
    }

    /// <summary>
    /// The hand must be over 0.5 units ahead, within 0.12 of shoulder height, and point within
    /// about 18° of forward (the cosine of 18° is about 0.95). World positions serve as offsets
    /// because the figure is never moved from the origin.
    /// </summary>
    private static bool IsAimedForward(Transform socket, float shoulderY) =>
        socket.Position.Z < -0.5f && MathF.Abs(socket.Position.Y - shoulderY) < 0.12f && Vector3.Dot(socket.Forward, Rotation.Forward) > 0.95f;

    [Fact]
    public void TheEnemyAttacksCallTheirHandlersOnceEachPlay()
    {
        var skeleton = HumanoidBuilder.Build("Enemy");
        // The counter sits on the same object as the player, where the clip's events find its
        // methods by name.
        var counter = skeleton.SceneObject.AddComponent<AnimationEventCounter>();
        var player = skeleton.SceneObject.AddComponent<ClipPlayer>();
        foreach (var c in new EnemyClips().All)
            player.AddClip(c);

        player.Play("MeleeAttack");
        // One second must carry the clip past its last event without a repeat, since the list
        // below holds each call exactly once per play.
        _host.StepSeconds(1f);
        player.Play("RangedAttack");
        _host.StepSeconds(1f);

        Assert.Equal(["OnAnimationHit", "OnAnimationEnded", "OnAnimationHitRanged", "OnAnimationEnded"], counter.Calls);
    }

    [Fact]
    public void TheGunmanControllerRunsReloadsAndSwitchesBackToEmpty()
    {
        var skeleton = HumanoidBuilder.Build("Gunman");
        var clips = new GunmanClips();
        var animator = skeleton.SceneObject.AddComponent<Animator>();
        animator.Controller = HumanoidControllers.Gunman(clips);
        _host.Step();

        animator.SetInteger("State", 1);
        animator.SetBool("IsAiming", true);
        animator.SetTrigger("ReloadRight");
        // The three parameters act side by side: running shows on layer 0, aiming on layer 1 and
        // the reload on layer 3, so none may displace another.
        _host.StepSeconds(0.2f);

        Assert.True(animator.GetCurrentStateInfo(0).IsName("RUN"));
        Assert.True(animator.GetCurrentStateInfo(1).IsName("AimOneHanded"));
        Assert.True(animator.GetCurrentStateInfo(3).IsName("RightReloadFast2Guns"));
        Assert.Equal(1f, animator.GetClipLength("RightReloadFast2Guns"));
        // The length is looked up by clip name; no trigger for this reload has been set.
        Assert.Equal(1.4f, animator.GetClipLength("ReloadTwoHanded"));

        // Only about 0.2 s of the one-second reload has passed, so the return to Empty below must
        // come from this trigger and not from the clip running out.
        animator.SetTrigger("RightReloadSwitchToEmpty");
        _host.StepSeconds(0.2f);
        Assert.True(animator.GetCurrentStateInfo(3).IsName("Empty"));
        Assert.Empty(_host.Errors);
        Assert.DoesNotContain(_host.LogLines, l => l.Severity == Quillmoor.Engine.Diagnostics.LogSeverity.Warning);
    }

    [Theory]
    [InlineData(0, "IDLE")]
    [InlineData(1, "RUN")]
    [InlineData(2, "SHOOTING")]
    public void TheBossControllerFollowsItsOneIntParameter(int state, string expected)
    {
        var skeleton = HumanoidBuilder.Build("Boss", new HumanoidDescription { Size = 1.6f });
        var animator = skeleton.SceneObject.AddComponent<Animator>();
        animator.Controller = HumanoidControllers.Boss(new BossClips());
        _host.Step();

        animator.SetInteger("BossAnimationState", state);
        // The state is read only after 0.3 s, which leaves time for a transition to finish.
        _host.StepSeconds(0.3f);

        Assert.True(animator.GetCurrentStateInfo(0).IsName(expected));
    }
}
