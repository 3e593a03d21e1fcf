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
        set
        {
            if (_radius == value)
                return;
            _radius = value;
            ShapeChanged();
        }
    }

    /// <summary>Total height, caps included, in local space (default 2); never less than two radii.</summary>
    public float Height
    {
        get => _height;
        set
        {
            if (_height == value)
                return;
            _height = value;
            ShapeChanged();
        }
    }

    /// <summary>The local axis the capsule runs along (default Y).</summary>
    public CapsuleDirection Direction
    {
        get => _direction;
        set
        {
            if (_direction == value)
                return;
            _direction = value;
            ShapeChanged();
        }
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

    internal override void ResizeShape(RigidBodyShape shape, Vector3 scale)
    {
        var (r, length) = Scaled(scale);
        var capsule = (CapsuleShape)shape;
        capsule.Radius = r;
        capsule.Length = length;
    }

    internal override float Volume(RigidBodyShape shape) => CapsuleVolume((CapsuleShape)shape);

    internal override (ColliderShapeKind Kind, Vector3 BoxSize, float Radius, float Height) Describe(RigidBodyShape shape)
    {
        var c = (CapsuleShape)shape;
        return (ColliderShapeKind.Capsule, Vector3.Zero, c.Radius, c.Length + 2f * c.Radius);
    }

    internal static float CapsuleVolume(CapsuleShape c) =>
        MathF.PI * c.Radius * c.Radius * c.Length + 4f / 3f * MathF.PI * c.Radius * c.Radius * c.Radius;

    private (float Radius, float Length) Scaled(Vector3 scale)
    {
        float axis, across;
        switch (_direction)
        {
            case CapsuleDirection.X:
                axis = scale.X;
                across = MathF.Max(scale.Y, scale.Z);
                break;
            case CapsuleDirection.Z:
                axis = scale.Z;
                across = MathF.Max(scale.X, scale.Y);
                break;
            default:
                axis = scale.Y;
                across = MathF.Max(scale.X, scale.Z);
                break;
        }
        float r = Positive(_radius * across);
        float height = MathF.Abs(_height * axis);
        return (r, MathF.Max(height - 2f * r, 0f));
    }
}
