/*
 * Checks arm reaching and aiming, first by calling the solvers directly on transforms and then
 * through constraints in a rig. The direct tests pose an arm from Given.Arm, solve once and
 * measure positions. The rig tests build a figure with its constraints, add the RigBuilder last,
 * and step the host so that the solve runs as part of a frame. Transforms are read only after the
 * step, because setting a weight or target is followed by a solve in the next frame.
 */
using System.Numerics;
using Quillmoor.Engine.Animation;
using Quillmoor.Engine.Testing;

namespace Quillmoor.Engine.Tests.Animation;

public sealed class IkTests : IDisposable
{
    private const float Centimetre = 0.01f;
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(0.3f, 1.7f, -0.2f)]
    [InlineData(0f, 1.6f, -0.1f)]
    [InlineData(-0.2f, 2.3f, 0f)]
    [InlineData(0.1f, 1.9f, 0.05f)]
    [InlineData(0f, 1.46f, 0f)]
    public void TwoBoneIkPutsTheTipOnAReachableTargetWithBoneLengthsKept(float x, float y, float z)
    {
        var (root, mid, tip) = Given.Arm();
        var target = new Vector3(x, y, z);

        TwoBoneIk.Solve(root, mid, tip, target);

        Assert.True(Vector3.Distance(tip.Position, target) < Centimetre, $"tip at {tip.Position}, target {target}");
        // The bones are 0.3 and 0.25 long, and solving may only rotate them, so both lengths are
        // measured again after the solve.
        Assert.Equal(0.3f, Vector3.Distance(root.Position, mid.Position), 4);
        Assert.Equal(0.25f, Vector3.Distance(mid.Position, tip.Position), 4);
    }

    [Theory]
    [InlineData(0f, 0f, -1f)]
    [InlineData(2f, 2f, 0f)]
    [InlineData(0f, 3f, 0f)]
    public void AnUnreachableTargetStraightensTheArmTowardsIt(float x, float y, float z)
    {
        var (root, mid, tip) = Given.Arm();
        var target = new Vector3(x, y, z);
        // Measured before solving, because Solve moves the same tip transform that is compared
        // later.
        float before = Vector3.Distance(tip.Position, target);

        TwoBoneIk.Solve(root, mid, tip, target);

        var towards = Vector3.Normalize(target - root.Position);
        // A straight arm is 0.3 + 0.25 = 0.55 long, so the tip must end that far from the root on
        // the line to the target.
        var expectedTip = root.Position + towards * 0.55f;
        Assert.True(Vector3.Distance(tip.Position, expectedTip) < Centimetre, $"tip at {tip.Position}, expected {expectedTip}");
        Assert.True(Vector3.Distance(tip.Position, target) < before);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(1f)]
    public void TheElbowBendsTowardsTheHint(float hintZ)
    {
        var (root, mid, tip) = Given.Arm();

        TwoBoneIk.Solve(root, mid, tip, new Vector3(0, 1.6f, 0), hint: new Vector3(0, 1.8f, hintZ));

        // The target has zero Z, so of the two points passed in, only the hint says which side the
        // elbow should take.
        Assert.Equal(MathF.Sign(hintZ), MathF.Sign(mid.Position.Z));
        Assert.True(Vector3.Distance(tip.Position, new Vector3(0, 1.6f, 0)) < Centimetre);
    }

    /// <summary>
    /// Puts an arm and a rig under one figure, with a free target that is created without a parent.
    /// The constraint sits on a child of the rig object, and callers get the rig and the constraint
    /// separately, so they can change the layer weight or reach the arm through the constraint.
    /// </summary>
    private (Rig Rig, TwoBoneIkConstraint Ik, Transform Tip, Transform Target) ArmRig()
    {
        var figure = new SceneObject("Figure");
        var (root, mid, tip) = Given.Arm(figure.Transform);
        var target = new SceneObject("Target").Transform;
        target.Position = new Vector3(0.3f, 1.7f, -0.2f);
        var rigObject = new SceneObject("HandRig", figure.Transform);
        var rig = rigObject.AddComponent<Rig>();
        var ik = new SceneObject("LeftHandIK", rigObject.Transform).AddComponent<TwoBoneIkConstraint>();
        ik.Root = root;
        ik.Mid = mid;
        ik.Tip = tip;
        ik.Target = target;
        // With no rotation weight the target's rotation stays out of the result, and the tests
        // need to compare positions only.
        ik.TargetRotationWeight = 0f;
        // Awake and OnEnable run inside AddComponent on an active object, so the rig, the
        // constraint and its references are set before the builder arrives.
        figure.AddComponent<RigBuilder>();
        return (rig, ik, tip, target);
    }

    [Fact]
    public void ARigLayerSolvesInLateUpdateAndItsWeightBlendsTheReachWithoutCreepingFrameByFrame()
    {
        var (rig, _, tip, target) = ArmRig();
        // The rest position has to be read before the first step, while no constraint has moved
        // the arm.
        var rest = tip.Position;

        rig.Weight = 0f;
        _host.Step();
        Assert.True(Vector3.Distance(tip.Position, rest) < 1e-4f);

        rig.Weight = 0.5f;
        // Thirty frames expose creeping. If a solve started from the last frame's result, the tip
        // would cover 0.5, then 0.75, then 0.875 of the way and end on the target instead of
        // staying halfway.
        _host.StepFrames(30);
        var halfway = Vector3.Lerp(rest, target.Position, 0.5f);
        Assert.True(Vector3.Distance(tip.Position, halfway) < Centimetre, $"tip at {tip.Position}, halfway {halfway}");

        rig.Weight = 1f;
        _host.Step();
        Assert.True(Vector3.Distance(tip.Position, target.Position) < Centimetre);
    }

    [Fact]
    public void IkFollowsAMovingTargetOnTopOfTheAnimatedPose()
    {
        var (_, ik, tip, target) = ArmRig();
        // Relies on the arm's root being a direct child of the figure, so that the Animator lands
        // on the object that also holds the RigBuilder.
        var figure = ik.Root!.Parent!.SceneObject;
        var swing = new AnimationClip("Swing", 1f, true);
        // The swing turns the upper arm by up to 60 degrees and back, so the solver meets a
        // different starting pose from frame to frame.
        swing.Track("UpperArm").Rotation = new RotationCurve().AddKey(0f, new Vector3(0, 0, 0)).AddKey(0.5f, new Vector3(60, 0, 0)).AddKey(1f, new Vector3(0, 0, 0));
        var controller = new AnimatorController("c");
        controller.AddLayer("Base").AddState("Swing", swing);
        figure.AddComponent<Animator>().Controller = controller;

        for (int i = 0; i < 40; i++)
        {
            // The first move is 0.3 * sin(0.2), about 0.06, which is six times the tolerance, so a
            // reach that lags one frame behind the target fails.
            target.Position = new Vector3(0.3f * MathF.Sin(i * 0.2f), 1.7f, -0.2f);
            _host.Step();
            Assert.True(Vector3.Distance(tip.Position, target.Position) < Centimetre, $"frame {i}: tip at {tip.Position}");
        }
    }

    [Fact]
    public void AimConstraintPointsTheAimAxisAtTheWeightedSources()
    {
        var figure = new SceneObject("Figure");
        var chest = new SceneObject("Chest", figure.Transform).Transform;
        chest.LocalPosition = new Vector3(0, 1.4f, 0);
        var right = new SceneObject("Right").Transform;
        right.Position = new Vector3(5, 1.4f, 0);
        var ahead = new SceneObject("Ahead").Transform;
        // Both sources are at the chest's height and 5 units away, so the aim stays level and
        // neither one counts for more by distance.
        ahead.Position = new Vector3(0, 1.4f, -5);
        var rig = new SceneObject("AimRig", figure.Transform).AddComponent<Rig>();
        var aim = rig.SceneObject.AddComponent<MultiAimConstraint>();
        aim.ConstrainedObject = chest;
        aim.Sources.Add(new WeightedTransform(right));
        figure.AddComponent<RigBuilder>();

        _host.Step();
        Assert.True(Vector3.Distance(chest.Forward, Vector3.UnitX) < 1e-3f, $"forward {chest.Forward}");

        // This source is added after the RigBuilder, so the constraint has to read its list again
        // in a later frame.
        aim.Sources.Add(new WeightedTransform(ahead));
        _host.Step();
        // With both sources pulling equally, (5, 0, 0) and (0, 0, -5) add up to the direction (1,
        // 0, -1).
        var between = Vector3.Normalize(new Vector3(1, 0, -1));
        Assert.True(Vector3.Distance(chest.Forward, between) < 1e-3f, $"forward {chest.Forward}");

        aim.Weight = 0f;
        _host.Step();
        // The chest must return to its rest direction and not keep the aim of the frame before.
        Assert.True(Vector3.Distance(chest.Forward, Rotation.Forward) < 1e-3f, "with weight 0 the rest pose stays");
    }

    [Theory]
    [InlineData(90f, 30f, 30f)]
    [InlineData(90f, 180f, 90f)]
    [InlineData(45f, 10f, 10f)]
    public void AimTurnsByAtMostItsLimit(float targetYaw, float maxDegrees, float expectedTurn)
    {
        var direction = Vector3.Transform(Rotation.Forward, Rotation.Euler(0, targetYaw, 0));
        var aimed = MultiAim.Aim(Quaternion.Identity, Rotation.Forward, direction, maxDegrees);
        // A target at 90 degrees with a limit of 30 turns 30, while a limit of 180 is not reached
        // and the full 90 remains.
        Assert.Equal(expectedTurn, Rotation.Angle(Quaternion.Identity, aimed), 2);
    }
}
