using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Quillmoor.Engine.Physics;

/// <summary>
/// A ball-and-socket joint with a cone limit (how far the axis may tilt from its rest direction) and a twist limit
/// (how far the body may turn about the axis): the shoulder, hip and neck of a rag doll.
/// </summary>
public sealed class BallSocketJoint : Joint
{
    private float _swingLimit = 45f;
    private float _twistMin = -20f;
    private float _twistMax = 20f;

    /// <summary>The largest tilt of the axis from its rest direction, in degrees (0 to 180, default 45).</summary>
    public float SwingLimit
    {
        get => _swingLimit;
        set
        {
            _swingLimit = Math.Clamp(value, 0f, 180f);
            Rebuild();
        }
    }

    /// <summary>The lowest twist about the axis, in degrees (default −20).</summary>
    public float TwistMin
    {
        get => _twistMin;
        set
        {
            _twistMin = Math.Clamp(value, -180f, 180f);
            Rebuild();
        }
    }

    /// <summary>The highest twist about the axis, in degrees (default 20).</summary>
    public float TwistMax
    {
        get => _twistMax;
        set
        {
            _twistMax = Math.Clamp(value, -180f, 180f);
            Rebuild();
        }
    }

    internal override void Build(World world, JBody body1, JBody body2, Vector3 anchor, Vector3 axis, List<Constraint> into)
    {
        var socket = world.CreateConstraint<BallSocket>(body1, body2);
        socket.Initialize(anchor);
        into.Add(socket);
        var cone = world.CreateConstraint<ConeLimit>(body1, body2);
        cone.Initialize(axis, AngularLimit.FromDegree(0f, _swingLimit));
        into.Add(cone);
        var twist = world.CreateConstraint<TwistAngle>(body1, body2);
        float lo = MathF.Min(_twistMin, _twistMax);
        float hi = MathF.Max(_twistMin, _twistMax);
        twist.Initialize(axis, axis, AngularLimit.FromDegree(lo, hi));
        into.Add(twist);
    }
}
