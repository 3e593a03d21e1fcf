/*
 * Checks how the canvas scale, anchors, offsets, pivots and node transforms combine into screen
 * and world rectangles. Apart from the scaler theory, which passes sizes straight to
 * ComputeScaleFactor, each test sets the Display size, builds a canvas and its elements through
 * UiFactory, then compares corners with values worked out by hand from that size. Screen
 * coordinates have their origin at the bottom left with y growing upwards, so a top edge is the
 * larger y.
 */
using System.Numerics;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Testing;
using Quillmoor.Engine.Ui;

namespace Quillmoor.Engine.Tests.Ui;

public sealed class RectLayoutTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each data row, so every case has
    /// its own host, disposed when the case ends.
    /// </summary>
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Measures the straight-line distance, so errors on x and y count together. A NaN coordinate
    /// also fails, because a comparison with NaN is false.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-3f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The two ratios are w/1080 and h/1920. For 1920×1080 they are 1.7778 and 0.5625: match 0
    /// takes the width ratio, match 1 the height ratio, Expand the smaller and Shrink the larger.
    /// For 600×2400 they are 0.5556 and 1.25, so Expand gives 0.5556.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, ScreenMatchMode.MatchWidthOrHeight, 0f, 1f)]
    [InlineData(540, 960, ScreenMatchMode.MatchWidthOrHeight, 0f, 0.5f)]
    [InlineData(540, 960, ScreenMatchMode.MatchWidthOrHeight, 1f, 0.5f)]
    [InlineData(1920, 1080, ScreenMatchMode.MatchWidthOrHeight, 0f, 1.7777778f)]
    [InlineData(1920, 1080, ScreenMatchMode.MatchWidthOrHeight, 1f, 0.5625f)]
    [InlineData(1920, 1080, ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1f)] // sqrt(1.777 * 0.5625)
    [InlineData(1920, 1080, ScreenMatchMode.Expand, 0f, 0.5625f)]
    [InlineData(1920, 1080, ScreenMatchMode.Shrink, 0f, 1.7777778f)]
    [InlineData(600, 2400, ScreenMatchMode.Expand, 0f, 0.5555556f)]
    public void ScalerFitsTheReferenceResolution(int w, int h, ScreenMatchMode mode, float match, float expected)
    {
        var scaler = new SceneObject("c").AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080f, 1920f);
        scaler.MatchMode = mode;
        scaler.MatchWidthOrHeight = match;
        Assert.Equal(expected, scaler.ComputeScaleFactor(w, h), 4);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    [InlineData(700, 700)]
    [InlineData(390, 1200)]
    public void AnchoredElementsKeepTheirCornersOnEveryWindowShape(int w, int h)
    {
        Display.Set(w, h);
        var canvas = UiFactory.CreateCanvas("Canvas", referenceResolution: new Vector2(1080f, 1920f), matchWidthOrHeight: 0.5f);
        // The expected corners use the canvas's own factor, so this test judges layout only; the
        // scaler theory judges the factor. At 1280×720 it is sqrt(1.1852 * 0.375) = 0.6667, which
        // makes a 40-unit margin 26.67 pixels.
        float s = canvas.ScaleFactor;

        // Stretched panel with 40-unit margins all round.
        var panel = UiFactory.CreateElement(canvas.Transform, "Panel");
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = Vector2.One;
        panel.SetOffsets(new Vector2(40f, 40f), new Vector2(-40f, -40f));
        var r = panel.ScreenRect;
        AssertNear(new Vector2(40f * s, 40f * s), r.Min, 0.01f);
        AssertNear(new Vector2(w - 40f * s, h - 40f * s), r.Max, 0.01f);

        // A 100×50 badge pinned to the panel's top-right corner, 10 units in.
        var badge = UiFactory.CreateElement(panel.Transform, "Badge");
        badge.Place(new Vector2(1f, 1f), new Vector2(-10f, -10f), new Vector2(100f, 50f));
        var b = badge.ScreenRect;
        // The badge's own top-right corner lies at the placed position: 40 units of panel margin
        // plus 10 make 50 from the window edge. Its size then puts the lower-left corner 150 and
        // 100 units in.
        AssertNear(new Vector2(w - 50f * s, h - 50f * s), b.Max, 0.01f);
        AssertNear(new Vector2(w - 150f * s, h - 100f * s), b.Min, 0.01f);

        // A centred square keeps its size in canvas units whatever the shape.
        var square = UiFactory.CreateElement(canvas.Transform, "Square");
        square.SizeDelta = new Vector2(200f, 200f);
        AssertNear(new Vector2(w / 2f, h / 2f), square.ScreenPosition, 0.01f);
        Assert.Equal(200f * s, square.ScreenRect.Width, 2);
    }

    [Fact]
    public void SizeOffsetsAndPivotFollowTheAnchorRules()
    {
        Display.Set(1000, 2000);
        var canvas = UiFactory.CreateCanvas("Canvas", referenceResolution: new Vector2(1000f, 2000f));
        var bar = UiFactory.CreateElement(canvas.Transform, "Bar");
        bar.AnchorMin = new Vector2(0f, 1f);
        bar.AnchorMax = new Vector2(1f, 1f);
        bar.Pivot = new Vector2(0.5f, 1f);
        // SizeDelta is added to the span between the anchors. Horizontally that is 1000 - 100 =
        // 900; vertically the anchors coincide, so 120 is the whole height.
        bar.SizeDelta = new Vector2(-100f, 120f);
        bar.AnchoredPosition = new Vector2(0f, -30f);

        Assert.Equal(new Vector2(900f, 120f), bar.Size);
        var r = bar.ScreenRect;
        // With the pivot on the top edge, -30 puts the top at 1970 and the bottom 120 lower, at
        // 1850.
        AssertNear(new Vector2(50f, 2000f - 150f), r.Min);
        AssertNear(new Vector2(950f, 2000f - 30f), r.Max);
        // Offsets run from each anchor to the matching corner. Both anchors are at the top, so the
        // two y values are negative.
        AssertNear(new Vector2(50f, -150f), bar.OffsetMin);
        AssertNear(new Vector2(-50f, -30f), bar.OffsetMax);

        // Setting Size works back to SizeDelta by taking off the anchor span: 500 - 1000 = -500
        // across, 100 - 0 = 100 down.
        bar.Size = new Vector2(500f, 100f);
        Assert.Equal(new Vector2(-500f, 100f), bar.SizeDelta);
    }

    [Fact]
    public void ScaleAndRotationComeFromTheNodeAndTurnAboutThePivot()
    {
        Display.Set(1000, 1000);
        var canvas = UiFactory.CreateCanvas("Canvas", referenceResolution: new Vector2(1000f, 1000f));
        var e = UiFactory.CreateElement(canvas.Transform, "E");
        e.SizeDelta = new Vector2(200f, 100f);
        e.Transform.LocalRotation = Rotation.Euler(0f, 0f, 90f);
        e.Transform.LocalScale = new Vector3(2f, 1f, 1f);

        Span<Vector2> c = stackalloc Vector2[4];
        // The corners come in the order lower left, upper left, upper right, lower right of the
        // unrotated rectangle, and keep that order when it turns. The lower left, (-200, -50) from
        // the pivot, becomes (50, -200).
        e.GetScreenCorners(c);
        // Scaled to 400×100, then turned a quarter counter-clockwise about the centre (500, 500).
        AssertNear(new Vector2(550f, 300f), c[0]);
        AssertNear(new Vector2(450f, 300f), c[1]);
        AssertNear(new Vector2(450f, 700f), c[2]);
        AssertNear(new Vector2(550f, 700f), c[3]);
    }

    [Fact]
    public void SettingTheScreenPositionMovesThePivotThere()
    {
        Display.Set(540, 960);
        var canvas = UiFactory.CreateCanvas("Canvas");
        var parent = UiFactory.CreateElement(canvas.Transform, "Parent");
        parent.Place(new Vector2(0f, 0f), new Vector2(30f, 60f), new Vector2(300f, 300f));
        parent.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        var coin = UiFactory.CreateElement(parent.Transform, "Coin");
        coin.SizeDelta = new Vector2(40f, 40f);

        // The setter has to undo the parent's 1.5 scale and offset as well as the canvas scale;
        // leaving one out would make the value read back differ.
        coin.ScreenPosition = new Vector2(400f, 700f);
        AssertNear(new Vector2(400f, 700f), coin.ScreenPosition, 0.01f);
    }

    [Fact]
    public void WorldCanvasMapsOntoTheCameraView()
    {
        Display.Set(800, 600);
        var camObj = new SceneObject("Camera");
        camObj.AddComponent<Camera>();
        camObj.Transform.Position = new Vector3(0f, 0f, 10f);
        // 200×40 units at 0.01 make a bar of 2×0.4 world units around the origin, hence the left
        // edge at -1 and the top at 0.2 below.
        var canvas = UiFactory.CreateWorldCanvas("Bar", new Vector2(200f, 40f), Vector3.Zero, 0.01f);
        var fill = UiFactory.CreateImage(canvas.Transform, "Fill", Color.Red);
        fill.RectTransform.Stretch();

        Span<Vector3> world = stackalloc Vector3[4];
        fill.RectTransform.GetWorldCorners(world);
        Assert.Equal(-1f, world[0].X, 4);
        Assert.Equal(0.2f, world[2].Y, 4);

        var cam = camObj.GetComponent<Camera>()!;
        var r = fill.RectTransform.ScreenRect;
        // Projecting the world corner through the camera gives an expected value that does not
        // depend on ScreenRect.
        var expectedMax = cam.WorldToScreenPoint(world[2]);
        AssertNear(new Vector2(expectedMax.X, expectedMax.Y), r.Max, 0.01f);
        AssertNear(new Vector2(400f, 300f), r.Center, 0.01f);
    }
}
