/*
 * Tests reach a running tracker over loopback HTTP through this fixture. StartAsync is the way in:
 * the private constructor only keeps its arguments, and LaunchAsync then creates and starts the
 * server. Requests share one HttpClient but read their address from the current Server at each
 * call, so they follow a restart to its new port. Folder, clock and log live as long as the hub,
 * while the server object is replaced by RestartAsync. DisposeAsync stops the server and deletes
 * the folder, so nothing can be read from the database after it.
 */
using System.Net;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Quillmoor.HubServer.Tests;

/// <summary>
/// A real tracker on 127.0.0.1 with a free port and a database in a fresh folder, plus a client for it.
/// <see cref="RestartAsync"/> brings it back on the same database file.
/// </summary>
internal sealed class TestHub : IAsyncDisposable
{
    public const int GameId = 7;
    public const string Secret = "s3cret-key";
    public const string AdminKey = "admin-k3y";

    private readonly Action<HubServerOptions>? _configure;
    /// <summary>
    /// A proxy configured on the machine must not come between the tests and the loopback address.
    /// </summary>
    private readonly HttpClient _http = new(new SocketsHttpHandler { UseProxy = false });

    private TestHub(string folder, Action<HubServerOptions>? configure)
    {
        Folder = folder;
        _configure = configure;
    }

    public string Folder { get; }

    public string DatabasePath => Path.Combine(Folder, "hub.db");

    /// <summary>
    /// The same instance is handed to each launch, so a time set on it before a restart still holds
    /// after it.
    /// </summary>
    public FixedClock Clock { get; } = new(new DateTimeOffset(2026, 12, 18, 10, 0, 0, TimeSpan.Zero));

    public CapturedLog Log { get; } = new();

    /// <summary>
    /// Null only until LaunchAsync has run, which StartAsync awaits before it gives the hub out.
    /// Read it afresh after RestartAsync, because a kept reference would point at the disposed
    /// server.
    /// </summary>
    public HubServerApp Server { get; private set; } = null!;

    public static async Task<TestHub> StartAsync(Action<HubServerOptions>? configure = null, string? folder = null)
    {
        // A folder passed in is used as it stands, including a hub.db already there, and
        // DisposeAsync deletes it just like a temporary one.
        folder ??= Directory.CreateTempSubdirectory("hubserver-test-").FullName;
        var hub = new TestHub(folder, configure);
        await hub.LaunchAsync();
        return hub;
    }

    public async Task RestartAsync()
    {
        // The old server must be gone before the new one opens the same database file.
        await Server.DisposeAsync();
        await LaunchAsync();
    }

