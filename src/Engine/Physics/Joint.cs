using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Quillmoor.Engine.Physics;

/// <summary>
/// Base of the rag-doll joints. A joint sits on an object with a <see cref="Rigidbody"/> and ties it to
/// <see cref="ConnectedBody"/> (or to the world when that is null) at <see cref="Anchor"/>. The relative pose at the
/// time the joint is built (the first physics step where both bodies are in the world) is the rest pose its limits
/// are measured from. Jointed bodies do not collide with each other unless <see cref="EnableCollision"/> is set.
/// </summary>
public abstract class Joint : SceneComponent
{
    private Rigidbody? _connected;
    private Vector3 _anchor;
    private Vector3 _axis = Vector3.UnitX;
    private bool _enableCollision;

    private protected Joint()
    {
    }

    /// <summary>The other body, or null to pin this one to the world.</summary>
    public Rigidbody? ConnectedBody
    {
        get => _connected;
        set
        {
            if (_connected == value)
                return;
            _connected = value;
            Rebuild();
        }
    }

    /// <summary>The joint point in this object's local space.</summary>
    public Vector3 Anchor
    {
        get => _anchor;
        set
        {
            _anchor = value;
            Rebuild();
        }
    }

    /// <summary>The joint axis in this object's local space: the twist axis of a ball joint, the hinge axis of a hinge.</summary>
    public Vector3 Axis
    {
        get => _axis;
        set
        {
            _axis = value;
            Rebuild();
        }
    }

    /// <summary>Whether the two jointed bodies still collide with each other (default false).</summary>
    public bool EnableCollision
    {
        get => _enableCollision;
        set
        {
            _enableCollision = value;
            Rebuild();
        }
    }

    /// <summary>True once the joint's constraints are in the world.</summary>
    public bool IsBuilt => Constraints.Count > 0;

    // Physics bookkeeping, owned by PhysicsWorld.
    internal PhysicsWorld? World { get; set; }
    // Room for a ball joint's three constraints from the start, so building and parking them never grows a list.
    internal List<Constraint> Constraints { get; } = new(3);
    /// <summary>Constraints kept in Jitter, switched off, while a body of the joint is out of the world.</summary>
    internal List<Constraint> Parked { get; } = new(3);
    internal Rigidbody? BuiltBody { get; set; }
    internal Rigidbody? BuiltConnected { get; set; }
    internal bool IgnoresPair { get; set; }
    internal bool ReportedMissingBody { get; set; }

    /// <inheritdoc/>
    protected internal override void OnEnable() => SceneObject.Host.PhysicsWorld.Joints.Add(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => World?.Joints.Remove(this);

    /// <inheritdoc/>
    protected internal override void OnDestroy() => SceneObject.Host.PhysicsWorld.Joints.Forget(this);

    /// <summary>Creates the constraints between <paramref name="body1"/> (connected) and <paramref name="body2"/> (own), uninitialized.</summary>
    internal abstract void Create(World world, JBody body1, JBody body2, List<Constraint> into);

    /// <summary>Sets the constraints <see cref="Create"/> made (in its order) to the anchor and axis, all in world space.</summary>
    internal abstract void Initialize(List<Constraint> constraints, Vector3 anchor, Vector3 axis);

    private protected void Rebuild() => World?.Joints.Rebuild(this);
}
