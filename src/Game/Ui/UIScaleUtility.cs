using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Rendering;

namespace Quillmoor.Game.Ui;

/// <summary>Scales UI for screens wider or narrower than the reference shape, within [0.5, clamp].</summary>
public sealed class UIScaleUtility : SceneComponent
{
    private Transform? _target;
    private Vector3 _initScale = Vector3.One;

    /// <summary>The shape the UI was designed for (default 1125 × 2436).</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1125f, 2436f);

    /// <summary>The largest scale (default 1.7).</summary>
    public float ClampScale { get; set; } = 1.7f;

    /// <summary>Scale <see cref="Content"/> (or the first child) instead of this node.</summary>
    public bool ScaleContent { get; set; }

    /// <summary>The node to scale when <see cref="ScaleContent"/> is set.</summary>
    public Transform? Content { get; set; }

    /// <summary>The factor for a screen: the aspect over the reference aspect, clamped to [0.5, clampScale].</summary>
    public static float ComputeScale(float width, float height, Vector2 referenceResolution, float clampScale)
    {
        if (width <= 0f || height <= 0f || referenceResolution.X <= 0f || referenceResolution.Y <= 0f)
            return 1f;
        float s = width / height / (referenceResolution.X / referenceResolution.Y);
        return Math.Clamp(s, 0.5f, Math.Max(0.5f, clampScale));
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        _target = ScaleContent ? Content ?? (Transform.ChildCount > 0 ? Transform.GetChild(0) : null) : Transform;
        if (_target is null)
            return;
        _initScale = _target.LocalScale;
        Scale();
    }

    /// <summary>Multiplies the target's scale by the factor for the current screen.</summary>
    public void Scale()
    {
        if (_target is null)
            return;
        _target.LocalScale *= ComputeScale(Display.Width, Display.Height, ReferenceResolution, ClampScale);
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        if (_target is { } target && !target.SceneObject.IsDestroyed)
            target.LocalScale = _initScale;
    }
}
