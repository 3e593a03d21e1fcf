/*
 * Draws small RGBA bitmaps in code and caches them by name. Get answers from the cache and
 * otherwise has Build choose a shape function, which Draw samples over the pixel grid. The shape
 * helpers all work in the same square from −1 to 1 with y up and only answer whether, or how far,
 * a point is inside; CoinColor alone also supplies colour. The cache is static and shared with
 * Register, so a registered sprite wins over a built-in one of the same name.
 */
using System.Numerics;
using Quillmoor.Engine.Rendering;

namespace Quillmoor.Engine.Ui;

/// <summary>
/// Procedurally drawn sprites, so the game ships no image files: "white", "circle", "ring", "rounded" (sliced),
/// "arrow" (pointing right), "coin", "heart", "bolt", "shield" and "soft" (a blurred disc for shadows and glows).
/// Shapes are white unless a colour is their point (the coin), so an image's colour tints them. The game registers
/// its own icons with <see cref="Register"/>.
/// </summary>
public static class SpriteLibrary
{
    private static readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    /// <summary>The names of the built-in sprites.</summary>
    public static readonly string[] BuiltInNames = ["white", "circle", "ring", "rounded", "arrow", "coin", "heart", "bolt", "shield", "soft"];

    /// <summary>The sprite of a name (built on first use), or null when unknown.</summary>
    public static Sprite? Get(string name)
    {
        if (_sprites.TryGetValue(name, out var s))
            return s;
        // An unknown name is not remembered as missing, so a sprite registered for it later is
        // found by the next call.
        s = Build(name);
        if (s is not null)
            _sprites[name] = s;
        return s;
    }

    /// <summary>Adds or replaces a sprite under a name.</summary>
    public static void Register(string name, Sprite sprite) => _sprites[name] = sprite;

