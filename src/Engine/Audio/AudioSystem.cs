namespace Quillmoor.Engine.Audio;

/// <summary>
/// The host's sound: clips registered under small integer ids, started with <see cref="Play"/>, and one looping
/// music clip. It keeps the voices of each clip itself (at most <see cref="SoundClip.MaxVoices"/> at once, the oldest
/// taken over, starts closer than <see cref="SoundClip.MinInterval"/> dropped, each start a little quieter while
/// others of the same clip still sound), so a burst of shots stays a burst and never stacks into a roar. The sound
/// goes to the attached <see cref="ISoundDevice"/>; with none attached (headless, tests, no sound card) everything is
/// counted and nothing is heard. Everything mixes at the platform's global volume (<see cref="Application.AudioVolume"/>).
/// Pitch variation draws from a generator of its own, so sound never touches the game's seeded random source.
/// </summary>
public sealed class AudioSystem : IEngineModule
{
    // Each extra copy of a clip still sounding lowers a new start by this share.
    private const float CrowdDamping = 0.35f;

    private readonly EngineHost _host;
    private SoundClip?[] _clips = new SoundClip?[16];
    private double[]?[] _voiceEnds = new double[]?[16];
    private double[] _lastStart = new double[16];
    private int[] _starts = new int[16];
    private ISoundDevice? _device;
    private SoundClip? _music;
    private float _musicVolume = 1f;
    private float _appliedMaster = -1f;
    private uint _rng = 0x2545F491u;

    /// <summary>Creates the module for <paramref name="host"/> (the host adds it itself).</summary>
    public AudioSystem(EngineHost host) => _host = host;

    /// <summary>True while a device is attached (which may still be silent).</summary>
    public bool HasDevice => _device is not null;

    /// <summary>Starts made since the host began, over every clip.</summary>
    public int TotalStarts { get; private set; }

    /// <summary>Starts dropped because they came within a clip's minimum interval.</summary>
    public int DroppedStarts { get; private set; }

    /// <summary>The music clip playing, or null.</summary>
    public SoundClip? Music => _music;

    /// <summary>The music's own volume, 0 to 1, under the global volume.</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set
        {
            if (float.IsNaN(value))
                return;
            _musicVolume = Math.Clamp(value, 0f, 1f);
            _device?.SetMusicVolume(_musicVolume);
        }
    }

    /// <summary>The volume everything is mixed at: the platform's global volume.</summary>
    public float MasterVolume => _host.Platform.AudioVolume;

    /// <summary>Registers <paramref name="clip"/> under <paramref name="id"/> (0 or more), replacing any clip there.</summary>
    public void Register(int id, SoundClip clip)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(id);
        ArgumentNullException.ThrowIfNull(clip);
        if (id >= _clips.Length)
        {
            int size = Math.Max(id + 1, _clips.Length * 2);
            Array.Resize(ref _clips, size);
            Array.Resize(ref _voiceEnds, size);
            Array.Resize(ref _lastStart, size);
            Array.Resize(ref _starts, size);
        }
        _clips[id] = clip;
        _voiceEnds[id] = new double[Math.Max(1, clip.MaxVoices)];
        _lastStart[id] = double.NegativeInfinity;
        _device?.Load(id, clip, Math.Max(1, clip.MaxVoices));
    }

    /// <summary>The clip registered under <paramref name="id"/>, or null.</summary>
    public SoundClip? Clip(int id) => (uint)id < (uint)_clips.Length ? _clips[id] : null;

    /// <summary>Starts made of the clip under <paramref name="id"/>.</summary>
    public int StartCount(int id) => (uint)id < (uint)_starts.Length ? _starts[id] : 0;

    /// <summary>Copies of the clip under <paramref name="id"/> that are still sounding by the clip's length.</summary>
    public int SoundingVoices(int id)
    {
        if ((uint)id >= (uint)_voiceEnds.Length || _voiceEnds[id] is not { } ends)
            return 0;
        double now = _host.Clock.UnscaledTime;
        int n = 0;
        for (int i = 0; i < ends.Length; i++)
        {
            if (ends[i] > now)
                n++;
        }
        return n;
    }

    /// <summary>
    /// Starts the clip under <paramref name="id"/> at <paramref name="volume"/> (times the clip's own); false when no
    /// clip is there or the start came too soon after the last one. Allocates nothing.
    /// </summary>
    public bool Play(int id, float volume = 1f)
    {
        if ((uint)id >= (uint)_clips.Length || _clips[id] is not { } clip || _voiceEnds[id] is not { } ends)
            return false;
        double now = _host.Clock.UnscaledTime;
        if (now - _lastStart[id] < clip.MinInterval)
        {
            DroppedStarts++;
            return false;
        }
        // A free copy, else the one that has sounded longest (the earliest to end).
        int voice = 0;
        int busy = 0;
        for (int i = 0; i < ends.Length; i++)
        {
            if (ends[i] > now)
                busy++;
            if (ends[i] < ends[voice])
                voice = i;
        }
        if (ends[voice] > now)
            busy--;
        float pitch = 1f + clip.PitchVariation * (2f * Next01() - 1f);
        ends[voice] = now + clip.Duration / MathF.Max(pitch, 0.01f);
        _lastStart[id] = now;
        _starts[id]++;
        TotalStarts++;
        _device?.Play(id, voice, Math.Clamp(volume, 0f, 1f) * clip.Volume / (1f + CrowdDamping * busy), pitch);
        return true;
    }

    /// <summary>Loops <paramref name="clip"/> as the music (a clip already playing goes on undisturbed).</summary>
    public void PlayMusic(SoundClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip == _music)
            return;
        _music = clip;
        _device?.PlayMusic(clip);
        _device?.SetMusicVolume(_musicVolume);
    }

    /// <summary>Stops the music.</summary>
    public void StopMusic()
    {
        _music = null;
        _device?.StopMusic();
    }

    /// <summary>
    /// Sends the sound to <paramref name="device"/> from now on (the one attached before is disposed); every
    /// registered clip and the music are handed over.
    /// </summary>
    public void Attach(ISoundDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        Detach();
        _device = device;
        for (int id = 0; id < _clips.Length; id++)
        {
            if (_clips[id] is { } clip)
                device.Load(id, clip, Math.Max(1, clip.MaxVoices));
        }
        _appliedMaster = -1f;
        ApplyMasterVolume();
        device.SetMusicVolume(_musicVolume);
        if (_music is { } music)
            device.PlayMusic(music);
    }

    /// <summary>Disposes the attached device, if any; the game goes on silent.</summary>
    public void Detach()
    {
        var device = _device;
        _device = null;
        if (device is null)
            return;
        try
        {
            device.Dispose();
        }
        catch (Exception e)
        {
            _host.Log.Error($"Closing the sound device threw: {e.Message}");
        }
    }

    /// <inheritdoc />
    public void Update()
    {
        if (_device is null)
            return;
        ApplyMasterVolume();
        _device.Update();
    }

    /// <inheritdoc />
    public void Shutdown() => Detach();

    private void ApplyMasterVolume()
    {
        float master = MasterVolume;
        if (master == _appliedMaster)
            return;
        _appliedMaster = master;
        _device?.SetMasterVolume(master);
    }

    private float Next01()
    {
        _rng ^= _rng << 13;
        _rng ^= _rng >> 17;
        _rng ^= _rng << 5;
        return (_rng >> 8) * (1f / 16777216f);
    }
}
