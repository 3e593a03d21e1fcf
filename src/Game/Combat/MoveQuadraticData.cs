using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Tweening;

namespace Quillmoor.Game.Combat;

/// <summary>
/// One movement along a quadratic Bézier curve at a constant speed along the curve's length estimate. Instances are
/// reused by <see cref="MoveQuadraticPosition"/>, so a movement allocates nothing once the host is warm.
/// </summary>
public sealed class MoveQuadraticData
{
    /// <summary>Samples of the curve's length estimate.</summary>
    public const int LengthSamples = 15;

    private Transform? _transform;
    private Vector3 _startPosition;
    private Vector3 _endPosition;
    private Vector3 _yOffset;
    private float _speed;
    private Action<float>? _onUpdate;
    private Action? _onComplete;
    private Ease _ease;
    private bool _lookAtNextPosition;
    private float _timer;
    private bool _isEnded;

    /// <summary>The moved object.</summary>
    public Transform? Transform => _transform;

    /// <summary>Seconds the whole curve takes.</summary>
    public float Duration => _speed;

    /// <summary>Progress 0..1 (it may pass 1 in the last step).</summary>
    public float Progress => _timer;

    /// <summary>True once the end was reached or the object is gone.</summary>
    public bool IsEnded => _isEnded;

    /// <summary>Stores a new curve and starts it from progress 0; <paramref name="speed"/> is in units per second.</summary>
    public void SetData(Transform transform, Vector3 startPosition, Vector3 yOffset, Vector3 endPosition, float speed,
        Action? onComplete, Action<float>? onUpdate, bool lookAtNextPosition, Ease ease)
    {
        _transform = transform;
        _startPosition = startPosition;
        _yOffset = yOffset;
        _endPosition = endPosition;
        _onComplete = onComplete;
        _onUpdate = onUpdate;
        _lookAtNextPosition = lookAtNextPosition;
        _ease = ease;
        _timer = 0f;
        _isEnded = false;
        float length = QuadraticCurve.GetQuadraticDistance(startPosition, yOffset, endPosition, LengthSamples);
        // A zero or negative speed would never arrive; such a movement lands at once.
        _speed = speed > 0f ? length / speed : 0f;
    }

    /// <summary>One frame of the movement.</summary>
    public void Step(float deltaTime)
    {
        if (_isEnded)
            return;
        if (_transform is null || _transform.SceneObject.IsDestroyed)
        {
            _isEnded = true;
            return;
        }
        _timer = _speed > 0f ? _timer + deltaTime / _speed : 1f;
        float eased = Eases.Evaluate(_ease, MathF.Min(_timer, 1f));
        var p = QuadraticCurve.GetQuadraticPosition(eased, _startPosition, _yOffset, _endPosition);
        if (_lookAtNextPosition)
        {
            var direction = p - _transform.Position;
            if (direction.LengthSquared() > 1e-12f)
                _transform.Rotation = Rotation.LookRotation(Vector3.Normalize(direction));
        }
        if (_timer < 1f)
            _onUpdate?.Invoke(_timer);
        _transform.Position = p;
        if (_timer >= 1f)
        {
            // Ended first: a completion that starts a new curve for the same object keeps it running.
            _isEnded = true;
            _onComplete?.Invoke();
        }
    }

    /// <summary>Drops the references so a parked instance keeps nothing alive.</summary>
    public void Clear()
    {
        _transform = null;
        _onComplete = null;
        _onUpdate = null;
        _isEnded = true;
    }
}
