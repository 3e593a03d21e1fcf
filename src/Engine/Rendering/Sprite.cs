using System.Numerics;

namespace Quillmoor.Engine.Rendering;

/// <summary>
/// A picture held as straight-alpha RGBA bytes, rows from the top. <see cref="Border"/> gives the edges (left,
/// bottom, right, top, in pixels) that a sliced image keeps unstretched.
/// </summary>
public sealed class Sprite
{
    /// <summary>Creates a sprite over pixel data of exactly width × height × 4 bytes.</summary>
    public Sprite(string name, int width, int height, byte[] pixels, Vector4 border = default)
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height * 4)
            throw new ArgumentException($"Sprite '{name}': {pixels.Length} bytes do not make {width}×{height} RGBA pixels.");
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
        Border = border;
    }

    /// <summary>Name, for logs and look-ups.</summary>
    public string Name { get; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>RGBA bytes, row 0 at the top.</summary>
    public byte[] Pixels { get; }

    /// <summary>Unstretched edges for sliced drawing: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    /// <summary>Width over height.</summary>
    public float Aspect => (float)Width / Height;

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({Width}×{Height})";
}
