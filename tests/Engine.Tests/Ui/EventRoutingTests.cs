/*
 * Drives the UI system with scripted pointers and checks which objects receive which events, in
 * what order, and which items end up in its draw list. A test places boxes or controls, steps the
 * host once so they are laid out, then alternates pointer changes with further steps, since input
 * is handled during a step. EventRecorder components write to one shared journal, which the
 * routing tests compare. A second class covers a canvas in the world, listener lists, and group
 * alpha with masks.
 */
using System.Numerics;
using Quillmoor.Engine.Devices;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Testing;
using Quillmoor.Engine.Ui;

namespace Quillmoor.Engine.Tests.Ui;

public sealed class EventRoutingTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly ScriptedInput _input = new();
    private readonly List<string> _journal = new();
    private readonly Canvas _canvas;

    public EventRoutingTests()
    {
        // Display and reference resolution are both 1000 by 1000, so canvas units equal screen
        // pixels and the tests can use the same numbers for boxes and pointers.
        Display.Set(1000, 1000, 96f);
        UiSystem.Install(_host.Host, _input);
        _canvas = UiFactory.CreateCanvas("Canvas", referenceResolution: new Vector2(1000f, 1000f));
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The pivot sits in the middle, so centre is the middle of the box, measured from the parent's
    /// lower-left corner. A child at (150, 100) in a parent whose corner is at (400, 400) is
    /// centred on (550, 500).
    /// </summary>
    private Image Box(string label, Transform parent, Vector2 centre, Vector2 size)
    {
        var image = UiFactory.CreateImage(parent, label, Color.White);
        image.RectTransform.Place(Vector2.Zero, centre, size);
        image.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        image.SceneObject.AddComponent(new EventRecorder { Journal = _journal, Label = label });
        return image;
    }

    /// <summary>
    /// Press and release get a frame each, so the system sees the pointer held down before it is
    /// lifted.
    /// </summary>
    private void Tap(int id, Vector2 at)
    {
        _input.PointerDown(id, at);
        _host.Step();
        _input.PointerUp(id);
        _host.Step();
    }

    [Fact]
    public void TheTopmostTargetTakesThePressAndClickNonTargetsAndGroupsLetPointersThrough()
    {
        var below = Box("below", _canvas.Transform, new Vector2(500f, 500f), new Vector2(200f, 200f));
        var above = Box("above", _canvas.Transform, new Vector2(550f, 500f), new Vector2(200f, 200f));
        _host.Step();

        // x = 560 lies in both boxes, since below spans 400 to 600 and above 450 to 650. The one
        // created later is on top and takes everything.
        Tap(1, new Vector2(560f, 500f));
        Assert.Equal(["above:Enter(1)", "above:Down(1)", "above:Up(1)", "above:Click(1)", "above:Exit(1)"], _journal);

        _journal.Clear();
        above.RaycastTarget = false;
        Tap(1, new Vector2(560f, 500f));
        Assert.Contains("below:Click(1)", _journal);
        Assert.DoesNotContain(_journal, e => e.StartsWith("above:"));

        _journal.Clear();
        // Raycasting is turned on again so that only the group's BlocksRaycasts can be what lets
        // the pointer through.
        above.RaycastTarget = true;
        above.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Tap(1, new Vector2(560f, 500f));
        Assert.Contains("below:Click(1)", _journal);
    }

    [Fact]
    public void AHigherSortingOrderCanvasIsHitFirstWhateverTheCreationOrder()
    {
        var top = UiFactory.CreateCanvas("Top", sortingOrder: 5, referenceResolution: new Vector2(1000f, 1000f));
        Box("onTop", top.Transform, new Vector2(500f, 500f), new Vector2(100f, 100f));
        var low = UiFactory.CreateCanvas("Low", sortingOrder: -1, referenceResolution: new Vector2(1000f, 1000f));
        Box("onLow", low.Transform, new Vector2(500f, 500f), new Vector2(100f, 100f));
        Box("onDefault", _canvas.Transform, new Vector2(500f, 500f), new Vector2(100f, 100f));
        _host.Step();

        Tap(1, new Vector2(500f, 500f));
        Assert.Contains("onTop:Click(1)", _journal);
        Assert.DoesNotContain(_journal, e => e.Contains("onLow") || e.Contains("onDefault"));
        var items = _host.Host.GetModule<UiSystem>()!.Items;
        // Items runs from the back to the front, so the canvas that is hit first comes last in it.
        // The default canvas sorts between −1 and 5.
        Assert.Equal(["onLow", "onDefault", "onTop"], items.Select(i => i.Graphic.Name).ToArray());
    }

    [Fact]
    public void ReleaseGoesToThePressedObjectClickOnlyWhenLiftedOverIt()
    {
        Box("a", _canvas.Transform, new Vector2(200f, 500f), new Vector2(100f, 100f));
        Box("b", _canvas.Transform, new Vector2(800f, 500f), new Vector2(100f, 100f));
        _host.Step();

        _input.PointerDown(0, new Vector2(200f, 500f));
        _host.Step();
        // A jump bigger than the drag threshold starts a drag on "a" (it handles drags).
        _input.PointerMove(0, new Vector2(800f, 500f));
        _host.Step();
        _input.PointerUp(0);
        _host.Step();

        // Hover is updated before the drag begins, and the first Drag comes in the same frame as
        // BeginDrag. Up and EndDrag still go to "a", and there is no Click because the pointer was
        // lifted over "b". "b" gets no Exit after the release, whereas pointer 1 in the tap test
        // above does leave its target.
        Assert.Equal(["a:Enter(0)", "a:Down(0)", "a:Exit(0)", "b:Enter(0)", "a:BeginDrag(0)", "a:Drag(0)", "a:Up(0)", "a:EndDrag(0)"], _journal);
    }

    [Fact]
    public void ChildrenBubbleToTheNearestHandlerAButtonUnderItsLabelStillClicks()
    {
        var button = UiFactory.CreateButton(_canvas.Transform, "Button", "Go", Color.White, Color.Black);
        button.RectTransform().SizeDelta = new Vector2(300f, 120f);
        var label = button.GetComponentInChildren<Text>()!;
        // The label now takes the hit in front of the button. It handles no clicks itself, so the
        // click has to travel up to the button.
        label.RaycastTarget = true;
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        _host.Step();

        Tap(0, new Vector2(500f, 500f));
        Assert.Equal(1, clicks);

        button.Interactable = false;
        Tap(0, new Vector2(500f, 500f));
        Assert.Equal(1, clicks);

        // The button is made interactable again so that the last tap is stopped by the canvas
        // group alone.
        button.Interactable = true;
        _canvas.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
        Tap(0, new Vector2(500f, 500f));
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(96f, 5f)]
    [InlineData(160f, 8f)]
    [InlineData(480f, 24f)]
    public void DragBeginsOnlyPastTheThresholdOfTheDisplayDensity(float dpi, float threshold)
    {
        // Replaces the density set in the constructor. The expected thresholds are a twentieth of
        // the dpi at 160 and 480 (8 and 24), while 96 expects 5 rather than 4.8.
        Display.Set(1000, 1000, dpi);
        Assert.Equal(threshold, UiSystem.DragThreshold);
        Box("pad", _canvas.Transform, new Vector2(500f, 500f), new Vector2(400f, 400f));
        _host.Step();

        _input.PointerDown(2, new Vector2(500f, 500f));
        _host.Step();
        _input.PointerMove(2, new Vector2(500f + threshold - 1f, 500f));
        _host.Step();
        Assert.DoesNotContain("pad:BeginDrag(2)", _journal);

        // Moving exactly the threshold distance is already enough to begin; one pixel less, as
        // above, is not.
        _input.PointerMove(2, new Vector2(500f + threshold, 500f));
        _host.Step();
        _input.PointerMove(2, new Vector2(500f + threshold, 530f));
        _host.Step();
        _input.PointerUp(2);
        _host.Step();
        var drag = _journal.Where(e => e.Contains("Drag")).ToArray();
        // The second Drag comes from the second move. The frame that lifts the pointer adds
        // EndDrag but no further Drag.
        Assert.Equal(["pad:BeginDrag(2)", "pad:Drag(2)", "pad:Drag(2)", "pad:EndDrag(2)"], drag);
        Assert.Contains("pad:Click(2)", _journal); // the drag stayed on the pressed object
    }

    [Fact]
    public void SeveralFingersPressDifferentTargetsAtOnce()
    {
        Box("left", _canvas.Transform, new Vector2(200f, 500f), new Vector2(100f, 100f));
        Box("right", _canvas.Transform, new Vector2(800f, 500f), new Vector2(100f, 100f));
        _host.Step();

        // Both fingers go down in one frame and are handled in that order, each running through
        // its own enter, press and click. Finger 2 is lifted first to show that its release leaves
        // finger 1 pressed.
        _input.PointerDown(1, new Vector2(200f, 500f));
        _input.PointerDown(2, new Vector2(800f, 500f));
        _host.Step();
        _input.PointerUp(2);
        _host.Step();
        _input.PointerUp(1);
        _host.Step();

        Assert.Equal(["left:Enter(1)", "left:Down(1)", "right:Enter(2)", "right:Down(2)",
            "right:Up(2)", "right:Click(2)", "right:Exit(2)", "left:Up(1)", "left:Click(1)", "left:Exit(1)"], _journal);
    }

    [Fact]
    public void AJoystickFollowsTheFirstFingerAndIgnoresASecond()
    {
        var area = Box("area", _canvas.Transform, new Vector2(500f, 300f), new Vector2(600f, 600f));
        var bg = UiFactory.CreateImage(area.Transform, "Background", Color.Gray);
        bg.RectTransform.SizeDelta = new Vector2(200f, 200f);
        var handle = UiFactory.CreateImage(bg.Transform, "Handle", Color.White);
        handle.RectTransform.SizeDelta = new Vector2(80f, 80f);
        // The background is centred on (500, 300) and 200 wide, so full deflection is 100 pixels
        // from there: a press at x = 550 reads 0.5.
        var stick = area.SceneObject.AddComponent(new Joystick { Background = bg.RectTransform, Handle = handle.RectTransform });
        _host.Step();

        _input.PointerDown(1, new Vector2(550f, 300f));
        _host.Step();
        Assert.Equal(0.5f, stick.Horizontal, 3);
        Assert.Equal(1, stick.TrackedPointerId);

        // This finger lands inside the area too, but the stick is taken. Neither its move nor its
        // release may change the direction or the tracked id.
        _input.PointerDown(2, new Vector2(300f, 300f));
        _host.Step();
        _input.PointerMove(2, new Vector2(300f, 100f));
        _host.Step();
        Assert.Equal(0.5f, stick.Horizontal, 3);
        Assert.Equal(0f, stick.Vertical, 3);

        _input.PointerUp(2);
        _host.Step();
        Assert.Equal(1, stick.TrackedPointerId);

        // 400 pixels up is past the radius and even outside the area, yet the finger is still
        // followed. The direction is held to length 1 and the handle to 100 units.
        _input.PointerMove(1, new Vector2(500f, 700f));
        _host.Step();
        Assert.Equal(0f, stick.Horizontal, 3);
        Assert.Equal(1f, stick.Vertical, 3);
        Assert.Equal(new Vector2(0f, 100f), handle.RectTransform.AnchoredPosition);

        _input.PointerUp(1);
        _host.Step();
        Assert.Equal(Vector2.Zero, stick.Direction);
        // −1 means that no finger is tracked, so the next press can take the stick.
        Assert.Equal(-1, stick.TrackedPointerId);
    }

    [Fact]
    public void AMaskClipsHitsOfItsChildren()
    {
        var viewport = Box("viewport", _canvas.Transform, new Vector2(500f, 500f), new Vector2(200f, 200f));
        viewport.SceneObject.AddComponent<Mask>();
        viewport.RaycastTarget = false;
        // A row that sticks out 100 units to the right of the viewport.
        Box("row", viewport.Transform, new Vector2(150f, 100f), new Vector2(300f, 50f));
        _host.Step();

        // The row spans x 400 to 700 but the mask ends at 600, so 640 is on the row and still hits
        // nothing, while 560 does.
        Tap(1, new Vector2(640f, 500f));
        Assert.Empty(_journal);
        Tap(1, new Vector2(560f, 500f));
        Assert.Contains("row:Click(1)", _journal);
        var row = _host.Host.GetModule<UiSystem>()!.Items.Single(i => i.Graphic.Name == "row");
        Assert.True(row.Clipped);
        Assert.Equal(new Rect(400f, 400f, 200f, 200f), row.Clip);
    }

    [Fact]
    public void HoverEntersAndLeavesEveryObjectBetweenTheTargetAndTheCommonParent()
    {
        var panel = Box("panel", _canvas.Transform, new Vector2(500f, 500f), new Vector2(600f, 600f));
        Box("x", panel.Transform, new Vector2(100f, 300f), new Vector2(100f, 100f));
        Box("y", panel.Transform, new Vector2(500f, 300f), new Vector2(100f, 100f));
        _host.Step();

        // The boxes sit at (300, 500) and (700, 500) on the screen, inside the panel that spans
        // 200 to 800.
        _input.PointerMove(0, new Vector2(300f, 500f));
        _host.Step();
        _input.PointerMove(0, new Vector2(700f, 500f));
        _host.Step();
        _input.PointerMove(0, new Vector2(950f, 950f));
        _host.Step();

        // Enter runs from the child up to the parent. Going from x to y leaves the panel alone,
        // because it is a parent of both; only the last move, outside the panel, makes it exit.
        Assert.Equal(["x:Enter(0)", "panel:Enter(0)", "x:Exit(0)", "y:Enter(0)", "y:Exit(0)", "panel:Exit(0)"], _journal);
    }

    [Fact]
    public void AThrowingHandlerIsLoggedAndRoutingGoesOn()
    {
        var b = UiFactory.CreateButton(_canvas.Transform, "B", "B", Color.White, Color.Black);
        b.RectTransform().SizeDelta = new Vector2(200f, 200f);
        int after = 0;
        b.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        b.OnClick.AddListener(() => after++);
        _host.Step();

        // The throwing listener was added first, so the count shows that the later listener still
        // ran in the same click.
        Tap(0, new Vector2(500f, 500f));
        Assert.Equal(1, after);
        Assert.Contains(_host.Errors, e => e.Contains("boom"));
    }
}

