/*
 * Ties a Jitter sphere to the collider that created it.
 */
using Jitter2.Collision.Shapes;

namespace Quillmoor.Engine.Physics;

/// <summary>The sphere primitive of a collider.</summary>
internal sealed class SphereColliderShape : SphereShape, IColliderShape
{
    public SphereColliderShape(Collider collider, float radius)
        : base(radius)
    {
        Collider = collider;
    }

    /// <summary>
    /// Fixed at construction; SphereCollider.ResizeShape changes only the radius.
    /// </summary>
    public Collider Collider { get; }
}
