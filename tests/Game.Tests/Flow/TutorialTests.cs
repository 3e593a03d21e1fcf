/*
 * Runs tutorials on the shared input scene and checks how they start, animate and end. A typical
 * test plays a type through the controller with a completion callback, advances time, then ends it
 * by pointer, key or an explicit stop and reads the callback count. Where the press lands matters:
 * the tap and hold tutorials answer to the catcher, the drag tutorial to the joystick. xUnit
 * builds a new instance per test, so each gets its own scene.
 */
using System.Numerics;
using Quillmoor.Engine.Devices;
using Quillmoor.Game.Flow;

namespace Quillmoor.Game.Tests.Flow;

public sealed class TutorialTests : IDisposable
{
    private readonly InputScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The joystick's area ends at y = 500, so the first point is above it on the catcher alone and
    /// the second is within it.
    /// </summary>
    private static readonly Vector2 _inControllerArea = new(500f, 800f);
    private static readonly Vector2 _inJoystickArea = new(500f, 200f);

    [Fact]
    public void ASecondTutorialIsRefusedWhileOneRunsAndItsCompletionNeverComes()
    {
        int drag = 0, tap = 0;
        _scene.Tutorials.Play(TutorialType.Drag, () => drag++, "Drag to move");
        _scene.Tutorials.Play(TutorialType.Tap, () => tap++, "Tap");

        Assert.Contains("There is a tutorial which is currently running!", _scene.Host.Errors);
        Assert.True(_scene.Drag.SceneObject.ActiveSelf);
        Assert.False(_scene.Tap.SceneObject.ActiveSelf);
        Assert.Equal("Drag to move", _scene.Drag.Text!.Value);

        _scene.Tutorials.StopActiveTutorial();
        // The completion is allowed a short delay after the stop, so it is checked after 0.2 s.
        _scene.Host.StepSeconds(0.2f);
        Assert.Equal(1, drag);
        Assert.False(_scene.Drag.SceneObject.ActiveSelf);
        Assert.Null(_scene.Tutorials.ActiveTutorial);

        // The refused one stays refused: pressing the catcher now ends nothing and completes nothing.
        _scene.Tap1(1, _inControllerArea);
        _scene.Host.StepSeconds(0.5f);
        Assert.Equal(0, tap);
    }

    [Fact]
    public void AMissingTypeIsLoggedByNameAndStoppingWithoutATutorialWarns()
    {
        bool called = false;
        _scene.Tutorials.Play(TutorialType.Swipe, () => called = true, "");
        Assert.Contains(_scene.Host.Errors, e => e.Contains("Swipe", StringComparison.Ordinal));
        Assert.Null(_scene.Tutorials.ActiveTutorial);

        _scene.Tutorials.StopActiveTutorial();
        Assert.Contains(_scene.Host.LogLines, l => l.Message.Contains("There is not an active tutorial!", StringComparison.Ordinal));
        _scene.Host.StepSeconds(0.2f);
        Assert.False(called);
    }

    [Fact]
    public void TheDragTutorialEndsOnTheJoystickPressNotOnAPressElsewhereInTheControllersArea()
    {
        int done = 0, controllerPresses = 0;
        InputController.PointerDown += _ => controllerPresses++;
        _scene.Tutorials.Play(TutorialType.Drag, () => done++, "Drag to move");
        _scene.Host.StepSeconds(0.5f);

        _scene.Tap1(1, _inControllerArea);
        _scene.Host.StepSeconds(0.5f);
        // This proves that the press was delivered, so the tutorial ignored it rather than missed
        // it.
        Assert.Equal(1, controllerPresses);
        Assert.Equal(0, done);
        Assert.True(_scene.Drag.SceneObject.ActiveSelf);

        // Never released here: the touch alone must end the tutorial. The controller's count stays
        // at 1 because the joystick's area takes this press from the catcher behind it.
        _scene.Pointers.PointerDown(1, _inJoystickArea);
        _scene.Host.StepFrames(2);
        Assert.Equal(1, done);
        Assert.False(_scene.Drag.SceneObject.ActiveSelf);
        Assert.Equal(1, controllerPresses);
    }

