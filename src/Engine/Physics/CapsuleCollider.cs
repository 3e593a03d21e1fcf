using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Quillmoor.Engine.Physics;

/// <summary>
/// A capsule collider: a centre, a radius and a total height (caps included) along one local axis. The height is
/// scaled by that axis' scale, the radius by the larger of the other two.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleDirection _direction = CapsuleDirection.Y;

    /// <summary>Radius in local space (default 0.5).</summary>
    public float Radius
    {
        get => _radius;
        set => SetShapeValue(ref _radius, value);
    }

    /// <summary>Total height, caps included, in local space (default 2); never less than two radii.</summary>
    public float Height
    {
        get => _height;
        set => SetShapeValue(ref _height, value);
    }

    /// <summary>The local axis the capsule runs along (default Y).</summary>
    public CapsuleDirection Direction
    {
        get => _direction;
        set => SetShapeValue(ref _direction, value);
    }

    internal override Quaternion AxisRotation => _direction switch
    {
        CapsuleDirection.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        CapsuleDirection.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var (r, length) = Scaled(scale);
        return new CapsuleColliderShape(this, r, length);
    }

    internal override void ResizeShape(RigidBodyShape shape, Vector3 scale) => CapsuleColliderShape.Resize(shape, Scaled(scale));

    internal override float Volume(RigidBodyShape shape) => CapsuleColliderShape.Volume(shape);

    internal override (ColliderShapeKind Kind, Vector3 BoxSize, float Radius, float Height) Describe(RigidBodyShape shape) =>
        CapsuleColliderShape.Describe(shape);

    private (float Radius, float Length) Scaled(Vector3 scale) => _direction switch
    {
        CapsuleDirection.X => CapsuleColliderShape.Fit(_radius, _height, scale.X, MathF.Max(scale.Y, scale.Z)),
        CapsuleDirection.Z => CapsuleColliderShape.Fit(_radius, _height, scale.Z, MathF.Max(scale.X, scale.Y)),
        _ => CapsuleColliderShape.Fit(_radius, _height, scale.Y, MathF.Max(scale.X, scale.Z)),
    };
}