    /// <summary>The three common fields, then <paramref name="fields"/>.</summary>
    public static List<KeyValuePair<string, string>> Form(params (string Name, string Value)[] fields)
    {
        var form = new List<KeyValuePair<string, string>>
        {
            new("clientApiVersion", "1.2"),
            new("secretKey", Secret),
            new("gameId", GameId.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        };
        // Fields are appended and never replace a common one: passing gameId again sends the name
        // twice, first with the usual value and then with the given one.
        form.AddRange(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)));
        return form;
    }

    /// <summary>A progress report of one successful attempt of <paramref name="step"/>.</summary>
    public static List<KeyValuePair<string, string>> ProgressForm(long player, string step = "L001") =>
        Form(("playerId", player.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            ("progress", $$"""[{"stepName":"{{step}}","stepCount":1,"stepDuration":5,"status":1}]"""));

    public static (string, string)[] DeviceFields(string deviceId = "device-1", string model = "Pixel 8") =>
    [
        ("platform", "2"), ("environment", "3"), ("deviceId", deviceId), ("userAge", "0"), ("lang", "English"),
        ("deviceModel", model), ("deviceOs", "Android OS 14"), ("clientVersion", "1.0"),
    ];

    public Task<HubReply> PostAsync(string endpoint, IEnumerable<KeyValuePair<string, string>> form) =>
        SendAsync(endpoint, new FormUrlEncodedContent(form));

    public async Task<HubReply> SendAsync(string endpoint, HttpContent? content, HttpMethod? method = null)
    {
        using var request = new HttpRequestMessage(method ?? HttpMethod.Post, Server.TrackerUrl + "/" + endpoint) { Content = content };
        using var response = await _http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        // Error answers must be JSON too, since this check runs whatever the status; use
        // RawPostAsync where another content type is expected.
        Assert.StartsWith("application/json", response.Content.Headers.ContentType?.MediaType);
        using var document = JsonDocument.Parse(text);
        // The clone outlives the document, whose memory is given back when this method returns.
        return new HubReply(response.StatusCode, document.RootElement.Clone(), text);
    }

    /// <summary>A POST whose answer is returned as it came, JSON or not.</summary>
    public async Task<(HttpStatusCode Status, string Text)> RawPostAsync(string endpoint, IEnumerable<KeyValuePair<string, string>> form,
        CancellationToken cancellation = default)
    {
        using var response = await _http.PostAsync(Server.TrackerUrl + "/" + endpoint, new FormUrlEncodedContent(form), cancellation);
        return (response.StatusCode, await response.Content.ReadAsStringAsync(cancellation));
    }

    /// <summary>GET of a path of the server (not under the base path), answered in JSON; with the admin key unless told otherwise.</summary>
    public async Task<(HttpStatusCode Status, JsonElement Body, string Text)> GetAsync(string pathAndQuery, string? adminKey = AdminKey)
    {
        // A path starting with a slash replaces the whole path of the base address, which is how
        // these requests stay clear of the tracker's base path.
        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(Server.BaseAddress, pathAndQuery));
        // Passing null sends no header at all, which differs from sending a wrong key.
        if (adminKey is not null)
        {
            request.Headers.Add(Admin.AdminKey.Header, adminKey);
        }
        using var response = await _http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        Assert.StartsWith("application/json", response.Content.Headers.ContentType?.MediaType);
        using var document = JsonDocument.Parse(text);
        return (response.StatusCode, document.RootElement.Clone(), text);
    }

    /// <summary>The admin summary of the test game, optionally of one player.</summary>
    public async Task<JsonElement> SummaryAsync(long? playerId = null)
    {
        var (status, body, text) = await GetAsync($"/admin/summary?gameId={GameId}" + (playerId is { } p ? $"&playerId={p}" : ""));
        // The answer's text is the failure message, so a refused request shows the server's
        // reason.
        Assert.True(status == HttpStatusCode.OK, text);
        return body;
    }

    /// <summary>Initializes a device and returns its player id.</summary>
    public async Task<long> InitializeAsync(string deviceId = "device-1", string model = "Pixel 8")
    {
        var reply = await PostAsync("initialize", Form(DeviceFields(deviceId, model)));
        Assert.Equal(HttpStatusCode.OK, reply.Status);
        return reply["playerId"].GetInt64();
    }

    /// <summary>Runs SQL on the database behind the server's back.</summary>
    public void Tamper(string sql)
    {
        // Without pooling the file handle is closed on return, so it can't hinder a restart or the
        // deletion of the folder.
        using var connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public async ValueTask DisposeAsync()
    {
        // The server goes first because it uses the database; pooled connections are then closed,
        // as an open handle can make the folder's deletion fail.
        await Server.DisposeAsync();
        _http.Dispose();
        SqliteConnection.ClearAllPools();
        Directory.Delete(Folder, recursive: true);
    }

    private async Task LaunchAsync()
    {
        // Options are built anew for each launch, and port 0 lets the system pick a free port, so
        // the address may change with a restart.
        var options = new HubServerOptions { DatabasePath = DatabasePath };
        options.Urls.Add("http://127.0.0.1:0");
        options.Games[GameId] = Secret;
        options.AdminKey = AdminKey;
        // Runs after the defaults so that a test can override them, and runs again on each
        // restart, so the callback must bear being called more than once.
        _configure?.Invoke(options);
        Server = HubServerApp.Create(options, Clock, logging =>
        {
            logging.ClearProviders();
            logging.AddProvider(Log);
        });
        await Server.StartAsync();
    }
}
