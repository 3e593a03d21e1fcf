/*
 * Runs the tween shortcuts on transforms and on a fake UI image, and compares positions, angles
 * and colours at chosen moments with values computed from the easing curves. Tweens start when
 * they are created and advance only as Host is stepped, so the times passed to StepSeconds decide
 * which point of a curve is checked.
 */
using System.Numerics;
using Quillmoor.Engine.Tweening;

namespace Quillmoor.Engine.Tests.Tweening;

public class ShortcutTests : TweenTestBase
{
    [Fact]
    public void JumpHopsTwiceAndLandsOnTheEnd()
    {
        var pickup = new SceneObject("orb").Transform;
        var end = new Vector3(4f, 0f, 0f);
        // Two hops in 0.5 s take 0.25 s each, so samples 0.125 s apart fall on a peak and a
        // landing in turn.
        pickup.TweenJump(end, 2f, 2, 0.5f).SetEase(Ease.Linear);
        var heights = new List<float>();

        for (int i = 0; i < 4; i++)
        {
            Host.StepSeconds(0.125f, 0.0625f);
            heights.Add(MathF.Round(pickup.Position.Y, 3));
        }
        // Top of hop one, touch down, top of hop two, touch down.
        Assert.Equal(new[] { 2f, 0f, 2f, 0f }, heights);
        Assert.Equal(end, pickup.Position);
    }

    [Fact]
    public void AddedSpinTurnsPastFullCirclesBesideAJump()
    {
        var bomb = new SceneObject("bomb").Transform;
        bomb.TweenJump(new Vector3(0f, 0f, -5f), 2f, 1, 0.5f);
        bomb.TweenRotateBy(Rotation.Forward, 1080f, 0.5f).SetEase(Ease.Linear);

        // 1080 degrees in 0.5 s is 90 degrees per twelfth of the duration. The early check is
        // needed because three full turns end at the starting orientation, where a spin that never
        // moved would look the same.
        Host.StepSeconds(0.5f / 12f, 0.5f / 12f);
        Assert.Equal(90f, Rotation.Angle(Quaternion.Identity, bomb.Rotation), 1);

        Host.StepSeconds(0.5f);
        Assert.True(Rotation.Angle(Quaternion.Identity, bomb.Rotation) < 0.1f);
        Assert.Equal(-5f, bomb.Position.Z, 4);
    }

    [Fact]
    public void LookAtEndsFacingThePoint()
    {
        var model = new SceneObject("gunman").Transform;
        model.TweenLookAt(new Vector3(3f, 0f, 0f), 0.5f);

        Host.StepSeconds(0.6f);

        Assert.Equal(1f, Vector3.Dot(model.Forward, Vector3.UnitX), 4);
    }

    [Fact]
    public void IntegerCountDownWithOutCubic()
    {
        int shown = 100;
        var texts = new List<int>();
        // SetUpdate(true) keeps the count running while TimeScale is 0. OnUpdate fires after the
        // setter, so the last text already holds the final 0.
        Tweens.To(() => shown, v => shown = v, 0, 1f).SetEase(Ease.OutCubic).SetUpdate(true).OnUpdate(() => texts.Add(shown));
        Host.TimeScale = 0f;

        Host.StepSeconds(0.25f);
        // 100 − 100 × 0.578125, rounded.
        Assert.Equal(42, shown);

        Host.StepSeconds(0.8f);
        Assert.Equal(0, shown);
        Assert.Equal(0, texts[^1]);
    }

    [Fact]
    public void ElevatorRideOvershootsOnThePhysicsStep()
    {
        var elevator = new SceneObject("elevator").Transform;
        elevator.TweenMove(new Vector3(0f, 10f, 0f), 2f).SetEase(Ease.OutBack, 0.7f).SetUpdate(TweenClock.FixedStep);

        // At three quarters of the time, u = 0.75 − 1 = −0.25, and the curve gives 1 + 1.7u³ +
        // 0.7u² = 1.0171875, which times 10 is the height expected below.
        Host.StepSeconds(1.5f);
        Assert.Equal(10.171875f, elevator.Position.Y, 3);

        Host.StepSeconds(0.5f);
        Assert.Equal(10f, elevator.Position.Y, 4);
    }

    [Fact]
    public void PunchSpringsBackToRest()
    {
        var counter = new SceneObject("coins").Transform;
        counter.TweenPunchRotation(new Vector3(0f, 0f, 10f), 0.3f, vibrato: 6);

        // An early sample proves that the punch moves at all; the later one, past 0.3 s, proves
        // that it settles.
        Host.StepSeconds(0.025f, 0.025f);
        Assert.True(Rotation.Angle(Quaternion.Identity, counter.LocalRotation) > 1f);

        Host.StepSeconds(0.3f);
        Assert.True(Rotation.Angle(Quaternion.Identity, counter.LocalRotation) < 0.01f);
    }

    [Fact]
    public void UiTargetsFadeAndFill()
    {
        var image = new SceneObject("fade").AddComponent<FakeImage>();
        image.Color = Color.Black;
        image.TweenFade(0f, 0.5f).SetEase(Ease.Linear).SetUpdate(true);
        image.TweenFillAmount(1f, 1f).SetEase(Ease.Linear);

        Host.StepSeconds(0.25f);

        // Only alpha may change: red stays 0 because the fade leaves the colour channels alone.
        Assert.Equal(0.5f, image.Color.A, 3);
        Assert.Equal(0f, image.Color.R);
        Assert.Equal(0.25f, image.FillAmount, 3);
    }

    [Fact]
    public void RelativeAndFromValues()
    {
        var coinBar = new SceneObject("bar").Transform;
        coinBar.LocalPosition = new Vector3(100f, 0f, 0f);
        // Relative makes −300 an offset, so the end is 100 − 300 = −200. From(20) makes the other
        // tween run from 20 down to 10.
        coinBar.TweenLocalMoveX(-300f, 0.75f).SetRelative().SetSnapping();
        TweenValue(10f, 1f).From(20f);

        Host.StepSeconds(0.5f);
        Assert.Equal(15f, Value, 3);

        Host.StepSeconds(0.5f);
        Assert.Equal(-200f, coinBar.LocalPosition.X);
    }
}
