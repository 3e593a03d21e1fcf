/*
 * Checks how the audio system shares out copies of a clip, spaces starts, varies pitch and passes
 * volumes and music to its device. A recording device stands in for real output and keeps what it
 * was told, so a test registers clips under ids, plays them, steps the host to let time pass and
 * then reads the records. Clips last a tenth of a second, which the step lengths in the tests are
 * chosen around.
 */
using Quillmoor.Engine.Audio;
using Quillmoor.Engine.Testing;

namespace Quillmoor.Engine.Tests.Audio;

public sealed class AudioSystemTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly RecordingDevice _device = new();

    /// <summary>
    /// The test framework makes a new instance for each test, so a test starts with an empty
    /// recorder that is attached before any clip is registered.
    /// </summary>
    public AudioSystemTests() => Audio.Attach(_device);

    public void Dispose() => _host.Dispose();

    private AudioSystem Audio => _host.Host.Audio;

    // A tenth of a second long at 1000 frames a second.
    private static SoundClip Clip(int voices, float interval = 0f, float pitch = 0f) =>
        new("Shot", new float[100], 1000) { MaxVoices = voices, MinInterval = interval, PitchVariation = pitch };

    [Theory]
    // voices, starts in one frame, distinct copies used
    [InlineData(1, 3, 1)]
    [InlineData(3, 2, 2)]
    [InlineData(3, 8, 3)]
    public void StartsTogetherNeverUseMoreCopiesThanTheClipAllows(int voices, int starts, int used)
    {
        Audio.Register(2, Clip(voices));
        for (int i = 0; i < starts; i++)
            Assert.True(Audio.Play(2));
        // Starts beyond the limit are not refused: with 3 copies and 8 starts, the device hears
        // all 8, spread over 3 voices.
        Assert.Equal(starts, _device.Starts.Count);
        Assert.Equal(used, _device.Starts.Select(s => s.Voice).Distinct().Count());
        Assert.Equal(used, Audio.SoundingVoices(2));
        // Each copy still sounding makes the next start quieter, so a burst never adds up to a roar.
        Assert.True(_device.Starts[^1].Volume < _device.Starts[0].Volume || starts == 1 || voices == 1);
    }

    [Fact]
    public void AStartTooSoonAfterTheLastIsDroppedAndACopyThatEndedIsUsedAgain()
    {
        Audio.Register(1, Clip(voices: 2, interval: 0.05f));
        Assert.True(Audio.Play(1));
        _host.Step(0.02f);
        Assert.False(Audio.Play(1));
        _host.Step(0.04f);
        // This start comes at 0.06, past the interval of 0.05, while the first copy sounds until
        // 0.1, so it must take voice 1. The start refused at 0.02 does not push the interval back.
        Assert.True(Audio.Play(1));
        Assert.Equal(1, Audio.DroppedStarts);
        // Another 0.2 seconds outlasts both copies, so the next start goes back to voice 0.
        _host.StepSeconds(0.2f);
        Assert.Equal(0, Audio.SoundingVoices(1));
        Assert.True(Audio.Play(1));
        Assert.Equal([0, 1, 0], _device.Starts.Select(s => s.Voice));
    }

    [Fact]
    public void PitchVariesWithinItsRangeWithoutTouchingTheSeededRandomSource()
    {
        Audio.Register(1, Clip(voices: 4, pitch: 0.1f));
        for (int i = 0; i < 50; i++)
            Audio.Play(1);
        Assert.All(_device.Starts, s => Assert.InRange(s.Pitch, 0.9f, 1.1f));
        // The range check alone would pass if the pitch stayed at 1, so the values must differ as
        // well.
        Assert.True(_device.Starts.Select(s => s.Pitch).Distinct().Count() > 10);
        // A fresh source with the same seed must give the same first number as the host's. If Play
        // drew from the host's source, its sequence would already have moved on.
        Assert.Equal(new RandomService(1234).Range(0, int.MaxValue), _host.Host.Random.Range(0, int.MaxValue));
    }

    [Fact]
    public void TheGlobalVolumeAndTheMusicVolumeReachTheDeviceAndANewDeviceGetsEverything()
    {
        var music = Clip(voices: 1);
        Audio.Register(4, Clip(voices: 2));
        Audio.PlayMusic(music);
        Audio.MusicVolume = 0.3f;
        _host.Platform.AudioVolume = 0f;
        // The volume was set on the platform and not on the audio system, so a frame runs before
        // the device is checked.
        _host.Step();
        Assert.Equal(0f, _device.Master);
        Assert.Equal(0.3f, _device.Music);
        Assert.Same(music, _device.Playing);

        var next = new RecordingDevice();
        Audio.Attach(next);
        // Attaching a new device also disposes the one it replaces.
        Assert.True(_device.Disposed);
        // The clip registered earlier is loaded again with its 2 copies. The music clip does not
        // show up here, as it reaches the device through PlayMusic.
        Assert.Equal((4, 2), next.Loaded.Single());
        Assert.Equal((0f, 0.3f), (next.Master, next.Music));
        Assert.Same(music, next.Playing);
    }

    [Fact]
    public void WithNoDeviceStartsAreCountedAndNothingBreaks()
    {
        Audio.Detach();
        Audio.Register(1, Clip(voices: 1));
        Assert.True(Audio.Play(1));
        // Id 7 was not registered, and that alone makes the start fail. A missing device does not,
        // as the start of id 1 shows.
        Assert.False(Audio.Play(7));
        Audio.PlayMusic(Clip(voices: 1));
        _host.Step();
        Assert.Equal(1, Audio.StartCount(1));
    }

    private sealed class RecordingDevice : ISoundDevice
    {
        public List<(int Id, int Voice, float Volume, float Pitch)> Starts { get; } = new();

        public List<(int Id, int Voices)> Loaded { get; } = new();

        /// <summary>
        /// Starts at -1, a value no test sets, so reading 0 proves that the volume was really sent.
        /// </summary>
        public float Master { get; private set; } = -1f;

        public float Music { get; private set; } = -1f;

        public SoundClip? Playing { get; private set; }

        public bool Disposed { get; private set; }

        public void Load(int id, SoundClip clip, int voices) => Loaded.Add((id, voices));

        public void Play(int id, int voice, float volume, float pitch) => Starts.Add((id, voice, volume, pitch));

        /// <summary>
        /// Answers false even right after a start, yet the tests expect up to three sounding
        /// voices, so that count cannot rest on this answer alone.
        /// </summary>
        public bool IsPlaying(int id, int voice) => false;

        public void SetMasterVolume(float volume) => Master = volume;

        public void PlayMusic(SoundClip clip) => Playing = clip;

        public void StopMusic() => Playing = null;

        public void SetMusicVolume(float volume) => Music = volume;

        public void Update()
        {
        }

        public void Dispose() => Disposed = true;
    }
}
