/*
 * Draws the game's small pictures from formulas instead of loading them. Each public property asks
 * Get for its sprite by name, and only when SpriteLibrary has none does the drawing run and the
 * result get registered there. A drawing is a function from a point to coverage, sometimes joined
 * by a second one from the point to a colour. Points are measured from the picture's centre, so
 * the sizes below are fractions of its half-width.
 */
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Ui;

namespace Quillmoor.Game.Ui;

/// <summary>The game screens' pictures, drawn once from shapes (no image files needed).</summary>
internal static partial class GameSprites
{
    private static readonly Color _skin = new(1f, 0.86f, 0.72f);
    private static readonly Color _skinShade = new(0.93f, 0.72f, 0.58f);
    private static readonly Color _outline = new(0.2f, 0.16f, 0.2f);
    private static readonly Color _sun = new(1f, 0.83f, 0.2f);
    private static readonly Color _sunEdge = new(0.93f, 0.6f, 0.1f);
    private static readonly Color _blue = new(0.55f, 0.75f, 1f);
    private static readonly Color _blueEdge = new(0.3f, 0.48f, 0.85f);
    private static readonly Color _face = new(0.25f, 0.15f, 0.1f);

    public static Sprite Hand => Get("game-hand", () => SpriteLibrary.Draw("game-hand", 128, HandShape, HandColor));

    public static Sprite HappyFace => Get("game-happy", () => SpriteLibrary.Draw("game-happy", 160, p => Inside(p.Length() <= 0.96f), p => FaceColor(p, happy: true)));

    public static Sprite SadFace => Get("game-sad", () => SpriteLibrary.Draw("game-sad", 160, p => Inside(p.Length() <= 0.96f), p => FaceColor(p, happy: false)));

    public static Sprite Rays => Get("game-rays", () => SpriteLibrary.Draw("game-rays", 192, RaysShape));

    /// <summary>
    /// Folding X with Abs gives two bars from one test: each spans 0.17 to 0.47 from the centre.
    /// </summary>
    public static Sprite PauseBars => Get("game-pause", () => SpriteLibrary.Draw("game-pause", 64,
        p => Inside(MathF.Abs(p.Y) <= 0.62f && MathF.Abs(MathF.Abs(p.X) - 0.32f) <= 0.15f)));

    /// <summary>
    /// The half-height shrinks from 0.72 at the left edge (X = -0.5) to 0 at the tip (X = 0.7).
    /// </summary>
    public static Sprite PlayTriangle => Get("game-play", () => SpriteLibrary.Draw("game-play", 64,
        p => Inside(p.X >= -0.5f && MathF.Abs(p.Y) <= (0.7f - p.X) * 0.6f)));

    public static Sprite Chevron => Get("game-chevron", () => SpriteLibrary.Draw("game-chevron", 96, ChevronShape));

    /// <summary>
    /// The name is the cache key, so two pictures sharing one would both return whichever was
    /// registered first.
    /// </summary>
    private static Sprite Get(string name, Func<Sprite> draw)
    {
        if (SpriteLibrary.Get(name) is { } s)
            return s;
        var sprite = draw();
        SpriteLibrary.Register(name, sprite);
        return sprite;
    }

    private static float Inside(bool b) => b ? 1f : 0f;

    /// <summary>
    /// Signed distance to a thick line with round ends: negative inside, 0 on the rim. The clamp
    /// keeps the nearest point on the segment; a and b must differ, or the division gives NaN.
    /// </summary>
    private static float Capsule(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - r;
    }

    // A pointing hand: the index finger up, the palm below it, the thumb to the left.
    private static float HandDistance(Vector2 p)
    {
        float finger = Capsule(p, new Vector2(-0.05f, 0.78f), new Vector2(-0.05f, 0.05f), 0.17f);
        float palm = Capsule(p, new Vector2(0.1f, -0.15f), new Vector2(0.1f, -0.55f), 0.4f);
        float thumb = Capsule(p, new Vector2(-0.5f, 0.02f), new Vector2(-0.2f, -0.32f), 0.14f);
        // The minimum of the distances joins the three parts into one shape, so no outline is
        // drawn where they overlap.
        return MathF.Min(finger, MathF.Min(palm, thumb));
    }

    private static float HandShape(Vector2 p) => Inside(HandDistance(p) <= 0.045f);

    private static Color HandColor(Vector2 p)
    {
        float d = HandDistance(p);
        // HandShape covers up to 0.045, so the outline is the band from -0.01 to 0.045. Changing
        // either limit changes its thickness.
        if (d > -0.01f)
            return _outline;
        return p.X > 0.32f ? _skinShade : _skin;
    }

    private static Color FaceColor(Vector2 p, bool happy)
    {
        float r = p.Length();
        var fill = happy ? _sun : _blue;
        var edge = happy ? _sunEdge : _blueEdge;
        if (r > 0.86f)
            return edge;
        // Eyes.
        var eye = new Vector2(MathF.Abs(p.X) - 0.32f, p.Y - 0.25f);
        // Abs on X mirrors one ellipse into both eyes, each about 0.11 by 0.17 in half-axes.
        if (eye.X * eye.X / 0.012f + eye.Y * eye.Y / 0.03f <= 1f)
            return _face;
        // Mouth: an arc below the centre, smiling or frowning.
        float mouthY = happy ? -0.15f - 0.55f * (0.3f - p.X * p.X) : -0.5f + 0.6f * (0.22f - p.X * p.X);
        // Happy, the arc runs from Y -0.315 in the middle up to about -0.20 at its ends; sad, from
        // -0.368 down to about -0.49.
        if (MathF.Abs(p.X) <= 0.45f && MathF.Abs(p.Y - mouthY) <= 0.07f)
            return _face;
        // X is not folded here, so the tear falls under one eye only.
        if (!happy && MathF.Abs(p.X - 0.42f) <= 0.06f && p.Y < 0.08f && p.Y > -0.18f)
            return new Color(0.3f, 0.6f, 1f);
        return fill;
    }

    private static float RaysShape(Vector2 p)
    {
        float r = p.Length();
        if (r > 0.98f)
            return 0f;
        float a = MathF.Atan2(p.Y, p.X);
        // The cosine peaks 12 times per turn, giving 12 rays; raising the 0.35 threshold narrows
        // them.
        float wave = MathF.Cos(a * 12f);
        float ray = wave > 0.35f ? 1f : 0f;
        // Rays fade out towards the rim over a centre glow that ends at r = 0.625. At r = 0.5 a
        // ray gives 0.9 and the glow 0.1.
        return ray * GameMath.Clamp01((1f - r) * 2.2f) * 0.9f + GameMath.Clamp01(1f - r * 1.6f) * 0.5f;
    }

    private static float ChevronShape(Vector2 p)
    {
        // An arrow head pointing right with a notch at its back.
        bool head = p.X <= 0.85f && MathF.Abs(p.Y) <= (0.85f - p.X) * 0.85f && p.X >= -0.75f;
        // The notch has the head's slope with its tip 0.95 further left, so both arms keep an even
        // thickness.
        bool notch = p.X < -0.1f && MathF.Abs(p.Y) <= (-0.1f - p.X) * 0.85f;
        return Inside(head && !notch);
    }
}
