/*
 * Builds the screen that input and tutorial tests press on, entirely in code, and drives it with a
 * scripted pointer instead of real devices. The constructor installs the UI on a test host, stacks
 * the joystick's area over the full-screen catcher, then adds a second canvas whose controller
 * maps tutorial types to inactive tutorials. Tests queue input on Pointers and advance Host to
 * have it processed. Whoever creates the scene must dispose it, which disposes the host.
 */
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Devices;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Testing;
using Quillmoor.Engine.Ui;
using Quillmoor.Game.Flow;

namespace Quillmoor.Game.Tests.Flow;

/// <summary>
/// A 1000 × 1000 screen: the touch catcher covers it all, the joystick's area only its lower half, and the drag and
/// tap tutorials wait in a controller.
/// </summary>
internal sealed class InputScene : IDisposable
{
    public readonly TestHost Host = new();
    public readonly ScriptedInput Pointers = new();
    public readonly InputController Input;
    public readonly FloatingJoystick Joystick;
    public readonly TutorialController Tutorials;
    public readonly DragTutorial Drag;
    public readonly TapTutorial Tap;

    public InputScene(float dpi = 96f)
    {
        Display.Set(1000, 1000, dpi);
        UiSystem.Install(Host.Host, Pointers);
        var canvas = UiFactory.CreateCanvas("Input", 0, new Vector2(1000f, 1000f));
        var catcher = UiFactory.CreateImage(canvas.Transform, "Catcher", new Color(0f, 0f, 0f, 0f));
        catcher.RectTransform.Stretch();
        Input = catcher.SceneObject.AddComponent<InputController>();
        Input.RaycastCatcher = catcher;

        var area = UiFactory.CreateImage(catcher.Transform, "Joystick Area", new Color(0f, 0f, 0f, 0f));
        // Anchors from (0, 0) to (1, 0.5) with no extra size give x 0 to 1000 and y 0 to 500. A
        // press at (500, 200) therefore lands on the joystick, while (500, 800) reaches the
        // catcher behind it.
        area.RectTransform.AnchorMin = Vector2.Zero;
        area.RectTransform.AnchorMax = new Vector2(1f, 0.5f);
        area.RectTransform.SizeDelta = Vector2.Zero;
        var background = UiFactory.CreateImage(area.Transform, "Background", Color.White);
        // Background and handle ignore raycasts, so a press on them falls through to the area that
        // carries the joystick.
        background.RaycastTarget = false;
        background.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 200f));
        var handle = UiFactory.CreateImage(background.Transform, "Handle", Color.White);
        handle.RaycastTarget = false;
        Joystick = area.SceneObject.AddComponent<FloatingJoystick>();
        Joystick.Background = background.RectTransform;
        Joystick.Handle = handle.RectTransform;

        var tutorials = UiFactory.CreateCanvas("Tutorials", 5, new Vector2(1000f, 1000f));
        Tutorials = tutorials.SceneObject.AddComponent<TutorialController>();
        Drag = Tutorial<DragTutorial>(tutorials.Transform, "Drag");
        var a = UiFactory.CreateElement(Drag.Transform, "A");
        // Offsets count from the centre (500, 500), so the path runs level from (400, 200) to
        // (600, 200), inside the joystick's area.
        a.Place(new Vector2(0.5f, 0.5f), new Vector2(-100f, -300f), new Vector2(10f, 10f));
        var b = UiFactory.CreateElement(Drag.Transform, "B");
        b.Place(new Vector2(0.5f, 0.5f), new Vector2(100f, -300f), new Vector2(10f, 10f));
        Drag.PathTransforms = [a, b];
        Tap = Tutorial<TapTutorial>(tutorials.Transform, "Tap");
        Tutorials.TutorialDictionary[TutorialType.Drag] = Drag;
        Tutorials.TutorialDictionary[TutorialType.Tap] = Tap;
        Host.Step();
    }

    private static T Tutorial<T>(Transform parent, string name) where T : TutorialBase, new()
    {
        var root = UiFactory.CreateElement(parent, name);
        root.Stretch();
        var hand = UiFactory.CreateImage(root.Transform, "Hand", Color.White);
        hand.RaycastTarget = false;
        var label = UiFactory.CreateText(root.Transform, "Label", "", 40f, Color.White);
        var tutorial = root.SceneObject.AddComponent<T>();
        tutorial.HandImage = hand.Transform;
        tutorial.Text = label;
        // Switched off after wiring, so an active root later shows that the controller has started
        // this tutorial.
        root.SceneObject.SetActive(false);
        return tutorial;
    }

    /// <summary>Presses and releases a pointer, one frame each.</summary>
    public void Tap1(int id, Vector2 at)
    {
        Pointers.PointerDown(id, at);
        Host.Step();
        Pointers.PointerUp(id);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
