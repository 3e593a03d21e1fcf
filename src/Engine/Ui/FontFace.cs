using System.Buffers.Binary;

namespace Quillmoor.Engine.Ui;

/// <summary>
/// The horizontal metrics of a TrueType font (advances per codepoint, ascender, descender, line gap), read from the
/// file itself so that layout gives the same result with and without a window. A size is the pixel height from the
/// descender to the ascender, the way the desktop backend rasterizes.
/// </summary>
public sealed class FontFace
{
    private readonly Dictionary<int, ushort> _glyphs;
    private readonly ushort[] _advances;

    private FontFace(string name, string? path, int unitsPerEm, int ascender, int descender, int lineGap, Dictionary<int, ushort> glyphs, ushort[] advances)
    {
        Name = name;
        FilePath = path;
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
        _glyphs = glyphs;
        _advances = advances;
    }

    /// <summary>Font name (the file name without extension).</summary>
    public string Name { get; }

    /// <summary>The .ttf file, or null for the built-in fallback metrics.</summary>
    public string? FilePath { get; }

    /// <summary>Design units per em.</summary>
    public int UnitsPerEm { get; }

    /// <summary>Ascender in design units (positive).</summary>
    public int Ascender { get; }

    /// <summary>Descender in design units (negative).</summary>
    public int Descender { get; }

    /// <summary>Extra gap between lines in design units.</summary>
    public int LineGap { get; }

    /// <summary>True when the face has a glyph for the codepoint.</summary>
    public bool HasGlyph(int codepoint) => _glyphs.ContainsKey(codepoint);

    /// <summary>Pixels per design unit at a size.</summary>
    public float Scale(float size) => size / (Ascender - Descender);

    /// <summary>Advance of a codepoint at a size, in pixels (a missing glyph advances like the font's placeholder).</summary>
    public float Advance(int codepoint, float size)
    {
        int g = _glyphs.TryGetValue(codepoint, out var gi) ? gi : 0;
        int adv = _advances.Length == 0 ? 0 : _advances[Math.Min(g, _advances.Length - 1)];
        return adv * Scale(size);
    }

    /// <summary>Distance from a line's top to its baseline at a size.</summary>
    public float BaselineOffset(float size) => Ascender * Scale(size);

    /// <summary>Distance between two lines' tops at a size.</summary>
    public float LineHeight(float size) => (Ascender - Descender + LineGap) * Scale(size);

    /// <summary>Width of a plain string at a size.</summary>
    public float Measure(ReadOnlySpan<char> text, float size)
    {
        float w = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length)
                cp = char.ConvertToUtf32(text[i], text[++i]);
            w += Advance(cp, size);
        }
        return w;
    }

    /// <summary>Metrics for when no font file can be read: every glyph 0.6 em wide.</summary>
    public static FontFace Fallback(string name) =>
        new(name, null, 1000, 800, -200, 0, new Dictionary<int, ushort>(), [600]);

    /// <summary>Reads a TrueType file; throws <see cref="InvalidDataException"/> when it is not one.</summary>
    public static FontFace Load(string path)
    {
        var data = File.ReadAllBytes(path);
        return Parse(Path.GetFileNameWithoutExtension(path), path, data);
    }

    /// <summary>Reads TrueType data; throws <see cref="InvalidDataException"/> when it is not a usable font.</summary>
    public static FontFace Parse(string name, string? path, ReadOnlySpan<byte> d)
    {
        try
        {
            int numTables = U16(d, 4);
            int head = -1, hhea = -1, hmtx = -1, cmap = -1;
            for (int i = 0; i < numTables; i++)
            {
                int rec = 12 + i * 16;
                var tag = d.Slice(rec, 4);
                int offset = (int)U32(d, rec + 8);
                if (tag.SequenceEqual("head"u8)) head = offset;
                else if (tag.SequenceEqual("hhea"u8)) hhea = offset;
                else if (tag.SequenceEqual("hmtx"u8)) hmtx = offset;
                else if (tag.SequenceEqual("cmap"u8)) cmap = offset;
            }
            if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0)
                throw new InvalidDataException($"Font '{name}' lacks a head, hhea, hmtx or cmap table.");
            int unitsPerEm = U16(d, head + 18);
            int ascender = I16(d, hhea + 4), descender = I16(d, hhea + 6), lineGap = I16(d, hhea + 8);
            int metrics = U16(d, hhea + 34);
            var advances = new ushort[metrics];
            for (int i = 0; i < metrics; i++)
                advances[i] = (ushort)U16(d, hmtx + i * 4);
            var glyphs = ReadCmap(d, cmap);
            if (unitsPerEm <= 0 || ascender <= descender || metrics == 0)
                throw new InvalidDataException($"Font '{name}' has unusable metrics.");
            return new FontFace(name, path, unitsPerEm, ascender, descender, lineGap, glyphs, advances);
        }
        catch (ArgumentOutOfRangeException e)
        {
            throw new InvalidDataException($"Font '{name}' is truncated or malformed.", e);
        }
    }

    private static Dictionary<int, ushort> ReadCmap(ReadOnlySpan<byte> d, int cmap)
    {
        int count = U16(d, cmap + 2);
        int format4 = -1, format12 = -1;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(d, rec), encoding = U16(d, rec + 2);
            int sub = cmap + (int)U32(d, rec + 4);
            int format = U16(d, sub);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode)
                continue;
            if (format == 12 && format12 < 0) format12 = sub;
            else if (format == 4 && format4 < 0) format4 = sub;
        }
        var map = new Dictionary<int, ushort>();
        if (format12 >= 0)
        {
            long groups = U32(d, format12 + 12);
            for (long g = 0; g < groups; g++)
            {
                int rec = format12 + 16 + (int)g * 12;
                long start = U32(d, rec), end = U32(d, rec + 4), glyph = U32(d, rec + 8);
                for (long c = start; c <= end && c <= 0x10FFFF; c++)
                    map[(int)c] = (ushort)(glyph + c - start);
            }
            return map;
        }
        if (format4 < 0)
            throw new InvalidDataException("The font has no Unicode character map.");
        int segs = U16(d, format4 + 6) / 2;
        int ends = format4 + 14, starts = ends + segs * 2 + 2, deltas = starts + segs * 2, ranges = deltas + segs * 2;
        for (int s = 0; s < segs; s++)
        {
            int end = U16(d, ends + s * 2), start = U16(d, starts + s * 2);
            int delta = I16(d, deltas + s * 2), rangeOffset = U16(d, ranges + s * 2);
            if (start == 0xFFFF)
                break;
            for (int c = start; c <= end; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                    glyph = (c + delta) & 0xFFFF;
                else
                {
                    int at = ranges + s * 2 + rangeOffset + (c - start) * 2;
                    glyph = U16(d, at);
                    if (glyph != 0)
                        glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0)
                    map[c] = (ushort)glyph;
            }
        }
        return map;
    }

    private static int U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(at, 2));

    private static int I16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.Slice(at, 2));

    private static long U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.Slice(at, 4));
}
