namespace Quillmoor.Engine.Audio;

/// <summary>
/// A short sound held as mono samples (−1 to 1) with the rules it plays by: how loud, how many copies may sound at
/// once, how soon it may start again, and how much each start's pitch varies so that repeats do not drone.
/// </summary>
public sealed class SoundClip
{
    /// <summary>Creates a clip over <paramref name="samples"/> at <paramref name="sampleRate"/> frames per second.</summary>
    public SoundClip(string name, float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>The name shown in logs.</summary>
    public string Name { get; }

    /// <summary>Mono samples from −1 to 1.</summary>
    public float[] Samples { get; }

    /// <summary>Frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>Seconds the clip lasts at pitch 1.</summary>
    public float Duration => Samples.Length / (float)SampleRate;

    /// <summary>Volume of every start, 0 to 1.</summary>
    public float Volume { get; init; } = 1f;

    /// <summary>Copies that may sound at once; a start beyond them takes over the oldest.</summary>
    public int MaxVoices { get; init; } = 4;

    /// <summary>Seconds after a start during which another start of this clip is dropped.</summary>
    public float MinInterval { get; init; }

    /// <summary>Each start's pitch is 1 plus or minus up to this much (0: always 1).</summary>
    public float PitchVariation { get; init; }
}
