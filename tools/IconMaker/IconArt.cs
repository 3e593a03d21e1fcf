using System.Numerics;

namespace Quillmoor.Tools.IconMaker;

/// <summary>
/// The icon, drawn from distance fields so every size is anti-aliased and crisp: a night tower under a
/// gold reticle, the game's palette on a rounded tile.
/// </summary>
internal static class IconArt
{
    private static readonly Vector4 _skyTop = Rgb(0.16f, 0.22f, 0.42f);
    private static readonly Vector4 _skyBottom = Rgb(0.07f, 0.09f, 0.16f);
    private static readonly Vector4 _tower = Rgb(0.04f, 0.05f, 0.1f);
    private static readonly Vector4 _window = Rgb(1f, 0.8f, 0.22f);
    private static readonly Vector4 _gold = Rgb(1f, 0.8f, 0.22f);
    private static readonly Vector4 _danger = Rgb(0.95f, 0.33f, 0.27f);
    private static readonly Vector4 _outline = Rgb(0.04f, 0.05f, 0.1f);

    /// <summary>RGBA pixels, row by row from the top, straight (not premultiplied) alpha.</summary>
    public static byte[] Draw(int size)
    {
        var pixels = new byte[size * size * 4];
        // One pixel in the unit square the art is drawn in: the width of the anti-aliased edge.
        float px = 1f / size;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) * px, (y + 0.5f) * px);
                var c = Shade(p, px);
                int i = (y * size + x) * 4;
                pixels[i] = ToByte(c.X);
                pixels[i + 1] = ToByte(c.Y);
                pixels[i + 2] = ToByte(c.Z);
                pixels[i + 3] = ToByte(c.W);
            }
        }
        return pixels;
    }

    private static Vector4 Shade(Vector2 p, float px)
    {
        var centred = p - new Vector2(0.5f);
        float tile = RoundedBox(centred, new Vector2(0.46f), 0.11f);
        var colour = Vector4.Lerp(_skyTop, _skyBottom, p.Y);

        // The tower: a body, a narrower crown and a mast; lit windows in a grid.
        float body = Box(p - new Vector2(0.5f, 0.8f), new Vector2(0.2f, 0.3f));
        float crown = Box(p - new Vector2(0.5f, 0.44f), new Vector2(0.12f, 0.08f));
        float mast = Box(p - new Vector2(0.5f, 0.31f), new Vector2(0.012f, 0.07f));
        float tower = MathF.Min(body, MathF.Min(crown, mast));
        colour = Over(colour, _tower, Coverage(tower, px));
        colour = Over(colour, _window, Coverage(MathF.Max(Windows(p), body), px) * 0.9f);

        // The reticle: a ring with four ticks and a red dot, outlined so it reads on the tower and the sky.
        var aim = p - new Vector2(0.5f, 0.5f);
        float ring = MathF.Abs(aim.Length() - 0.22f) - 0.028f;
        float ticks = MathF.Min(
            Box(new Vector2(MathF.Abs(aim.X) - 0.22f, aim.Y), new Vector2(0.07f, 0.022f)),
            Box(new Vector2(aim.X, MathF.Abs(aim.Y) - 0.22f), new Vector2(0.022f, 0.07f)));
        float reticle = MathF.Min(ring, ticks);
        colour = Over(colour, _outline, Coverage(reticle - 0.02f, px) * 0.8f);
        colour = Over(colour, _gold, Coverage(reticle, px));
        float dot = aim.Length() - 0.045f;
        colour = Over(colour, _outline, Coverage(dot - 0.018f, px) * 0.8f);
        colour = Over(colour, _danger, Coverage(dot, px));

        colour.W *= Coverage(tile, px);
        return colour;
    }

    private static float Windows(Vector2 p)
    {
        // Cells of a 4 × 5 grid over the body, each holding a small window.
        var cell = new Vector2(0.08f, 0.085f);
        var local = p - new Vector2(0.34f, 0.56f);
        var index = new Vector2(MathF.Floor(local.X / cell.X), MathF.Floor(local.Y / cell.Y));
        if (index.X < 0 || index.X > 3 || index.Y < 0 || index.Y > 4)
            return 1f;
        var inCell = local - (index + new Vector2(0.5f)) * cell;
        return Box(inCell, new Vector2(0.022f, 0.025f));
    }

    private static float Box(Vector2 p, Vector2 half)
    {
        var d = Vector2.Abs(p) - half;
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f);
    }

    private static float RoundedBox(Vector2 p, Vector2 half, float radius) =>
        Box(p, half - new Vector2(radius)) - radius;

    private static float Coverage(float distance, float px) => Math.Clamp(0.5f - distance / px, 0f, 1f);

    private static Vector4 Over(Vector4 under, Vector4 over, float alpha) =>
        new(Vector3.Lerp(new Vector3(under.X, under.Y, under.Z), new Vector3(over.X, over.Y, over.Z), alpha), under.W);

    private static Vector4 Rgb(float r, float g, float b) => new(r, g, b, 1f);

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
