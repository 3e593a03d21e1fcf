namespace Quillmoor.Engine.Audio;

/// <summary>
/// Where <see cref="AudioSystem"/> sends its sound: a playback device (the desktop's) or nothing at all. Every call
/// made per frame (<see cref="Play"/>, <see cref="Update"/>) must allocate nothing.
/// </summary>
public interface ISoundDevice : IDisposable
{
    /// <summary>Prepares <paramref name="clip"/> with <paramref name="voices"/> copies that can sound at once, under <paramref name="id"/>.</summary>
    void Load(int id, SoundClip clip, int voices);

    /// <summary>Starts copy <paramref name="voice"/> of sound <paramref name="id"/> from its beginning.</summary>
    void Play(int id, int voice, float volume, float pitch);

    /// <summary>True while that copy is sounding.</summary>
    bool IsPlaying(int id, int voice);

    /// <summary>Sets the volume everything is mixed at, 0 to 1.</summary>
    void SetMasterVolume(float volume);

    /// <summary>Starts <paramref name="clip"/> as the looping music, replacing any other.</summary>
    void PlayMusic(SoundClip clip);

    /// <summary>Stops the music.</summary>
    void StopMusic();

    /// <summary>Sets the music's own volume, 0 to 1.</summary>
    void SetMusicVolume(float volume);

    /// <summary>Called once a frame (keeps streamed music fed).</summary>
    void Update();
}
