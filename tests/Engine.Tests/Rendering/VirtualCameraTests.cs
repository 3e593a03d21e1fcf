/*
 * Checks how virtual cameras steer the real camera through a CameraBrain: which one is active, how
 * a switch blends or cuts, how following lags, and how a shake is layered on top. Rig makes a
 * virtual camera that follows and looks at one target, while the Camera and CameraBrain share a
 * second object whose transform the tests read. The tests step the host once before changing a
 * target, a priority or an enabled flag, so that the camera has settled on a starting pose.
 */
using System.Numerics;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Testing;

namespace Quillmoor.Engine.Tests.Rendering;

public sealed class VirtualCameraTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// With zero damping the camera sits exactly at target plus offset, which lets tests compare
    /// positions directly. Between enabled rigs the higher priority wins.
    /// </summary>
    private static VirtualCamera Rig(string name, Transform target, Vector3 offset, int priority = 10, float damping = 0f)
    {
        var vc = new SceneObject(name).AddComponent<VirtualCamera>();
        vc.Follow = target;
        vc.LookAt = target;
        vc.FollowOffset = offset;
        vc.Priority = priority;
        vc.FollowDamping = damping;
        return vc;
    }

    [Fact]
    public void TheActiveVirtualCameraDrivesTheMainCameraAndSwitchingBlends()
    {
        var player = new SceneObject("Player").Transform;
        var camObj = new SceneObject("Main") { Tag = "MainCamera" };
        camObj.AddComponent<Camera>();
        var brain = camObj.AddComponent<CameraBrain>();
        brain.BlendTime = 0.5f;
        var high = Rig("High", player, new Vector3(0f, 10f, 10f));
        // Below High's default of 10, so Side takes over only once High is disabled.
        var side = Rig("Side", player, new Vector3(10f, 2f, 0f), priority: 5);

        _host.Step();
        // The first step places the camera at once, without a blend from where its object was
        // created.
        Assert.Equal(new Vector3(0f, 10f, 10f), camObj.Transform.Position);
        var forward = camObj.Transform.Forward;
        Assert.True(Vector3.Dot(forward, Vector3.Normalize(new Vector3(0f, -10f, -10f))) > 0.9999f);

        high.Enabled = false;
        _host.Step(0.25f);
        Assert.True(brain.IsBlending);
        var midway = camObj.Transform.Position;
        // Half of the 0.5 s blend has passed and X runs from 0 to 10; the wide range leaves the
        // easing curve free.
        Assert.InRange(midway.X, 1f, 9f);

        // Together with the 0.25 s already spent this goes past the blend time.
        _host.StepSeconds(0.5f, 0.05f);
        Assert.False(brain.IsBlending);
        Assert.True(Vector3.Distance(new Vector3(10f, 2f, 0f), camObj.Transform.Position) < 1e-3f);
        Assert.Same(side, VirtualCamera.Active);
    }

    [Fact]
    public void DampedFollowLagsAndThenCatchesUp()
    {
        var target = new SceneObject("Target").Transform;
        var vc = Rig("Follow", target, new Vector3(0f, 5f, 5f), damping: 0.3f);
        // This object has no MainCamera tag; the brain still drives the object it sits on.
        var camObj = new SceneObject("Main");
        camObj.AddComponent<Camera>();
        camObj.AddComponent<CameraBrain>();
        _host.Step();

        target.Position = new Vector3(10f, 0f, 0f);
        _host.Step(0.05f);
        // After 0.05 s with 0.3 s of damping the camera must have moved but not arrived.
        Assert.InRange(camObj.Transform.Position.X, 0.01f, 9f);
        // Three seconds are ten times the damping, enough to close the gap to two decimals.
        _host.StepSeconds(3f, 0.05f);
        Assert.Equal(10f, camObj.Transform.Position.X, 2);
        Assert.Same(vc, VirtualCamera.Active);
    }

    // The roll of a camera: how far its right leaves the horizontal, in degrees.
    private static float Roll(Transform camera) => MathF.Asin(Math.Clamp(camera.Right.Y, -1f, 1f)) * GameMath.Rad2Deg;

    [Fact]
    public void AimingFromItsGoalTheCameraNeitherTurnsNorRollsWhileItsTargetStrafesAndTurns()
    {
        var target = new SceneObject("Gunman").Transform;
        var vc = Rig("Follow", target, new Vector3(0f, 13f, 7.5f), damping: 0.2f);
        // The view direction is taken from the undamped goal to the target. That line is always
        // the follow offset reversed, so the lag of the position cannot turn the camera.
        vc.AimFromGoal = true;
        var camObj = new SceneObject("Main") { Tag = "MainCamera" };
        camObj.AddComponent<Camera>();
        camObj.AddComponent<CameraBrain>();
        _host.Step();
        var heading = camObj.Transform.Forward;

        // Strafing: sideways at speed, the direction flipping every 0.4 s, while the body turns round and round.
        for (int i = 0; i < 200; i++)
        {
            // Integer division makes blocks of twenty steps: i = 0 to 19 moves to +X, 20 to 39 to
            // -X, and so on.
            float side = (i / 20) % 2 == 0 ? 1f : -1f;
            target.Position += new Vector3(side * 0.12f, 0f, 0.03f * MathF.Sin(i * 0.3f));
            // A full turn every 40 steps. If the offset turned with the target, the camera would
            // swing round it and the heading check would fail.
            target.Rotation = Rotation.Euler(0f, i * 9f, 0f);
            _host.Step();
            Assert.InRange(Roll(camObj.Transform), -1e-3f, 1e-3f);
            Assert.True(Vector3.Dot(heading, camObj.Transform.Forward) > 0.99999f, $"the camera turned at step {i}");
        }
        // It still follows.
        _host.StepSeconds(2f);
        // The offset is added unrotated, although the target ends 9° short of five full turns.
        Assert.True(Vector3.Distance(target.Position + vc.FollowOffset, camObj.Transform.Position) < 0.01f);
    }

    [Fact]
    public void AimingFromItsPositionTheLaggingCameraTurnsButStillNeverRolls()
    {
        var target = new SceneObject("Gunman").Transform;
        // AimFromGoal keeps its default here, so the camera aims from its lagging position.
        Rig("Follow", target, new Vector3(0f, 10.5f, 12f), damping: 0.2f);
        var camObj = new SceneObject("Main") { Tag = "MainCamera" };
        camObj.AddComponent<Camera>();
        camObj.AddComponent<CameraBrain>();
        _host.Step();
        float widest = 0f;
        for (int i = 0; i < 100; i++)
        {
            target.Position += new Vector3((i / 20) % 2 == 0 ? 0.12f : -0.12f, 0f, 0f);
            _host.Step();
            // The offset has no X part, so without lag Forward.X would stay zero; any X comes from
            // the camera trailing behind the strafing target.
            widest = MathF.Max(widest, MathF.Abs(camObj.Transform.Forward.X));
            Assert.InRange(Roll(camObj.Transform), -1e-3f, 1e-3f);
        }
        Assert.True(widest > 0.01f, "the lag should turn a camera that aims from where it is");
    }

    [Fact]
    public void BlendsBetweenHeadingsKeepTheHorizonLevelAndGoRoundTheTarget()
    {
        var target = new SceneObject("Gunman").Transform;
        var front = Rig("Front", target, new Vector3(0f, 13f, 7.5f));
        // It starts below Front's 10, so the first step settles on Front.
        var behind = Rig("Behind", target, new Vector3(7f, 7f, -9f), priority: 5);
        var camObj = new SceneObject("Main") { Tag = "MainCamera" };
        camObj.AddComponent<Camera>();
        var brain = camObj.AddComponent<CameraBrain>();
        brain.BlendTime = 0.8f;
        brain.BlendPath = CameraBlendPath.AroundTarget;
        _host.Step();

        // Raising the priority above 10 starts the blend while both cameras stay enabled.
        behind.Priority = 20;
        float nearest = float.MaxValue;
        bool blended = false;
        // The steps must outlast the 0.8 s blend, because the camera is expected to have arrived
        // after the loop.
        for (int i = 0; i < 60; i++)
        {
            _host.Step();
            blended |= brain.IsBlending;
            Assert.InRange(Roll(camObj.Transform), -1e-3f, 1e-3f);
            var p = camObj.Transform.Position;
            // Distance on the ground plane from the target, which stays at the origin; height is
            // left out so that a high pass over the target still counts as near.
            nearest = MathF.Min(nearest, MathF.Sqrt(p.X * p.X + p.Z * p.Z));
        }
        Assert.True(blended);
        Assert.True(Vector3.Distance(target.Position + behind.FollowOffset, camObj.Transform.Position) < 1e-3f);
        // Straight from the front to behind would pass within 3 m of the target; round it, never nearer than the front's 7.5 m.
        Assert.True(nearest > 7.4f, $"the blend came within {nearest:F2} m of the target");

        // A blend by quaternion slerp would roll between these two; the level blend does not, also on the way back.
        behind.Priority = 0;
        for (int i = 0; i < 60; i++)
        {
            _host.Step();
            Assert.InRange(Roll(camObj.Transform), -1e-3f, 1e-3f);
        }
        // At priority 0 Behind loses to Front's 10 again.
        Assert.Same(front, VirtualCamera.Active);
    }

    [Fact]
    public void CutToPutsTheMainCameraOnTheNewCameraInTheSameFrame()
    {
        var target = new SceneObject("Gunman").Transform;
        Rig("Front", target, new Vector3(0f, 13f, 7.5f));
        var ride = Rig("Ride", target, new Vector3(7f, 7f, -9f), priority: 0);
        ride.FieldOfView = 50f;
        var camObj = new SceneObject("Main") { Tag = "MainCamera" };
        var camera = camObj.AddComponent<Camera>();
        var brain = camObj.AddComponent<CameraBrain>();
        _host.Step();

        ride.Priority = 20;
        // The priority is raised first so that Ride is also the active camera; otherwise the next
        // step would head back to Front.
        brain.CutTo(ride);
        // Read before any step: CutTo must move the camera and set its field of view within the
        // call.
        Assert.Equal(new Vector3(7f, 7f, -9f), camObj.Transform.Position);
        Assert.Equal(50f, camera.FieldOfView);
        _host.Step();
        // The step after a cut must not take the change of camera for a switch that needs
        // blending.
        Assert.False(brain.IsBlending);
        Assert.True(Vector3.Distance(new Vector3(7f, 7f, -9f), camObj.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void AShakeSlidesTheCameraWithoutTurningItFadesAwayAndNeverLeaksIntoABlend()
    {
        var target = new SceneObject("Gunman").Transform;
        var front = Rig("Front", target, new Vector3(0f, 13f, 7.5f));
        var side = Rig("Side", target, new Vector3(10f, 2f, 0f), priority: 5);
        var camObj = new SceneObject("Main") { Tag = "MainCamera" };
        camObj.AddComponent<Camera>();
        var brain = camObj.AddComponent<CameraBrain>();
        _host.Step();
        // The unshaken pose, against which the shake and the start of the blend are measured.
        var rest = camObj.Transform.Position;
        var forward = camObj.Transform.Forward;

        brain.Shake(0.8f);
        float largest = 0f;
        for (int i = 0; i < 10; i++)
        {
            _host.Step();
            largest = MathF.Max(largest, Vector3.Distance(rest, camObj.Transform.Position));
            // ShakeOffset is the whole difference between the shown and the unshaken position, so
            // subtracting it must give the rest position back.
            Assert.Equal(rest, camObj.Transform.Position - brain.ShakeOffset);
            Assert.True(Vector3.Dot(forward, camObj.Transform.Forward) > 0.99999f);
        }
        // The lower bound proves that the camera moved at all; the upper one keeps the shake
        // within its amplitude.
        Assert.InRange(largest, 0.02f, brain.ShakeAmplitude);

        // A switch mid-shake blends from the pose the shake was added to.
        front.Enabled = false;
        // So short a step leaves the blend at its very start. Had it begun from the shaken
        // position, the old offset would still show after the current one is subtracted.
        _host.Step(0.0001f);
        var firstOfBlend = camObj.Transform.Position - brain.ShakeOffset;
        Assert.True(Vector3.Distance(rest, firstOfBlend) < 0.01f);

        // One second must be enough for the trauma to reach exactly zero and for the blend to Side
        // to finish.
        _host.StepSeconds(1f);
        Assert.Equal(0f, brain.Trauma);
        Assert.True(Vector3.Distance(side.Transform.Position, camObj.Transform.Position) < 1e-3f);
    }
}
