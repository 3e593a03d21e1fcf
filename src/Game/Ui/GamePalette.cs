using Quillmoor.Engine;

namespace Quillmoor.Game.Ui;

/// <summary>The game screens' colours and type sizes (canvas units of the 1080 × 1920 reference), shared so every screen matches.</summary>
public static class GamePalette
{
    /// <summary>Main text.</summary>
    public static readonly Color Ink = new(0.97f, 0.97f, 1f);

    /// <summary>Secondary text.</summary>
    public static readonly Color Muted = new(0.66f, 0.71f, 0.83f);

    /// <summary>Coins and highlights.</summary>
    public static readonly Color Gold = new(1f, 0.8f, 0.22f);

    /// <summary>Full-screen backgrounds.</summary>
    public static readonly Color Night = new(0.07f, 0.09f, 0.16f);

    /// <summary>Translucent backs of HUD labels and buttons.</summary>
    public static readonly Color Shade = new(0.04f, 0.05f, 0.1f, 0.62f);

    /// <summary>Go and claim buttons.</summary>
    public static readonly Color Go = new(0.24f, 0.7f, 0.42f);

    /// <summary>Warnings and the enemy arrow.</summary>
    public static readonly Color Danger = new(0.95f, 0.33f, 0.27f);

    /// <summary>Outlines of HUD texts drawn over the world.</summary>
    public static readonly Color Outline = new(0.04f, 0.05f, 0.1f, 0.9f);

    /// <summary>Big titles.</summary>
    public const float Title = 120f;

    /// <summary>The floor-cleared banner.</summary>
    public const float Banner = 96f;

    /// <summary>The reward amount.</summary>
    public const float Reward = 100f;

    /// <summary>Headings and button labels.</summary>
    public const float Heading = 64f;

    /// <summary>Body text.</summary>
    public const float Body = 48f;

    /// <summary>Small print: HUD badges and hints.</summary>
    public const float Small = 34f;
}