internal static class ButtonTestExtensions
{
    /// <summary>
    /// The ! only silences the compiler: a button without a RectTransform would give null here and
    /// fail in the caller.
    /// </summary>
    public static RectTransform RectTransform(this Button b) => b.GetComponent<RectTransform>()!;
}

public sealed class WorldCanvasAndEventListTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly ScriptedInput _input = new();

    public WorldCanvasAndEventListTests()
    {
        Display.Set(800, 600, 96f);
        UiSystem.Install(_host.Host, _input);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void AButtonOnAWorldCanvasIsClickedWhereTheCameraSeesIt()
    {
        var camObj = new SceneObject("Camera") { Tag = "MainCamera" };
        camObj.AddComponent<Camera>();
        camObj.Transform.Position = new Vector3(2f, 1f, 8f);
        var canvas = UiFactory.CreateWorldCanvas("Sign", new Vector2(200f, 100f), new Vector3(2f, 1f, 0f), 0.01f);
        var button = UiFactory.CreateButton(canvas.Transform, "B", "Go", Color.White, Color.Black);
        button.GetComponent<RectTransform>()!.Stretch();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        _host.Step();

        // The camera looks straight at the middle of the sign, so the button's centre projects to
        // the middle of the 800 by 600 display.
        var centre = button.GetComponent<RectTransform>()!.ScreenRect.Center;
        Assert.Equal(400f, centre.X, 2);
        Assert.Equal(300f, centre.Y, 2);
        _input.PointerDown(1, centre + new Vector2(20f, 5f));
        _host.Step();
        _input.PointerUp(1);
        _host.Step();
        Assert.Equal(1, clicks);

        // Turned away behind the camera, the sign is neither drawn nor hit.
        camObj.Transform.Rotation = Rotation.Euler(0f, 180f, 0f);
        _input.PointerDown(1, centre);
        _host.Step();
        _input.PointerUp(1);
        _host.Step();
        Assert.Equal(1, clicks);
        Assert.DoesNotContain(_host.Host.GetModule<UiSystem>()!.Items, i => i.Canvas == canvas);
    }

    [Fact]
    public void ListenersChangedDuringAnInvocationCountFromTheNextOne()
    {
        var e = new UiEvent();
        var calls = new List<string>();
        Action? second = null;
        second = () => calls.Add("second");
        e.AddListener(() =>
        {
            calls.Add("first");
            // An invocation works on the listeners it started with: second still runs after being
            // removed, and the new listener waits for the next Invoke. The second Invoke adds
            // another "third", which RemoveAllListeners clears before it could run.
            e.RemoveListener(second);
            e.AddListener(() => calls.Add("third"));
        });
        e.AddListener(second);
        e.Invoke();
        Assert.Equal(["first", "second"], calls);
        calls.Clear();
        e.Invoke();
        Assert.Equal(["first", "third"], calls);
        e.RemoveAllListeners();
        e.Invoke();
        Assert.Equal(["first", "third"], calls);
    }

    [Fact]
    public void GroupAlphaMultipliesDownAndHiddenMaskGraphicsStillClip()
    {
        var canvas = UiFactory.CreateCanvas("C", referenceResolution: new Vector2(800f, 600f));
        var outer = UiFactory.CreateImage(canvas.Transform, "Outer", Color.White);
        outer.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = UiFactory.CreateImage(outer.Transform, "Inner", Color.White);
        inner.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        inner.SceneObject.AddComponent<Mask>().ShowMaskGraphic = false;
        var leaf = UiFactory.CreateImage(inner.Transform, "Leaf", Color.White);
        _host.Step();

        var items = _host.Host.GetModule<UiSystem>()!.Items;
        Assert.Equal(0.5f, items.Single(i => i.Graphic == outer).Alpha);
        var innerItem = items.Single(i => i.Graphic == inner);
        // Group alphas multiply down the tree: 0.5 × 0.5 = 0.25.
        Assert.Equal(0.25f, innerItem.Alpha);
        // Hiding the mask graphic keeps its item in the list but marks it not visible, and its
        // rectangle still clips the leaf.
        Assert.False(innerItem.Visible);
        var leafItem = items.Single(i => i.Graphic == leaf);
        Assert.True(leafItem.Clipped && leafItem.Visible);
        // An image of the default 100 by 100 size, centred on the 800 by 600 canvas, has its
        // lower-left corner at (350, 250).
        Assert.Equal(new Rect(350f, 250f, 100f, 100f), leafItem.Clip);
    }
}
