/*
 * Plays the main scene at a fixed 60 frames a second and checks the camera on every frame of a
 * fight and of the elevator rides. Play builds the host, the scene and a bot that works the game
 * through scripted input. The fight test uses the bot only until the level starts, then steers the
 * gunman itself; the ride test leaves the bot playing until it has gone both up and down.
 * SegmentMeetsBox supplies the geometry for telling whether a floor slab holds the camera or
 * blocks its view.
 */
using System.Numerics;
using Quillmoor.App;
using Quillmoor.App.Bot;
using Quillmoor.Engine;
using Quillmoor.Engine.Devices;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Testing;
using Quillmoor.Engine.Ui;
using Quillmoor.Game.Flow;

namespace Quillmoor.Quillmoor.Tests;

/// <summary>The main scene's camera rig, played headless at 60 frames a second: the fight camera and the ride camera.</summary>
public sealed class MainSceneCameraTests
{
    private const float Frame = 1f / 60f;

    // Sideways, flipping every 0.6 s, with a little drift up and down the screen: the gunman strafes while he turns
    // to aim and fire at the enemies by himself.
    private sealed class Strafe : IMovementInput
    {
        /// <summary>
        /// The whole number of 0.6 s spans decides the side: at 0.5 s it is 0 and he goes right, at
        /// 0.7 s it is 1 and he goes left, at 1.3 s it is 2 and he goes right again.
        /// </summary>
        public float Horizontal => (int)(Time.GameTime / 0.6f) % 2 == 0 ? 1f : -1f;

        /// <summary>
        /// Swings between -0.3 and 0.3 about every 4.8 s (2π / 1.3), out of step with the sideways
        /// flips, so the path does not simply retrace itself.
        /// </summary>
        public float Vertical => 0.3f * MathF.Sin(Time.GameTime * 1.3f);
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it. The screen size is set before the
    /// scene loads, so the first layout and camera setup already see it.
    /// </summary>
    private static (TestHost Host, GameBot Bot) Play(int width, int height)
    {
        var host = new TestHost(seed: 7);
        host.Platform.SetScreen(width, height, 96f);
        var input = new ScriptedInput();
        UiSystem.Install(host.Host, input);
        host.Host.LoadScene(MainScene.Create("http://127.0.0.1:9/tracker"));
        var bot = new SceneObject("Bot").AddComponent<GameBot>();
        bot.Pointer = new ScriptedBotPointer(input);
        return (host, bot);
    }

