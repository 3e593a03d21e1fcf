/*
 * Adds to a mesh the triangles for the filled part of a rectangle. Fill clamps the amount, emits
 * one cropped quad for horizontal and vertical fills, and hands other methods to Radial. Radial
 * builds a fan around the centre, with outer points found by Border and turned into vertices by
 * Vertex. The class keeps no state; the mesh passed in is only appended to.
 */
using System.Numerics;

namespace Quillmoor.Engine.Ui;

/// <summary>The triangles of filled images; texture coordinates follow the position inside the rectangle.</summary>
public static class FillGeometry
{
    /// <summary>Adds the part of <paramref name="rect"/> that a fill of <paramref name="amount"/> covers.</summary>
    public static void Fill(UiMesh mesh, Rect rect, Rect uv, FillMethod method, int origin, bool clockwise, float amount)
    {
        amount = GameMath.Clamp01(amount);
        // An empty fill adds nothing. The size check also protects Vertex, which divides by the
        // width and height.
        if (amount <= 0f || rect.Width <= 0f || rect.Height <= 0f)
            return;
        switch (method)
        {
            case FillMethod.Horizontal:
            {
                // The texture is cropped by the same fraction as the rectangle, so the image is
                // revealed rather than squeezed. At width 200 and amount 0.25 the quad is 50 wide,
                // against XMax for origin 1 and against X otherwise.
                float w = rect.Width * amount, uw = uv.Width * amount;
                if (origin == 1)
                    mesh.AddQuad(new Rect(rect.XMax - w, rect.Y, w, rect.Height), new Rect(uv.XMax - uw, uv.Y, uw, uv.Height));
                else
                    mesh.AddQuad(new Rect(rect.X, rect.Y, w, rect.Height), new Rect(uv.X, uv.Y, uw, uv.Height));
                break;
            }
            case FillMethod.Vertical:
            {
                float h = rect.Height * amount, uh = uv.Height * amount;
                if (origin == 1)
                    mesh.AddQuad(new Rect(rect.X, rect.YMax - h, rect.Width, h), new Rect(uv.X, uv.YMax - uh, uv.Width, uh));
                else
                    mesh.AddQuad(new Rect(rect.X, rect.Y, rect.Width, h), new Rect(uv.X, uv.Y, uv.Width, uh));
                break;
            }
            default:
                Radial(mesh, rect, uv, origin, clockwise, amount);
                break;
        }
    }

    /// <summary>The start angle in radians (y up, counter-clockwise from +x) of a radial fill origin.</summary>
    public static float RadialStartAngle(int origin) => (origin & 3) switch
    {
        0 => -MathF.PI / 2f,
        1 => 0f,
        2 => MathF.PI / 2f,
        _ => MathF.PI,
    };

    /// <summary>
    /// Example: a square with origin 0, clockwise, amount 0.25 starts at -90 degrees and sweeps 90.
    /// Only the corner at 225 degrees falls inside, at offset 45, so two triangles result: start to
    /// corner, then corner to end.
    /// </summary>
    private static void Radial(UiMesh mesh, Rect rect, Rect uv, int origin, bool clockwise, float amount)
    {
        var c = rect.Center;
        float hw = rect.Width * 0.5f, hh = rect.Height * 0.5f;
        float start = RadialStartAngle(origin);
        float sweep = amount * MathF.Tau;
        float dir = clockwise ? -1f : 1f;
        // Depends on the aspect ratio: 45 degrees for a square, about 26.6 for a rectangle twice
        // as wide as high.
        float cornerAngle = MathF.Atan2(hh, hw);
        Span<float> corners = [cornerAngle, MathF.PI - cornerAngle, MathF.PI + cornerAngle, MathF.Tau - cornerAngle];
        // Offsets along the sweep of every rectangle corner, ascending.
        Span<float> offsets = stackalloc float[4];
        int n = 0;
        foreach (float a in corners)
        {
            // Multiplying by dir measures the offset in the direction of travel, so both
            // directions share the comparison with sweep.
            float off = Wrap((a - start) * dir);
            // Corners that coincide with the start or end are dropped, as they would only add
            // triangles without area.
            if (off > 1e-6f && off < sweep - 1e-6f)
                offsets[n++] = off;
        }
        offsets[..n].Sort();
        var centre = Vertex(c, rect, uv);
        var prev = Vertex(Border(c, hw, hh, start), rect, uv);
        // One pass more than there are corners: the last closes the fan at the sweep's end. A full
        // fill passes four corners and makes five triangles.
        for (int i = 0; i <= n; i++)
        {
            float off = i < n ? offsets[i] : sweep;
            var next = Vertex(Border(c, hw, hh, start + dir * off), rect, uv);
            mesh.AddTriangle(centre, prev, next);
            prev = next;
        }
    }

    private static float Wrap(float a)
    {
        // The remainder keeps the sign of a, so a negative one is moved up by a full turn.
        a %= MathF.Tau;
        return a < 0f ? a + MathF.Tau : a;
    }

    // Where the ray from the centre at the angle leaves the rectangle.
    private static Vector2 Border(Vector2 c, float hw, float hh, float angle)
    {
        float x = MathF.Cos(angle), y = MathF.Sin(angle);
        // Distance along the ray to a vertical edge; a nearly vertical ray never meets one, so the
        // maximum lets the other axis win the Min below.
        float tx = MathF.Abs(x) < 1e-7f ? float.MaxValue : hw / MathF.Abs(x);
        float ty = MathF.Abs(y) < 1e-7f ? float.MaxValue : hh / MathF.Abs(y);
        float t = MathF.Min(tx, ty);
        return c + new Vector2(x, y) * t;
    }

    private static UiVertex Vertex(Vector2 p, Rect rect, Rect uv)
    {
        var f = new Vector2((p.X - rect.X) / rect.Width, (p.Y - rect.Y) / rect.Height);
        return new UiVertex(p, uv.PointAt(f));
    }
}
