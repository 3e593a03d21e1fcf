/*
 * Scans a string once, left to right, and records styled runs as start and length into that same
 * string, so no text is copied and the runs only make sense beside their source. Parse tracks a
 * bold depth, a colour stack and a current link; at each recognised tag it has Flush close the
 * pending run under the old style, then changes the style and restarts after the tag. StripTags
 * reuses Parse, so both agree on what counts as a tag.
 */
namespace Quillmoor.Engine.Ui;

/// <summary>
/// Splits rich text into styled runs. Understood tags: &lt;b&gt;…&lt;/b&gt;, &lt;color=#RRGGBB[AA]&gt; or a colour
/// name …&lt;/color&gt; (nesting), &lt;link="id"&gt; or &lt;link=id&gt; …&lt;/link&gt;. Anything else in angle brackets,
/// and a closing tag without its opening, stays as literal text.
/// </summary>
public static class RichText
{
    /// <summary>Appends the runs of <paramref name="source"/> to <paramref name="runs"/> (cleared first).</summary>
    public static void Parse(string source, List<TextRun> runs, List<Color> colorStack)
    {
        // Both lists belong to the caller and are emptied here, so they can be reused between
        // calls. The colour stack is only working space and may still hold unclosed colours on
        // return.
        runs.Clear();
        colorStack.Clear();
        int bold = 0;
        string? link = null;
        int runStart = 0;
        int i = 0;
        while (i < source.Length)
        {
            if (source[i] != '<')
            {
                i++;
                continue;
            }
            int close = source.IndexOf('>', i + 1);
            // An unclosed '<' ends the scan; the final Flush still emits it with the rest of the
            // text.
            if (close < 0)
                break;
            var tag = source.AsSpan(i + 1, close - i - 1);
            bool known = true;
            // Bold and link changes are held in copies so that the Flush below still sees the old
            // style.
            int newBold = bold;
            string? newLink = link;
            if (tag.SequenceEqual("b"))
                newBold++;
            else if (tag.SequenceEqual("/b"))
            {
                if (bold == 0) known = false;
                else newBold--;
            }
            else if (tag.StartsWith("color=") && TryColor(tag[6..], out var c))
            {
                // The stack is changed in place, so the text before the tag must be flushed before
                // the push.
                Flush(source, runs, runStart, i, bold, colorStack, link);
                colorStack.Add(c);
                i = runStart = close + 1;
                continue;
            }
            else if (tag.SequenceEqual("/color"))
            {
                if (colorStack.Count == 0)
                    known = false;
                else
                {
                    Flush(source, runs, runStart, i, bold, colorStack, link);
                    colorStack.RemoveAt(colorStack.Count - 1);
                    i = runStart = close + 1;
                    continue;
                }
            }
            else if (tag.StartsWith("link=") && tag.Length > 5)
                newLink = Unquote(tag[5..]).ToString();
            else if (tag.SequenceEqual("/link"))
            {
                if (link is null) known = false;
                else newLink = null;
            }
            else
                known = false;

            if (!known)
            {
                // Leaving runStart alone keeps the unknown tag inside the pending run as literal
                // text.
                i = close + 1;
                continue;
            }
            Flush(source, runs, runStart, i, bold, colorStack, link);
            bold = newBold;
            link = newLink;
            i = runStart = close + 1;
        }
        // For "a<b>c</b>" the runs are (0, 1) plain and (4, 1) bold; here start and end are both
        // 9, so nothing is added.
        Flush(source, runs, runStart, source.Length, bold, colorStack, link);
    }

    /// <summary>The text without the tags that <see cref="Parse"/> understands.</summary>
    public static string StripTags(string source)
    {
        var runs = new List<TextRun>();
        Parse(source, runs, new List<Color>());
        var sb = new System.Text.StringBuilder(source.Length);
        foreach (var r in runs)
            sb.Append(source, r.Start, r.Length);
        return sb.ToString();
    }

    private static void Flush(string source, List<TextRun> runs, int start, int end, int bold, List<Color> colors, string? link)
    {
        if (end > start)
            runs.Add(new TextRun(start, end - start, bold > 0, colors.Count > 0 ? colors[^1] : null, link));
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> s) =>
        s.Length >= 2 && (s[0] == '"' || s[0] == '\'') && s[^1] == s[0] ? s[1..^1] : s;

    private static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        value = Unquote(value);
        if (value.Length > 0 && value[0] == '#')
            return Color.TryParseHex(value.ToString(), out color);
        color = value switch
        {
            "white" => Color.White,
            "black" => Color.Black,
            "red" => Color.Red,
            "green" => Color.Green,
            "blue" => Color.Blue,
            "yellow" => Color.Yellow,
            "grey" or "gray" => Color.Gray,
            "orange" => new Color(1f, 0.65f, 0f),
            "purple" => new Color(0.63f, 0.13f, 0.94f),
            _ => default,
        };
        // An unlisted name, including one in another letter case, yields default and so false,
        // which leaves its tag as text.
        return color != default;
    }
}