    /// <summary>
    /// The Y part of the camera's right axis is the sine of its tilt: 0 is level and 0.5 is 30
    /// degrees. The clamp keeps a rounding error such as 1.0000001 from turning the result into
    /// NaN.
    /// </summary>
    private static float Roll(Transform camera) => MathF.Asin(Math.Clamp(camera.Right.Y, -1f, 1f)) * GameMath.Rad2Deg;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 600)]
    public void TheFightCameraNeverRollsNorTurnsAndKeepsTheStrafingGunmanInView(int width, int height)
    {
        var (host, bot) = Play(width, height);
        using var _ = host;
        int started = 0;
        LevelBehaviour.Started += () => started++;
        // The bot plays until the level reports its start, for at most 3,000 frames.
        Assert.True(SettledSteps.StepUntil(host, () => started == 1, 3_000, Frame), "the drag hint was never answered");
        host.StepFrames(3, Frame);
        // The bot must be off before the strafe takes over, or its pointer would go on working the
        // game during the measurement.
        bot.Enabled = false;
        var gunman = InGameController.Instance!.CurrentLevel!.PlayerBehaviour!;
        gunman.MovementInput = new Strafe();
        var camera = Camera.Main!;
        var start = gunman.Transform.Position;
        float travelled = 0f;
        int withEnemies = 0;
        // Twelve seconds at 60 frames each, cut short if the gunman dies. The distance check at
        // the end catches a run that was too short to mean anything.
        for (int i = 0; i < 12 * 60 && gunman.IsAlive; i++)
        {
            var before = gunman.Transform.Position;
            host.Step(Frame);
            // Adds up the path frame by frame. The distance from start to end would stay small,
            // since he keeps turning back.
            travelled += Vector3.Distance(before, gunman.Transform.Position);
            if (FloorBehaviour.EnemyBehaviours.Count > 0)
                withEnemies++;
            var view = camera.Transform;
            Assert.InRange(Roll(view), -1e-3f, 1e-3f);
            // Up the screen stays −Z (as the steering takes it): the camera never turns either.
            Assert.True(MathF.Abs(view.Forward.X) < 1e-4f, $"the camera turned at frame {i}: forward {view.Forward}");
            // Aims one metre above his position, so that his body and not the ground under him is
            // tested.
            var screen = camera.WorldToScreenPoint(gunman.Transform.Position + new Vector3(0f, 1f, 0f));
            // Z must be positive because a point behind the camera can still project to
            // coordinates inside the screen.
            Assert.True(screen.Z > 0f && screen.X > 0f && screen.X < width && screen.Y > 0f && screen.Y < height,
                $"the gunman at {gunman.Transform.Position} is off the screen at frame {i} ({screen})");
        }
        Assert.True(travelled > 20f, $"the gunman strafed only {travelled:F1} m from {start}");
        // More than 60 frames, one second in all, must have had enemies present, or the camera was
        // never tested in a fight.
        Assert.True(withEnemies > 60, "no enemies to aim at while strafing");
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void DuringEveryRideUpAndDownTheCameraStaysOutOfTheSlabsAndSeesTheCabin()
    {
        var (host, _) = Play(540, 960);
        using var __ = host;
        int rideFrames = 0, ridesUp = 0, ridesDown = 0;
        bool wasRiding = false;
        float rideStartY = 0f;
        // Ends as soon as one ride each way has been seen, or after 12,000 frames, which are 200
        // seconds of play.
        for (int frame = 0; frame < 12_000 && (ridesUp == 0 || ridesDown == 0); frame++)
        {
            host.Step(Frame);
            var level = InGameController.Instance?.CurrentLevel;
            // There may be no level, elevator or gunman yet. Such frames are passed over and leave
            // the ride state as it was.
            if (level?.ElevatorBehaviour is not { } elevator || level.PlayerBehaviour is not { } gunman)
                continue;
            var at = gunman.Transform.Position;
            if (!elevator.IsRiding)
            {
                // The first frame after a ride tells its direction: he stands higher than where it
                // began for a ride up, otherwise it counts as down.
                if (wasRiding)
                {
                    if (at.Y > rideStartY)
                        ridesUp++;
                    else
                        ridesDown++;
                }
                wasRiding = false;
                continue;
            }
            // Only the first frame of a ride records the height, since later ones would move the
            // starting point along with the cabin.
            if (!wasRiding)
                rideStartY = at.Y;
            wasRiding = true;
            rideFrames++;
            var eye = Camera.Main!.Transform.Position;
            Assert.Equal("Ride Camera", VirtualCamera.Active?.Name);
            foreach (var floor in level.Floors)
            {
                var slab = floor.Ground!.Transform;
                // The scale is taken as the slab's full size, so half of it lies on each side of
                // the centre: a slab 0.4 thick at height 3 reaches from 2.8 to 3.2. This holds for
                // slabs that are not rotated.
                var min = slab.Position - slab.LossyScale * 0.5f;
                var max = slab.Position + slab.LossyScale * 0.5f;
                // Inside a slab (or nearer to one than the near clip), any frame, any floor: a flat screen.
                var margin = new Vector3(Camera.Main.NearClip);
                // With the eye as both ends the segment is a single point, so this asks whether
                // the camera is inside the enlarged box. Hidden floors are tested too.
                Assert.False(SegmentMeetsBox(eye, eye, min - margin, max + margin),
                    $"frame {frame}: the camera at {eye} is inside the slab of {floor.Name}");
                // A slab of a floor that is shown between the camera and the gunman hides the ride.
                if (floor.SceneObject.ActiveInHierarchy)
                {
                    // The line ends 1.2 m above the gunman's position, which keeps it clear of the
                    // slab he stands on.
                    Assert.False(SegmentMeetsBox(eye, at + new Vector3(0f, 1.2f, 0f), min, max),
                        $"frame {frame}: the slab of {floor.Name} stands between the camera at {eye} and the gunman at {at}");
                }
            }
        }
        Assert.True(ridesUp > 0 && ridesDown > 0, $"rides up {ridesUp}, down {ridesDown}");
        // Guards against rides so short that the checks above hardly ran; 200 frames are a little
        // over three seconds.
        Assert.True(rideFrames > 200, $"only {rideFrames} frames of riding");
        Assert.Empty(host.Errors);
    }

    // Whether the segment p–q meets the box min–max (slab clipping; a point when p = q).
    private static bool SegmentMeetsBox(Vector3 p, Vector3 q, Vector3 min, Vector3 max)
    {
        // The stretch of the segment still inside the box, as fractions from p (0) to q (1). Each
        // axis can only narrow it.
        float t0 = 0f, t1 = 1f;
        var d = q - p;
        for (int axis = 0; axis < 3; axis++)
        {
            float start = p[axis], step = d[axis], lo = min[axis], hi = max[axis];
            // With no movement along this axis the division below would blow up. The segment then
            // meets the box only if its start already lies between the two faces, and the axis
            // narrows nothing.
            if (MathF.Abs(step) < 1e-9f)
            {
                if (start < lo || start > hi)
                    return false;
                continue;
            }
            // The fractions at which the two faces are crossed: from 0 with a step of 10, faces at
            // 4 and 6 give 0.4 and 0.6. A negative step gives them in reverse, hence the swap.
            float a = (lo - start) / step, b = (hi - start) / step;
            if (a > b)
                (a, b) = (b, a);
            t0 = MathF.Max(t0, a);
            t1 = MathF.Min(t1, b);
            // The stretches of two axes do not overlap, for instance 0.4 to 0.6 on one and 0.7 to
            // 0.9 on another, so no point is inside on both.
            if (t0 > t1)
                return false;
        }
        // Equal ends get this far too, so a segment that only touches a face or corner counts as
        // meeting the box.
        return true;
    }
}
