using System.Numerics;

namespace Quillmoor.Engine.Physics;

/// <summary>A solid contact between two colliders, as seen from one side.</summary>
public sealed class Collision
{
    /// <summary>Creates a contact record.</summary>
    public Collision(Collider collider) => Collider = collider;

    /// <summary>Creates a contact record with its first contact point.</summary>
    public Collision(Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    /// <summary>The other collider's object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>The other collider's transform.</summary>
    public Transform Transform => Collider.Transform;

    /// <summary>The rigid body of the other collider, if any.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>A world contact point (zero on exit records).</summary>
    public Vector3 Point { get; }

    /// <summary>The contact normal, pointing from the other collider towards this side (zero on exit records).</summary>
    public Vector3 Normal { get; }

    /// <summary>This side's velocity minus the other's when the contact began (zero on exit records).</summary>
    public Vector3 RelativeVelocity { get; }
}
