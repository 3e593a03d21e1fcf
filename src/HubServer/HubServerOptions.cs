namespace Quillmoor.HubServer;

/// <summary>How a tracker server is set up: where it listens, where it stores, which games it serves.</summary>
public sealed class HubServerOptions
{
    /// <summary>Loopback only unless told otherwise.</summary>
    public const string DefaultUrl = "http://127.0.0.1:5080";

    /// <summary>The SQLite database file; its folder is created when missing.</summary>
    public string DatabasePath { get; set; } = "hubserver.db";

    /// <summary>URLs to listen on; empty means <see cref="DefaultUrl"/>. Use http://127.0.0.1:0 for a free port.</summary>
    public List<string> Urls { get; } = [];

    /// <summary>The path under which the endpoints live; the client's base URL ends with it.</summary>
    public string BasePath { get; set; } = "/tracker";

    /// <summary>Secret key of each served game, by game id. Also read from the configuration section Hub:Games.</summary>
    public Dictionary<int, string> Games { get; } = [];

    /// <summary>A JSON file of settings to seed into every served game at start.</summary>
    public string? SettingsFile { get; set; }

    /// <summary>Game settings to seed at start (key, JSON or plain text), applied after the file.</summary>
    public List<KeyValuePair<string, string>> GameSettings { get; } = [];

    /// <summary>Remote settings to seed at start (key, JSON or plain text), applied after the file.</summary>
    public List<KeyValuePair<string, string>> RemoteSettings { get; } = [];

    /// <summary>
    /// Whether every commit waits for the disk (SQLite synchronous=FULL, the default). False
    /// (synchronous=NORMAL) commits to the operating system only: still atomic and safe from a crash
    /// of the server, but a power cut or an OS crash can lose the last answered writes.
    /// </summary>
    public bool SyncEveryCommit { get; set; } = true;

    /// <summary>
    /// The fault mode for tests (off by default): faults can then be armed to fail the next requests
    /// of an endpoint, in process or through the loopback-only "/admin/faults".
    /// </summary>
    public bool FaultsEnabled { get; set; }

    /// <summary>Largest request body accepted, in bytes.</summary>
    public long MaxRequestBodySize { get; set; } = 4 * 1024 * 1024;
}
