/*
 * Builds the league table's flags and the league cup from formulas over a point p, with Y growing
 * upward. Flag gives Get a name and a draw function, which hands SpriteLibrary.Draw a coverage of
 * 1 everywhere, so the flag fills its square, and the colour function picked by FlagColour. The
 * cup is the reverse: CupShape decides the coverage and no colour is given. Both build on
 * signed-distance helpers such as Circle and Ring, where zero or less means inside.
 */
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Ui;

namespace Quillmoor.Game.Ui;

// Country flags for the league table, drawn as simplified stripes and shapes on a square that the row stretches to
// 3 : 2 (so x is scaled by 1.5 where a shape must stay round), and the league cups.
internal static partial class GameSprites
{
    private const int FlagSize = 48;

    /// <summary>The lower-case country codes there is a flag for ("row" is the rest of the world).</summary>
    public static readonly string[] FlagCodes = ["tr", "de", "fr", "it", "jp", "us", "gb", "br", "se", "ua", "pl", "nl", "es", "ca", "in", "row"];

    /// <summary>The flag of a code in <see cref="FlagCodes"/>; the plain white flag for any other.</summary>
    public static Sprite Flag(string code) => Get("flag-" + code, () => SpriteLibrary.Draw("flag-" + code, FlagSize, _ => 1f, FlagColour(code)));

    /// <summary>The flag shown for an unknown country.</summary>
    public static Sprite DefaultFlag => Get("flag-default", () => SpriteLibrary.Draw("flag-default", FlagSize, _ => 1f,
        p => MathF.Abs(p.Y) < 0.12f && MathF.Abs(p.X) < 0.5f ? new Color(0.6f, 0.62f, 0.7f) : new Color(0.92f, 0.92f, 0.95f)));

    /// <summary>A league cup in white (tinted by the indicator).</summary>
    public static Sprite Cup => Get("game-cup", () => SpriteLibrary.Draw("game-cup", 96, p => Inside(CupShape(p) <= 0f)));

    /// <summary>
    /// Cup only tests the result against zero, so parts can be joined with Min and cut with Max
    /// even where that leaves an inexact distance.
    /// </summary>
    private static float CupShape(Vector2 p)
    {
        // Max keeps what lies in both shapes: the circle alone would reach y = 0.8, and the second
        // term cuts it flat at 0.62, behind the rim.
        float bowl = MathF.Max(Circle(p, new(0f, 0.25f), 0.55f), p.Y - 0.62f);
        float rim = Box(p, new(0f, 0.62f), new(0.58f, 0.08f));
        float handles = MathF.Min(Ring(p - new Vector2(-0.55f, 0.3f), 0.22f, 0.06f), Ring(p - new Vector2(0.55f, 0.3f), 0.22f, 0.06f));
        // Overlaps the bowl, whose lowest point is y = -0.3, and ends at -0.62, where the foot
        // begins, so the cup has no gap.
        float stem = Box(p, new(0f, -0.42f), new(0.09f, 0.2f));
        float foot = Box(p, new(0f, -0.72f), new(0.38f, 0.1f), 0.05f);
        return MathF.Min(MathF.Min(bowl, rim), MathF.Min(handles, MathF.Min(stem, foot)));
    }

