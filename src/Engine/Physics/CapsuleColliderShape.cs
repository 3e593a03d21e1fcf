using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Quillmoor.Engine.Physics;

/// <summary>
/// The capsule primitive of a collider (or character controller), along local Y. Rays are tested in closed form:
/// Jitter's capsule has no ray test of its own and falls back to its general iterative one, which made rays through a
/// crowd of controllers several times slower.
/// </summary>
internal sealed class CapsuleColliderShape : CapsuleShape, IColliderShape
{
    public CapsuleColliderShape(Collider collider, float radius, float length)
        : base(radius, length)
    {
        Collider = collider;
    }

    public Collider Collider { get; }

    /// <summary>
    /// The radius and straight length of the primitive for a capsule of a local radius and total height (caps
    /// included), given the scale along its axis and the scale across it.
    /// </summary>
    public static (float Radius, float Length) Fit(float radius, float height, float axisScale, float acrossScale)
    {
        float r = Collider.Positive(radius * acrossScale);
        float total = MathF.Abs(height * axisScale);
        return (r, MathF.Max(total - 2f * r, 0f));
    }

    public static void Resize(RigidBodyShape shape, (float Radius, float Length) size)
    {
        var capsule = (CapsuleShape)shape;
        capsule.Radius = size.Radius;
        capsule.Length = size.Length;
    }

    public static float Volume(RigidBodyShape shape)
    {
        var c = (CapsuleShape)shape;
        return MathF.PI * c.Radius * c.Radius * c.Length + 4f / 3f * MathF.PI * c.Radius * c.Radius * c.Radius;
    }

    public static (ColliderShapeKind Kind, Vector3 BoxSize, float Radius, float Height) Describe(RigidBodyShape shape)
    {
        var c = (CapsuleShape)shape;
        return (ColliderShapeKind.Capsule, Vector3.Zero, c.Radius, c.Length + 2f * c.Radius);
    }

    /// <summary>
    /// Ray against the capsule in its local frame: the hit is <c>origin + lambda·direction</c> with the outward normal;
    /// an origin inside reports lambda 0 and a zero normal, like Jitter's own shapes.
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        Vector3 o = origin;
        Vector3 raw = direction;
        float length = raw.Length();
        if (length < 1e-12f)
            return false;
        var d = raw / length;
        float r = Radius;
        float h = Length * 0.5f;
        var offAxis = o - new Vector3(0f, Math.Clamp(o.Y, -h, h), 0f);
        if (offAxis.LengthSquared() <= r * r)
            return true;

        float best = float.PositiveInfinity;
        // The straight part: where the ray meets the infinite cylinder, if that is between the caps.
        float a = d.X * d.X + d.Z * d.Z;
        if (a > 1e-12f)
        {
            float b = o.X * d.X + o.Z * d.Z;
            float c = o.X * o.X + o.Z * o.Z - r * r;
            float disc = b * b - a * c;
            if (disc >= 0f)
            {
                float t = (-b - MathF.Sqrt(disc)) / a;
                float y = o.Y + t * d.Y;
                if (t >= 0f && y >= -h && y <= h)
                    best = t;
            }
        }
        if (float.IsPositiveInfinity(best))
        {
            best = MathF.Min(CapHit(o, d, -h, r), CapHit(o, d, h, r));
            if (float.IsPositiveInfinity(best))
                return false;
        }
        var p = o + d * best;
        var n = p - new Vector3(0f, Math.Clamp(p.Y, -h, h), 0f);
        normal = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : -d;
        lambda = best / length;
        return true;
    }

    private static float CapHit(Vector3 o, Vector3 d, float capY, float r)
    {
        var oc = o - new Vector3(0f, capY, 0f);
        float b = Vector3.Dot(oc, d);
        float c = oc.LengthSquared() - r * r;
        float disc = b * b - c;
        if (disc < 0f)
            return float.PositiveInfinity;
        float t = -b - MathF.Sqrt(disc);
        return t >= 0f ? t : float.PositiveInfinity;
    }
}
