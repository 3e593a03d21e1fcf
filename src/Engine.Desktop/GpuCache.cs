using System.Numerics;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Ui;
using Raylib_cs;
using EngineMesh = Quillmoor.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Quillmoor.Engine.Desktop;

/// <summary>GPU copies of engine meshes, sprites and fonts, made on first use and kept until shutdown.</summary>
internal sealed unsafe class GpuCache
{
    private readonly Dictionary<EngineMesh, (RlMesh Mesh, int Version)> _meshes = new();
    private readonly Dictionary<Sprite, Texture2D> _textures = new();
    private readonly Dictionary<FontFace, Font> _fonts = new();
    private readonly Dictionary<(FontFace Face, int Radius), Font> _outlineFonts = new();

    /// <summary>Atlas pixels around each glyph that raylib draws with it (its glyph padding): the widest outline.</summary>
    public const int MaxOutlineRadius = 4;

    /// <summary>The size glyphs are baked at; outline radii are in atlas pixels at this size.</summary>
    public const int AtlasFontSize = 64;

    /// <summary>Glyphs baked into font atlases: Latin-1 plus a few symbols the game uses.</summary>
    private static readonly int[] _codepoints = BuildCodepoints();

    public Texture2D White { get; private set; }

    public void Load() => White = Texture(SpriteLibrary.Get("white")!);

    public RlMesh Mesh(EngineMesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var entry))
        {
            if (entry.Version == mesh.Version)
                return entry.Mesh;
            Raylib.UnloadMesh(entry.Mesh);
        }
        var m = new RlMesh(mesh.Vertices.Length, mesh.TriangleCount);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        mesh.Vertices.CopyTo(m.VerticesAs<Vector3>());
        mesh.Normals.CopyTo(m.NormalsAs<Vector3>());
        var uv = m.TexCoordsAs<Vector2>();
        for (int i = 0; i < mesh.Uvs.Length; i++)
            uv[i] = new Vector2(mesh.Uvs[i].X, 1f - mesh.Uvs[i].Y);
        mesh.Indices.CopyTo(m.IndicesAs<ushort>());
        Raylib.UploadMesh(ref m, false);
        _meshes[mesh] = (m, mesh.Version);
        return m;
    }

    public Texture2D Texture(Sprite sprite)
    {
        if (_textures.TryGetValue(sprite, out var t))
            return t;
        fixed (byte* p = sprite.Pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = p,
                Width = sprite.Width,
                Height = sprite.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            t = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        _textures[sprite] = t;
        return t;
    }

    public Font Font(FontFace face)
    {
        if (_fonts.TryGetValue(face, out var f))
            return f;
        if (face.FilePath is { } path && File.Exists(path))
        {
            f = Raylib.LoadFontEx(path, AtlasFontSize, _codepoints, _codepoints.Length);
            Raylib.GenTextureMipmaps(ref f.Texture);
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        }
        else
            f = Raylib.GetFontDefault();
        _fonts[face] = f;
        return f;
    }

    /// <summary>
    /// The font's glyphs grown by <paramref name="radius"/> atlas pixels (their alpha dilated), in white: drawn once
    /// under a glyph in the outline colour it is the glyph's outline. Made once per face and radius from the atlas.
    /// </summary>
    public Font OutlineFont(FontFace face, int radius)
    {
        radius = Math.Clamp(radius, 1, MaxOutlineRadius);
        if (_outlineFonts.TryGetValue((face, radius), out var outline))
            return outline;
        var font = Font(face);
        outline = font;
        var image = Raylib.LoadImageFromTexture(font.Texture);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        int w = image.Width, h = image.Height;
        var alpha = new byte[w * h];
        var grown = new byte[w * h];
        var pixels = (Raylib_cs.Color*)image.Data;
        for (int i = 0; i < alpha.Length; i++)
            alpha[i] = pixels[i].A;
        // A square grown in two passes (rows, then columns) of a running maximum: cheap, and at four pixels the
        // corners do not show.
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                byte m = 0;
                for (int k = Math.Max(0, x - radius); k <= Math.Min(w - 1, x + radius); k++)
                    m = Math.Max(m, alpha[y * w + k]);
                grown[y * w + x] = m;
            }
        }
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                byte m = 0;
                for (int k = Math.Max(0, y - radius); k <= Math.Min(h - 1, y + radius); k++)
                    m = Math.Max(m, grown[k * w + x]);
                pixels[y * w + x] = new Raylib_cs.Color((byte)255, (byte)255, (byte)255, m);
            }
        }
        outline.Texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref outline.Texture);
        Raylib.SetTextureFilter(outline.Texture, TextureFilter.Trilinear);
        _outlineFonts[(face, radius)] = outline;
        return outline;
    }

    public void Unload()
    {
        // Outline fonts share the glyph tables of their font: only their own atlases are theirs.
        foreach (var f in _outlineFonts.Values)
            Raylib.UnloadTexture(f.Texture);
        _outlineFonts.Clear();
        foreach (var (m, _) in _meshes.Values)
            Raylib.UnloadMesh(m);
        foreach (var t in _textures.Values)
            Raylib.UnloadTexture(t);
        var fallback = Raylib.GetFontDefault();
        foreach (var f in _fonts.Values)
        {
            if (f.Texture.Id != fallback.Texture.Id)
                Raylib.UnloadFont(f);
        }
        _meshes.Clear();
        _textures.Clear();
        _fonts.Clear();
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
            list.Add(c);
        for (int c = 160; c < 256; c++)
            list.Add(c);
        foreach (char c in "€→←↑↓•…★✓✗×÷≤≥–—‘’“”")
        {
            if (!list.Contains(c))
                list.Add(c);
        }
        return list.ToArray();
    }
}
