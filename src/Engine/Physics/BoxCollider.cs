/*
 * Turns a local size and a scale into a Jitter box; creating and resizing share one scaling step,
 * while volume and description read the finished shape.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Quillmoor.Engine.Physics;

/// <summary>A box collider: a centre and full edge lengths in local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full edge lengths in local space (default 1×1×1).</summary>
    public Vector3 Size
    {
        get => _size;
        set => SetShapeValue(ref _size, value);
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) => new BoxColliderShape(this, Scaled(scale));

    internal override void ResizeShape(RigidBodyShape shape, Vector3 scale) => ((BoxShape)shape).Size = Scaled(scale);

    internal override float Volume(RigidBodyShape shape)
    {
        // The shape's size already includes the scale, so applying the scale here again would
        // count it twice.
        Vector3 s = ((BoxShape)shape).Size;
        return s.X * s.Y * s.Z;
    }

    internal override (ColliderShapeKind Kind, Vector3 BoxSize, float Radius, float Height) Describe(RigidBodyShape shape) =>
        (ColliderShapeKind.Box, ((BoxShape)shape).Size, 0f, 0f);

    /// <summary>
    /// Multiplies axis by axis: size (1, 2, 1) at scale (2, 3, 1) hands 2, 6 and 1 to Positive.
    /// </summary>
    private Vector3 Scaled(Vector3 scale) =>
        new(Positive(_size.X * scale.X), Positive(_size.Y * scale.Y), Positive(_size.Z * scale.Z));
}
