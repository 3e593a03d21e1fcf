using System.Numerics;

namespace Quillmoor.Engine.Rendering;

/// <summary>
/// A simple particle system simulated on the CPU in world space: a cycle of <see cref="Duration"/> seconds emits
/// at <see cref="EmissionRate"/> per second plus its <see cref="Bursts"/>; each particle starts at the node with a
/// random lifetime, speed (inside a cone around the node's up) and size, falls with gravity, and its size and colour
/// move from the start to the end values over its life. Game or real time.
/// </summary>
public sealed class ParticleEffect : SceneComponent
{
    private const float Gravity = 9.81f;
    private static uint _seedCounter;
    private struct Live
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
    }

    private Live[] _particles = new Live[64];
    private int _count;
    private float _cycleTime;
    private float _emitDebt;
    private uint _rng = 0x9E3779B9u ^ (++_seedCounter * 0x85EBCA6Bu);

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Start a new cycle when one ends, until stopped.</summary>
    public bool Looping { get; set; } = true;

    /// <summary>Start playing when enabled.</summary>
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Shortest particle life in seconds.</summary>
    public float StartLifetimeMin { get; set; } = 1f;

    /// <summary>Longest particle life in seconds.</summary>
    public float StartLifetimeMax { get; set; } = 1f;

    /// <summary>Slowest start speed.</summary>
    public float StartSpeedMin { get; set; } = 2f;

    /// <summary>Fastest start speed.</summary>
    public float StartSpeedMax { get; set; } = 4f;

    /// <summary>Smallest start size in world units.</summary>
    public float StartSizeMin { get; set; } = 0.2f;

    /// <summary>Largest start size in world units.</summary>
    public float StartSizeMax { get; set; } = 0.3f;

    /// <summary>Size at the end of life as a multiple of the start size.</summary>
    public float EndSizeMultiplier { get; set; } = 0.2f;

    /// <summary>Colour at birth.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at death.</summary>
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Multiple of 9.81 m/s² pulling particles down.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Bursts of each cycle.</summary>
    public List<ParticleBurst> Bursts { get; } = new();

    /// <summary>Half angle in degrees of the cone around the node's up that particles fly into (180: all around).</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Most particles alive at once; more are not emitted.</summary>
    public int MaxParticles { get; set; } = 256;

    /// <summary>Run on real time (keeps playing while the game is paused).</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>True while emitting.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>True while emitting or while particles are still alive.</summary>
    public bool IsAlive => IsPlaying || _count > 0;

    /// <summary>Live particles.</summary>
    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => _cycleTime;

    /// <summary>The live particle at <paramref name="index"/> with its current size and colour.</summary>
    public Particle GetParticle(int index)
    {
        if ((uint)index >= (uint)_count)
            throw new ArgumentOutOfRangeException(nameof(index));
        ref var p = ref _particles[index];
        float t = p.Lifetime > 0f ? GameMath.Clamp01(p.Age / p.Lifetime) : 1f;
        return new Particle(p.Position, p.Size * GameMath.LerpUnclamped(1f, EndSizeMultiplier, t), Color.Lerp(StartColor, EndColor, t));
    }

    /// <summary>Starts a cycle from its beginning (does nothing while already playing).</summary>
    public void Play()
    {
        if (IsPlaying)
            return;
        IsPlaying = true;
        _cycleTime = 0f;
        _emitDebt = 0f;
        EmitBursts(-1f, 0f);
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear)
            Clear();
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now.</summary>
    public void Emit(int count)
    {
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        for (int i = 0; i < count && _count < MaxParticles; i++)
        {
            if (_count == _particles.Length)
                Array.Resize(ref _particles, Math.Min(_particles.Length * 2, Math.Max(MaxParticles, 1)));
            ref var p = ref _particles[_count++];
            p.Position = origin;
            p.Velocity = Vector3.Transform(RandomConeDirection(), rotation) * Range(StartSpeedMin, StartSpeedMax);
            p.Age = 0f;
            p.Lifetime = MathF.Max(0.001f, Range(StartLifetimeMin, StartLifetimeMax));
            p.Size = Range(StartSizeMin, StartSizeMax);
        }
    }

    /// <summary>Advances the effect by <paramref name="deltaTime"/> seconds.</summary>
    public void Simulate(float deltaTime)
    {
        if (deltaTime <= 0f)
            return;
        var gravity = new Vector3(0f, -Gravity * GravityModifier, 0f);
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += deltaTime;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += gravity * deltaTime;
            p.Position += p.Velocity * deltaTime;
            i++;
        }
        if (!IsPlaying)
            return;
        float before = _cycleTime;
        _cycleTime += deltaTime;
        _emitDebt += EmissionRate * deltaTime;
        int n = (int)_emitDebt;
        _emitDebt -= n;
        Emit(n);
        EmitBursts(before, MathF.Min(_cycleTime, Duration));
        while (_cycleTime >= Duration && IsPlaying)
        {
            if (!Looping || Duration <= 0f)
            {
                IsPlaying = false;
                break;
            }
            _cycleTime -= Duration;
            EmitBursts(-1f, _cycleTime);
        }
    }

    /// <summary>Makes room in the draw list and sizes the particle buffer for the look's peak while the copy is built.</summary>
    protected internal override void Awake()
    {
        DrawLists.ParticleEffects.Expect();
        int peak = PeakParticles();
        if (_particles.Length < peak)
            _particles = new Live[peak];
    }

    // Particles alive at once under steady emission plus every burst, at most MaxParticles: playing never grows the buffer.
    private int PeakParticles()
    {
        float n = MathF.Ceiling(MathF.Max(0f, EmissionRate) * MathF.Max(StartLifetimeMin, StartLifetimeMax)) + 1f;
        for (int i = 0; i < Bursts.Count; i++)
            n += Math.Max(0, Bursts[i].Count);
        return (int)MathF.Min(n, Math.Max(MaxParticles, 1));
    }

    /// <inheritdoc />
    protected internal override void OnDestroy() => DrawLists.ParticleEffects.Forget();

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        DrawLists.ParticleEffects.Add(this);
        if (PlayOnEnable)
            Play();
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => DrawLists.ParticleEffects.Remove(this);

    /// <inheritdoc />
    protected internal override void Update() => Simulate(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    // Bursts whose time lies in (from, to].
    private void EmitBursts(float from, float to)
    {
        for (int i = 0; i < Bursts.Count; i++)
        {
            var b = Bursts[i];
            if (b.Time > from && b.Time <= to)
                Emit(b.Count);
        }
    }

    private Vector3 RandomConeDirection()
    {
        float cosMax = MathF.Cos(Math.Clamp(ConeAngle, 0f, 180f) * (MathF.PI / 180f));
        float y = GameMath.LerpUnclamped(1f, cosMax, Next01());
        float r = MathF.Sqrt(MathF.Max(0f, 1f - y * y));
        float a = Next01() * MathF.Tau;
        return new Vector3(r * MathF.Cos(a), y, r * MathF.Sin(a));
    }

    private float Range(float min, float max) => max <= min ? min : min + (max - min) * Next01();

    private float Next01()
    {
        _rng ^= _rng << 13;
        _rng ^= _rng >> 17;
        _rng ^= _rng << 5;
        return (_rng >> 8) * (1f / 16777216f);
    }

    [ResetOnNewHost]
    internal static void ResetSeeds() => _seedCounter = 0;
}
