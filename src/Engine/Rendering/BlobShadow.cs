namespace Quillmoor.Engine.Rendering;

/// <summary>A soft dark disc on the ground under its node: the cheap shadow of a character.</summary>
public sealed class BlobShadow : SceneComponent
{
    /// <summary>Radius of the disc in world units.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Darkness at the centre, 0 to 1.</summary>
    public float Opacity { get; set; } = 0.45f;

    /// <summary>World height of the ground the disc lies on.</summary>
    public float GroundHeight { get; set; }

    /// <inheritdoc />
    protected internal override void Awake() => DrawLists.BlobShadows.Expect();

    /// <inheritdoc />
    protected internal override void OnDestroy() => DrawLists.BlobShadows.Forget();

    /// <inheritdoc />
    protected internal override void OnEnable() => DrawLists.BlobShadows.Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => DrawLists.BlobShadows.Remove(this);
}
