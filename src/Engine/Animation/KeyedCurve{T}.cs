namespace Quillmoor.Engine.Animation;

/// <summary>Keys of <typeparamref name="T"/> over time, kept sorted by time; the subclass says how to blend a segment.</summary>
/// <typeparam name="T">The keyed value.</typeparam>
public abstract class KeyedCurve<T>
    where T : struct
{
    private readonly List<float> _times = new();
    private readonly List<T> _values = new();

    // Only this assembly's curve kinds derive; the blend per kind is theirs.
    private protected KeyedCurve(CurveInterpolation interpolation) => Interpolation = interpolation;

    /// <summary>How values between keys are found.</summary>
    public CurveInterpolation Interpolation { get; set; }

    /// <summary>Number of keys.</summary>
    public int KeyCount => _times.Count;

    /// <summary>Time of the last key (0 when empty).</summary>
    public float Duration => _times.Count == 0 ? 0f : _times[^1];

    /// <summary>The value at <paramref name="time"/>; held constant before the first and after the last key.</summary>
    public T Evaluate(float time)
    {
        int n = _times.Count;
        if (n == 0)
            return EmptyValue;
        int i = KeyIndex.Segment(_times, time, out float t);
        if (i < 0)
            return _values[0];
        if (i >= n - 1)
            return _values[n - 1];
        return Blend(i, t);
    }

    /// <summary>What an empty curve evaluates to.</summary>
    private protected abstract T EmptyValue { get; }

    /// <summary>The value a fraction <paramref name="t"/> of the way from key <paramref name="i"/> to the next.</summary>
    private protected abstract T Blend(int i, float t);

    /// <summary>Adds a key, or replaces the value of a key at the same time.</summary>
    private protected void SetKey(float time, T value)
    {
        int i = KeyIndex.Insert(_times, time);
        if (i < 0)
            _values[~i] = value;
        else
            _values.Insert(i, value);
    }

    private protected float TimeAt(int i) => _times[i];

    private protected T ValueAt(int i) => _values[i];
}
