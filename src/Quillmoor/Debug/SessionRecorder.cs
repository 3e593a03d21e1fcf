using System.Globalization;
using Quillmoor.Engine;
using Quillmoor.Engine.Devices;
using Quillmoor.Engine.Devices.Recording;
using Quillmoor.Engine.Storage;
using Quillmoor.Game.Data;
using Quillmoor.Game.Flow;

namespace Quillmoor.App.Debug;

/// <summary>
/// Records the session being played (the seed, the options that shape it, the stored data it started from and every
/// input) so that it can be written to a file and replayed, and prepares a replay's starting folder.
/// </summary>
internal sealed class SessionRecorder
{
    /// <summary>About 30 minutes at 60 frames a second: what the debug panel keeps of a session.</summary>
    public const int MaxFrames = 30 * 60 * 60;

    private readonly InputRecording _recording;

    private SessionRecorder(InputRecording recording) => _recording = recording;

    /// <summary>The backend polled in place of the devices' once <see cref="Attach"/> was called: it records what it passes on.</summary>
    public RecordingInput? Input { get; private set; }

    /// <summary>Frames recorded so far.</summary>
    public int FrameCount => _recording.Frames.Count;

    /// <summary>Sets the frame's time step before it runs, so the recording keeps it.</summary>
    public float NextDelta
    {
        set
        {
            if (Input is not null)
                Input.NextDelta = value;
        }
    }

    /// <summary>Starts a recording; call it before the host opens the stored data, which it copies first.</summary>
    public static SessionRecorder Start(int seed, string[] args, string dataDirectory)
    {
        var files = new List<(string, byte[])>();
        foreach (var name in new[] { PreferencesStore.FileName, PreferencesStore.FileName + "-wal" })
        {
            var path = Path.Combine(dataDirectory, name);
            if (File.Exists(path))
                files.Add((name, File.ReadAllBytes(path)));
        }
        return new SessionRecorder(new InputRecording { Seed = seed, Options = CommandLine.RecordedOptions(args), StartFiles = files });
    }

    /// <summary>Records <paramref name="devices"/> (none: a run without input) from now on; returns the backend to poll.</summary>
    public RecordingInput Attach(IInputBackend? devices) => Input = new RecordingInput(devices, _recording, MaxFrames);

    /// <summary>Writes the recording; false (logged) when the file cannot be written.</summary>
    public bool Save(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is not null)
                Directory.CreateDirectory(folder);
            _recording.Save(path);
            Quillmoor.Engine.Diagnostics.Log.Info($"Session of {FrameCount} frames recorded to '{path}'.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Quillmoor.Engine.Diagnostics.Log.Error($"The session recording cannot be written to '{path}': {e.Message}");
            return false;
        }
    }

    /// <summary>A fresh folder holding the stored data the recorded session started from.</summary>
    public static string ReplayFolder(InputRecording recording)
    {
        var folder = Directory.CreateTempSubdirectory("quillmoor-replay-").FullName;
        foreach (var (name, content) in recording.StartFiles)
            File.WriteAllBytes(Path.Combine(folder, name), content);
        return folder;
    }

    /// <summary>Where the game stands: what a recording and its replay are compared by.</summary>
    public static string DescribeState()
    {
        var c = CultureInfo.InvariantCulture;
        var level = EngineHost.HasCurrent && Scene.FindFirst<InGameController>() is { CurrentLevel: { IsDestroyed: false } l } ? l : null;
        var gunman = level?.PlayerBehaviour;
        string where = gunman is null
            ? "no gunman"
            : string.Format(c, "gunman at ({0:0.000}, {1:0.000}, {2:0.000}) with {3} hp", gunman.Transform.Position.X,
                gunman.Transform.Position.Y, gunman.Transform.Position.Z, gunman.CurrentHp);
        return string.Format(c, "level {0}, floor {1}, player level {2}, coins {3}, {4}",
            level?.Name ?? "none", level?.CurrentFloorNo ?? 0, PlayerData.PlayerLevel, PlayerData.CurrencyAmount, where);
    }
}