    [Fact]
    public void TheTapTutorialEndsOnTheControllersPressAndRestoresTheHand()
    {
        int done = 0;
        _scene.Tutorials.Play(TutorialType.Tap, () => done++, "");
        _scene.Host.StepSeconds(0.3f);
        // The hand must be seen away from its resting scale, or the equality at the end would
        // prove nothing.
        Assert.NotEqual(Vector3.One, _scene.Tap.HandImage!.LocalScale);

        _scene.Tap1(1, _inControllerArea);
        _scene.Host.Step();
        Assert.Equal(1, done);
        Assert.Equal(Vector3.One, _scene.Tap.HandImage.LocalScale);
    }

    [Fact]
    public void SteeringWithTheKeysEndsTheDragTutorialAndFeedsTheJoystickValues()
    {
        int done = 0;
        _scene.Tutorials.Play(TutorialType.Drag, () => done++, "Drag to move");
        _scene.Host.Step();
        _scene.Pointers.KeyDown(KeyCode.D);
        _scene.Pointers.KeyDown(KeyCode.UpArrow);
        _scene.Host.StepFrames(3);

        Assert.Equal(1, done);
        IMovementInput input = _scene.Joystick;
        // Right and up together would be (1, 1), of length 1.414; scaling to length 1 leaves
        // 0.7071 on each axis.
        Assert.Equal(1f / MathF.Sqrt(2f), input.Horizontal, 4);
        Assert.Equal(1f / MathF.Sqrt(2f), input.Vertical, 4);

        _scene.Pointers.KeyUp(KeyCode.D);
        _scene.Pointers.KeyUp(KeyCode.UpArrow);
        _scene.Host.Step();
        Assert.Equal(0f, input.Horizontal);
        Assert.Equal(0f, input.Vertical);
    }

    [Fact]
    public void TheDragHandTravelsThePathOverOneSecondAndStartsAgain()
    {
        _scene.Tutorials.Play(TutorialType.Drag, null, "Drag to move");
        var hand = _scene.Drag.HandImage!.SceneObject.GetComponent<Quillmoor.Engine.Ui.RectTransform>()!;
        var a = _scene.Drag.PathTransforms[0].ScreenPosition;
        var b = _scene.Drag.PathTransforms[1].ScreenPosition;
        // Half of the one-second trip puts the hand midway, about x = 500 between 400 and 600.
        _scene.Host.StepSeconds(0.5f);
        var mid = hand.ScreenPosition;
        Assert.Equal((a.X + b.X) / 2f, mid.X, 0);
        Assert.Equal(a.Y, mid.Y, 2);
        _scene.Host.StepSeconds(0.5f + 0.25f);
        // After 1.25 s the hand is a quarter second into its second trip. One that stopped at the
        // end would still be at b, outside this range.
        Assert.InRange(hand.ScreenPosition.X, a.X, (a.X + b.X) / 2f);
    }

    [Fact]
    public void TheHoldTutorialEndsOnThePressWithTheHandAndPointAtRest()
    {
        // The shared scene has no hold tutorial, so one is assembled here, switched off and
        // registered before Play can find it.
        var root = Quillmoor.Engine.Ui.UiFactory.CreateElement(_scene.Tutorials.Transform, "Hold");
        var hand = Quillmoor.Engine.Ui.UiFactory.CreateImage(root.Transform, "Hand", Quillmoor.Engine.Color.White);
        var point = Quillmoor.Engine.Ui.UiFactory.CreateImage(root.Transform, "Point", Quillmoor.Engine.Color.White);
        hand.RaycastTarget = false;
        point.RaycastTarget = false;
        var hold = root.SceneObject.AddComponent<HoldTutorial>();
        hold.HandImage = hand.Transform;
        hold.HoldPoint = point.Transform;
        root.SceneObject.SetActive(false);
        _scene.Tutorials.TutorialDictionary[TutorialType.Hold] = hold;

        int done = 0;
        _scene.Tutorials.Play(TutorialType.Hold, () => done++, "", 2f);
        // Two moments are sampled: the hand has shrunk by 0.3 s, and the point has grown by 0.75
        // s. Both must be back at 1 after the press.
        _scene.Host.StepSeconds(0.3f);
        Assert.True(hand.Transform.LocalScale.X < 1f);
        _scene.Host.StepSeconds(0.45f);
        Assert.True(point.Transform.LocalScale.X > 1f);

        _scene.Tap1(1, _inControllerArea);
        _scene.Host.Step();
        Assert.Equal(1, done);
        Assert.Equal(Vector3.One, hand.Transform.LocalScale);
        Assert.Equal(Vector3.One, point.Transform.LocalScale);
        Assert.False(root.SceneObject.ActiveSelf);
    }
}
