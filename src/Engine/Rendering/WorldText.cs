namespace Quillmoor.Engine.Rendering;

/// <summary>
/// A line of text at its node's world position, always facing the viewer, sized in world units (so it shrinks with
/// distance). Drawn after the 3D scene and before screen UI.
/// </summary>
public sealed class WorldText : SceneComponent
{
    /// <summary>The text.</summary>
    public string Text { get; set; } = "";

    /// <summary>Height of a line in world units.</summary>
    public float WorldHeight { get; set; } = 0.5f;

    /// <summary>Text colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Outline colour drawn around the glyphs; fully transparent for none.</summary>
    public Color OutlineColor { get; set; } = new(0f, 0f, 0f, 0.7f);

    /// <summary>Outline thickness as a share of the line's pixel height (at least one pixel).</summary>
    public float OutlineWidth { get; set; } = 1f / 16f;

    /// <summary>Draw the outline in eight directions instead of four: a solid rim that stays legible over anything.</summary>
    public bool SolidOutline { get; set; }

    /// <summary>The smallest pixel height it is drawn at, however far away (0: it shrinks freely).</summary>
    public float MinScreenHeight { get; set; }

    /// <summary>Use the bold face.</summary>
    public bool Bold { get; set; } = true;

    /// <summary>
    /// The pixel size of a line seen by <paramref name="camera"/> at the text's position, or 0 when behind it.
    /// </summary>
    public float ScreenFontSize(Camera camera)
    {
        var p = camera.WorldToScreenPoint(Transform.Position);
        if (p.Z <= camera.NearClip)
            return 0f;
        float tanHalf = MathF.Tan(camera.FieldOfView * (MathF.PI / 360f));
        return MathF.Max(MinScreenHeight, WorldHeight * Display.Height / (2f * tanHalf * p.Z));
    }

    /// <inheritdoc />
    protected internal override void Awake() => DrawLists.WorldTexts.Expect();

    /// <inheritdoc />
    protected internal override void OnDestroy() => DrawLists.WorldTexts.Forget();

    /// <inheritdoc />
    protected internal override void OnEnable() => DrawLists.WorldTexts.Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => DrawLists.WorldTexts.Remove(this);
}
