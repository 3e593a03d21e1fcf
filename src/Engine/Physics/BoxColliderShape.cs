/*
 * Keeps the collider on the Jitter box itself, so a sweep that meets the shape can reach its
 * collider.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Quillmoor.Engine.Physics;

/// <summary>The box primitive of a collider.</summary>
internal sealed class BoxColliderShape : BoxShape, IColliderShape
{
    public BoxColliderShape(Collider collider, JVector size)
        : base(size)
    {
        Collider = collider;
    }

    public Collider Collider { get; }
}
