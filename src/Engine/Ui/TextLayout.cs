/*
 * Turns a string into positioned glyphs in stages that share the instance's lists. Build splits
 * the text into style runs, flattens them into one stream of code points, has BreakLines cut the
 * stream into index ranges, and has Place turn each range into glyphs. FindLink then searches
 * those glyphs. Each Build overwrites the previous result, so the exposed lists describe only the
 * latest call.
 */
using System.Numerics;

namespace Quillmoor.Engine.Ui;

/// <summary>
/// Lays text out in a rectangle: rich-text runs, explicit line breaks, word wrapping at spaces (a word longer than
/// the line is broken between letters), and alignment. The buffers are kept, so laying out the same text again
/// allocates nothing.
/// </summary>
public sealed class TextLayout
{
    private readonly List<TextRun> _runs = new();
    private readonly List<Color> _colorStack = new();
    /// <summary>
    /// One entry per code point with its style resolved, line breaks included. Line ranges index
    /// into this list, not into the source string.
    /// </summary>
    private readonly List<(int Cp, bool Bold, Color Color, int Link)> _stream = new();
    /// <summary>
    /// End is exclusive. Width leaves out trailing spaces, though the range may still hold them.
    /// </summary>
    private readonly List<(int Start, int End, float Width)> _lines = new();
    private readonly List<GlyphPlacement> _glyphs = new();
    private readonly List<string> _linkIds = new();

    /// <summary>The placed glyphs (spaces included; line breaks not).</summary>
    public IReadOnlyList<GlyphPlacement> Glyphs => _glyphs;

    /// <summary>Link ids, indexed by <see cref="GlyphPlacement.LinkIndex"/>.</summary>
    public IReadOnlyList<string> LinkIds => _linkIds;

    /// <summary>Number of lines.</summary>
    public int LineCount => _lines.Count;

    /// <summary>Height of one line.</summary>
    public float LineHeight { get; private set; }

    /// <summary>Pixel size the glyphs are drawn at.</summary>
    public float FontSize { get; private set; }

    /// <summary>Width of the widest line.</summary>
    public float ContentWidth { get; private set; }

    /// <summary>Height of all lines.</summary>
    public float ContentHeight => _lines.Count * LineHeight;

    /// <summary>Lays <paramref name="text"/> out in <paramref name="rect"/> (local units, y up).</summary>
    public void Build(string text, bool rich, float size, bool bold, Color color, Rect rect, TextAnchor alignment, bool wrap, float lineSpacing = 1f)
    {
        _glyphs.Clear();
        _lines.Clear();
        _linkIds.Clear();
        _stream.Clear();
        FontSize = size;
        var regular = Fonts.Regular;
        // Set before the early return, so empty text still reports a line height, with zero lines
        // and zero content height.
        LineHeight = regular.LineHeight(size) * lineSpacing;
        ContentWidth = 0f;
        if (string.IsNullOrEmpty(text) || size <= 0f)
            return;

        if (rich)
            RichText.Parse(text, _runs, _colorStack);
        else
        {
            _runs.Clear();
            _runs.Add(new TextRun(0, text.Length, false, null, null));
        }
        foreach (var run in _runs)
        {
            int link = -1;
            if (run.LinkId is { } id)
            {
                // Runs that share an id share one index, so a link interrupted by other styling
                // stays one link.
                link = _linkIds.IndexOf(id);
                if (link < 0)
                {
                    _linkIds.Add(id);
                    link = _linkIds.Count - 1;
                }
            }
            int end = run.Start + run.Length;
            for (int i = run.Start; i < end; i++)
            {
                int cp = text[i];
                // A surrogate pair becomes one code point, and ++i skips its second half. The pair
                // must lie within the run; a lone surrogate goes through as its own value.
                if (char.IsHighSurrogate(text[i]) && i + 1 < end && char.IsLowSurrogate(text[i + 1]))
                    cp = char.ConvertToUtf32(text[i], text[++i]);
                _stream.Add((cp, bold || run.Bold, run.Color ?? color, link));
            }
        }

        // An infinite width never triggers a wrap, so only explicit line breaks remain.
        BreakLines(size, wrap ? rect.Width : float.PositiveInfinity);
        Place(size, rect, alignment);
    }

