using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Quillmoor.Engine.Physics;

/// <summary>
/// A collider's primitive placed and turned within a body's frame: used on rigid bodies made of several colliders and
/// for capsules lying along X or Z. A collider alone on a body uses its bare primitive instead, which casts faster.
/// </summary>
internal sealed class OffsetColliderShape : TransformedShape, IColliderShape
{
    public OffsetColliderShape(Collider collider, RigidBodyShape primitive)
        : base(primitive, JVector.Zero)
    {
        Collider = collider;
    }

    public Collider Collider { get; }
}
