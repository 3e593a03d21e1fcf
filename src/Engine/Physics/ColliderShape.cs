using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Quillmoor.Engine.Physics;

/// <summary>The Jitter shape of one collider: its primitive placed in the body's frame, carrying the collider back to queries.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, RigidBodyShape primitive)
        : base(primitive, JVector.Zero)
    {
        Collider = collider;
        Primitive = primitive;
    }

    public Collider Collider { get; }

    public RigidBodyShape Primitive { get; }
}
