using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Quillmoor.Engine.Physics;

/// <summary>A sphere collider: a centre and a radius in local space (scaled by the largest scale axis).</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>Radius in local space (default 0.5).</summary>
    public float Radius
    {
        get => _radius;
        set => SetShapeValue(ref _radius, value);
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) => new SphereColliderShape(this, Scaled(scale));

    internal override void ResizeShape(RigidBodyShape shape, Vector3 scale) => ((SphereShape)shape).Radius = Scaled(scale);

    internal override float Volume(RigidBodyShape shape)
    {
        float r = ((SphereShape)shape).Radius;
        return 4f / 3f * MathF.PI * r * r * r;
    }

    internal override (ColliderShapeKind Kind, Vector3 BoxSize, float Radius, float Height) Describe(RigidBodyShape shape)
    {
        float r = ((SphereShape)shape).Radius;
        return (ColliderShapeKind.Sphere, new Vector3(2f * r), r, 2f * r);
    }

    private float Scaled(Vector3 scale) => Positive(_radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
}
