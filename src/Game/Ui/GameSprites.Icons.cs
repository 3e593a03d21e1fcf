/*
 * Draws the upgrade icons from stacked layers, each a signed-distance function (negative inside)
 * paired with a colour. The public Icon overloads choose a name and layers for an upgrade type,
 * and the private one turns them into two functions for SpriteLibrary.Draw: coverage from Union,
 * colour from LayerColour. Since coverage reaches OutlineWidth beyond the shapes, distances must
 * be right outside them too, not just in sign. That is why a layer that scales p by a factor
 * divides the result by the same factor.
 */
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Ui;
using Quillmoor.Game.Upgrades;

namespace Quillmoor.Game.Ui;

// The upgrades' icons and the choice buttons' backgrounds: layered shapes (signed distances, later layers on top)
// with a dark outline round their union, so each reads on any background.
internal static partial class GameSprites
{
    private const int IconSize = 96;
    /// <summary>
    /// Measured in the same units as the shapes' coordinates, not in pixels.
    /// </summary>
    private const float OutlineWidth = 0.07f;

    /// <summary>
    /// Not a layer colour: LayerColour returns it where no layer holds the point.
    /// </summary>
    private static readonly Color _iconOutline = new(0.08f, 0.07f, 0.12f);
    private static readonly Color _white = new(0.98f, 0.98f, 1f);
    private static readonly Color _steel = new(0.72f, 0.76f, 0.84f);
    /// <summary>
    /// Kept lighter than the outline, so that dark parts still show an edge.
    /// </summary>
    private static readonly Color _dark = new(0.25f, 0.27f, 0.33f);
    private static readonly Color _red = new(0.95f, 0.28f, 0.28f);
    private static readonly Color _orange = new(1f, 0.55f, 0.15f);
    private static readonly Color _yellow = new(1f, 0.86f, 0.25f);
    private static readonly Color _green = new(0.45f, 0.9f, 0.3f);
    private static readonly Color _cyan = new(0.35f, 0.85f, 1f);
    private static readonly Color _bronze = new(0.78f, 0.52f, 0.28f);
    private static readonly Color _violet = new(0.72f, 0.5f, 1f);

    /// <summary>A minor upgrade's icon.</summary>
    public static Sprite Icon(MinorUpgradeType type) => type switch
    {
        MinorUpgradeType.MovementSpeed => Icon("icon-speed", (p => Chevrons(p, -0.35f), _cyan), (p => Chevrons(p, 0.3f), _white)),
        MinorUpgradeType.Health => Icon("icon-health", (HeartShape, _red), (p => Circle(p, new(-0.3f, 0.28f), 0.14f), new Color(1f, 0.6f, 0.6f))),
        MinorUpgradeType.Damage => Icon("icon-damage",
            (p => Capsule(p, new(-0.45f, -0.45f), new(0.55f, 0.55f), 0.12f), _steel),
            (p => Capsule(p, new(-0.6f, -0.2f), new(-0.2f, -0.6f), 0.09f), _bronze),
            (p => Capsule(p, new(-0.62f, -0.62f), new(-0.48f, -0.48f), 0.11f), _dark)),
        MinorUpgradeType.FireRate => Icon("icon-fire-rate",
            (p => Bullet(p, new(-0.5f, 0f)), _yellow), (p => Bullet(p, new(0f, 0f)), _yellow), (p => Bullet(p, new(0.5f, 0f)), _yellow)),
        MinorUpgradeType.ReloadTime => Icon("icon-reload",
            (p => Arc(p, 0.58f, 0.12f, 0.9f), _green),
            (p => Triangle(p, new(0.3f, 0.7f), new(0.88f, 0.5f), new(0.42f, 0.12f)), _green)),
        MinorUpgradeType.Range => Icon("icon-range",
            (p => Ring(p, 0.62f, 0.1f), _white),
            (p => MathF.Min(Box(p, new(0f, 0.62f), new(0.06f, 0.3f)), Box(p, new(0f, -0.62f), new(0.06f, 0.3f))), _white),
            (p => MathF.Min(Box(p, new(0.62f, 0f), new(0.3f, 0.06f)), Box(p, new(-0.62f, 0f), new(0.3f, 0.06f))), _white),
            (p => Circle(p, Vector2.Zero, 0.13f), _red)),
        MinorUpgradeType.DamageReduction => Icon("icon-armour", (ShieldShape, _steel), (p => ShieldShape(p * 1.45f + new Vector2(0.0f, -0.05f)) / 1.45f, _cyan)),
        _ => Icon("icon-unknown", (p => Circle(p, Vector2.Zero, 0.5f), _white)),
    };