    /// <summary>
    /// The code is matched once, here; the returned function then only tests points, using the
    /// colours it captured.
    /// </summary>
    private static Func<Vector2, Color> FlagColour(string code)
    {
        var red = new Color(0.85f, 0.12f, 0.16f);
        var white = new Color(0.97f, 0.97f, 0.97f);
        var blue = new Color(0.1f, 0.25f, 0.6f);
        var navy = new Color(0.05f, 0.15f, 0.4f);
        var green = new Color(0.05f, 0.55f, 0.3f);
        var yellow = new Color(1f, 0.82f, 0.1f);
        var black = new Color(0.08f, 0.08f, 0.08f);
        var orange = new Color(1f, 0.55f, 0.15f);
        // Inside a flag the first matching test wins, so order is layering: "gb" tests the red
        // cross before its wider white border, and the diagonals last. Centres and radii used with
        // the 1.5 scaling are in scaled units, so the crescent's x of -0.3 is -0.2 on the square.
        return code switch
        {
            "tr" => p => Circle(p * new Vector2(1.5f, 1f), new(-0.3f, 0f), 0.45f) <= 0f && Circle(p * new Vector2(1.5f, 1f), new(-0.15f, 0f), 0.37f) > 0f
                || Star(p * new Vector2(1.5f, 1f) - new Vector2(0.35f, 0f), 5, 0.22f, 0.09f) <= 0f ? white : red,
            "de" => p => p.Y > 0.33f ? black : p.Y > -0.33f ? red : yellow,
            "fr" => p => p.X < -0.33f ? blue : p.X < 0.33f ? white : red,
            "it" => p => p.X < -0.33f ? green : p.X < 0.33f ? white : red,
            "jp" => p => Circle(p * new Vector2(1.5f, 1f), Vector2.Zero, 0.5f) <= 0f ? red : white,
            "us" => p => p.X < 0f && p.Y > 0f ? (Dot(p.X * 5f) && Dot(p.Y * 5f) ? white : navy) : Stripe(p.Y * 3.5f) ? red : white,
            "gb" => p => MathF.Abs(p.X) < 0.1f || MathF.Abs(p.Y) < 0.15f ? red
                : MathF.Abs(p.X) < 0.2f || MathF.Abs(p.Y) < 0.27f ? white
                : MathF.Abs(MathF.Abs(p.X) - MathF.Abs(p.Y)) < 0.12f ? white : navy,
            "br" => p => Circle(p * new Vector2(1.5f, 1f), Vector2.Zero, 0.32f) <= 0f ? navy
                : MathF.Abs(p.X) / 0.9f + MathF.Abs(p.Y) / 0.8f <= 1f ? yellow : green,
            "se" => p => MathF.Abs(p.X + 0.3f) < 0.12f || MathF.Abs(p.Y) < 0.16f ? yellow : new Color(0f, 0.4f, 0.7f),
            "ua" => p => p.Y > 0f ? new Color(0f, 0.35f, 0.75f) : yellow,
            "pl" => p => p.Y > 0f ? white : red,
            "nl" => p => p.Y > 0.33f ? red : p.Y > -0.33f ? white : blue,
            "es" => p => MathF.Abs(p.Y) < 0.5f ? yellow : red,
            "ca" => p => MathF.Abs(p.X) > 0.5f ? red : Star(p * new Vector2(1.5f, 1f), 7, 0.42f, 0.18f) <= 0f ? red : white,
            "in" => p => p.Y > 0.33f ? orange : p.Y < -0.33f ? green : Ring(p * new Vector2(1.5f, 1f), 0.2f, 0.05f) <= 0f ? navy : white,
            "row" => p => Ring(p * new Vector2(1.5f, 1f), 0.5f, 0.06f) <= 0f || MathF.Abs(p.Y) < 0.05f && MathF.Abs(p.X) < 0.33f
                || MathF.Abs(p.X * 1.5f) < 0.05f && MathF.Abs(p.Y) < 0.5f ? white : new Color(0.15f, 0.5f, 0.85f),
            _ => _ => white,
        };
    }

    /// <summary>
    /// Floor keeps the bands even across zero, where a plain cast would merge two: -0.5 gives -1,
    /// odd, so false, and 0.5 gives 0, so true.
    /// </summary>
    private static bool Stripe(float t) => ((int)MathF.Floor(t) & 1) == 0;

    /// <summary>
    /// True in the middle 0.36 of each unit; testing x and y together gives a grid of small
    /// squares.
    /// </summary>
    private static bool Dot(float t) => MathF.Abs(t - MathF.Floor(t) - 0.5f) < 0.18f;
}
