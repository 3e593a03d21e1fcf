using System.Numerics;

namespace Quillmoor.Engine.Ui;

/// <summary>Triangles of one UI element (three vertices each, counter-clockwise with y up), reused between frames.</summary>
public sealed class UiMesh
{
    private readonly List<UiVertex> _vertices = new(64);

    /// <summary>Three per triangle.</summary>
    public IReadOnlyList<UiVertex> Vertices => _vertices;

    /// <summary>Number of triangles.</summary>
    public int TriangleCount => _vertices.Count / 3;

    /// <summary>Forgets all triangles.</summary>
    public void Clear() => _vertices.Clear();

    /// <summary>Adds a triangle, turned counter-clockwise if needed; degenerate ones are dropped.</summary>
    public void AddTriangle(UiVertex a, UiVertex b, UiVertex c)
    {
        float cross = Cross(b.Position - a.Position, c.Position - a.Position);
        if (MathF.Abs(cross) < 1e-9f)
            return;
        _vertices.Add(a);
        if (cross > 0f)
        {
            _vertices.Add(b);
            _vertices.Add(c);
        }
        else
        {
            _vertices.Add(c);
            _vertices.Add(b);
        }
    }

    /// <summary>Adds an axis-aligned quad with its texture rectangle.</summary>
    public void AddQuad(Rect position, Rect uv)
    {
        if (position.Width <= 0f || position.Height <= 0f)
            return;
        var a = new UiVertex(position.Min, uv.Min);
        var b = new UiVertex(new Vector2(position.XMax, position.YMin), new Vector2(uv.XMax, uv.YMin));
        var c = new UiVertex(position.Max, uv.Max);
        var d = new UiVertex(new Vector2(position.XMin, position.YMax), new Vector2(uv.XMin, uv.YMax));
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>Sum of the triangles' areas.</summary>
    public float Area()
    {
        float sum = 0f;
        for (int i = 0; i + 2 < _vertices.Count; i += 3)
            sum += 0.5f * MathF.Abs(Cross(_vertices[i + 1].Position - _vertices[i].Position, _vertices[i + 2].Position - _vertices[i].Position));
        return sum;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
