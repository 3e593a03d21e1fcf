namespace Quillmoor.Engine.Ui;

/// <summary>
/// One laid-out glyph: its codepoint, the left edge and line top in the text's local units (y up), its advance, and
/// its style. <see cref="LinkIndex"/> is −1 outside links.
/// </summary>
public readonly record struct GlyphPlacement(int Codepoint, float X, float Top, float Advance, Color Color, bool Bold, int LinkIndex);
