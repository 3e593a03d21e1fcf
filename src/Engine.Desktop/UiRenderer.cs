/*
 * Walks the item list once per Draw call, in list order, so later items cover earlier ones. For
 * each visible item the scissor is settled first, then the kind of graphic picks the path: images
 * and other meshes fill the shared _mesh and go out through DrawMesh, while text goes through
 * DrawGlyphs once or twice. The scissor state and the last texture carry over from item to item,
 * to spare repeated scissor calls and to count batches. Engine coordinates start at the
 * bottom-left and raylib's at the top-left, so each path flips y against the screen height.
 */
using System.Numerics;
using Quillmoor.Engine.Ui;
using Raylib_cs;
using EngineColor = Quillmoor.Engine.Color;
using Image = Quillmoor.Engine.Ui.Image;

namespace Quillmoor.Engine.Desktop;

/// <summary>
/// Draws the UI system's items in order: image triangles through rlgl with their sprite (or a white texture), text
/// glyph by glyph at the engine's layout, masks as nested scissor rectangles.
/// </summary>
internal sealed class UiRenderer
{
    private const int Triangles = 0x0004;
    private readonly GpuCache _gpu;
    private readonly UiMesh _mesh = new();
    private bool _scissorOn;
    private Rect _scissor;
    private uint _lastTexture;

    /// <summary>Runs of drawing with one texture and one clip since the counter was last reset: rlgl's draw calls.</summary>
    public int Batches { get; set; }

    public UiRenderer(GpuCache gpu) => _gpu = gpu;

