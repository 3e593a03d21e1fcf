using System.Numerics;

namespace Quillmoor.Engine.Tweening;

/// <summary>What a punch moves.</summary>
internal enum PunchKind
{
    Position,
    Scale,
    Rotation,
}

/// <summary>
/// A blow that springs back: the offset is punch · sin(π·vibrato·t) · (1 − t) over the time fraction t, with the
/// swings against the punch scaled by the elasticity (0 = never past the rest value, 1 = as far as forwards).
/// It ends exactly at the rest value; the ease is not used.
/// </summary>
internal sealed class PunchTween : Tween
{
    // Null while the tween sits in the pool; Setup sets it before the tween runs.
    private Transform? _transform;
    private PunchKind _kind;
    private Vector3 _punch;
    private int _vibrato;
    private float _elasticity;
    private Vector3 _restVector;
    private Quaternion _restRotation;

    public void Setup(Transform transform, PunchKind kind, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        _transform = transform;
        Target = transform;
        _kind = kind;
        _punch = punch;
        _vibrato = Math.Max(1, vibrato);
        _elasticity = Math.Clamp(elasticity, 0f, 1f);
        Duration = duration;
    }

    internal override void CaptureValues()
    {
        _restVector = _kind == PunchKind.Scale ? Node.LocalScale : Node.LocalPosition;
        _restRotation = Node.LocalRotation;
    }

    internal override void ApplyAt(int loop, float fraction)
    {
        float wave = MathF.Sin(MathF.PI * _vibrato * fraction);
        if (wave < 0f)
            wave *= _elasticity;
        var offset = _punch * (wave * (1f - fraction));
        switch (_kind)
        {
            case PunchKind.Position: Node.LocalPosition = _restVector + offset; break;
            case PunchKind.Scale: Node.LocalScale = _restVector + offset; break;
            default: Node.LocalRotation = _restRotation * Rotation.Euler(offset); break;
        }
    }

    private Transform Node => _transform ?? throw new InvalidOperationException("A pooled tween ran without a target.");

    internal override void ResetForPool()
    {
        base.ResetForPool();
        _transform = null;
    }
}