    /// <summary>A major upgrade's icon.</summary>
    public static Sprite Icon(MajorUpgradeType type) => type switch
    {
        MajorUpgradeType.NewWeapon => Icon("icon-new-weapon",
            (p => MathF.Min(Box(p, new(0.05f, 0.22f), new(0.62f, 0.17f)), Box(p, new(-0.3f, -0.2f), new(0.16f, 0.38f), 0.3f)), _dark),
            (p => Box(p, new(0.1f, 0.3f), new(0.5f, 0.06f)), _steel),
            (p => Plus(p, new(0.5f, -0.45f), 0.32f, 0.1f), _green)),
        MajorUpgradeType.HeavyBullets => Icon("icon-heavy", (p => Bullet(p * 0.55f, Vector2.Zero) / 0.55f, _bronze),
            (p => Box(p, new(0f, -0.48f), new(0.3f, 0.08f)), _dark)),
        MajorUpgradeType.PoisonBullets => Icon("icon-poison", (DropShape, _green),
            (p => Circle(p, new(-0.15f, -0.2f), 0.12f), new Color(0.75f, 1f, 0.6f))),
        MajorUpgradeType.LightningBullets => Icon("icon-lightning", (p => Polygon(p, _boltPoints), _yellow)),
        MajorUpgradeType.PiercingBullets => Icon("icon-piercing",
            (p => Box(p, new(0.1f, 0f), new(0.1f, 0.62f)), _bronze),
            (p => Capsule(p, new(-0.75f, 0f), new(0.45f, 0f), 0.08f), _violet),
            (p => Triangle(p, new(0.45f, 0.22f), new(0.88f, 0f), new(0.45f, -0.22f)), _violet)),
        MajorUpgradeType.ExplosiveBullets => Icon("icon-explosive", (p => Star(p, 8, 0.82f, 0.45f), _orange), (p => Star(p, 8, 0.45f, 0.25f), _yellow)),
        MajorUpgradeType.FogBomb => Icon("icon-fog", (CloudShape, _steel), (p => CloudShape(p * 1.35f + new Vector2(0.1f, 0.1f)) / 1.35f, _white)),
        MajorUpgradeType.StunBomb => Icon("icon-stun",
            (p => Star(p - new Vector2(-0.35f, 0.3f), 5, 0.42f, 0.18f), _yellow),
            (p => Star(p - new Vector2(0.4f, -0.05f), 5, 0.34f, 0.14f), _yellow),
            (p => Star(p - new Vector2(-0.15f, -0.5f), 5, 0.28f, 0.12f), _yellow)),
        MajorUpgradeType.StickyBomb => Icon("icon-sticky",
            (p => Circle(p, new(0f, 0.12f), 0.55f), _green),
            (p => MathF.Min(Capsule(p, new(-0.3f, -0.2f), new(-0.3f, -0.72f), 0.1f), Capsule(p, new(0.18f, -0.3f), new(0.18f, -0.62f), 0.09f)), _green),
            (p => Circle(p, new(-0.18f, 0.3f), 0.13f), new Color(0.8f, 1f, 0.7f))),
        MajorUpgradeType.MolotovBomb => Icon("icon-molotov",
            (p => MathF.Min(Circle(p, new(0f, -0.38f), 0.42f), Box(p, new(0f, 0.15f), new(0.14f, 0.3f))), new Color(0.4f, 0.75f, 0.5f)),
            (p => Box(p, new(0f, 0.48f), new(0.1f, 0.08f)), _bronze),
            (FlameShape, _orange), (p => FlameShape(p * 1.6f + new Vector2(0f, 0.45f)) / 1.6f, _yellow)),
        MajorUpgradeType.DroneRobot => Icon("icon-drone",
            (p => MathF.Min(Capsule(p, new(-0.62f, 0.35f), new(0.62f, 0.35f), 0.07f), Box(p, new(0f, 0.2f), new(0.06f, 0.15f))), _dark),
            (p => Box(p, new(0f, -0.15f), new(0.42f, 0.26f), 0.15f), _steel),
            (p => MathF.Min(Circle(p, new(-0.17f, -0.15f), 0.09f), Circle(p, new(0.17f, -0.15f), 0.09f)), _cyan)),
        _ => Icon("icon-unknown", (p => Circle(p, Vector2.Zero, 0.5f), _white)),
    };

    /// <summary>A choice button's card: rounded and sliced, minor and major in their own colours.</summary>
    public static Sprite CardBack => SpriteLibrary.Get("rounded")!;