    /// <summary>The index of the link whose glyphs cover a local point, or −1.</summary>
    public int FindLink(Vector2 local)
    {
        for (int i = 0; i < _glyphs.Count; i++)
        {
            var g = _glyphs[i];
            // Top is the upper edge of the line and y points up, so a glyph's box reaches one
            // LineHeight down from it. Edges count as inside, and the first match wins where boxes
            // touch.
            if (g.LinkIndex >= 0 && local.X >= g.X && local.X <= g.X + g.Advance && local.Y <= g.Top && local.Y >= g.Top - LineHeight)
                return g.LinkIndex;
        }
        return -1;
    }

    private float Advance(int i, float size)
    {
        var s = _stream[i];
        return Fonts.For(s.Bold).Advance(s.Cp, size);
    }

    /// <summary>
    /// Greedy wrapping. With advances of 10 and a width of 50, "ab cdef" overflows at "e" (60): the
    /// line "ab" ends at the space, "cd" is carried over with width 20, and "cdef" ends at 40.
    /// </summary>
    private void BreakLines(float size, float maxWidth)
    {
        int start = 0;
        float width = 0f;
        int lastSpace = -1;
        for (int i = 0; i < _stream.Count; i++)
        {
            int cp = _stream[i].Cp;
            if (cp == '\n')
            {
                EndLine(start, i, size);
                start = i + 1;
                width = 0f;
                lastSpace = -1;
                continue;
            }
            float adv = Advance(i, size);
            // A space never starts a wrap; it may hang over the edge. The small tolerance keeps
            // text that fits exactly from wrapping through rounding, and i > start leaves at least
            // one glyph on each wrapped line, however narrow the rectangle.
            if (cp != ' ' && width + adv > maxWidth + 1e-3f && i > start)
            {
                if (lastSpace >= start)
                {
                    // The space at the break belongs to neither line.
                    EndLine(start, lastSpace, size);
                    start = lastSpace + 1;
                }
                else
                {
                    EndLine(start, i, size);
                    start = i;
                }
                width = 0f;
                // Measures again what was carried over to the new line; it holds no space, hence
                // the reset of lastSpace.
                for (int k = start; k < i; k++)
                    width += Advance(k, size);
                lastSpace = -1;
            }
            if (cp == ' ')
                lastSpace = i;
            width += adv;
        }
        // Closes the last line even when it is empty, so text ending in a line break has one more,
        // empty line.
        EndLine(start, _stream.Count, size);
    }

    private void EndLine(int start, int end, float size)
    {
        float w = 0f;
        // Trailing spaces are left out of the width so that centred and right-aligned lines align
        // by their visible text; they still get glyphs.
        int visibleEnd = end;
        while (visibleEnd > start && _stream[visibleEnd - 1].Cp == ' ')
            visibleEnd--;
        for (int k = start; k < visibleEnd; k++)
            w += Advance(k, size);
        _lines.Add((start, end, w));
        if (w > ContentWidth)
            ContentWidth = w;
    }

    private void Place(float size, Rect rect, TextAnchor alignment)
    {
        // For example LowerCenter is 7, giving column 1 and row 2.
        int column = (int)alignment % 3, row = (int)alignment / 3;
        float total = ContentHeight;
        // Upper edge of the whole block. Text taller than the rectangle overflows below for upper
        // anchors, above for lower ones and equally both ways for middle ones.
        float top = row switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + total * 0.5f,
            _ => rect.YMin + total,
        };
        for (int l = 0; l < _lines.Count; l++)
        {
            var (start, end, w) = _lines[l];
            float x = column switch
            {
                0 => rect.XMin,
                1 => rect.Center.X - w * 0.5f,
                _ => rect.XMax - w,
            };
            float lineTop = top - l * LineHeight;
            for (int i = start; i < end; i++)
            {
                var s = _stream[i];
                if (s.Cp == '\n')
                    continue;
                float adv = Advance(i, size);
                _glyphs.Add(new GlyphPlacement(s.Cp, x, lineTop, adv, s.Color, s.Bold, s.Link));
                x += adv;
            }
        }
    }
}
