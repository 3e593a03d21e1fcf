/*
 * Builds scenes, canvases and listeners on an engine host, runs them for a fixed number of frames
 * in a real window and checks the result. The drawing tests save a screenshot into a temp folder,
 * load it and compare single pixels with expected colours; the others drive the window through
 * BeforeFrame and check clicks, the quit message or the order of events. Scenes are built before
 * the run, on the host made in the constructor. Pixel and AssertColor turn engine points and
 * colours into their raylib forms.
 */
using System.Numerics;
using Quillmoor.Engine.Desktop;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Ui;
using Quillmoor.Tests.Shared;
using Raylib_cs;
using Camera = Quillmoor.Engine.Rendering.Camera;
using Color = Quillmoor.Engine.Color;
using Image = Quillmoor.Engine.Ui.Image;

namespace Quillmoor.Engine.Desktop.Tests;

/// <summary>Draws small scenes in a real window (under Xvfb in CI) and reads the pixels back; skipped without a display.</summary>
public sealed class WindowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the GUID gives each test its own folder and
    /// screenshots cannot mix.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quillmoor-window-" + Guid.NewGuid().ToString("N"));
    private readonly EngineHost _host;

    public WindowTests()
    {
        Directory.CreateDirectory(_dir);
        _host = new EngineHost(new EngineHostOptions { Headless = false, Seed = 7, Console = TextWriter.Null, WriteLogFile = false });
    }

    /// <summary>
    /// Runs after each test, also when it failed or was skipped, and removes the folder with the
    /// screenshots in it.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Engine points count y from the bottom, image rows from the top. In a 400 pixel high image, y
    /// 5 is row 400 - 1 - 5 = 394.
    /// </summary>
    private static Raylib_cs.Color Pixel(Raylib_cs.Image image, Vector2 enginePoint) =>
        Raylib.GetImageColor(image, (int)enginePoint.X, image.Height - 1 - (int)enginePoint.Y);

    /// <summary>
    /// Compares red, green and blue separately, each within the tolerance, to absorb rounding;
    /// alpha is not compared.
    /// </summary>
    private static void AssertColor(Color expected, Raylib_cs.Color actual, int tolerance = 3)
    {
        var e = expected.ToRaylibForTest();
        Assert.True(Math.Abs(e.R - actual.R) <= tolerance && Math.Abs(e.G - actual.G) <= tolerance && Math.Abs(e.B - actual.B) <= tolerance,
            $"expected {e.R},{e.G},{e.B} got {actual.R},{actual.G},{actual.B}");
    }

    [SkippableFact]
    public void DrawsColliderOutlinesWhileTheDebugFlagIsOn()
    {
        Skip.IfNot(DisplayProbe.CanOpenDisplay(), DisplayProbe.NoDisplayMessage);
        var camObj = new SceneObject("Camera") { Tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>();
        cam.BackgroundColor = new Color(0f, 0f, 0f);
        camObj.Transform.Position = new Vector3(0f, 2f, 6f);
        camObj.Transform.LookAt(Vector3.Zero);
        var crate = new SceneObject("Crate");
        // Turned by 30 degrees, so the outline has to follow the collider's rotation and shows
        // more than one side.
        crate.Transform.Rotation = Rotation.Euler(0f, 30f, 0f);
        // The crate gets a collider but no renderer, and the background is black, so green pixels
        // can come only from the outlines.
        crate.AddComponent<Quillmoor.Engine.Physics.BoxCollider>().Size = new Vector3(2f, 2f, 2f);
        _host.PhysicsWorld.ShowDebugOutlines = true;

        string shot = Path.Combine(_dir, "outlines.png");
        var runner = new DesktopRunner(_host, new DesktopOptions { Width = 200, Height = 200, Frames = 2, ScreenshotPath = shot, FixedFrameDelta = 1f / 60f });
        Assert.Equal(0, WindowRun.RunOrSkip(runner));

        var img = Raylib.LoadImage(shot);
        try
        {
            int green = 0;
            for (int y = 0; y < img.Height; y++)
            {
                for (int x = 0; x < img.Width; x++)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    // Bright in green and clearly lower in red and blue, which lets blended line
                    // edges count but leaves white and grey out.
                    if (c.G > 200 && c.R < 150 && c.B < 180)
                        green++;
                }
            }
            // More than 100 of the 40000 pixels must match, enough to tell drawn lines from a few
            // stray points without fixing their exact course.
            Assert.True(green > 100, $"only {green} outline pixels");
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    [SkippableFact]
    public void DrawsLitMeshesAndScreenUiWithFillsAndMasks()
    {
        Skip.IfNot(DisplayProbe.CanOpenDisplay(), DisplayProbe.NoDisplayMessage);
        var camObj = new SceneObject("Camera") { Tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>();
        cam.BackgroundColor = new Color(0.1f, 0.2f, 0.3f);
        camObj.Transform.Position = new Vector3(0f, 2f, 4f);
        camObj.Transform.LookAt(Vector3.Zero);
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = Rotation.LookRotation(Vector3.Normalize(new Vector3(0.3f, -1f, -0.2f)));
        sun.AmbientColor = new Color(0.2f, 0.2f, 0.2f);
        var box = new SceneObject("Box").AddComponent<MeshRenderer>().Set(PrimitiveType.Box, Color.White);
        box.Transform.LocalScale = new Vector3(1.5f);

        // The reference size equals the window size, so one canvas unit is one pixel and the
        // points checked below can be read straight from the placements.
        var canvas = UiFactory.CreateCanvas("UI", referenceResolution: new Vector2(400f, 400f));
        var corner = UiFactory.CreateImage(canvas.Transform, "Corner", new Color(1f, 0f, 0f));
        // Anchored at the top left, the 80 unit square covers x 0 to 80 and y 320 to 400; the
        // point checked later, (40, 360), is its centre.
        corner.RectTransform.Place(new Vector2(0f, 1f), Vector2.Zero, new Vector2(80f, 80f));
        var ring = UiFactory.CreateImage(canvas.Transform, "Radial", new Color(0f, 1f, 0f), null, ImageType.Filled);
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = 2;
        ring.FillAmount = 0.25f;
        ring.RectTransform.Place(new Vector2(1f, 1f), Vector2.Zero, new Vector2(100f, 100f));
        var viewport = UiFactory.CreateImage(canvas.Transform, "Viewport", new Color(0f, 0f, 1f));
        // The viewport covers x 20 to 120 and y 20 to 80. The row inside it is 300 wide and 30
        // high, so it would reach x 320 without the mask.
        viewport.RectTransform.Place(Vector2.Zero, new Vector2(20f, 20f), new Vector2(100f, 60f));
        viewport.SceneObject.AddComponent<Mask>().ShowMaskGraphic = false;
        var row = UiFactory.CreateImage(viewport.Transform, "Row", new Color(1f, 1f, 0f));
        row.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(300f, 30f));

        string shot = Path.Combine(_dir, "scene.png");
        var warnings = new List<string>();
        _host.Log.LineWritten += (severity, line) => { if (severity == Diagnostics.LogSeverity.Warning) warnings.Add(line); };
        var runner = new DesktopRunner(_host, new DesktopOptions { Width = 400, Height = 400, Frames = 3, ScreenshotPath = shot, FixedFrameDelta = 1f / 60f });
        runner.BeforeFrame = frame =>
        {
            // Loading a file that does not exist makes raylib warn, which shows that its messages
            // reach the engine's log. It has to happen during the run, when the window is open.
            if (frame == 1)
                Raylib.UnloadTexture(Raylib.LoadTexture(Path.Combine(_dir, "missing.png")));
        };
        Assert.Equal(0, WindowRun.RunOrSkip(runner));
        Assert.Contains(warnings, w => w.StartsWith("raylib:") && w.Contains("missing.png"));
        Assert.Equal(3, runner.FramesRun);
        Assert.True(runner.Renderer!.MeshesDrawn == 1);

        var img = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal(400, img.Width);
            // A point at the bottom middle, clear of the box and of the UI, shows the camera's
            // background.
            AssertColor(cam.BackgroundColor, Pixel(img, new Vector2(200f, 5f)));
            AssertColor(new Color(1f, 0f, 0f), Pixel(img, new Vector2(40f, 360f)));
            // A quarter from the top, clockwise: the upper-right quarter of the square at the top-right corner.
            AssertColor(new Color(0f, 1f, 0f), Pixel(img, new Vector2(375f, 375f)));
            // The ring's square spans 300 to 400 on both axes. These two points lie in its
            // upper-left and lower-right quarters, which a fill of 0.25 must leave empty.
            AssertColor(cam.BackgroundColor, Pixel(img, new Vector2(325f, 375f)));
            AssertColor(cam.BackgroundColor, Pixel(img, new Vector2(375f, 325f)));
            // The row shows inside the hidden mask graphic and is clipped at its right edge.
            AssertColor(new Color(1f, 1f, 0f), Pixel(img, new Vector2(100f, 35f)));
            // x 140 is inside the row's own width but past the viewport's edge at 120, so only
            // clipping can hide it.
            AssertColor(cam.BackgroundColor, Pixel(img, new Vector2(140f, 35f)));
            // Above the row, which ends at y 50, yet inside the viewport: blue here would mean
            // that the mask's own graphic was drawn.
            AssertColor(cam.BackgroundColor, Pixel(img, new Vector2(100f, 65f)));
            // The box's top faces the light and is brighter than its front.
            var top = Pixel(img, new Vector2(200f, 252f));
            var front = Pixel(img, new Vector2(200f, 170f));
            // Asks for a clear difference instead of exact shades, and the front must stay above
            // 40 so that it is dim but not black.
            Assert.True(top.R > front.R + 20 && front.R > 40, $"top {top.R}, front {front.R}");
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    [SkippableFact]
    public void SyntheticClicksReachAButtonAndTheCloseRequestQuits()
    {
        Skip.IfNot(DisplayProbe.CanOpenDisplay(), DisplayProbe.NoDisplayMessage);
        var canvas = UiFactory.CreateCanvas("UI", referenceResolution: new Vector2(300f, 300f));
        var button = UiFactory.CreateButton(canvas.Transform, "Button", "Press", new Color(0.2f, 0.6f, 1f), Color.White, 30f);
        button.GetComponent<RectTransform>()!.SizeDelta = new Vector2(200f, 80f);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        bool quitHeard = false;
        // Records that the quit message reached a component, which the exit code alone would not
        // show.
        new SceneObject("Listener").AddComponent(new QuitListener(() => quitHeard = true));

        var runner = new DesktopRunner(_host, new DesktopOptions { Width = 300, Height = 300, Frames = 200, FixedFrameDelta = 1f / 60f });
        runner.BeforeFrame = frame =>
        {
            // Three clicks, each released two frames after its press. Those at (150, 150) hit the
            // button, the one at (20, 20) misses it, so exactly two must be counted.
            switch (frame)
            {
                case 3: SyntheticInput.MoveMouse(new Vector2(150f, 150f)); SyntheticInput.MouseDown(); break;
                case 5: SyntheticInput.MouseUp(); break;
                case 8: SyntheticInput.MoveMouse(new Vector2(20f, 20f)); SyntheticInput.MouseDown(); break;
                case 10: SyntheticInput.MouseUp(); break;
                case 12: SyntheticInput.MoveMouse(new Vector2(150f, 150f)); SyntheticInput.MouseDown(); break;
                case 14: SyntheticInput.MouseUp(); break;
                case 20: SyntheticInput.RequestClose(); break;
            }
        };
        Assert.Equal(0, WindowRun.RunOrSkip(runner));
        Assert.Equal(2, clicks);
        Assert.True(quitHeard);
        // The close request comes at frame 20 and the run must end within a few frames; the 200 in
        // the options is only an upper limit.
        Assert.InRange(runner.FramesRun, 21, 23);
    }

    [SkippableFact]
    public void AResizedWindowRelaysTheCanvasToItsNewShape()
    {
        Skip.IfNot(DisplayProbe.CanOpenDisplay(), DisplayProbe.NoDisplayMessage);
        // A match value of 1 scales the canvas by height alone, so the doubled change in
        // proportions below does not widen the badge.
        var canvas = UiFactory.CreateCanvas("UI", referenceResolution: new Vector2(400f, 400f), matchWidthOrHeight: 1f);
        var badge = UiFactory.CreateImage(canvas.Transform, "Badge", new Color(1f, 0f, 1f));
        badge.RectTransform.Place(new Vector2(1f, 1f), Vector2.Zero, new Vector2(40f, 40f));
        string shot = Path.Combine(_dir, "resized.png");
        var runner = new DesktopRunner(_host, new DesktopOptions { Width = 400, Height = 400, Frames = 6, ScreenshotPath = shot, FixedFrameDelta = 1f / 60f });
        runner.BeforeFrame = frame =>
        {
            // Resized while running, with frames left before the screenshot for the new size to
            // take effect.
            if (frame == 2)
                Raylib.SetWindowSize(640, 320);
        };
        Assert.Equal(0, WindowRun.RunOrSkip(runner));
        Assert.Equal(640, Display.Width);
        Assert.Equal(320, Display.Height);

        var img = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal(640, img.Width);
            // Matched to the height (320 / 400), the 40-unit badge is 32 pixels in the new top-right corner.
            AssertColor(new Color(1f, 0f, 1f), Pixel(img, new Vector2(625f, 305f)));
            // The badge covers x 608 to 640 and y 288 to 320, so this point is just inside its
            // lower-left corner.
            AssertColor(new Color(1f, 0f, 1f), Pixel(img, new Vector2(609f, 289f)));
            // Eight pixels outside that corner. Scaled by width instead, 640 / 400 would make the
            // badge 64 pixels and cover this point.
            var outside = Pixel(img, new Vector2(600f, 280f));
            Assert.False(outside.R == 255 && outside.G == 0 && outside.B == 255, "the badge stays 32 pixels wide");
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    [SkippableFact]
    public void ALoweredRenderScaleDrawsTheSceneSmallerUprightAndStretchedWhileUiAndWindowKeepTheirSize()
    {
        Skip.IfNot(DisplayProbe.CanOpenDisplay(), DisplayProbe.NoDisplayMessage);
        var camObj = new SceneObject("Camera") { Tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>();
        cam.BackgroundColor = new Color(0f, 0f, 0.4f);
        camObj.Transform.Position = new Vector3(0f, 0f, 6f);
        camObj.Transform.LookAt(Vector3.Zero);
        // An unlit box in the upper half only: a flipped image would show it below.
        var box = new SceneObject("Box").AddComponent<MeshRenderer>().Set(PrimitiveType.Box, new Color(1f, 0f, 0f));
        // Unlit, so the box shows its plain red and can be compared without a light in the scene.
        box.Material.Unlit = true;
        box.Transform.Position = new Vector3(0f, 1.2f, 0f);
        var canvas = UiFactory.CreateCanvas("UI", referenceResolution: new Vector2(200f, 200f));
        var corner = UiFactory.CreateImage(canvas.Transform, "Corner", new Color(1f, 1f, 1f));
        // 21 units are 21 pixels here, but 10.5 at half scale, so the square could not keep a
        // sharp edge if it were drawn with the scaled scene.
        corner.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(21f, 21f));
        Display.SetRenderScale(0.5f);

        string shot = Path.Combine(_dir, "scaled.png");
        var runner = new DesktopRunner(_host, new DesktopOptions { Width = 200, Height = 200, Frames = 3, ScreenshotPath = shot, FixedFrameDelta = 1f / 60f });
        Assert.Equal(0, WindowRun.RunOrSkip(runner));
        // Half of 200 is 100 for the scene's target, while the display keeps reporting the
        // window's 200.
        Assert.Equal((100, 100), runner.Renderer!.SceneTargetSize);
        Assert.Equal((200, 200), (Display.Width, Display.Height));

        var img = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((200, 200), (img.Width, img.Height));
            // The wider tolerance of 12 leaves room for the stretching. One point lies above the
            // middle, on the box, and the next below it, where a flipped image would be red.
            AssertColor(new Color(1f, 0f, 0f), Pixel(img, new Vector2(100f, 140f)), 12);
            AssertColor(new Color(0f, 0f, 0.4f), Pixel(img, new Vector2(100f, 40f)), 12);
            // UI is drawn after the stretch, at the window's own resolution: its edge stays sharp.
            AssertColor(new Color(1f, 1f, 1f), Pixel(img, new Vector2(20f, 20f)));
            // The square ends at x 21, so x 20 above is its last column and x 22 here must already
            // be background.
            AssertColor(new Color(0f, 0f, 0.4f), Pixel(img, new Vector2(22f, 10f)), 12);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    [SkippableFact]
    public void HidingTheWindowPausesAndUnfocusesTheApplication()
    {
        Skip.IfNot(DisplayProbe.CanOpenDisplay(), DisplayProbe.NoDisplayMessage);
        var journal = new List<string>();
        new SceneObject("Listener").AddComponent(new StateListener(journal));
        var runner = new DesktopRunner(_host, new DesktopOptions { Width = 200, Height = 200, Frames = 12, FixedFrameDelta = 1f / 60f });
        // Hidden before frame 3 and shown again before frame 7, which leaves frames on both sides
        // for the changes to be noticed.
        runner.BeforeFrame = frame =>
        {
            if (frame == 3)
                Raylib.SetWindowState(ConfigFlags.HiddenWindow);
            if (frame == 7)
                Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        };
        Assert.Equal(0, WindowRun.RunOrSkip(runner));
        // The whole journal is compared: focus goes before the pause and returns after it ends,
        // each once, with no further event at start or end.
        Assert.Equal(["focus:False", "pause:True", "pause:False", "focus:True"], journal);
    }

    /// <summary>
    /// Writes both kinds of event into one list shared with the test, which keeps their order
    /// relative to each other.
    /// </summary>
    private sealed class StateListener(List<string> journal) : SceneComponent
    {
        protected override void OnApplicationFocus(bool focused) => journal.Add($"focus:{focused}");
        protected override void OnApplicationPause(bool paused) => journal.Add($"pause:{paused}");
    }

    private sealed class QuitListener(Action onQuit) : SceneComponent
    {
        protected override void OnApplicationQuit() => onQuit();
    }
}

/// <summary>
/// Turns an engine colour with components from 0 to 1 into raylib's bytes by scaling and rounding,
/// so 0.2 becomes 51 and 0.4 becomes 102. AssertColor uses it for the expected side of each
/// comparison.
/// </summary>
internal static class TestColorExtensions
{
    public static Raylib_cs.Color ToRaylibForTest(this Color c) =>
        new((byte)MathF.Round(c.R * 255f), (byte)MathF.Round(c.G * 255f), (byte)MathF.Round(c.B * 255f), (byte)MathF.Round(c.A * 255f));
}
