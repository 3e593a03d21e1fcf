namespace Quillmoor.Engine.Rendering;

/// <summary>How a mesh's surface looks: a base colour lit by the scene's light, an emission added unlit, an optional texture.</summary>
public sealed class Material
{
    /// <summary>Creates a material of one colour.</summary>
    public Material(Color color) => Color = color;

    /// <summary>Creates a white material.</summary>
    public Material() : this(Color.White) { }

    /// <summary>Base colour (alpha below 1 draws see-through).</summary>
    public Color Color { get; set; }

    /// <summary>Light the surface gives off by itself (black: none).</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>A texture multiplied with the colour; null for none.</summary>
    public Sprite? Texture { get; set; }

    /// <summary>Skip lighting: the colour is drawn flat.</summary>
    public bool Unlit { get; set; }
}
