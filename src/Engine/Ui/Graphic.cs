namespace Quillmoor.Engine.Ui;

/// <summary>Base of everything a canvas draws: a colour, a rectangle, and whether pointers hit it.</summary>
public abstract class Graphic : SceneComponent, Tweening.ITweenableColor
{
    private RectTransform? _rect;

    /// <summary>Colour (multiplied with a sprite, if any).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Extra tint multiplied in by a button's colour transition.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>True when pointers can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The element's rectangle.</summary>
    public RectTransform RectTransform => _rect ??= GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>Fills <paramref name="mesh"/> with this graphic's triangles in local units.</summary>
    public abstract void PopulateMesh(UiMesh mesh);
}
