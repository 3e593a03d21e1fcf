using System.Numerics;

namespace Quillmoor.Engine.Ui;

/// <summary>
/// A text label in the shipped font: size in canvas units, colour, alignment, wrapping, and rich text (bold, colour,
/// links). The layout is redone only when something it depends on changes.
/// </summary>
public sealed class Text : Graphic
{
    private readonly TextLayout _layout = new();
    private (string? Text, float Size, bool Bold, bool Rich, Color Color, Rect Rect, TextAnchor Align, bool Wrap, float Spacing) _key;

    /// <summary>The text (with tags when <see cref="RichText"/>).</summary>
    public string Value { get; set; } = "";

    /// <summary>Line height basis in canvas units (descender to ascender).</summary>
    public float FontSize { get; set; } = 32f;

    /// <summary>Bold face for the whole text.</summary>
    public bool Bold { get; set; }

    /// <summary>Interpret &lt;b&gt;, &lt;color&gt; and &lt;link&gt; tags.</summary>
    public bool RichText { get; set; } = true;

    /// <summary>Placement in the rectangle.</summary>
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Wrap lines at the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Multiplier of the line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Colour of an outline drawn around the glyphs, so the text reads over any background; transparent for none.</summary>
    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Outline thickness in canvas units; 0 for none.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>The current layout (glyphs in local units).</summary>
    public TextLayout Layout
    {
        get
        {
            var key = (Value, FontSize, Bold, RichText, Color, RectTransform.Rect, Alignment, Wrap, LineSpacing);
            if (key != _key)
            {
                _key = key;
                _layout.Build(Value ?? "", RichText, FontSize, Bold, Color, key.Item6, Alignment, Wrap, LineSpacing);
            }
            return _layout;
        }
    }

    /// <summary>Width of the text on one line (no wrapping), in canvas units.</summary>
    public float PreferredWidth
    {
        get
        {
            var probe = new TextLayout();
            probe.Build(Value ?? "", RichText, FontSize, Bold, Color, new Rect(0f, 0f, float.PositiveInfinity, 0f), TextAnchor.UpperLeft, false, LineSpacing);
            return probe.ContentWidth;
        }
    }

    /// <summary>The id of the link under a screen point (pixels), or null.</summary>
    public string? FindLinkAt(Vector2 screenPoint)
    {
        if (!RectTransform.ScreenToLocal(screenPoint, out var local))
            return null;
        var layout = Layout;
        int i = layout.FindLink(local);
        return i >= 0 ? layout.LinkIds[i] : null;
    }

    /// <inheritdoc />
    public override void PopulateMesh(UiMesh mesh) { }
}
