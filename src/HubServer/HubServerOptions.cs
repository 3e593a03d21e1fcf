namespace Quillmoor.HubServer;

/// <summary>How a tracker server is set up: where it listens, where it stores, which games it serves.</summary>
public sealed class HubServerOptions
{
    /// <summary>Loopback only unless told otherwise.</summary>
    public const string DefaultUrl = "http://127.0.0.1:5080";

    /// <summary>The SQLite database file; its folder is created when missing.</summary>
    public string DatabasePath { get; set; } = "hubserver.db";

    /// <summary>
    /// A PostgreSQL connection string in Npgsql's form ("Host=...;Port=...;Username=...;Database=..."),
    /// which replaces <see cref="DatabasePath"/>: several server instances can then share one database.
    /// Also read from the configuration key ConnectionStrings:Hub (the environment variable
    /// ConnectionStrings__Hub keeps a password out of the process list).
    /// </summary>
    public string? ConnectionString { get; set; }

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

    /// <summary>
    /// Largest request body accepted, in bytes. It must hold the largest backlog a client may send at
    /// once, or a client that was offline for long would resend a refused body for good: that is a
    /// session-record list (records come every 30 s of play; at most
    /// <see cref="Endpoints.SessionEndpoints.MaxRecords"/> of about 100 form-encoded bytes each, some 400
    /// hours of play offline) or the key list that confirms them; a progress list stays smaller
    /// (one record per level and result).
    /// </summary>
    public long MaxRequestBodySize { get; set; } = 8 * 1024 * 1024;

    /// <summary>Tracker requests of retrying clients worked on at once; more are answered "try again later".</summary>
    public int MaxConcurrentRequests { get; set; } = 256;

    /// <summary>Declared body bytes of the requests worked on at once (a body of unknown length counts as the largest).</summary>
    public long MaxBodyBytesInFlight { get; set; } = 16 * 1024 * 1024;

    /// <summary>Requests one player may make in a burst before the refill rate applies.</summary>
    public int PlayerBurst { get; set; } = 60;

    /// <summary>Sustained requests per minute for one player.</summary>
    public int PlayerRequestsPerMinute { get; set; } = 120;

    /// <summary>
    /// The key that "/admin/summary" asks for in the "X-Admin-Key" header, besides a caller on this
    /// machine. Also read from the configuration key Hub:AdminKey. Without one the summary answers nobody.
    /// </summary>
    public string? AdminKey { get; set; }

    /// <summary>Console log lines as JSON objects (one per line, with every field apart) instead of plain text.</summary>
    public bool JsonLogs { get; set; }
}
