using Microsoft.Data.Sqlite;
using Quillmoor.Engine.Diagnostics;
using Quillmoor.Engine.Platform;

namespace Quillmoor.Engine.Testing;

/// <summary>
/// A fresh engine host for a test: a temporary data folder, a fixed seed, the log recorded instead of printed,
/// and frames stepped with exact deltas. Disposing it removes the folder.
/// </summary>
public sealed class TestHost : IDisposable
{
    /// <summary>The delta of one stepped frame unless told otherwise: one fixed step.</summary>
    public const float DefaultDelta = 0.02f;

    private readonly List<(LogSeverity Severity, string Message)> _lines = new();

    /// <summary>Creates a host with a new temporary data folder.</summary>
    public TestHost(int seed = 1234, string? contentDirectory = null, string? dataDirectory = null)
    {
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "quillmoor-test-" + Guid.NewGuid().ToString("N"));
        _ownsDataDirectory = dataDirectory is null;
        Directory.CreateDirectory(DataDirectory);
        Host = new EngineHost(new EngineHostOptions
        {
            DataDirectory = DataDirectory,
            ContentDirectory = contentDirectory,
            Seed = seed,
            Headless = true,
            Console = TextWriter.Null,
            WriteLogFile = false,
            Platform = CreatePlatform,
        });
        Host.Log.LineWritten += (severity, message) => _lines.Add((severity, message));
    }

    private readonly bool _ownsDataDirectory;

    /// <summary>The host under test.</summary>
    public EngineHost Host { get; }

    private TestPlatformServices CreatePlatform(IEngineLog log) => Platform = new TestPlatformServices(log);

    /// <summary>The host's platform services: every value settable, URLs and quits recorded.</summary>
    // Set by CreatePlatform, which the host calls while the constructor builds it.
    public TestPlatformServices Platform { get; private set; } = null!;

    /// <summary>The host's data folder.</summary>
    public string DataDirectory { get; }

    /// <summary>Every log line so far.</summary>
    public IReadOnlyList<(LogSeverity Severity, string Message)> LogLines => _lines;

    /// <summary>The error lines so far.</summary>
    public IEnumerable<string> Errors => _lines.Where(l => l.Severity == LogSeverity.Error).Select(l => l.Message);

    /// <summary>The clocks' time scale.</summary>
    public float TimeScale
    {
        get => Host.Clock.TimeScale;
        set => Host.Clock.TimeScale = value;
    }

    /// <summary>Runs one frame.</summary>
    public void Step(float delta = DefaultDelta) => Host.RunFrame(delta);

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void StepFrames(int frames, float delta = DefaultDelta)
    {
        for (int i = 0; i < frames; i++)
            Host.RunFrame(delta);
    }

    /// <summary>Runs frames of <paramref name="delta"/> covering exactly <paramref name="seconds"/> of real time (the last frame shorter if needed).</summary>
    public void StepSeconds(float seconds, float delta = DefaultDelta)
    {
        int whole = (int)MathF.Floor(seconds / delta + 1e-4f);
        for (int i = 0; i < whole; i++)
            Host.RunFrame(delta);
        float rest = seconds - whole * delta;
        if (rest > 1e-6f)
            Host.RunFrame(rest);
    }

    /// <summary>Runs frames until the condition holds; false if it still fails after <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000, float delta = DefaultDelta)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            Host.RunFrame(delta);
        }
        return condition();
    }

    /// <summary>Sends the pause signal.</summary>
    public void Pause(bool paused = true) => Host.SetPaused(paused);

    /// <summary>Sends the focus signal.</summary>
    public void Focus(bool focused) => Host.SetFocused(focused);

    /// <summary>Sends the quit signal.</summary>
    public void Quit() => Host.Quit();

    /// <summary>Disposes the host and removes the temporary folder.</summary>
    public void Dispose()
    {
        Host.Dispose();
        if (!_ownsDataDirectory)
            return;
        SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless; never fail a test over it.
        }
    }
}
