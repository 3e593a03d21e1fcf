using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Quillmoor.Engine.Physics;

/// <summary>
/// Base of the box, sphere and capsule colliders and of the character controller. A collider follows its object's
/// transform (scale included) and takes part in physics while it is enabled on an active object. A solid collider
/// blocks and makes contacts; a trigger blocks nothing and reports what enters and leaves it. A collider on an object
/// with a <see cref="Rigidbody"/> (or below one) moves with that body; any other collider is static and costs nothing
/// per physics step while its transform does not change.
/// </summary>
public abstract class Collider : SceneComponent
{
    private bool _isTrigger;
    private Vector3 _center;

    private protected Collider()
    {
    }

    /// <summary>True for a trigger volume: it reports overlaps and blocks nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
                return;
            _isTrigger = value;
            World?.OnTriggerFlagChanged(this);
        }
    }

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set => SetShapeValue(ref _center, value);
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider or a character controller.</summary>
    public Rigidbody? AttachedRigidbody => Owner;

    /// <summary>True while the collider takes part in physics (enabled on an active object).</summary>
    public bool IsInWorld => World is not null;

    /// <summary>The shape's centre in world space.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(_center);

    // Physics bookkeeping, owned by PhysicsWorld. Primitive and Offset are made together when the collider first
    // joins a world and kept from then on; the world reads them with '!' only for colliders that joined it.
    internal PhysicsWorld? World { get; set; }
    internal int Id { get; set; }
    /// <summary>The sized primitive (box, sphere or capsule).</summary>
    internal RigidBodyShape? Primitive { get; set; }

    /// <summary>The primitive placed within a body's frame, for compound bodies and turned capsules.</summary>
    internal OffsetColliderShape? Offset { get; set; }

    /// <summary>Whichever of the two is in the world now.</summary>
    internal RigidBodyShape? Shape { get; set; }
    internal JBody? OwnBody { get; set; }
    internal Rigidbody? Owner { get; set; }
    internal int TriggerPairCount { get; set; }
    internal int ContactPairCount { get; set; }
    internal bool PendingBind { get; set; }
    internal Vector3 BuiltScale { get; set; }
    internal Quaternion ShapeRotation { get; set; } = Quaternion.Identity;
    internal Vector3 BodyOffset { get; set; }
    internal Quaternion BodyRotation { get; set; } = Quaternion.Identity;

    /// <summary>True for a collider that is neither on a rigid body nor a character controller.</summary>
    internal bool IsStatic => Owner is null && this is not CharacterController;

    /// <inheritdoc/>
    protected internal override void OnEnable() => SceneObject.Host.PhysicsWorld.AddCollider(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => World?.RemoveCollider(this);

    /// <summary>Builds the primitive for the given world scale (absolute values).</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>Resizes the primitive for the given world scale.</summary>
    internal abstract void ResizeShape(RigidBodyShape shape, Vector3 scale);

    /// <summary>Turns the primitive's own axis (capsules lie along local Y) onto the collider's axis.</summary>
    internal virtual Quaternion AxisRotation => Quaternion.Identity;

    /// <summary>The primitive's volume, for the centre of mass of a compound body.</summary>
    internal abstract float Volume(RigidBodyShape shape);

    /// <summary>The outline kind and size of the primitive.</summary>
    internal abstract (ColliderShapeKind Kind, Vector3 BoxSize, float Radius, float Height) Describe(RigidBodyShape shape);

    /// <summary>Stores a size, direction or centre and tells the world when the value changed.</summary>
    private protected void SetShapeValue<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        World?.OnColliderShapeChanged(this);
    }

    /// <summary>A size no smaller than what the solver copes with.</summary>
    internal static float Positive(float value) => MathF.Max(MathF.Abs(value), 1e-4f);
}
