/*
 * Covers the arrow that points to enemies outside the screen, first its geometry and then the HUD
 * element that uses it. The geometry tests call OffScreenIndicatorHelper with screen points whose
 * Z is the depth in front of the camera. The element tests build a camera, a canvas and an arrow
 * through Arrow(), then change the stub level's enemies and step the host so that the element
 * looks again. Arrow() works on the current host, so a test creates its TestHost before calling
 * it.
 */
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Testing;
using Quillmoor.Engine.Tweening;
using Quillmoor.Game.Ui;

namespace Quillmoor.Game.Tests.Ui;

public sealed class OffScreenIndicatorTests
{
    // A 1080 × 1920 screen with the default 0.8 bound: centre (540, 960), half-size (432, 768).
    private static readonly Vector3 _centre = new(540f, 960f, 0f);
    private static readonly Vector3 _bounds = new(432f, 768f, 0f);

    /// <summary>
    /// The expected point is where the line from the centre to the target meets the bounds. For
    /// (1540, 1460) the offset is (1000, 500): at the right edge, 432 across, it has risen 216,
    /// giving (972, 1176). For (640, 3000) the offset is (100, 2040), a slope of 20.4, so the top
    /// edge is met first, 768 / 20.4 = 37.6 to the right.
    /// </summary>
    public static TheoryData<Vector3, Vector2> EdgePoints => new()
    {
        { new Vector3(2000f, 960f, 5f), new Vector2(972f, 960f) },
        { new Vector3(-500f, 960f, 5f), new Vector2(108f, 960f) },
        { new Vector3(1540f, 1460f, 5f), new Vector2(972f, 1176f) },
        { new Vector3(640f, 3000f, 5f), new Vector2(540f + 768f / 20.4f, 1728f) },
        // Behind the camera: mirrored through the centre before the edge point is found.
        { new Vector3(640f, 3000f, -5f), new Vector2(540f - 768f / 20.4f, 192f) },
        { new Vector3(2000f, 960f, -5f), new Vector2(108f, 960f) },
        // Straight above or below the centre: the top or bottom edge it is on.
        { new Vector3(540f, 3000f, 5f), new Vector2(540f, 1728f) },
        { new Vector3(540f, -3000f, 5f), new Vector2(540f, 192f) },
    };

    [Theory]
    [MemberData(nameof(EdgePoints))]
    public void TheArrowSitsOnTheBoundsInTheTargetsDirection(Vector3 target, Vector2 expected)
    {
        // The helper overwrites its ref arguments, so it works on a copy and the target stays
        // whole for the angle below.
        var p = target;
        float angle = 0f;
        OffScreenIndicatorHelper.GetArrowIndicatorPositionAndAngle(ref p, ref angle, _centre, _bounds);
        Assert.Equal(expected.X, p.X, 1);
        Assert.Equal(expected.Y, p.Y, 1);
        Assert.Equal(0f, p.Z);
        // The centre has Z 0, so the difference keeps the target's depth. A negative one turns the
        // direction round, as the helper does, and the angle is in radians, counted from the
        // right.
        var d = target - _centre;
        if (d.Z < 0f)
            d = -d;
        Assert.Equal(MathF.Atan2(d.Y, d.X), angle, 4);
    }

    /// <summary>
    /// The edges themselves count as outside: 0 and 1080 across, 0 and 1920 up, and depth 0 are not
    /// visible, while 1079 by 1919 at a depth of 0.01 is.
    /// </summary>
    [Theory]
    [InlineData(0f, 500f, 5f, false)]
    [InlineData(1f, 500f, 5f, true)]
    [InlineData(1079f, 1919f, 0.01f, true)]
    [InlineData(1080f, 500f, 5f, false)]
    [InlineData(500f, 0f, 5f, false)]
    [InlineData(500f, 1920f, 5f, false)]
    [InlineData(500f, 500f, 0f, false)]
    [InlineData(500f, 500f, -3f, false)]
    public void VisibleMeansInFrontAndStrictlyInsideTheScreen(float x, float y, float depth, bool visible)
    {
        using var host = new TestHost();
        // The helper is given only the point, so the screen size it compares with comes from here.
        Display.Set(1080, 1920);
        Assert.Equal(visible, OffScreenIndicatorHelper.IsTargetVisible(new Vector3(x, y, depth)));
    }

