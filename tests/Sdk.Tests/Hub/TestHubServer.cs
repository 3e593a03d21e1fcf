/*
 * Runs the real hub server inside the test process, for tests that need its true answers and
 * database. The constructor makes a temporary folder and calls Start; Stop followed by Start
 * restarts the server with the same database file and port, so clients can keep their address.
 * Store and Faults reach into the running server, Summary reads it over HTTP, and Forward lets a
 * stub stand in front of it.
 */
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Quillmoor.Engine.Testing;
using Quillmoor.HubServer;
using Quillmoor.HubServer.Faults;
using Quillmoor.HubServer.Store;
using System.Text.Json;

namespace Quillmoor.Sdk.Tests.Hub;

/// <summary>The real tracker on 127.0.0.1 (a free port, a fresh database), restartable on the same port and file.</summary>
internal sealed class TestHubServer : IDisposable
{
    private const string AdminKey = "admin-key-for-tests";
    private readonly Action<HubServerOptions>? _configure;
    private readonly HttpClient _forward = new(new SocketsHttpHandler { UseProxy = false });
    private HubServerApp? _server;
    private int _port;

    public TestHubServer(Action<HubServerOptions>? configure = null)
    {
        _configure = configure;
        Folder = Directory.CreateTempSubdirectory("hubserver-for-client-").FullName;
        Start();
    }

    public string Folder { get; }

    public string TrackerUrl { get; private set; } = "";

    public bool IsRunning => _server is not null;

    internal HubStore Store => _server?.Store ?? throw new InvalidOperationException("The server is stopped.");

    /// <summary>The fault mode of the running server (give the options FaultsEnabled to arm faults).</summary>
    internal HubFaults Faults => _server?.Faults ?? throw new InvalidOperationException("The server is stopped.");

    /// <summary>The admin summary of the test game for one player, read over HTTP like a person would.</summary>
    public JsonElement Summary(long playerId)
    {
        // The proxy is off so that a system proxy setting cannot catch requests to the local
        // address.
        using var http = new HttpClient(new SocketsHttpHandler { UseProxy = false });
        http.DefaultRequestHeaders.Add(Quillmoor.HubServer.Admin.AdminKey.Header, AdminKey);
        var url = new Uri(new Uri(TrackerUrl), $"/admin/summary?gameId={HubTestBed.GameId}&playerId={playerId}");
        using var document = JsonDocument.Parse(http.GetStringAsync(url).GetAwaiter().GetResult());
        // The clone outlives the document, whose memory is released when this method returns.
        return document.RootElement.Clone();
    }

    /// <summary>Passes a request a stub received on "/tracker/..." to this server and hands back its answer.</summary>
    public StubReply Forward(StubRequest request)
    {
        // Swaps the stub's prefix for this server's address: "/tracker/updateSession" becomes
        // TrackerUrl plus "/updateSession". The path must begin with "/tracker", as this is cut by
        // length and not checked.
        var url = TrackerUrl + request.Path["/tracker".Length..];
        using var message = new HttpRequestMessage(HttpMethod.Post, url) { Content = new FormUrlEncodedContent(request.Fields) };
        using var response = _forward.Send(message);
        using var reader = new StreamReader(response.Content.ReadAsStream());
        return StubReply.Json(reader.ReadToEnd(), (int)response.StatusCode);
    }

    /// <summary>
    /// Call this only at first or after Stop, since it replaces _server without closing a running
    /// one.
    /// </summary>
    public void Start()
    {
        var options = new HubServerOptions { DatabasePath = Path.Combine(Folder, "hub.db") };
        // _port is 0 on the first start, which asks the system for a free port. The port received
        // is kept below, so a later start binds the same one.
        options.Urls.Add("http://127.0.0.1:" + _port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        options.Games[HubTestBed.GameId] = HubTestBed.Secret;
        options.AdminKey = AdminKey;
        // Runs after the defaults, so a test can override them, and again on each restart with new
        // options.
        _configure?.Invoke(options);
        _server = HubServerApp.Create(options, null, logging => logging.ClearProviders());
        _server.StartAsync().GetAwaiter().GetResult();
        _port = _server.Port;
        TrackerUrl = _server.TrackerUrl;
    }

    public void Stop()
    {
        _server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _server = null;
    }

    public void Dispose()
    {
        _forward.Dispose();
        Stop();
        // Pooled SQLite connections can keep the database file open after the server has stopped,
        // which would block the deletion on Windows. A folder that still cannot be deleted does
        // not fail the test.
        SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
