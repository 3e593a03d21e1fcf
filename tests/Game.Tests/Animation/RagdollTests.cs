/*
 * Checks that a RagdollRig can be posed from a clip, dropped as a limp body, released and used
 * again. The Ragdoll helper lays a floor, builds a figure, creates its bodies and steps once; a
 * test then poses the rig with TakePose or an Animator, steps, and hands the bodies to the physics
 * with GoLimp. The order matters because the joints are built in the rest pose, while the fall
 * starts from the clip's pose.
 */
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Animation;
using Quillmoor.Engine.Physics;
using Quillmoor.Engine.Testing;
using Quillmoor.Game.Content.Animation;

namespace Quillmoor.Game.Tests.Animation;

/// <summary>The engine's rag doll posed by the enemy's clips.</summary>

public sealed class RagdollTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly EnemyClips _clips = new();

    public void Dispose() => _host.Dispose();

    /// <summary>A static floor whose top face is at y = 0.</summary>
    private static void Floor()
    {
        var obj = new SceneObject("Floor");
        obj.Transform.Position = new Vector3(0f, -0.5f, 0f);
        obj.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
    }

    private RagdollRig Ragdoll()
    {
        Floor();
        var rig = HumanoidBuilder.Build("Enemy").SceneObject.AddComponent<RagdollRig>();
        rig.CreateBodies();
        _host.Step();  // the joints are built in the rest pose
        return rig;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.37f)]
    [InlineData(1f)]
    public void ARagdollTakesTheClipsPoseAtANormalizedTime(float normalizedTime)
    {
        var model = HumanoidBuilder.Build("Model");
        var player = model.SceneObject.AddComponent<ClipPlayer>();
        player.AddClip(_clips.MeleeAttack);
        player.Play("MeleeAttack", normalizedTime);
        _host.Step();
        // Stopping the player freezes the model, as the steps below would otherwise carry it past
        // the pose it serves as a reference for.
        player.Stop();
        var ragdoll = Ragdoll();

        ragdoll.TakePose(_clips.MeleeAttack, normalizedTime);
        _host.Step();

        foreach (var bone in Enum.GetValues<HumanBone>())
        {
            // Local rotations are compared, so an error in one bone does not spread to its
            // children. The limit of 0.05 is in degrees.
            float angle = Rotation.Angle(model.Bone(bone).LocalRotation, ragdoll.Skeleton.Bone(bone).LocalRotation);
            Assert.True(angle < 0.05f, $"{bone}: {angle}°");
        }
        Assert.False(ragdoll.IsLimp);
    }

    [Fact]
    public void APosedRagdollGoesLimpFallsAwayFromThePushAndHoldsTogether()
    {
        var rig = Ragdoll();
        rig.TakePose(_clips.MeleeAttack, 0.56f);
        _host.Step();
        var hips = rig.Skeleton.Bone(HumanBone.Hips);
        var start = hips.Position;
        _host.StepSeconds(0.5f);
        // Half a second without any movement shows that posing alone does not hand the bodies to
        // gravity.
        Assert.Equal(start, hips.Position);  // kinematic: it stays where the pose put it

        rig.GoLimp(new Vector3(0f, 0f, 100f));
        _host.StepSeconds(4f);

        Assert.True(rig.IsLimp);
        // The rig caps how fast its bodies spin; the small margin covers float rounding.
        Assert.All(rig.Bodies, b => Assert.True(b.AngularVelocity.Length() <= rig.MaxAngularSpeed + 1e-3f));
        Assert.True(hips.Position.Y < 0.45f, $"hips at {hips.Position}");
        Assert.True(hips.Position.Z > start.Z + 0.2f, $"hips at {hips.Position}, pushed towards +Z from {start}");
        foreach (var bone in Enum.GetValues<HumanBone>())
        {
            var node = rig.Skeleton.Bone(bone);
            Assert.True(node.Position.Y < 0.8f, $"{bone} still up at {node.Position}");
            // The hips are the root and travel with the fall, so their local position may change.
            // Other bones may only turn, and must stay within 0.02 of their rest offset from the
            // parent.
            if (bone != HumanBone.Hips)
                Assert.True(Vector3.Distance(node.LocalPosition, HumanoidLayout.RestOffset(bone)) < 0.02f, $"{bone} came off its joint: {node.LocalPosition}");
        }
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void AReleasedRigFallsAgainOnItsOwnBodiesAndLandsAsItDidTheFirstTime()
    {
        var rig = Ragdoll();
        // The colliders are collected once, before the first fall, so the same objects are checked
        // after the release and again after the bodies are rebuilt.
        var shapes = rig.SceneObject.GetComponentsInChildren<BoxCollider>(includeInactive: true);
        var first = Fall(rig);
        rig.Release();
        Assert.All(shapes, c => Assert.False(c.IsInWorld));

        rig.CreateBodies();
        _host.Step();
        // The second fall can match the first only if no velocity, pose or joint is left over from
        // it.
        var second = Fall(rig);

        Assert.All(shapes, c => Assert.NotNull(c.AttachedRigidbody));
        // The cast in the message, like the one in Fall, relies on the HumanBone values running
        // from 0 without gaps.
        for (int i = 0; i < first.Length; i++)
            Assert.True(Vector3.Distance(first[i], second[i]) < 1e-3f, $"{(HumanBone)i}: {first[i]} then {second[i]}");
        Assert.Empty(_host.Errors);
    }

    /// <summary>Poses the rig, lets it fall limp for three seconds and returns where every bone came to rest.</summary>
    private Vector3[] Fall(RagdollRig rig)
    {
        rig.TakePose(_clips.MeleeAttack, 0.56f);
        // The step between posing and going limp lets the bodies take up the pose before they
        // start to fall.
        _host.Step();
        rig.GoLimp(new Vector3(0f, 0f, 100f));
        _host.StepSeconds(3f);
        var rest = new Vector3[HumanoidLayout.BoneCount];
        for (int i = 0; i < rest.Length; i++)
            rest[i] = rig.Skeleton.Bone((HumanBone)i).Position;
        return rest;
    }

    [Fact]
    public void ARigAnimatorPlaysAClipByNameAtANormalizedTimeAndTheRagdollKeepsThatPoseWhenItGoesLimp()
    {
        var rig = Ragdoll();
        var animator = rig.SceneObject.AddComponent<Animator>();
        animator.Controller = AnimatorController.FromClips("Rig", _clips.All);
        var model = HumanoidBuilder.Build("Model");
        // SampleInto takes seconds, whereas Play below takes a fraction, so half the clip's length
        // matches the 0.5 there.
        _clips.RangedAttack.SampleInto(model.Transform, 0.5f * _clips.RangedAttack.Length);

        animator.Play("RangedAttack", 0, 0.5f);
        _host.Step();
        // The animator is switched off first, so that it no longer writes to bones which now
        // belong to the physics.
        animator.Enabled = false;
        rig.GoLimp(Vector3.Zero);

        // No step follows GoLimp, so the arm must still hold the clip's pose; going limp may not
        // reset it.
        var arm = rig.Skeleton.Bone(HumanBone.RightUpperArm).LocalRotation;
        Assert.True(Rotation.Angle(model.Bone(HumanBone.RightUpperArm).LocalRotation, arm) < 0.05f);
        Assert.True(rig.IsLimp);
    }
}
