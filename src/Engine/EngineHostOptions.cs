using Quillmoor.Engine.Diagnostics;
using Quillmoor.Engine.Platform;

namespace Quillmoor.Engine;

/// <summary>What a host is created with.</summary>
public sealed class EngineHostOptions
{
    /// <summary>Folder of the preferences store and the log file; null keeps both in memory / stdout only.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Folder of authored content files; defaults to "content" beside the program.</summary>
    public string? ContentDirectory { get; init; }

    /// <summary>Seed of the random source; a fixed seed replays a run.</summary>
    public int Seed { get; init; } = Environment.TickCount;

    /// <summary>No window: the drawing phase is skipped.</summary>
    public bool Headless { get; init; } = true;

    /// <summary>Where console lines go; standard output when null.</summary>
    public TextWriter? Console { get; init; }

    /// <summary>Lowest severity shown on <see cref="Console"/>; the log file and log watchers get every line.</summary>
    public LogSeverity ConsoleSeverity { get; init; } = LogSeverity.Info;

    /// <summary>Write the rolling log file in the data folder.</summary>
    public bool WriteLogFile { get; init; } = true;

    /// <summary>Makes the platform services, given the host's log; the desktop services when null.</summary>
    public Func<IEngineLog, IPlatformServices>? Platform { get; init; }
}