    /// <summary>The disc behind an upgrade's icon.</summary>
    public static Sprite IconDisc => Get("game-icon-disc", () => SpriteLibrary.Draw("game-icon-disc", 96,
        p => Inside(p.Length() <= 0.97f), p => p.Length() > 0.86f ? new Color(1f, 1f, 1f) : new Color(0.8f, 0.8f, 0.8f)));

    /// <summary>
    /// Corners in order round the edge; Polygon joins the last to the first. The bolt is not
    /// convex, which its crossing test allows.
    /// </summary>
    private static readonly Vector2[] _boltPoints =
    [
        new(0.2f, 0.9f), new(-0.5f, -0.05f), new(-0.05f, -0.05f), new(-0.25f, -0.9f), new(0.55f, 0.15f), new(0.08f, 0.15f),
    ];

    /// <summary>
    /// The name identifies the drawing in Get, so different layers need different names; both
    /// "icon-unknown" fallbacks use identical layers. With a single circle of radius 0.5, a point
    /// 0.53 from the centre has distance 0.03 and is covered in the outline colour, while one at
    /// 0.6 has 0.1 and is left out.
    /// </summary>
    private static Sprite Icon(string name, params (Func<Vector2, float> Distance, Color Colour)[] layers) =>
        Get(name, () => SpriteLibrary.Draw(name, IconSize, p => Inside(Union(layers, p) <= OutlineWidth), p => LayerColour(layers, p)));

    private static float Union((Func<Vector2, float> Distance, Color Colour)[] layers, Vector2 p)
    {
        // With no layers this stays huge, so nothing would be covered.
        float d = float.MaxValue;
        foreach (var layer in layers)
            d = MathF.Min(d, layer.Distance(p));
        return d;
    }

    /// <summary>
    /// Coverage is decided separately, so this also gives a colour for points that Union leaves
    /// out.
    /// </summary>
    private static Color LayerColour((Func<Vector2, float> Distance, Color Colour)[] layers, Vector2 p)
    {
        // Runs backwards because later layers lie on top: the first hit from the end is the
        // visible one.
        for (int i = layers.Length - 1; i >= 0; i--)
        {
            if (layers[i].Distance(p) <= 0f)
                return layers[i].Colour;
        }
        return _iconOutline;
    }

    private static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    /// <summary>
    /// Centred on the origin, so callers shift p to place it elsewhere. The band runs from r - half
    /// to r + half: 0.62 and 0.1 cover 0.52 to 0.72.
    /// </summary>
    private static float Ring(Vector2 p, float r, float half) => MathF.Abs(p.Length() - r) - half;

    // A ring open on the upper right (from the start angle round to just short of it).
    private static float Arc(Vector2 p, float r, float half, float gap)
    {
        // Atan2 gives -π to π, so the gap's end, 0.25 + gap, must not pass π or the test below
        // would miss the wrapped part.
        float a = MathF.Atan2(p.Y, p.X);
        if (a > 0.25f && a < 0.25f + gap)
        {
            // In the gap the nearest part of the band is one of its two ends. Measuring to the end
            // centres less half gives round caps and keeps the outline following them.
            var end1 = new Vector2(MathF.Cos(0.25f), MathF.Sin(0.25f)) * r;
            var end2 = new Vector2(MathF.Cos(0.25f + gap), MathF.Sin(0.25f + gap)) * r;
            return MathF.Min(Vector2.Distance(p, end1), Vector2.Distance(p, end2)) - half;
        }
        return Ring(p, r, half);
    }

    /// <summary>
    /// The half sizes include the rounding, which cuts into the corners rather than enlarging the
    /// box.
    /// </summary>
    private static float Box(Vector2 p, Vector2 c, Vector2 half, float round = 0f)
    {
        // Abs folds the four quadrants into one, and the box is shrunk by round before the last
        // subtraction below grows it back.
        var q = Vector2.Abs(p - c) - half + new Vector2(round);
        // The first term measures outside the shrunken box, the second inside it. For half (0.42,
        // 0.26), round 0.15 and an offset of (0.5, 0), q is (0.23, -0.11), giving 0.23 + 0 - 0.15
        // = 0.08, which is 0.5 - 0.42.
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - round;
    }

    private static float Plus(Vector2 p, Vector2 c, float arm, float half) =>
        MathF.Min(Box(p, c, new Vector2(arm, half)), Box(p, c, new Vector2(half, arm)));

