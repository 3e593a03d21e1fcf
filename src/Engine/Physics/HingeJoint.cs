using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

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

    // The angle and the socket of Jitter's own hinge joint, made and set the same way.
    internal override void Create(World world, JBody body1, JBody body2, List<Constraint> into)
    {
        into.Add(world.CreateConstraint<HingeAngle>(body1, body2));
        into.Add(world.CreateConstraint<BallSocket>(body1, body2));
    }

    internal override void Initialize(List<Constraint> constraints, Vector3 anchor, Vector3 axis)
    {
        var limit = _useLimits
            ? AngularLimit.FromDegree(MathF.Min(_minAngle, _maxAngle), MathF.Max(_minAngle, _maxAngle))
            : AngularLimit.Full;
        ((HingeAngle)constraints[0]).Initialize(axis, limit);
        ((BallSocket)constraints[1]).Initialize(anchor);
    }
}
