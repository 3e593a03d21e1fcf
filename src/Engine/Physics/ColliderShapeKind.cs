namespace Quillmoor.Engine.Physics;

/// <summary>The primitive a collider outline describes.</summary>
public enum ColliderShapeKind
{
    /// <summary>A box.</summary>
    Box = 0,

    /// <summary>A sphere.</summary>
    Sphere = 1,

    /// <summary>A capsule along the outline's local Y.</summary>
    Capsule = 2,
}
