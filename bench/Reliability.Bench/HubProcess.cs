using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using System.Text.Json;

namespace Quillmoor.Reliability.Bench;

/// <summary>
/// The backend server as its own process on one loopback port and one store file, so a run can kill it
/// (SIGKILL) and start it again on the same data; reads the admin summary and arms faults over HTTP.
/// </summary>
internal sealed class HubProcess : IDisposable
{
    public const int GameId = 1;
    public const string Secret = "local-dev-key";

    private readonly string _dll;
    private readonly string _database;
    private readonly bool _faults;
    private readonly string? _connectionString;
    // The summary answers loopback callers that also carry the server's admin key.
    private const string AdminKeyValue = "reliability-bench-admin";

    private readonly HttpClient _http = NewClient();
    private Process? _process;

    /// <param name="connectionString">A PostgreSQL database to serve instead of the file <paramref name="database"/>.</param>
    public HubProcess(string dll, string database, bool faults, string? connectionString = null)
    {
        _dll = dll;
        _database = database;
        _faults = faults;
        _connectionString = connectionString;
        Port = FreePort();
    }

    public int Port { get; }

    private static HttpClient NewClient()
    {
        var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        http.DefaultRequestHeaders.Add("X-Admin-Key", AdminKeyValue);
        return http;
    }

    public string BaseUrl => "http://127.0.0.1:" + Port.ToString(CultureInfo.InvariantCulture);

    public string TrackerUrl => BaseUrl + "/tracker";

    public int Starts { get; private set; }

    public void Start()
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { _dll, "--urls", BaseUrl, "--db", _database })
            start.ArgumentList.Add(arg);
        if (_connectionString is not null)
            start.Environment["ConnectionStrings__Hub"] = _connectionString;
        if (_faults)
            start.ArgumentList.Add("--faults");
        // The key goes through the environment, never the process list.
        start.Environment["Hub__Games__" + GameId.ToString(CultureInfo.InvariantCulture)] = Secret;
        start.Environment["Hub__AdminKey"] = AdminKeyValue;
        _process = Process.Start(start) ?? throw new InvalidOperationException("the server did not start");
        _process.OutputDataReceived += (_, _) => { };
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        Starts++;
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (DateTime.UtcNow < deadline)
        {
            try
            {
                using var answer = _http.GetAsync(new Uri(BaseUrl + "/admin/summary?gameId=" + GameId.ToString(CultureInfo.InvariantCulture))).GetAwaiter().GetResult();
                if (answer.IsSuccessStatusCode)
                    return;
            }
            catch (HttpRequestException)
            {
            }
            Thread.Sleep(100);
        }
        throw new InvalidOperationException("the server did not answer within 30 s");
    }

    /// <summary>SIGKILL: no shutdown, no flush beyond what the store already committed.</summary>
    public void Kill()
    {
        if (_process is null)
            return;
        _process.Kill();
        _process.WaitForExit();
        _process.Dispose();
        _process = null;
    }

    public JsonDocument Summary()
    {
        var text = _http.GetStringAsync(new Uri(BaseUrl + "/admin/summary?gameId=" + GameId.ToString(CultureInfo.InvariantCulture))).GetAwaiter().GetResult();
        return JsonDocument.Parse(text);
    }

    /// <summary>Fails the next <paramref name="count"/> requests of <paramref name="endpoint"/>.</summary>
    public void Arm(string endpoint, string kind, int count, int status = 500, bool afterStore = false)
    {
        using var form = new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["endpoint"] = endpoint,
            ["kind"] = kind,
            ["count"] = count.ToString(CultureInfo.InvariantCulture),
            ["status"] = status.ToString(CultureInfo.InvariantCulture),
            ["afterStore"] = afterStore ? "1" : "0",
        });
        using var answer = _http.PostAsync(new Uri(BaseUrl + "/admin/faults"), form).GetAwaiter().GetResult();
        answer.EnsureSuccessStatusCode();
    }

    public void ClearFaults()
    {
        using var answer = _http.PostAsync(new Uri(BaseUrl + "/admin/faults/clear"), null).GetAwaiter().GetResult();
        answer.EnsureSuccessStatusCode();
    }

    public void Dispose()
    {
        Kill();
        _http.Dispose();
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        return ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
    }
}
