using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;
using JHingeJoint = Jitter2.Dynamics.Constraints.HingeJoint;

namespace Quillmoor.Engine.Physics;

/// <summary>A hinge: the body turns about one axis through the anchor, within an angle range (the knee and elbow of a rag doll).</summary>
public sealed class HingeJoint : Joint
{
    private float _minAngle = -90f;
    private float _maxAngle = 90f;
    private bool _useLimits = true;

    /// <summary>The lowest angle from the rest pose, in degrees (default −90).</summary>
    public float MinAngle
    {
        get => _minAngle;
        set
        {
            _minAngle = Math.Clamp(value, -180f, 180f);
            Rebuild();
        }
    }

    /// <summary>The highest angle from the rest pose, in degrees (default 90).</summary>
    public float MaxAngle
    {
        get => _maxAngle;
        set
        {
            _maxAngle = Math.Clamp(value, -180f, 180f);
            Rebuild();
        }
    }

    /// <summary>Whether the angle range applies (default true); without it the hinge turns freely.</summary>
    public bool UseLimits
    {
        get => _useLimits;
        set
        {
            _useLimits = value;
            Rebuild();
        }
    }

    internal override void Build(World world, JBody body1, JBody body2, Vector3 anchor, Vector3 axis, List<Constraint> into)
    {
        var limit = _useLimits
            ? AngularLimit.FromDegree(MathF.Min(_minAngle, _maxAngle), MathF.Max(_minAngle, _maxAngle))
            : AngularLimit.Full;
        var hinge = new JHingeJoint(world, body1, body2, anchor, axis, limit, JointDrive.None);
        foreach (var constraint in hinge.Constraints)
            into.Add(constraint);
    }
}
