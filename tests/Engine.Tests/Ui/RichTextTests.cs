/*
 * Checks rich text from markup to placed glyphs: parsing tags into styled runs, reading font
 * metrics, wrapping and aligning lines, and finding the link under a screen point. RichTextTests
 * runs each case on a default TestHost, while FontFallbackTests builds its own host over an empty
 * content folder to see what happens without fonts. The layout tests go through MakeText, which
 * makes one canvas unit equal one pixel.
 */
using System.Numerics;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Testing;
using Quillmoor.Engine.Ui;

namespace Quillmoor.Engine.Tests.Ui;

public sealed class RichTextTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Runs hold a start and length into the markup source rather than text of their own, so the
    /// visible text is cut out of the source here to make the expectations readable.
    /// </summary>
    private static List<(string Text, bool Bold, Color? Color, string? Link)> Runs(string source)
    {
        var runs = new List<TextRun>();
        RichText.Parse(source, runs, new List<Color>());
        return runs.Select(r => (source.Substring(r.Start, r.Length), r.Bold, r.Color, r.LinkId)).ToList();
    }

    [Fact]
    public void BoldColourAndLinksNestAndClose()
    {
        var runs = Runs("<b><color=#02CE55>Allow now</color></b>, so <link=\"terms\">read <b>this</b></link>!");
        var green = Color.FromBytes(0x02, 0xCE, 0x55);
        // Neighbouring tags with no text between them give no empty run. Closing the inner bold
        // leaves the link open, and "this" carries both styles.
        Assert.Equal([
            ("Allow now", true, green, null),
            (", so ", false, null, null),
            ("read ", false, null, "terms"),
            ("this", true, null, "terms"),
            ("!", false, null, null),
        ], runs);
    }

    /// <summary>
    /// A tag is shown as typed when its name is unknown, its closing tag has no opener, its value
    /// cannot be read or its bracket never ends. After the unreadable colour the closing tag stays
    /// too, as nothing was opened. The last row is the contrast: a named colour and an unquoted
    /// link id are accepted and removed.
    /// </summary>
    [Theory]
    [InlineData("a <i>b</i> c", "a <i>b</i> c")]
    [InlineData("x </b> y", "x </b> y")]
    [InlineData("<color=nonsense>z</color>", "<color=nonsense>z</color>")]
    [InlineData("1 < 2 and 3 > 2", "1 < 2 and 3 > 2")]
    [InlineData("open <b", "open <b")]
    [InlineData("<color=red>r</color><link=id>l</link>", "rl")]
    public void UnknownOrUnbalancedTagsStayAsText(string source, string visible)
    {
        Assert.Equal(visible, RichText.StripTags(source));
    }

    [Fact]
    public void TheShippedFontIsReadWithRealMetrics()
    {
        var regular = Fonts.Regular;
        // A file path shows that the face came from a font file; with the font missing it is null,
        // as FontFallbackTests checks.
        Assert.NotNull(regular.FilePath);
        Assert.True(regular.HasGlyph('€') && regular.HasGlyph('→'));
        // Proportional widths and a wider bold face would not show up if one fixed advance served
        // all letters or both weights.
        Assert.True(regular.Advance('W', 32f) > 2f * regular.Advance('i', 32f));
        Assert.True(Fonts.Bold.Advance('a', 32f) > regular.Advance('a', 32f));
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void ABrokenFontFileIsRefusedWithAClearError()
    {
        var ex = Assert.Throws<InvalidDataException>(() => FontFace.Parse("junk", null, new byte[] { 0, 1, 0, 0, 0, 9, 0, 0 }));
        // The name given to Parse has to reach the message, so that a log tells which font failed.
        Assert.Contains("junk", ex.Message);
    }

    /// <summary>
    /// Window and reference resolution are equal, so the scale is 1. Size and wrapping are set
    /// after creation, so tests must read Layout only from the returned text.
    /// </summary>
    private Text MakeText(string value, Vector2 size, TextAnchor alignment, bool wrap = true)
    {
        Display.Set(1000, 1000);
        var canvas = UiFactory.CreateCanvas("Canvas", referenceResolution: new Vector2(1000f, 1000f));
        var text = UiFactory.CreateText(canvas.Transform, "T", value, 40f, Color.White, alignment);
        text.RectTransform.SizeDelta = size;
        text.Wrap = wrap;
        return text;
    }

    [Fact]
    public void WrappingBreaksAtSpacesAndAlignmentPlacesEveryLine()
    {
        var text = MakeText("alpha beta gamma delta", new Vector2(260f, 400f), TextAnchor.UpperRight);
        var layout = text.Layout;
        Assert.True(layout.LineCount >= 2);
        var rect = text.RectTransform.Rect;
        var face = Fonts.Regular;
        // Every line ends flush right (trailing spaces excluded) and no line is wider than the box.
        foreach (var lineTop in layout.Glyphs.Select(g => g.Top).Distinct())
        {
            // Glyphs of one line share exactly the same Top, which serves as the line's key.
            // Spaces are left out so that the last entry is the last visible letter.
            var line = layout.Glyphs.Where(g => g.Top == lineTop && g.Codepoint != ' ').ToList();
            var last = line[^1];
            Assert.Equal(rect.XMax, last.X + last.Advance, 2);
            Assert.True(last.X + last.Advance - line[0].X <= rect.Width + 0.01f);
        }
        Assert.Equal(rect.YMax, layout.Glyphs[0].Top, 3);
        Assert.Equal(face.LineHeight(40f), layout.LineHeight, 3);

        // Spaces are ignored on both sides because a line break may swallow one; the check is that
        // no letter is lost, doubled or moved.
        var words = string.Concat(layout.Glyphs.Select(g => char.ConvertFromUtf32(g.Codepoint)));
        Assert.Equal("alpha beta gamma delta".Replace(" ", ""), words.Replace(" ", ""));
    }

    [Fact]
    public void AWordLongerThanTheLineIsBrokenBetweenLetters()
    {
        var text = MakeText("abcdefghijklmnopqrstuvwxyz", new Vector2(150f, 400f), TextAnchor.UpperLeft);
        var layout = text.Layout;
        Assert.True(layout.LineCount >= 3);
        // One glyph per letter: breaking inside a word neither drops a letter nor adds a hyphen.
        Assert.Equal(26, layout.Glyphs.Count);
        Assert.All(layout.Glyphs, g => Assert.True(g.X + g.Advance <= text.RectTransform.Rect.XMax + 0.01f));
    }

    [Fact]
    public void TheLinkUnderAScreenPointIsFound()
    {
        var text = MakeText("Read the <link=\"https://example.org/terms\">terms</link> first", new Vector2(900f, 100f), TextAnchor.MiddleCenter, wrap: false);
        _host.Step();
        var layout = text.Layout;
        var t = layout.Glyphs.First(g => g.LinkIndex == 0);
        // The only f in the visible text is in "first", which lies outside the link.
        var f = layout.Glyphs.Last(g => g.Codepoint == 'f');
        Span<Vector2> corners = stackalloc Vector2[4];
        text.RectTransform.GetScreenCorners(corners);
        // Local units equal pixels here; the local origin is the rectangle's centre (500, 500).
        var centre = new Vector2(500f, 500f);
        // Aims at the middle of a glyph: half its advance to the right, and half a line down from
        // Top, since y grows upwards.
        Vector2 Screen(GlyphPlacement g) => centre + new Vector2(g.X + g.Advance / 2f, g.Top - layout.LineHeight / 2f);

        Assert.Equal("https://example.org/terms", text.FindLinkAt(Screen(t)));
        Assert.Null(text.FindLinkAt(Screen(f)));
        // Same x but one line higher, so a hit test that looked only at the horizontal extent
        // would fail here.
        Assert.Null(text.FindLinkAt(Screen(t) + new Vector2(0f, layout.LineHeight)));
    }

    [Fact]
    public void LayingOutTheSameTextTwiceKeepsTheLayout()
    {
        var text = MakeText("<b>42</b> coins", new Vector2(300f, 60f), TextAnchor.MiddleLeft);
        // Copied to an array so that the second read is compared with a snapshot, not with a list
        // that may be the same object.
        var first = text.Layout.Glyphs.ToArray();
        var again = text.Layout.Glyphs.ToArray();
        Assert.Equal(first, again);
        Assert.True(first[0].Bold && !first[^1].Bold);
    }
}

public sealed class FontFallbackTests
{
    [Fact]
    public void AMissingFontIsLoggedOnceAndTextStillLaysOut()
    {
        // The random name keeps the folder empty and apart from test runs going on at the same
        // time.
        var empty = Path.Combine(Path.GetTempPath(), "quillmoor-nofonts-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(empty);
        try
        {
            // Declared inside the try so that the host is disposed before the finally block
            // deletes its folder.
            using var host = new TestHost(contentDirectory: empty);
            Display.Set(1000, 1000);
            var canvas = UiFactory.CreateCanvas("Canvas", referenceResolution: new Vector2(1000f, 1000f));
            var text = UiFactory.CreateText(canvas.Transform, "T", "fallback", 40f, Color.White);
            text.RectTransform.SizeDelta = new Vector2(600f, 100f);
            Assert.Equal(8, text.Layout.Glyphs.Count);
            Assert.Null(Fonts.Regular.FilePath);
            // A second read must not log the missing font again; the check below allows exactly
            // one error naming that file.
            _ = text.Layout;
            Assert.Single(host.Errors, e => e.Contains("DejaVuSans.ttf"));
        }
        finally
        {
            Directory.Delete(empty, recursive: true);
        }
    }
}