    public void Draw(IReadOnlyList<UiDrawItem> items, float screenHeight)
    {
        _scissorOn = false;
        // The maximum value stands for "no texture yet", so the first draw of a pass counts as a
        // batch even if the last pass ended on the same texture.
        _lastTexture = uint.MaxValue;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!item.Visible)
                continue;
            Clip(item, screenHeight);
            switch (item.Graphic)
            {
                case Image image:
                    DrawImage(image, item, screenHeight);
                    break;
                case Text text:
                    DrawText(text, item, screenHeight);
                    break;
                default:
                    // Other graphics have no sprite here, so the white texture lets the vertex
                    // colour show unchanged.
                    _mesh.Clear();
                    item.Graphic.PopulateMesh(_mesh);
                    DrawMesh(_gpu.White, item.Graphic.Color * item.Graphic.Tint, item, screenHeight);
                    break;
            }
        }
        // A scissor left on by the last item would also cut whatever is drawn after the UI.
        if (_scissorOn)
        {
            Raylib.EndScissorMode();
            _scissorOn = false;
        }
    }

    private void Clip(in UiDrawItem item, float h)
    {
        if (!item.Clipped)
        {
            if (_scissorOn)
            {
                Raylib.EndScissorMode();
                _scissorOn = false;
            }
            return;
        }
        // Neighbouring items under the same mask share one scissor, since starting a new one makes
        // raylib flush its batch.
        if (_scissorOn && _scissor == item.Clip)
            return;
        _scissor = item.Clip;
        _scissorOn = true;
        var c = item.Clip;
        // Rounds outwards so partly covered edge pixels stay visible: 10.4 to 20.2 becomes 10 to
        // 21, a width of 11.
        int x0 = (int)MathF.Floor(c.XMin), x1 = (int)MathF.Ceiling(c.XMax);
        // The flip swaps the edges: with h = 600, YMin 100 and YMax 250 give top 350 and bottom
        // 500.
        int top = (int)MathF.Floor(h - c.YMax), bottom = (int)MathF.Ceiling(h - c.YMin);
        _lastTexture = uint.MaxValue;
        // Masks that do not overlap can give a negative extent; clamped to zero, it shows nothing.
        Raylib.BeginScissorMode(x0, top, Math.Max(0, x1 - x0), Math.Max(0, bottom - top));
    }

    private void DrawImage(Image image, in UiDrawItem item, float h)
    {
        var color = image.Color * image.Tint;
        color = color with { A = color.A * item.Alpha };
        if (color.A <= 0.001f)
            return;
        _mesh.Clear();
        image.PopulateMesh(_mesh);
        var tex = image.Sprite is { } s ? _gpu.Texture(s) : _gpu.White;
        DrawMesh(tex, color, item, h);
    }

    /// <summary>
    /// Expects _mesh to be filled already, with each three consecutive vertices forming one
    /// triangle.
    /// </summary>
    private void DrawMesh(Texture2D tex, EngineColor color, in UiDrawItem item, float h)
    {
        var verts = _mesh.Vertices;
        if (verts.Count == 0)
            return;
        var c = color.ToRaylib();
        var m = item.ToScreen;
        // Must come before Begin: it flushes a batch that is too full, so this mesh is not split
        // midway.
        Rlgl.CheckRenderBatchLimit(verts.Count);
        CountTexture(tex.Id);
        // rlSetTexture may open a draw that keeps a stale mode, and rlBegin resets the texture when it changes the
        // mode: setting the texture on both sides of rlBegin leaves a triangles draw with this texture either way.
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(Triangles);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 0; i < verts.Count; i++)
        {
            var v = verts[i];
            var p = Vector2.Transform(v.Position, m);
            // The mesh counts V from the bottom of the texture and the upload from the top, so
            // 0.25 becomes 0.75.
            Rlgl.TexCoord2f(v.Uv.X, 1f - v.Uv.Y);
            Rlgl.Vertex2f(p.X, h - p.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void CountTexture(uint id)
    {
        if (id == _lastTexture)
            return;
        _lastTexture = id;
        Batches++;
    }

    private void DrawText(Text text, in UiDrawItem item, float h)
    {
        var layout = text.Layout;
        var glyphs = layout.Glyphs;
        if (glyphs.Count == 0)
            return;
        var m = item.ToScreen;
        // The length of the transformed x axis, which rotation leaves alone: a scale of 2 turned
        // by 90 degrees has M11 = 0 and M12 = 2, still 2.
        float scale = new Vector2(m.M11, m.M12).Length();
        float size = layout.FontSize * scale;
        if (size < 1f)
            return;
        float alpha = item.Alpha * text.Tint.A;
        var regular = _gpu.Font(Fonts.Regular);
        var bold = _gpu.Font(Fonts.Bold);
        float outline = text.OutlineWidth * scale;
        var outlineColor = text.OutlineColor;
        // An outline thinner than half a screen pixel is left out.
        if (outline >= 0.5f && outlineColor.A > 0.001f)
        {
            // Every outline first, then every glyph: two batches per text, and no outline covers a neighbour's fill.
            int radius = (int)MathF.Round(outline / size * GpuCache.AtlasFontSize);
            // The radius is in atlas pixels because the glyph images are scaled with the text: a 2
            // pixel outline on 40 pixel text is 5% of the atlas font size.
            var outlineRegular = _gpu.OutlineFont(Fonts.Regular, radius);
            var outlineBold = _gpu.OutlineFont(Fonts.Bold, radius);
            DrawGlyphs(layout, text, item, h, size, alpha, outlineRegular, outlineBold, outlineColor);
        }
        DrawGlyphs(layout, text, item, h, size, alpha, regular, bold, null);
    }

    private void DrawGlyphs(TextLayout layout, Text text, in UiDrawItem item, float h, float size, float alpha, Font regular, Font bold,
        EngineColor? outline)
    {
        var glyphs = layout.Glyphs;
        var m = item.ToScreen;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if (g.Codepoint == ' ')
                continue;
            var col = g.Color * text.Tint;
            col = col with { A = col.A * alpha };
            if (col.A <= 0.001f)
                continue;
            var p = Vector2.Transform(new Vector2(g.X, g.Top), m);
            // Whole pixels, rounded after the flip, keep the glyph images from blurring between
            // two pixels.
            var at = new Vector2(MathF.Round(p.X), MathF.Round(h - p.Y));
            var font = g.Bold ? bold : regular;
            CountTexture(font.Texture.Id);
            // An outline keeps its own colour but fades with its glyph: alpha 0.8 over a glyph at
            // 0.5 gives 0.4.
            var drawn = outline is { } oc ? oc with { A = oc.A * col.A } : col;
            Raylib.DrawTextCodepoint(font, g.Codepoint, at, size, drawn.ToRaylib());
        }
    }
}