    /// <summary>A sprite of <paramref name="size"/>² pixels whose coverage at each point (in [−1, 1]², y up) is given.</summary>
    public static Sprite Draw(string name, int size, Func<Vector2, float> coverage, Func<Vector2, Color>? color = null, Vector4 border = default)
    {
        // Four bytes per pixel in the order red, green, blue, alpha, with the top row first.
        var pixels = new byte[size * size * 4];
        const int Samples = 4;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float cover = 0f;
                var sum = Vector4.Zero;
                for (int sy = 0; sy < Samples; sy++)
                {
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        // Each pixel is sampled at the centres of a 4×4 grid of cells. Y is
                        // flipped because rows run downwards while shape space points up: at size
                        // 64 the first sample of pixel (0, 0) is about (−0.996, 0.996).
                        var p = new Vector2((x + (sx + 0.5f) / Samples) / size * 2f - 1f, 1f - (y + (sy + 0.5f) / Samples) / size * 2f);
                        float c = GameMath.Clamp01(coverage(p));
                        cover += c;
                        var col = color?.Invoke(p) ?? Color.White;
                        sum += new Vector4(col.R, col.G, col.B, 1f) * c;
                    }
                }
                int i = (y * size + x) * 4;
                float a = cover / (Samples * Samples);
                // Colour is averaged by coverage, not over all 16 samples, so an edge pixel keeps
                // the full shape colour and only its alpha drops. With 4 samples covered, alpha is
                // 0.25, stored as 64. An uncovered pixel is transparent white, which also avoids
                // dividing by zero.
                var rgb = cover > 0f ? sum / cover : Vector4.One;
                pixels[i] = (byte)MathF.Round(GameMath.Clamp01(rgb.X) * 255f);
                pixels[i + 1] = (byte)MathF.Round(GameMath.Clamp01(rgb.Y) * 255f);
                pixels[i + 2] = (byte)MathF.Round(GameMath.Clamp01(rgb.Z) * 255f);
                pixels[i + 3] = (byte)MathF.Round(a * 255f);
            }
        }
        return new Sprite(name, size, size, pixels, border);
    }

    private static float Inside(bool b) => b ? 1f : 0f;

    /// <summary>
    /// The border of "rounded" must enclose its corners: the radius 0.45 is 14.4 of 64 pixels and
    /// the margin 0.03 about 1, so a corner ends near pixel 15.4, inside the 22-pixel border.
    /// Change these together.
    /// </summary>
    private static Sprite? Build(string name) => name switch
    {
        "white" => new Sprite("white", 4, 4, Enumerable.Repeat((byte)255, 64).ToArray()),
        "circle" => Draw(name, 64, p => Inside(p.Length() <= 0.97f)),
        "ring" => Draw(name, 128, p => Inside(p.Length() <= 0.98f && p.Length() >= 0.72f)),
        "rounded" => Draw(name, 64, p => Inside(RoundedBox(p, 0.97f, 0.45f) <= 0f), border: new Vector4(22f, 22f, 22f, 22f)),
        "arrow" => Draw(name, 64, p => Inside(Polygon(p, _arrow))),
        "coin" => Draw(name, 64, p => Inside(p.Length() <= 0.97f), CoinColor),
        "heart" => Draw(name, 64, p => Inside(Heart(p))),
        "bolt" => Draw(name, 64, p => Inside(Polygon(p, _bolt))),
        "shield" => Draw(name, 64, p => Inside(Polygon(p, _shield))),
        "soft" => Draw(name, 64, p => MathF.Pow(GameMath.Clamp01(1f - p.Length()), 1.5f)),
        _ => null,
    };

    private static readonly Vector2[] _arrow =
        [new(-0.9f, 0.28f), new(0.1f, 0.28f), new(0.1f, 0.75f), new(0.95f, 0f), new(0.1f, -0.75f), new(0.1f, -0.28f), new(-0.9f, -0.28f)];

    private static readonly Vector2[] _bolt =
        [new(0.25f, 0.95f), new(-0.55f, -0.1f), new(-0.02f, -0.1f), new(-0.25f, -0.95f), new(0.6f, 0.15f), new(0.06f, 0.15f)];

    private static readonly Vector2[] _shield =
        [new(0f, 0.95f), new(0.8f, 0.7f), new(0.78f, 0.1f), new(0.6f, -0.4f), new(0.3f, -0.75f), new(0f, -0.95f),
         new(-0.3f, -0.75f), new(-0.6f, -0.4f), new(-0.78f, 0.1f), new(-0.8f, 0.7f)];

    /// <summary>
    /// Dark rim beyond 0.8, plain gold ring down to 0.68, then a face that brightens towards the
    /// upper left, with a dark upright bar in the middle.
    /// </summary>
    private static Color CoinColor(Vector2 p)
    {
        float r = p.Length();
        var gold = new Color(1f, 0.78f, 0.15f);
        var dark = new Color(0.85f, 0.55f, 0.05f);
        if (r > 0.8f)
            return dark;
        if (r > 0.68f)
            return gold;
        bool mark = MathF.Abs(p.X) < 0.14f && MathF.Abs(p.Y) < 0.42f;
        var face = Color.Lerp(gold, new Color(1f, 0.92f, 0.55f), GameMath.Clamp01(0.5f + 0.6f * (p.Y - p.X)));
        return mark ? dark : face;
    }

    /// <summary>
    /// Signed distance to the box edge: negative inside, zero on the edge. For p = (0.97, 0), half
    /// 0.97 and radius 0.45, q is (0.45, −0.52) and the result is 0.45 + 0 − 0.45 = 0.
    /// </summary>
    private static float RoundedBox(Vector2 p, float half, float radius)
    {
        var q = new Vector2(MathF.Abs(p.X), MathF.Abs(p.Y)) - new Vector2(half - radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static bool Heart(Vector2 p)
    {
        // Scaling by 1.15 shrinks the curve to fit the square and the offset lowers it: on the
        // centre line it spans y from −1 to about 0.74.
        float x = p.X * 1.15f, y = p.Y * 1.15f + 0.15f;
        float a = x * x + y * y - 1f;
        return a * a * a - x * x * y * y * y <= 0f;
    }

    /// <summary>
    /// Even-odd test: counts the edges crossed by a ray going right from p, so the winding of the
    /// points does not matter.
    /// </summary>
    private static bool Polygon(Vector2 p, Vector2[] poly)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            // The strict comparison on both ends counts a vertex shared by two edges only once,
            // and skips horizontal edges, which would otherwise divide by zero.
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y) &&
                p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        }
        return inside;
    }

    /// <summary>
    /// Registered sprites go too and must be registered again; built-in ones are redrawn on demand.
    /// </summary>
    [ResetOnNewHost]
    internal static void Reset() => _sprites.Clear();
}
