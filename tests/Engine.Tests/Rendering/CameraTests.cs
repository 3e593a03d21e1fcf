/*
 * Checks the camera's mapping between world and screen, how the main camera is picked, and how
 * world text scales with distance. MakeCamera builds a tagged camera on its own scene object, and
 * the tests that project points call Display.Set first because pixel results depend on the screen
 * size. xUnit creates a new instance of the class for each test case, so each one gets its own
 * TestHost and disposes it afterwards.
 */
using System.Numerics;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Testing;

namespace Quillmoor.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    private static Camera MakeCamera(Vector3 position, Vector3 lookAt, float fov = 60f)
    {
        var obj = new SceneObject("Camera") { Tag = "MainCamera" };
        var cam = obj.AddComponent<Camera>();
        cam.FieldOfView = fov;
        // Position is set before LookAt, because the aim runs from where the object stands to the
        // target.
        obj.Transform.Position = position;
        obj.Transform.LookAt(lookAt);
        return cam;
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(800, 800)]
    public void TheAimPointIsTheScreenCentreAndTheFieldOfViewSpansTheHeight(int w, int h)
    {
        Display.Set(w, h);
        var cam = MakeCamera(new Vector3(0f, 5f, 10f), new Vector3(0f, 5f, 0f), fov: 90f);

        var centre = cam.WorldToScreenPoint(new Vector3(0f, 5f, 0f));
        Assert.Equal(w / 2f, centre.X, 2);
        Assert.Equal(h / 2f, centre.Y, 2);
        // Z is the distance along the view axis: the camera stands at z = 10 and the point at z =
        // 0.
        Assert.Equal(10f, centre.Z, 3);

        // With a 90° field of view a point as high above the axis as it is far away sits on the top edge.
        var top = cam.WorldToScreenPoint(new Vector3(0f, 15f, 0f));
        Assert.Equal(h, top.Y, 2);
        // The half-width at distance 10 is 10 * w / h, so at 540 by 960 the right edge lies 5.625
        // units from the axis.
        var right = cam.WorldToScreenPoint(new Vector3(10f * w / h, 5f, 0f));
        Assert.Equal(w, right.X, 1);
    }

    [Theory]
    [InlineData(100f, 200f, 7f)]
    [InlineData(500f, 900f, 30f)]
    [InlineData(3f, 3f, 1.5f)]
    public void ScreenToRayAndBackMeetTheSamePoint(float x, float y, float depth)
    {
        Display.Set(540, 960);
        var cam = MakeCamera(new Vector3(3f, 12f, 14f), new Vector3(0f, 0f, 0f), fov: 50f);
        var world = cam.ScreenToWorldPoint(new Vector3(x, y, depth));
        var back = cam.WorldToScreenPoint(world);
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(depth, back.Z, 3);

        var ray = cam.ScreenPointToRay(new Vector2(x, y));
        // Normalizing drops the distance, so the dot product compares directions only; 0.99999
        // allows about a quarter of a degree.
        var toWorld = Vector3.Normalize(world - ray.Origin);
        Assert.True(Vector3.Dot(toWorld, ray.Direction) > 0.99999f);
    }

    [Fact]
    public void APointBehindTheCameraHasNegativeDepth()
    {
        Display.Set(540, 960);
        var cam = MakeCamera(new Vector3(0f, 0f, 10f), Vector3.Zero);
        // The camera at z = 10 looks towards -Z, so z = 20 is behind it and z = 0 in front.
        Assert.True(cam.WorldToScreenPoint(new Vector3(1f, 1f, 20f)).Z < 0f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(1f, 1f, 0f)).Z > 0f);
    }

    [Fact]
    public void MainIsTheTaggedCameraElseTheFirstEnabled()
    {
        var plain = new SceneObject("Plain").AddComponent<Camera>();
        Assert.Same(plain, Camera.Main);
        // Created second, so it can only win by its tag and not by order.
        var tagged = MakeCamera(Vector3.Zero, -Vector3.UnitZ);
        Assert.Same(tagged, Camera.Main);
        tagged.Enabled = false;
        Assert.Same(plain, Camera.Main);
    }

    [Fact]
    public void WorldTextShrinksWithDistance()
    {
        Display.Set(540, 960);
        var cam = MakeCamera(new Vector3(0f, 0f, 10f), Vector3.Zero, fov: 90f);
        var label = new SceneObject("Label").AddComponent<WorldText>();
        label.WorldHeight = 1f;
        // At distance 10 with a 90° view the screen spans 20 units: 1 unit is 960 / 20 pixels.
        Assert.Equal(48f, label.ScreenFontSize(cam), 2);
        // At distance 20 the view spans 40 units, and 960 / 40 gives 24 pixels.
        label.Transform.Position = new Vector3(0f, 0f, -10f);
        Assert.Equal(24f, label.ScreenFontSize(cam), 2);
        // The label is now behind the camera, where its size must be exactly zero.
        label.Transform.Position = new Vector3(0f, 0f, 20f);
        Assert.Equal(0f, label.ScreenFontSize(cam));
    }
}
