using System.Numerics;

namespace Quillmoor.Engine.Tweening;

/// <summary>
/// Turns a node by an angle about an axis on top of whatever else turns it: each update applies only the
/// change since the last one, so it can run beside other rotation tweens and spin past 360 degrees.
/// </summary>
internal sealed class AddedRotationTween : Tween
{
    // Null while the tween sits in the pool; Setup sets it before the tween runs.
    private Transform? _transform;
    private Vector3 _axis;
    private float _degrees;
    private bool _world;
    private float _applied;

    public void Setup(Transform transform, Vector3 axis, float degrees, float duration, bool world)
    {
        _transform = transform;
        Target = transform;
        _axis = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitY;
        _degrees = degrees;
        _world = world;
        Duration = duration;
    }

    internal override void CaptureValues() => _applied = 0f;

    internal override void ApplyAt(int loop, float fraction)
    {
        float angle = (IncrementalSteps(loop) + Progress(loop, fraction)) * _degrees;
        float delta = angle - _applied;
        _applied = angle;
        if (delta == 0f)
            return;
        var q = Quaternion.CreateFromAxisAngle(_axis, delta * GameMath.Deg2Rad);
        if (_world)
            Node.Rotation = q * Node.Rotation;
        else
            Node.LocalRotation = Node.LocalRotation * q;
    }

    private Transform Node => _transform ?? throw new InvalidOperationException("A pooled tween ran without a target.");

    internal override void ResetForPool()
    {
        base.ResetForPool();
        _transform = null;
        _applied = 0f;
    }
}
