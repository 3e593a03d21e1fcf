/*
 * Checks the triangles that partly filled and sliced images are made of, by measuring them rather
 * than comparing vertex lists. Fill builds a mesh for one setting, and the tests then look at its
 * area, centroid, bounds, winding and texture coordinates. The last two tests go through an Image
 * component instead, for the limits of FillAmount and for the sliced layout.
 */
using System.Numerics;
using Quillmoor.Engine.Ui;

namespace Quillmoor.Engine.Tests.Ui;

public sealed class FillGeometryTests
{
    /// <summary>
    /// Centred on zero, so the signs of a point's coordinates tell which quarter it lies in.
    /// </summary>
    private static readonly Rect _square = new(-50f, -50f, 100f, 100f);
    private static readonly Rect _wide = new(0f, 0f, 200f, 80f);
    private static readonly Rect _fullUv = new(0f, 0f, 1f, 1f);

    private static UiMesh Fill(Rect rect, FillMethod method, int origin, bool clockwise, float amount)
    {
        var mesh = new UiMesh();
        FillGeometry.Fill(mesh, rect, _fullUv, method, origin, clockwise, amount);
        return mesh;
    }

    /// <summary>
    /// Averages the triangle centres weighted by their signed areas, reading three consecutive
    /// vertices as one triangle. A mesh without area gives 0 / 0 and so NaN, so call it only for a
    /// fill above zero.
    /// </summary>
    private static Vector2 Centroid(UiMesh mesh)
    {
        var sum = Vector2.Zero;
        float area = 0f;
        for (int i = 0; i < mesh.Vertices.Count; i += 3)
        {
            var a = mesh.Vertices[i].Position;
            var b = mesh.Vertices[i + 1].Position;
            var c = mesh.Vertices[i + 2].Position;
            float t = 0.5f * ((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X));
            sum += (a + b + c) / 3f * t;
            area += t;
        }
        return sum / area;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(0.375f)]
    [InlineData(0.5f)]
    [InlineData(0.75f)]
    [InlineData(0.875f)]
    [InlineData(1f)]
    public void RadialFillCoversItsShareAtEveryEighth(float amount)
    {
        foreach (var clockwise in new[] { true, false })
        {
            for (int origin = 0; origin < 4; origin++)
            {
                var mesh = Fill(_square, FillMethod.Radial360, origin, clockwise, amount);
                // Lines from the centre of a square at every 45 degrees cut it into eight equal
                // triangles of 50 × 50 / 2 = 1250, so at these amounts the share of the area
                // equals the share of the turn. At amounts in between the two would differ.
                Assert.Equal(amount * 10000f, mesh.Area(), 1);
            }
        }
    }

    /// <summary>
    /// Origins count counter-clockwise from the bottom: 0 bottom, 1 right, 2 top, 3 left. The last
    /// two values are the signs expected of the centroid.
    /// </summary>
    [Theory]
    [InlineData(0, true, -1f, -1f)]   // from the bottom, clockwise: the lower-left quarter
    [InlineData(0, false, 1f, -1f)]   // from the bottom, counter-clockwise: the lower-right quarter
    [InlineData(2, true, 1f, 1f)]     // from the top, clockwise: the upper-right quarter
    [InlineData(1, false, 1f, 1f)]    // from the right, counter-clockwise: the upper-right quarter
    [InlineData(3, true, -1f, 1f)]    // from the left, clockwise: the upper-left quarter
    public void RadialQuarterStartsAtItsOriginAndTurnsItsWay(int origin, bool clockwise, float sx, float sy)
    {
        var mesh = Fill(_square, FillMethod.Radial360, origin, clockwise, 0.25f);
        var c = Centroid(mesh);
        Assert.Equal(sx, MathF.Sign(c.X));
        Assert.Equal(sy, MathF.Sign(c.Y));
        Assert.Equal(2500f, mesh.Area(), 1);
    }

