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

    internal override void Create(World world, JBody body1, JBody body2, List<Constraint> into)
    {
        into.Add(world.CreateConstraint<BallSocket>(body1, body2));
        into.Add(world.CreateConstraint<ConeLimit>(body1, body2));
        into.Add(world.CreateConstraint<TwistAngle>(body1, body2));
    }

    internal override void Initialize(List<Constraint> constraints, Vector3 anchor, Vector3 axis)
    {
        ((BallSocket)constraints[0]).Initialize(anchor);
        ((ConeLimit)constraints[1]).Initialize(axis, AngularLimit.FromDegree(0f, _swingLimit));
        float lo = MathF.Min(_twistMin, _twistMax);
        float hi = MathF.Max(_twistMin, _twistMax);
        ((TwistAngle)constraints[2]).Initialize(axis, axis, AngularLimit.FromDegree(lo, hi));
    }
}
