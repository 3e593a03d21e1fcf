namespace Quillmoor.Engine.Tweening;

/// <summary>
/// A tween of one value of type <typeparamref name="T"/> (float, int, Vector2, Vector3, Color, Quaternion) from its
/// value at start (or a given start) to an end value, through a getter and a setter.
/// </summary>
public sealed class Tweener<T> : Tween
    where T : struct
{
    private static readonly ValueMath<T> _math = ValueMath<T>.Instance;

    // One of the two is set by Setup; both are empty while the tween sits in the pool.
    private (Func<T> Get, Action<T> Set)? _accessors;
    private (object Host, Func<object, T> Get, Action<object, T> Set)? _hostAccessors;
    private T _endSetting;
    private T _fromValue;
    private T _start;
    private T _end;
    private bool _hasFrom;
    private bool _relative;
    private bool _snapping;
    private bool _speedBased;

    /// <summary>The value at the start of the first loop (known once the tween has started).</summary>
    public T StartValue => _start;

    /// <summary>The value at the end of the first loop (known once the tween has started).</summary>
    public T EndValue => Captured ? _end : _endSetting;

    /// <summary>Starts from <paramref name="value"/> instead of the value found at start; it is applied when the tween starts.</summary>
    public Tweener<T> From(T value)
    {
        if (!Captured)
        {
            _fromValue = value;
            _hasFrom = true;
        }
        return this;
    }

    /// <summary>Treats the end value as an offset from the start value.</summary>
    public Tweener<T> SetRelative(bool relative = true)
    {
        if (!Captured)
            _relative = relative;
        return this;
    }

    /// <summary>Rounds the value (each component) to whole units on every update.</summary>
    public Tweener<T> SetSnapping(bool snapping = true)
    {
        _snapping = snapping;
        return this;
    }

    /// <summary>Reads the duration given at creation as a speed in units (or degrees) per second; the duration follows from the distance at start.</summary>
    public Tweener<T> SetSpeedBased(bool speedBased = true)
    {
        if (!Captured)
            _speedBased = speedBased;
        return this;
    }

    internal override bool DurationKnownOnlyAtStart => _speedBased;

    internal void Setup(Func<T> getter, Action<T> setter, T end, float duration)
    {
        _accessors = (getter, setter);
        _endSetting = end;
        Duration = duration;
    }

    internal void Setup(object host, Func<object, T> getter, Action<object, T> setter, T end, float duration)
    {
        _hostAccessors = (host, getter, setter);
        _endSetting = end;
        Duration = duration;
        Target = host;
    }

    internal override void CaptureValues()
    {
        _start = _hasFrom ? _fromValue : Get();
        _end = _relative ? _math.Add(_start, _endSetting) : _endSetting;
        if (_speedBased)
        {
            float speed = Duration;
            Duration = speed > 0f ? _math.Distance(_start, _end) / speed : 0f;
        }
    }

    internal override void ApplyAt(int loop, float fraction)
    {
        float e = Progress(loop, fraction);
        T a = _start, b = _end;
        int steps = IncrementalSteps(loop);
        if (steps > 0)
        {
            var offset = _math.Scale(_math.Subtract(b, a), steps);
            a = _math.Add(a, offset);
            b = _math.Add(b, offset);
        }
        var v = _math.Lerp(a, b, e);
        Set(_snapping ? _math.Snap(v) : v);
    }

    internal override void ResetForPool()
    {
        base.ResetForPool();
        _accessors = null;
        _hostAccessors = null;
        _endSetting = _fromValue = _start = _end = default;
        _hasFrom = _relative = _snapping = _speedBased = false;
    }

    private T Get() =>
        _hostAccessors is { } bound ? bound.Get(bound.Host)
        : _accessors is { } plain ? plain.Get()
        : throw NotSetUp();

    private void Set(T value)
    {
        if (_hostAccessors is { } bound)
            bound.Set(bound.Host, value);
        else if (_accessors is { } plain)
            plain.Set(value);
        else
            throw NotSetUp();
    }

    private static InvalidOperationException NotSetUp() => new("A pooled tweener ran without a getter and setter.");
}