    [Fact]
    public void RadialFillOnAWideRectangleIsAStarAroundTheCentreWithMatchingUvs()
    {
        var mesh = Fill(_wide, FillMethod.Radial360, 0, true, 0.6f);
        for (int i = 0; i < mesh.Vertices.Count; i += 3)
        {
            var a = mesh.Vertices[i].Position;
            var b = mesh.Vertices[i + 1].Position;
            var c = mesh.Vertices[i + 2].Position;
            // Twice the signed area of the triangle. It must be positive even though this fill
            // sweeps clockwise, so the winding may not depend on the direction of the fill.
            Assert.True((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) > 0f, "triangles are counter-clockwise");
        }
        foreach (var v in mesh.Vertices)
        {
            Assert.True(_wide.Contains(v.Position));
            // The texture rectangle is the full 0 to 1 square, so each coordinate is the vertex's
            // relative position in the rectangle.
            Assert.Equal((v.Position.X - _wide.X) / _wide.Width, v.Uv.X, 4);
            Assert.Equal((v.Position.Y - _wide.Y) / _wide.Height, v.Uv.Y, 4);
        }
        // Half of the sweep passes the top-left and top-right corners: more than half of the area.
        Assert.InRange(mesh.Area(), 0.5f * 16000f, 0.75f * 16000f);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0f, 60f, 0f, 80f)]
    [InlineData(FillMethod.Horizontal, 1, 140f, 200f, 0f, 80f)]
    [InlineData(FillMethod.Vertical, 0, 0f, 200f, 0f, 24f)]
    [InlineData(FillMethod.Vertical, 1, 0f, 200f, 56f, 80f)]
    public void LinearFillsCutFromTheirOriginEdge(FillMethod method, int origin, float x0, float x1, float y0, float y1)
    {
        // 0.3 of 200 is 60 and 0.3 of 80 is 24. Origin 1 measures from the far edge, so those
        // fills start at 140 and 56.
        var mesh = Fill(_wide, method, origin, true, 0.3f);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var v in mesh.Vertices)
        {
            min = Vector2.Min(min, v.Position);
            max = Vector2.Max(max, v.Position);
        }
        Assert.True(Vector2.Distance(new Vector2(x0, y0), min) < 1e-3f, $"min {min}");
        Assert.True(Vector2.Distance(new Vector2(x1, y1), max) < 1e-3f, $"max {max}");
        // The bounds alone would accept a mesh with holes, so the area is checked as well.
        Assert.Equal(0.3f * 16000f, mesh.Area(), 1);
    }

    [Fact]
    public void FillAmountIsClampedAndNanIsEmpty()
    {
        using var host = new Testing.TestHost();
        var image = new SceneObject("i").AddComponent<Image>();
        image.FillAmount = 1.7f;
        Assert.Equal(1f, image.FillAmount);
        image.FillAmount = -2f;
        Assert.Equal(0f, image.FillAmount);
        // NaN needs a case of its own, because comparing it with 0 or 1 is false and a plain clamp
        // would let it through.
        image.FillAmount = float.NaN;
        Assert.Equal(0f, image.FillAmount);
    }

    [Fact]
    public void SlicedImageKeepsBordersAndStretchesTheMiddle()
    {
        using var host = new Testing.TestHost();
        var image = new SceneObject("i").AddComponent<Image>();
        image.Sprite = SpriteLibrary.Get("rounded");
        image.Type = ImageType.Sliced;
        image.RectTransform.SizeDelta = new Vector2(300f, 100f);
        var mesh = new UiMesh();
        image.PopulateMesh(mesh);
        // A three by three grid is nine quads of two triangles each.
        Assert.Equal(18, mesh.TriangleCount);
        Assert.Equal(30000f, mesh.Area(), 1);
        // The lower-left slice is exactly the sprite's 22-pixel border.
        var xs = mesh.Vertices.Select(v => v.Position.X).Distinct().OrderBy(x => x).ToArray();
        // A width of 300 around a central pivot gives edges at ±150, and the 22-unit borders put
        // the inner cuts at ±128. Distinct compares exactly, so neighbouring slices must share the
        // very same coordinates.
        Assert.Equal([-150f, -128f, 128f, 150f], xs);
    }
}
