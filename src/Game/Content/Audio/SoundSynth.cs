namespace Quillmoor.Game.Content.Audio;

/// <summary>
/// Builds a sound from layers added into one buffer: tones (sine, square, saw, triangle) swept from one pitch to
/// another and noise through simple filters, each under an attack and an exponential decay. Deterministic: the
/// noise comes from the seed given, so every start of the game makes the same samples.
/// </summary>
internal sealed class SoundSynth
{
    public const int SampleRate = 44100;

    // The tail of every layer fades out over this long, so no layer ends in a click.
    private const float TailFade = 0.004f;

    private readonly float[] _buffer;
    private uint _rng;

    public SoundSynth(float seconds, uint seed)
    {
        _buffer = new float[Math.Max(1, (int)(seconds * SampleRate))];
        _rng = seed == 0 ? 0x9E3779B9u : seed;
    }

    public enum Shape
    {
        Sine,
        Square,
        Saw,
        Triangle,
    }

    public float Seconds => _buffer.Length / (float)SampleRate;

    /// <summary>A tone from <paramref name="from"/> Hz to <paramref name="to"/> Hz (exponential sweep) at <paramref name="start"/> s for <paramref name="length"/> s.</summary>
    public SoundSynth Tone(Shape shape, float from, float to, float amplitude, float attack, float decay, float start = 0f, float length = -1f, float vibrato = 0f)
    {
        var (first, count) = Span(start, length);
        double phase = 0;
        float len = count / (float)SampleRate;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            float f = from * MathF.Pow(to / from, len > 0f ? t / len : 0f);
            if (vibrato > 0f)
                f *= 1f + vibrato * MathF.Sin(MathF.Tau * 6f * t);
            phase += f / SampleRate;
            float p = (float)(phase - Math.Floor(phase));
            float v = shape switch
            {
                Shape.Square => p < 0.5f ? 1f : -1f,
                Shape.Saw => 2f * p - 1f,
                Shape.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
                _ => MathF.Sin(MathF.Tau * p),
            };
            _buffer[first + i] += v * amplitude * Envelope(t, len, attack, decay);
        }
        return this;
    }

    /// <summary>Noise, low-passed at <paramref name="lowPass"/> Hz and high-passed at <paramref name="highPass"/> Hz (0: not filtered).</summary>
    public SoundSynth Noise(float amplitude, float attack, float decay, float lowPass = 0f, float highPass = 0f, float start = 0f, float length = -1f)
    {
        var (first, count) = Span(start, length);
        float len = count / (float)SampleRate;
        float lp = Coefficient(lowPass), hp = Coefficient(highPass);
        float low = 0f, high = 0f;
        for (int i = 0; i < count; i++)
        {
            float x = NextSigned();
            if (lowPass > 0f)
                x = low += lp * (x - low);
            if (highPass > 0f)
            {
                high += hp * (x - high);
                x -= high;
            }
            float t = i / (float)SampleRate;
            _buffer[first + i] += x * amplitude * Envelope(t, len, attack, decay);
        }
        return this;
    }

    /// <summary>Low-passes the whole buffer at <paramref name="cutoff"/> Hz.</summary>
    public SoundSynth LowPass(float cutoff)
    {
        float a = Coefficient(cutoff), y = 0f;
        for (int i = 0; i < _buffer.Length; i++)
            _buffer[i] = y += a * (_buffer[i] - y);
        return this;
    }

    /// <summary>The samples, scaled so that the loudest one reaches <paramref name="peak"/> (silence stays silent).</summary>
    public float[] Build(float peak = 0.9f)
    {
        float max = 0f;
        foreach (float s in _buffer)
            max = MathF.Max(max, MathF.Abs(s));
        if (max > 0f)
        {
            float k = peak / max;
            for (int i = 0; i < _buffer.Length; i++)
                _buffer[i] *= k;
        }
        return _buffer;
    }

    private (int First, int Count) Span(float start, float length)
    {
        int first = Math.Clamp((int)(start * SampleRate), 0, _buffer.Length);
        int count = length < 0f ? _buffer.Length - first : Math.Min((int)(length * SampleRate), _buffer.Length - first);
        return (first, count);
    }

    private static float Envelope(float t, float length, float attack, float decay)
    {
        float rise = attack > 0f ? MathF.Min(1f, t / attack) : 1f;
        float fall = decay > 0f ? MathF.Exp(-t / decay) : 1f;
        float tail = MathF.Min(1f, MathF.Max(0f, length - t) / TailFade);
        return rise * fall * tail;
    }

    private static float Coefficient(float cutoff) => cutoff <= 0f ? 1f : 1f - MathF.Exp(-MathF.Tau * cutoff / SampleRate);

    private float NextSigned()
    {
        _rng ^= _rng << 13;
        _rng ^= _rng >> 17;
        _rng ^= _rng << 5;
        return (_rng >> 8) * (2f / 16777216f) - 1f;
    }
}
