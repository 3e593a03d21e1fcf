using Quillmoor.Engine;
using Quillmoor.Engine.Rendering;

namespace Quillmoor.Game.Content;

/// <summary>
/// How a particle effect looks and plays, as one value: templates name their effects with it instead of setting the
/// same dozen properties one by one, and content files author it. Every default is the engine's own, so a look that
/// sets nothing leaves a new effect as it is.
/// </summary>
public sealed record ParticleLook
{
    /// <summary>Start a new cycle when one ends.</summary>
    public bool Looping { get; init; } = true;

    /// <summary>Start playing when enabled.</summary>
    public bool PlayOnEnable { get; init; } = true;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; init; } = 1f;

    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate { get; init; } = 10f;

    /// <summary>Particles emitted at once when each cycle starts (0: none).</summary>
    public int Burst { get; init; }

    /// <summary>Half angle in degrees of the cone around the node's up (180: all around).</summary>
    public float ConeAngle { get; init; } = 25f;

    public float StartLifetimeMin { get; init; } = 1f;

    public float StartLifetimeMax { get; init; } = 1f;

    public float StartSpeedMin { get; init; } = 2f;

    public float StartSpeedMax { get; init; } = 4f;

    public float StartSizeMin { get; init; } = 0.2f;

    public float StartSizeMax { get; init; } = 0.3f;

    /// <summary>Size at the end of life as a multiple of the start size.</summary>
    public float EndSizeMultiplier { get; init; } = 0.2f;

    /// <summary>Multiple of gravity pulling the particles down.</summary>
    public float GravityModifier { get; init; }

    public Color StartColor { get; init; } = Color.White;

    /// <summary>Colour at death; null fades the start colour out.</summary>
    public Color? EndColor { get; init; }

    /// <summary>Most particles alive at once.</summary>
    public int MaxParticles { get; init; } = 256;

    /// <summary>Run on real time (keeps playing while the game is paused).</summary>
    public bool UseUnscaledTime { get; init; }

    /// <summary>This look in one colour, fading out.</summary>
    public ParticleLook InColour(Color colour) => this with { StartColor = colour, EndColor = null };

    /// <summary>Sets every property of <paramref name="effect"/> to this look (its bursts are replaced).</summary>
    public void ApplyTo(ParticleEffect effect)
    {
        ArgumentNullException.ThrowIfNull(effect);
        effect.Looping = Looping;
        effect.PlayOnEnable = PlayOnEnable;
        effect.Duration = Duration;
        effect.EmissionRate = EmissionRate;
        effect.Bursts.Clear();
        if (Burst > 0)
            effect.Bursts.Add(new ParticleBurst(0f, Burst));
        effect.ConeAngle = ConeAngle;
        effect.StartLifetimeMin = StartLifetimeMin;
        effect.StartLifetimeMax = StartLifetimeMax;
        effect.StartSpeedMin = StartSpeedMin;
        effect.StartSpeedMax = StartSpeedMax;
        effect.StartSizeMin = StartSizeMin;
        effect.StartSizeMax = StartSizeMax;
        effect.EndSizeMultiplier = EndSizeMultiplier;
        effect.GravityModifier = GravityModifier;
        effect.StartColor = StartColor;
        effect.EndColor = EndColor ?? StartColor.WithAlpha(0f);
        effect.MaxParticles = MaxParticles;
        effect.UseUnscaledTime = UseUnscaledTime;
    }

    /// <summary>A new effect on <paramref name="node"/> with this look.</summary>
    public ParticleEffect AddTo(SceneObject node)
    {
        ArgumentNullException.ThrowIfNull(node);
        var effect = node.AddComponent<ParticleEffect>();
        ApplyTo(effect);
        return effect;
    }
}
