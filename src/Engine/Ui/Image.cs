using Quillmoor.Engine.Rendering;

namespace Quillmoor.Engine.Ui;

/// <summary>A coloured rectangle or a sprite: simple, nine-sliced, or filled (horizontal, vertical, radial).</summary>
public sealed class Image : Graphic, Tweening.ITweenableFill
{
    private float _fillAmount = 1f;

    /// <summary>The picture; null draws the plain colour.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Simple, sliced or filled.</summary>
    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>How a filled image is cut.</summary>
    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;

    /// <summary>Edge (horizontal: 0 left, 1 right; vertical: 0 bottom, 1 top) or start (radial: 0 bottom, 1 right, 2 top, 3 left) of the fill.</summary>
    public int FillOrigin { get; set; }

    /// <summary>Radial fills sweep clockwise (else counter-clockwise).</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>The filled fraction, clamped to [0, 1].</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = GameMath.Clamp01(float.IsNaN(value) ? 0f : value);
    }

    /// <summary>Canvas units per sprite pixel of a sliced image's borders.</summary>
    public float SliceScale { get; set; } = 1f;

    /// <inheritdoc />
    public override void PopulateMesh(UiMesh mesh)
    {
        var rect = RectTransform.Rect;
        var full = new Rect(0f, 0f, 1f, 1f);
        switch (Type)
        {
            case ImageType.Filled:
                FillGeometry.Fill(mesh, rect, full, FillMethod, FillOrigin, FillClockwise, _fillAmount);
                break;
            case ImageType.Sliced when Sprite is { } s && s.Border != default:
                Sliced(mesh, rect, s);
                break;
            default:
                mesh.AddQuad(rect, full);
                break;
        }
    }

    private void Sliced(UiMesh mesh, Rect rect, Sprite s)
    {
        var b = s.Border;
        float l = b.X * SliceScale, bo = b.Y * SliceScale, r = b.Z * SliceScale, t = b.W * SliceScale;
        if (l + r > rect.Width && l + r > 0f)
        {
            float k = rect.Width / (l + r);
            l *= k;
            r *= k;
        }
        if (bo + t > rect.Height && bo + t > 0f)
        {
            float k = rect.Height / (bo + t);
            bo *= k;
            t *= k;
        }
        Span<float> xs = [rect.XMin, rect.XMin + l, rect.XMax - r, rect.XMax];
        Span<float> ys = [rect.YMin, rect.YMin + bo, rect.YMax - t, rect.YMax];
        Span<float> us = [0f, b.X / s.Width, 1f - b.Z / s.Width, 1f];
        Span<float> vs = [0f, b.Y / s.Height, 1f - b.W / s.Height, 1f];
        for (int j = 0; j < 3; j++)
        {
            for (int i = 0; i < 3; i++)
            {
                mesh.AddQuad(new Rect(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]),
                    new Rect(us[i], vs[j], us[i + 1] - us[i], vs[j + 1] - vs[j]));
            }
        }
    }
}
