using System.Numerics;

namespace Quillmoor.Engine.Tweening;

/// <summary>
/// Moves a node to an end point in a number of hops: the base path goes from start to end with the ease; on top,
/// each hop adds a parabola of height <c>power</c> (4·power·s·(1 − s) over the hop's own time s), so the node
/// touches the base path between hops and lands exactly on the end.
/// </summary>
internal sealed class JumpTween : Tween
{
    // Null while the tween sits in the pool; Setup sets it before the tween runs.
    private Transform? _transform;
    private Vector3 _endSetting;
    private Vector3 _start;
    private Vector3 _end;
    private float _power;
    private int _jumps;
    private bool _local;

    public void Setup(Transform transform, Vector3 end, float power, int jumps, float duration, bool local)
    {
        _transform = transform;
        Target = transform;
        _endSetting = end;
        _power = power;
        _jumps = Math.Max(1, jumps);
        _local = local;
        Duration = duration;
    }

    internal override void CaptureValues()
    {
        _start = _local ? Node.LocalPosition : Node.Position;
        _end = _endSetting;
    }

    internal override void ApplyAt(int loop, float fraction)
    {
        float e = Progress(loop, fraction);
        var offset = (_end - _start) * IncrementalSteps(loop);
        var basePoint = Vector3.Lerp(_start + offset, _end + offset, e);
        float t = LoopType == LoopType.Yoyo && (loop & 1) == 1 ? 1f - fraction : fraction;
        float hops = t * _jumps;
        float s = t >= 1f ? 0f : hops - MathF.Floor(hops);
        var p = basePoint + Vector3.UnitY * (4f * _power * s * (1f - s));
        if (_local)
            Node.LocalPosition = p;
        else
            Node.Position = p;
    }

    private Transform Node => _transform ?? throw new InvalidOperationException("A pooled tween ran without a target.");

    internal override void ResetForPool()
    {
        base.ResetForPool();
        _transform = null;
    }
}