    /// <summary>
    /// A level whose enemies and loaded state the test sets by hand.
    /// </summary>
    private sealed class Enemies : IInGameLevelSource
    {
        public readonly List<Transform> List = new();

        /// <summary>
        /// Empty accessors: a subscriber is accepted and dropped, as no floor is completed in these
        /// tests.
        /// </summary>
        public event Action<bool>? FloorCompleted { add { } remove { } }

        public bool IsLevelLoaded { get; set; } = true;

        public int CurrentFloorNo => 0;

        public IReadOnlyList<Transform> LiveEnemies => List;
    }

    // A 1080 × 1920 screen with a main camera and the HUD's arrow over the given level.
    private static (ArrowIndicatorElement Arrow, Quillmoor.Engine.Ui.Image Image, Enemies Level) Arrow()
    {
        Display.Set(1080, 1920);
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>();
        var canvas = GameScreens.CreateCanvas("HUD", 0);
        var root = Quillmoor.Engine.Ui.UiFactory.CreateElement(canvas.Transform, "Arrow Root");
        root.Stretch();
        var image = Quillmoor.Engine.Ui.UiFactory.CreateImage(root.Transform, "Arrow", Color.White);
        image.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(100f, 100f));
        // With the pivot in its middle, the image's screen position is the arrow's centre, which
        // is what the bounds are compared with.
        image.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        var level = new Enemies();
        var arrow = root.SceneObject.AddComponent<ArrowIndicatorElement>();
        arrow.Level = level;
        return (arrow, image, level);
    }

    [Fact]
    public void TheArrowHidesWhileAnyEnemyIsOnScreenAndOtherwisePointsToTheLastOfTheList()
    {
        using var host = new TestHost();
        var (arrow, image, level) = Arrow();

        var onScreen = new SceneObject("On screen").Transform;
        onScreen.Position = new Vector3(0f, 0f, -10f);
        var right = new SceneObject("Far right").Transform;
        right.Position = new Vector3(60f, 0f, -10f);
        var left = new SceneObject("Far left").Transform;
        left.Position = new Vector3(-60f, 0f, -10f);

        host.Step();
        Assert.False(arrow.IsShown);

        // The list ends with the enemy on screen but also holds one outside; a single visible
        // enemy is enough to hide the arrow.
        level.List.AddRange([right, onScreen]);
        host.Step();
        Assert.False(arrow.IsShown);

        level.List.Remove(onScreen);
        // The list is now left, right. The arrow goes to the right edge, 540 + 432 = 972, and so
        // follows the last entry, not the first.
        level.List.Insert(0, left);
        host.Step();
        Assert.True(arrow.IsShown);
        Assert.Equal(540f + 432f, image.RectTransform.ScreenPosition.X, 1);
        Assert.Equal(960f, image.RectTransform.ScreenPosition.Y, 1);

        // Both enemies are still listed, so the arrow has to hide because of the unloaded level
        // alone.
        level.IsLevelLoaded = false;
        host.Step();
        Assert.False(arrow.IsShown);
    }

    [Fact]
    public void TheArrowPulsesAgainInTheNextLevelAfterTheDisposalKilledEveryTween()
    {
        using var host = new TestHost();
        var (arrow, image, level) = Arrow();
        var far = new SceneObject("Far right").Transform;
        far.Position = new Vector3(60f, 0f, -10f);

        // The second round is the point of the test: a pulse that was started only once, or still
        // held its killed tween, would leave the scale unchanged there.
        for (int run = 0; run < 2; run++)
        {
            level.IsLevelLoaded = true;
            level.List.Add(far);
            host.Step();
            var first = image.Transform.LocalScale;
            host.StepFrames(10);
            Assert.True(arrow.IsShown);
            Assert.True(arrow.IsPulsing);
            Assert.NotEqual(first, image.Transform.LocalScale);

            // The level's disposal: the floor's enemies go and every tween dies.
            level.List.Clear();
            level.IsLevelLoaded = false;
            // Kills the pulse from outside, without the arrow being told; the step after it must
            // still leave the arrow hidden and not pulsing.
            Tweens.KillAll();
            host.Step();
            Assert.False(arrow.IsShown);
            Assert.False(arrow.IsPulsing);
        }
    }
}
