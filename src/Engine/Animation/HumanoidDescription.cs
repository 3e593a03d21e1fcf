namespace Quillmoor.Engine.Animation;

/// <summary>How a procedural figure looks: overall size, bulk of the limbs and body, and colours.</summary>
public sealed record HumanoidDescription
{
    /// <summary>Uniform scale of the whole figure (1 is about 1.8 m).</summary>
    public float Size { get; init; } = 1f;

    /// <summary>Multiplies the width and depth of every body piece.</summary>
    public float Bulk { get; init; } = 1f;

    /// <summary>Head, neck, forearms and hands.</summary>
    public Color Skin { get; init; } = new(0.93f, 0.76f, 0.62f);

    /// <summary>Chest, spine and upper arms.</summary>
    public Color Shirt { get; init; } = new(0.2f, 0.45f, 0.85f);

    /// <summary>Hips and legs.</summary>
    public Color Trousers { get; init; } = new(0.18f, 0.2f, 0.28f);

    /// <summary>Feet.</summary>
    public Color Shoes { get; init; } = new(0.1f, 0.08f, 0.07f);

    /// <summary>Top of the head.</summary>
    public Color Hair { get; init; } = new(0.25f, 0.15f, 0.08f);
}
