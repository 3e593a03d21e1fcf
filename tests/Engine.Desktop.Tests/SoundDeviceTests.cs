/*
 * Plays generated tones through the real raylib device attached to an engine host, then checks how
 * the engine behaves when no device can be opened. Both tests go through
 * RaylibSoundDevice.TryOpen, whose null result means there is no device. The second first changes
 * the process's native environment, which is shared by the whole process, and puts it back in a
 * finally block. Log lines of the host are collected from construction on, so a test can count the
 * messages.
 */
using System.Runtime.InteropServices;
using Quillmoor.Engine.Audio;
using Quillmoor.Engine.Desktop;
using Raylib_cs;

namespace Quillmoor.Engine.Desktop.Tests;

/// <summary>
/// Sound through raylib's real playback device. CI starts a sound server with a null sink and points
/// <c>PULSE_SERVER</c> at it: there the device must open; elsewhere a machine without one skips.
/// </summary>
public sealed partial class SoundDeviceTests : IDisposable
{
    private readonly EngineHost _host = new(new EngineHostOptions { Seed = 7, Console = TextWriter.Null, WriteLogFile = false });
    private readonly List<string> _lines = new();

    public SoundDeviceTests() => _host.Log.LineWritten += (_, line) => _lines.Add(line);

    public void Dispose() => _host.Dispose();

    [SkippableFact]
    public void ClipsPlayOverlappingVoicesAndTheGlobalVolumeMutesThemOnTheRealDevice()
    {
        // A null or empty variable counts as no sink given. With a sink given, a null device is
        // not skipped and fails at the NotNull check below.
        bool sinkGiven = Environment.GetEnvironmentVariable("PULSE_SERVER") is { Length: > 0 };
        var device = RaylibSoundDevice.TryOpen(_host.Log);
        Skip.If(device is null && !sinkGiven, "No playback device on this machine.");
        Assert.NotNull(device);
        _host.Audio.Attach(device);
        // Half a second of a 440 Hz sine at half amplitude: 22050 samples at 44100 per second.
        // Both voices are checked right after starting, well inside that time.
        var samples = new float[22050];
        for (int i = 0; i < samples.Length; i++)
            samples[i] = 0.5f * MathF.Sin(i * MathF.Tau * 440f / 44100f);
        // Two voices are allowed, so the second Play must start beside the first instead of
        // needing its slot; the checks below look at voices 0 and 1.
        _host.Audio.Register(1, new SoundClip("Tone", samples, 44100) { MaxVoices = 2 });

        Assert.True(_host.Audio.Play(1));
        Assert.True(_host.Audio.Play(1));
        Assert.True(device.IsPlaying(1, 0));
        Assert.True(device.IsPlaying(1, 1));

        // The volume is read back from raylib only after a frame has run, first at 0 and then at
        // 1, so the check also covers the way back from silence.
        _host.Platform.AudioVolume = 0f;
        _host.RunFrame(1f / 60f);
        Assert.Equal(0f, Raylib.GetMasterVolume());
        _host.Platform.AudioVolume = 1f;
        _host.RunFrame(1f / 60f);
        Assert.Equal(1f, Raylib.GetMasterVolume());

        _host.Audio.PlayMusic(new SoundClip("Loop", samples, 44100));
        _host.RunFrame(1f / 60f);
        Assert.True(device.IsMusicPlaying);
        _host.Audio.Detach();
        // Detach must close the device itself, not merely stop the music.
        Assert.False(Raylib.IsAudioDeviceReady());
    }

    [SkippableFact]
    public void WithoutAPlaybackDeviceTheGameIsSilentWithOneLogLine()
    {
        // No sound server to be found (the one CI starts is reached only through these), and no sound card.
        // The sound library reads the native environment, which .NET's own setter leaves alone.
        string? server = Environment.GetEnvironmentVariable("PULSE_SERVER");
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        NativeEnvironment.Set("PULSE_SERVER", null);
        // Names a folder in the temp path that the test does not create, with the process id in it
        // to keep parallel runs apart.
        NativeEnvironment.Set("XDG_RUNTIME_DIR", Path.Combine(Path.GetTempPath(), "quillmoor-no-sound-" + Environment.ProcessId));
        try
        {
            var device = RaylibSoundDevice.TryOpen(_host.Log);
            if (device is not null)
            {
                // Closed before skipping, because Skip.If throws and nothing after it in this
                // block would run; the finally block still does.
                device.Dispose();
                Skip.If(true, "This machine has a sound card of its own.");
            }
            Assert.Single(_lines, l => l.Contains("no playback device", StringComparison.Ordinal));
            Assert.False(_host.Audio.Play(1));
        }
        finally
        {
            // A value that was null before is unset again rather than stored as an empty string.
            NativeEnvironment.Set("PULSE_SERVER", server);
            NativeEnvironment.Set("XDG_RUNTIME_DIR", runtime);
        }
    }

    private static partial class NativeEnvironment
    {
        public static void Set(string name, string? value)
        {
            // setenv needs a string, so null goes to unsetenv. The 1 passed to setenv makes it
            // replace an existing value.
            if (value is null)
                _ = Unset(name);
            else
                _ = Put(name, value, 1);
        }

        [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
        private static partial int Put(string name, string value, int overwrite);

        [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
        private static partial int Unset(string name);
    }
}
