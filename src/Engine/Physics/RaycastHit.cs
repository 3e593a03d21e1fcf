using System.Numerics;

namespace Quillmoor.Engine.Physics;

/// <summary>One hit of a ray or sphere cast.</summary>
public readonly struct RaycastHit
{
    /// <summary>Creates a hit record.</summary>
    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    /// <summary>The collider hit (null only on a default value).</summary>
    public Collider Collider { get; }

    /// <summary>The world point of impact.</summary>
    public Vector3 Point { get; }

    /// <summary>The surface normal at the impact, facing the caster.</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance from the cast's origin along its direction.</summary>
    public float Distance { get; }

    /// <summary>The hit collider's object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>The hit collider's transform.</summary>
    public Transform Transform => Collider.Transform;

    /// <summary>The rigid body the hit collider belongs to, if any.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
