using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Quillmoor.Engine.Physics;

/// <summary>
/// A rigid body made of the colliders on its object and below it (down to the next rigid body). A dynamic body is
/// moved by the physics step and drives its transform; a kinematic one follows its transform and pushes dynamic
/// bodies without being pushed. Settings made while the component is not in the world are kept and applied when it
/// enters; forces added then are ignored.
/// </summary>
public sealed class Rigidbody : SceneComponent
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private bool _continuous;
    private float _linearDamping = 0.002f;
    private float _angularDamping = 0.005f;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    /// <summary>Total mass in kilograms (default 1); must be positive.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                ReportBadInput($"Rigidbody '{Name}': mass {value} is not positive; kept {_mass}.");
                return;
            }
            _mass = value;
            World?.RefreshMass(this);
        }
    }

    /// <summary>True for a body that follows its transform instead of being simulated.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
                return;
            _isKinematic = value;
            World?.OnMotionTypeChanged(this);
        }
    }

    /// <summary>Whether gravity pulls the body (default true).</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is { } body)
                body.AffectedByGravity = value;
        }
    }

    /// <summary>Continuous collision for fast small bodies, so they do not pass through thin walls.</summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set
        {
            _continuous = value;
            if (Body is { } body)
                body.EnableCcd = value;
        }
    }

    /// <summary>Fraction of the linear velocity removed every physics step (default 0.002).</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set
        {
            _linearDamping = Math.Clamp(value, 0f, 1f);
            ApplyDamping();
        }
    }

    /// <summary>Fraction of the angular velocity removed every physics step (default 0.005).</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set
        {
            _angularDamping = Math.Clamp(value, 0f, 1f);
            ApplyDamping();
        }
    }

    /// <summary>Linear velocity in world units per second; a kinematic body keeps it only as a value.</summary>
    public Vector3 Velocity
    {
        get => Body is { } body && !_isKinematic ? (Vector3)body.Velocity : _velocity;
        set
        {
            _velocity = value;
            if (Body is { } body && !_isKinematic)
            {
                body.Velocity = value;
                body.SetActivationState(true);
            }
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is { } body && !_isKinematic ? (Vector3)body.AngularVelocity : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body is { } body && !_isKinematic)
            {
                body.AngularVelocity = value;
                body.SetActivationState(true);
            }
        }
    }

    /// <summary>The world position of the object as simulated (the transform's position after a step).</summary>
    public Vector3 Position => Body is { } body ? (Vector3)body.Position - Vector3.Transform(CenterOfMass, (Quaternion)body.Orientation) : Transform.Position;

    /// <summary>The world rotation as simulated.</summary>
    public Quaternion Rotation => Body is { } body ? body.Orientation : Transform.Rotation;

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Body is { } body ? body.Position : Transform.Position;

    /// <summary>True while the body rests and the step skips it.</summary>
    public bool IsSleeping => Body is { } body && !body.IsActive;

    /// <summary>True while the body takes part in physics.</summary>
    public bool IsInWorld => Body is not null;

    // Physics bookkeeping, owned by PhysicsWorld.
    internal PhysicsWorld? World { get; set; }
    internal JBody? Body { get; set; }
    /// <summary>The Jitter body kept out of the world while its joints' constraints wait on it.</summary>
    internal JBody? ParkedBody { get; set; }
    internal int Id { get; set; }
    internal List<Collider> Colliders { get; } = new();
    internal Vector3 CenterOfMass { get; set; }
    internal Vector3 PendingForce { get; set; }
    internal Vector3 PendingTorque { get; set; }
    internal Vector3 PendingAngularAcceleration { get; set; }
    internal bool HasPendingForce { get; set; }

    /// <summary>Wakes the body up.</summary>
    public void WakeUp() => Body?.SetActivationState(true);

    /// <summary>Puts the body to sleep until something touches it.</summary>
    public void Sleep() => Body?.SetActivationState(false);

    /// <summary>Adds a force (or impulse, see <paramref name="mode"/>) through the centre of mass.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!CanPush(force))
            return;
        var body = Body;
        switch (mode)
        {
            case ForceMode.Impulse:
                body.ApplyImpulse(force);
                break;
            case ForceMode.VelocityChange:
                body.ApplyImpulse(force * _mass);
                break;
            case ForceMode.Acceleration:
                QueueForce(force * _mass, Vector3.Zero, Vector3.Zero);
                break;
            default:
                QueueForce(force, Vector3.Zero, Vector3.Zero);
                break;
        }
    }

    /// <summary>Adds a force at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!CanPush(force) || !CanPush(position))
            return;
        var body = Body;
        switch (mode)
        {
            case ForceMode.Impulse:
                body.ApplyImpulse(force, position);
                break;
            case ForceMode.VelocityChange:
                body.ApplyImpulse(force * _mass, position);
                break;
            default:
                var f = mode == ForceMode.Acceleration ? force * _mass : force;
                QueueForce(f, Vector3.Cross(position - (Vector3)body.Position, f), Vector3.Zero);
                break;
        }
    }

    /// <summary>Adds a torque (or an impulse torque, see <paramref name="mode"/>) about world axes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!CanPush(torque))
            return;
        var body = Body;
        switch (mode)
        {
            case ForceMode.Impulse:
                body.AngularVelocity += ApplyInverseInertia(body, torque);
                body.SetActivationState(true);
                break;
            case ForceMode.VelocityChange:
                body.AngularVelocity += torque;
                body.SetActivationState(true);
                break;
            case ForceMode.Acceleration:
                QueueForce(Vector3.Zero, Vector3.Zero, torque);
                break;
            default:
                QueueForce(Vector3.Zero, torque, Vector3.Zero);
                break;
        }
    }

    /// <inheritdoc/>
    protected internal override void OnEnable() => SceneObject.Host.PhysicsWorld.AddRigidbody(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => World?.RemoveRigidbody(this);

    /// <inheritdoc/>
    protected internal override void OnDestroy() => SceneObject.Host.PhysicsWorld.ForgetParked(this);

    /// <summary>Pushes the stored settings onto a freshly made Jitter body.</summary>
    internal void ApplySettings(JBody body)
    {
        body.AffectedByGravity = _useGravity;
        body.EnableCcd = _continuous;
        body.Damping = (_linearDamping, _angularDamping);
        if (!_isKinematic)
        {
            body.Velocity = _velocity;
            body.AngularVelocity = _angularVelocity;
        }
    }

    /// <summary>Turns a torque impulse into the change of angular velocity it causes: the world inverse inertia times it.</summary>
    internal static Vector3 ApplyInverseInertia(JBody body, Vector3 torque)
    {
        Quaternion q = body.Orientation;
        var local = Vector3.Transform(torque, Quaternion.Conjugate(q));
        var inv = body.InverseInertia;
        var w = new Vector3(
            inv.M11 * local.X + inv.M12 * local.Y + inv.M13 * local.Z,
            inv.M12 * local.X + inv.M22 * local.Y + inv.M23 * local.Z,
            inv.M13 * local.X + inv.M23 * local.Y + inv.M33 * local.Z);
        return Vector3.Transform(w, q);
    }

    private void QueueForce(Vector3 force, Vector3 torque, Vector3 angularAcceleration)
    {
        PendingForce += force;
        PendingTorque += torque;
        PendingAngularAcceleration += angularAcceleration;
        World?.QueueForces(this);
    }

    [MemberNotNullWhen(true, nameof(Body))]
    private bool CanPush(Vector3 v)
    {
        if (Body is null || _isKinematic)
            return false;
        if (float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z))
            return true;
        ReportBadInput($"Rigidbody '{Name}': force or point {v} is not finite; ignored.");
        return false;
    }

    private void ApplyDamping()
    {
        if (Body is { } body)
            body.Damping = (_linearDamping, _angularDamping);
    }

    private void ReportBadInput(string message)
    {
        if (SceneObject is not null)
            SceneObject.Host.Log.Error(message);
    }
}
