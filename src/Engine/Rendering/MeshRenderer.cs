namespace Quillmoor.Engine.Rendering;

/// <summary>Draws a mesh with a material at its node's world transform.</summary>
public sealed class MeshRenderer : SceneComponent
{
    /// <summary>The geometry; null draws nothing.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>The surface.</summary>
    public Material Material { get; set; } = new();

    /// <summary>Sets a primitive mesh and a material of one colour.</summary>
    public MeshRenderer Set(PrimitiveType primitive, Color color)
    {
        Mesh = PrimitiveMeshes.Get(primitive);
        Material = new Material(color);
        return this;
    }

    /// <inheritdoc />
    protected internal override void Awake() => DrawLists.MeshRenderers.Expect();

    /// <inheritdoc />
    protected internal override void OnDestroy() => DrawLists.MeshRenderers.Forget();

    /// <inheritdoc />
    protected internal override void OnEnable() => DrawLists.MeshRenderers.Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => DrawLists.MeshRenderers.Remove(this);
}