    /// <summary>
    /// The corners may run either way round, as Polygon's inside test ignores direction.
    /// </summary>
    private static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) => Polygon(p, [a, b, c]);

    // Distance to a convex or simple polygon, negative inside (even-odd rule).
    private static float Polygon(Vector2 p, Vector2[] v)
    {
        // Distances stay squared through the loop, so one square root at the end is enough. The
        // array needs at least one corner.
        float d = Vector2.DistanceSquared(p, v[0]);
        bool inside = false;
        // j trails i by one and starts at the last corner, so the closing edge is included.
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            // Clamping keeps the nearest point on the edge itself, not on its endless line.
            // Neighbouring corners must differ: a zero-length edge divides zero by zero, and the
            // NaN would spread into d.
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / e.LengthSquared(), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            // Counts edges crossed by a ray from p towards larger x; an odd count means inside.
            // The first test also shields the division, since a level edge never passes it, and
            // its one-sided comparison counts a corner shared by two edges consistently.
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
                inside = !inside;
        }
        return (inside ? -1f : 1f) * MathF.Sqrt(d);
    }

    /// <summary>
    /// Centred on the origin with one point straight up. For 5 points the corners step by 36
    /// degrees: outer at 90, inner at 126, outer at 162.
    /// </summary>
    private static float Star(Vector2 p, int points, float outer, float inner)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            float a = MathF.PI / 2f + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            v[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return Polygon(p, v);
    }

    /// <summary>
    /// Both strokes end at (x + 0.2, 0), so the chevron points right; x = -0.35 puts that tip at
    /// -0.15.
    /// </summary>
    private static float Chevrons(Vector2 p, float x) =>
        MathF.Min(Capsule(p, new(x - 0.25f, 0.5f), new(x + 0.2f, 0f), 0.12f), Capsule(p, new(x - 0.25f, -0.5f), new(x + 0.2f, 0f), 0.12f));

    // An upright cartridge: a rounded tip on a case.
    private static float Bullet(Vector2 p, Vector2 c) =>
        MathF.Min(Box(p, c + new Vector2(0f, -0.25f), new Vector2(0.15f, 0.35f)), Capsule(p, c + new Vector2(0f, 0.05f), c + new Vector2(0f, 0.35f), 0.15f));

    private static float HeartShape(Vector2 p)
    {
        // The circles overlap at x = 0 only up to about y = 0.42, below their tops at 0.58, which
        // leaves the notch.
        float lobes = MathF.Min(Circle(p, new(-0.3f, 0.22f), 0.36f), Circle(p, new(0.3f, 0.22f), 0.36f));
        return MathF.Min(lobes, Triangle(p, new(-0.64f, 0.12f), new(0.64f, 0.12f), new(0f, -0.72f)));
    }

    /// <summary>
    /// The armour icon's inner shield evaluates this at p * 1.45, which shrinks it: the shoulders
    /// at x = 0.62 land near 0.43.
    /// </summary>
    private static float ShieldShape(Vector2 p) =>
        Polygon(p, [new(-0.62f, 0.62f), new(0f, 0.8f), new(0.62f, 0.62f), new(0.55f, -0.1f), new(0f, -0.82f), new(-0.55f, -0.1f)]);

    /// <summary>
    /// The triangle's base, 0.45 to each side, hides inside the circle, which is about 0.48 wide
    /// there on each side.
    /// </summary>
    private static float DropShape(Vector2 p) =>
        MathF.Min(Circle(p, new(0f, -0.22f), 0.52f), Triangle(p, new(-0.45f, -0.02f), new(0f, 0.85f), new(0.45f, -0.02f)));

    /// <summary>
    /// The box and the side circles all end at y = -0.45, giving the cloud a flat base.
    /// </summary>
    private static float CloudShape(Vector2 p) => MathF.Min(
        MathF.Min(Circle(p, new(-0.42f, -0.12f), 0.33f), Circle(p, new(0.42f, -0.12f), 0.33f)),
        MathF.Min(Circle(p, new(0f, 0.12f), 0.45f), Box(p, new(0f, -0.2f), new(0.42f, 0.25f))));

    /// <summary>
    /// The triangle stands on the circle's diameter and its tip leans right to x = 0.05. The
    /// circle's bottom, y = 0.54, dips just under the bottle neck's top at 0.56.
    /// </summary>
    private static float FlameShape(Vector2 p) =>
        MathF.Min(Circle(p, new(0f, 0.7f), 0.16f), Triangle(p, new(-0.16f, 0.7f), new(0.05f, 1.05f), new(0.16f, 0.7f)));
}
