using System.Runtime.InteropServices;
using Quillmoor.Engine.Audio;
using Quillmoor.Engine.Diagnostics;
using Raylib_cs;

namespace Quillmoor.Engine.Desktop;

/// <summary>
/// raylib's playback device behind <see cref="ISoundDevice"/>: each clip is one sound plus aliases (copies sharing
/// its samples, one per voice, so overlapping starts do not cut each other off), the music one looping stream read
/// from a pinned WAV image. Open it with <see cref="TryOpen"/>; with no playback device there is nothing to open and
/// the game stays silent.
/// </summary>
public sealed unsafe class RaylibSoundDevice : ISoundDevice
{
    private Sound[]?[] _voices = new Sound[]?[16];
    private Music _music;
    private bool _hasMusic;
    private byte[]? _musicImage;
    private bool _disposed;

    private RaylibSoundDevice()
    {
    }

    /// <summary>
    /// Opens the default playback device, or logs one line and returns null when there is none (no sound card, no
    /// sound server): the game then runs silent.
    /// </summary>
    public static RaylibSoundDevice? TryOpen(IEngineLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        // raylib's own warning would be a second line for the same fact.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Warning("Audio: no playback device could be opened; the game runs without sound.");
            return null;
        }
        return new RaylibSoundDevice();
    }

    /// <inheritdoc />
    public void Load(int id, SoundClip clip, int voices)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_disposed)
            return;
        if (id >= _voices.Length)
            Array.Resize(ref _voices, Math.Max(id + 1, _voices.Length * 2));
        Unload(id);
        var pcm = (short*)NativeMemory.Alloc((nuint)Math.Max(1, clip.Samples.Length), sizeof(short));
        try
        {
            for (int i = 0; i < clip.Samples.Length; i++)
                pcm[i] = ToPcm(clip.Samples[i]);
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = pcm,
            };
            // The sound copies the samples: the buffer is freed right after.
            var main = Raylib.LoadSoundFromWave(wave);
            var set = new Sound[Math.Max(1, voices)];
            set[0] = main;
            for (int v = 1; v < set.Length; v++)
                set[v] = Raylib.LoadSoundAlias(main);
            _voices[id] = set;
        }
        finally
        {
            NativeMemory.Free(pcm);
        }
    }

    /// <inheritdoc />
    public void Play(int id, int voice, float volume, float pitch)
    {
        if ((uint)id >= (uint)_voices.Length || _voices[id] is not { } set || (uint)voice >= (uint)set.Length)
            return;
        var sound = set[voice];
        Raylib.SetSoundVolume(sound, volume);
        Raylib.SetSoundPitch(sound, pitch);
        Raylib.PlaySound(sound);
    }

    /// <inheritdoc />
    public bool IsPlaying(int id, int voice) =>
        (uint)id < (uint)_voices.Length && _voices[id] is { } set && (uint)voice < (uint)set.Length && Raylib.IsSoundPlaying(set[voice]);

    /// <inheritdoc />
    public void SetMasterVolume(float volume) => Raylib.SetMasterVolume(volume);

    /// <inheritdoc />
    public void PlayMusic(SoundClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_disposed)
            return;
        StopMusic();
        // raylib reads the image while it streams: it must not move until the stream is unloaded.
        _musicImage = WavImage(clip);
        _music = Raylib.LoadMusicStreamFromMemory(".wav", _musicImage);
        _music.Looping = true;
        _hasMusic = true;
        Raylib.PlayMusicStream(_music);
    }

    /// <inheritdoc />
    public void StopMusic()
    {
        if (!_hasMusic)
            return;
        Raylib.StopMusicStream(_music);
        Raylib.UnloadMusicStream(_music);
        _hasMusic = false;
        _musicImage = null;
    }

    /// <inheritdoc />
    public void SetMusicVolume(float volume)
    {
        if (_hasMusic)
            Raylib.SetMusicVolume(_music, volume);
    }

    /// <inheritdoc />
    public void Update()
    {
        if (_hasMusic)
            Raylib.UpdateMusicStream(_music);
    }

    /// <summary>True while the music stream plays.</summary>
    public bool IsMusicPlaying => _hasMusic && Raylib.IsMusicStreamPlaying(_music);

    /// <inheritdoc />
    public void Dispose()
    {
        if (_disposed)
            return;
        StopMusic();
        for (int id = 0; id < _voices.Length; id++)
            Unload(id);
        _disposed = true;
        Raylib.CloseAudioDevice();
    }

    private void Unload(int id)
    {
        if (_voices[id] is not { } set)
            return;
        for (int v = set.Length - 1; v >= 1; v--)
            Raylib.UnloadSoundAlias(set[v]);
        Raylib.UnloadSound(set[0]);
        _voices[id] = null;
    }

    private static short ToPcm(float sample) => (short)Math.Clamp((int)MathF.Round(sample * 32767f), -32767, 32767);

    // A 16-bit mono PCM WAV of the clip, in an array the collector never moves.
    private static byte[] WavImage(SoundClip clip)
    {
        int dataBytes = clip.Samples.Length * 2;
        var image = GC.AllocateArray<byte>(44 + dataBytes, pinned: true);
        var span = image.AsSpan();
        "RIFF"u8.CopyTo(span);
        BitConverter.TryWriteBytes(span[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BitConverter.TryWriteBytes(span[16..], 16);
        BitConverter.TryWriteBytes(span[20..], (short)1);
        BitConverter.TryWriteBytes(span[22..], (short)1);
        BitConverter.TryWriteBytes(span[24..], clip.SampleRate);
        BitConverter.TryWriteBytes(span[28..], clip.SampleRate * 2);
        BitConverter.TryWriteBytes(span[32..], (short)2);
        BitConverter.TryWriteBytes(span[34..], (short)16);
        "data"u8.CopyTo(span[36..]);
        BitConverter.TryWriteBytes(span[40..], dataBytes);
        for (int i = 0; i < clip.Samples.Length; i++)
            BitConverter.TryWriteBytes(span[(44 + 2 * i)..], ToPcm(clip.Samples[i]));
        return image;
    }
}
