/*
 * Checks how touches become joystick values, pointer events and drags on the ground. The first two
 * tests send fingers through the scene's pointers and step a frame for each change to be seen,
 * while the last two call the input controller's handlers directly with a position and a delta. In
 * both ways the first finger down owns the input until it is lifted, and a drag is measured from
 * the point where it was pressed.
 */
using System.Numerics;
using Quillmoor.Game.Flow;

namespace Quillmoor.Game.Tests.Flow;

public sealed class InputControllerTests
{
    [Fact]
    public void ASecondFingerNeitherMovesTheJoystickNorRaisesPointerEventsUntilTheFirstIsLifted()
    {
        using var scene = new InputScene();
        var joystick = scene.Joystick;
        scene.Pointers.PointerDown(1, new Vector2(500f, 200f));
        scene.Host.Step();
        Assert.True(joystick.IsPointerDown);

        scene.Pointers.PointerDown(2, new Vector2(800f, 300f));
        scene.Host.Step();
        // This is a large move by the second finger, so any leak into the joystick would show as a
        // non-zero axis.
        scene.Pointers.PointerMove(2, new Vector2(950f, 100f));
        scene.Host.StepFrames(2);
        Assert.Equal(0f, joystick.Horizontal);
        Assert.Equal(0f, joystick.Vertical);

        // The first finger still steers: 50 pixels to the right of its press reads as 0.5.
        scene.Pointers.PointerMove(1, new Vector2(550f, 200f));
        scene.Host.StepFrames(2);
        Assert.Equal(0.5f, joystick.Horizontal, 3);

        scene.Pointers.PointerUp(2);
        scene.Host.Step();
        Assert.True(joystick.IsPointerDown);
        Assert.Equal(0.5f, joystick.Horizontal, 3);

        scene.Pointers.PointerUp(1);
        scene.Host.Step();
        Assert.False(joystick.IsPointerDown);
        Assert.Equal(0f, joystick.Horizontal);
        Assert.False(joystick.Background!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheControllerTracksOnlyTheFirstFinger()
    {
        using var scene = new InputScene();
        var log = new List<string>();
        InputController.PointerDown += p => log.Add($"down {p.X}");
        InputController.PointerUp += () => log.Add("up");
        InputController.Pressed += on => log.Add(on ? "pressed" : "released");

        scene.Pointers.PointerDown(1, new Vector2(300f, 800f));
        scene.Host.Step();
        scene.Pointers.PointerDown(2, new Vector2(700f, 800f));
        scene.Host.Step();
        scene.Pointers.PointerUp(2);
        scene.Host.Step();
        // A tracked second finger would have added "down 700" and an early "up"; the log also
        // fixes the order, the pointer event before the pressed state.
        Assert.Equal(["down 300", "pressed"], log);
        Assert.True(InputController.IsPressed);

        scene.Pointers.PointerUp(1);
        scene.Host.Step();
        Assert.Equal(["down 300", "pressed", "up", "released"], log);
        Assert.False(InputController.IsPressed);
    }

    [Fact]
    public void WithTheLocalJoystickADragShorterThanTheDeadZoneRaisesNoDragEvents()
    {
        // 400 dpi: a dead zone of 2 pixels.
        using var scene = new InputScene(dpi: 400f);
        var input = scene.Input;
        input.InputType = InputType.LocalJoystick;
        Assert.Equal(2f, InputController.DeadZonePixels, 4);
        int drags = 0, begins = 0;
        InputController.Dragging += (_, _) => drags++;
        InputController.DragInProgress += (_, _) => drags++;
        InputController.DragBegin += _ => begins++;

        var press = new Vector2(100f, 100f);
        input.HandlePointerDown(1, press);
        input.HandleBeginDrag(1, press);
        input.HandleDrag(1, press + new Vector2(1.5f, 0f), new Vector2(1.5f, 0f));
        // The finger is 1.9 pixels from the press, inside the dead zone, although this step alone
        // is about 2.4 pixels long. Distance from the press decides, not the delta or the path
        // travelled.
        input.HandleDrag(1, press + new Vector2(0f, 1.9f), new Vector2(-1.5f, 1.9f));
        scene.Host.StepFrames(3);
        Assert.Equal(0, drags);
        Assert.Equal(0, begins);

        input.HandleDrag(1, press + new Vector2(2.5f, 0f), new Vector2(2.5f, -1.9f));
        // One step past the zone, at 2.5 pixels, raises Dragging and DragInProgress once each,
        // which makes two.
        Assert.Equal(2, drags);
        scene.Host.StepFrames(2);
        // The begin event is counted after two frames, so a repeat on the second would be caught.
        Assert.Equal(1, begins);
        Assert.False(input.Idle);

        input.HandleEndDrag(1, null);
        Assert.True(input.Idle);
    }

    [Fact]
    public void ADragStepTurnsTheScreenDirectionOntoTheGroundByTheCamerasYaw()
    {
        using var scene = new InputScene();
        var camera = new Quillmoor.Engine.SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Quillmoor.Engine.Rendering.Camera>();
        // Looking along +X (yaw −90°): screen up is world +X, screen right world +Z.
        camera.Transform.Rotation = Quillmoor.Engine.Rotation.Euler(0f, -90f, 0f);
        var input = scene.Input;
        Vector3 ground = default;
        InputController.DragInProgress += (g, _) => ground = g;

        input.HandlePointerDown(1, new Vector2(100f, 100f));
        input.HandleBeginDrag(1, new Vector2(100f, 100f));
        // No frame is stepped here: the ground vector is delivered during the call itself.
        input.HandleDrag(1, new Vector2(100f, 150f), new Vector2(0f, 50f));
        Assert.Equal(50f, ground.X, 3);
        Assert.Equal(0f, ground.Z, 3);

        // The finger is now 50 pixels right of the press and level with it, giving (0, 50) on X
        // and Z. The delta of (50, -50) would have given X = -50, so the vector covers the whole
        // drag and not the last step.
        input.HandleDrag(1, new Vector2(150f, 100f), new Vector2(50f, -50f));
        Assert.Equal(0f, ground.X, 3);
        Assert.Equal(50f, ground.Z, 3);
    }
}
