using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Quillmoor.Engine.Networking;
using Quillmoor.HubServer;

// Requests per second of "/updatePlayerProgress" against a trivial route of the same server in the same
// run ("/health": routing, the request log and metrics, a fixed JSON answer, no form and no store), both
// sent through the engine's web transport on loopback by concurrent senders, each its own player. Each phase is
// warmed up, then the two are measured in turn for a fixed time, several rounds, so a busy machine slows both alike; the median ratio counts. The
// progress rate should be at least half the trivial one. Both durability modes of the store are measured:
// "full" (every answered write synced to disk, the default) and "normal" (synced at checkpoints only).
//   dotnet run --project bench/Hub.Bench -c Release [-- SECONDS SENDERS DB-PARENT-FOLDER|- ROUNDS full|normal|both]
// The senders default to the server's limit of tracker requests worked on at once: a rate compares two endpoints
// only when both are saturated, and a durable write waits out a commit and a log sync, so with fewer senders in
// flight (128, say) progress is bound by its latency, not by the server's throughput. More than the limit would
// be answered "busy". "flood" instead measures many large bodies at once (see Flood); "dashboard" the funnel page
// on a large store (see DashboardFunnel).
if (args.Length > 0 && args[0] == "flood")
{
    return await Quillmoor.Hub.Bench.Flood.RunAsync(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 500,
        args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 4);
}
if (args.Length > 0 && args[0] == "dashboard")
{
    return await Quillmoor.Hub.Bench.DashboardFunnel.RunAsync(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1_000_000,
        args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 9);
}
double seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 1;
// A server's load is many clients with one request in flight each; with few senders every answer waits out a
// whole log sync, so their rate cannot pass senders / sync time whatever the server does. Past the server's limit
// the extra requests are refused ("busy", 503), which counts as unexpected.
int limit = new HubServerOptions().MaxConcurrentRequests;
int senders = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : limit;
string? parent = args.Length > 2 && args[2] != "-" ? args[2] : null;
int rounds = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 9;
string modes = args.Length > 4 ? args[4] : "both";
const int GameId = 1;
const string Secret = "bench-key";

using var transport = new WebTransport();
int unexpected = 0;
Console.WriteLine($"senders {senders} (the server's in-flight limit is {limit}), {seconds.ToString(CultureInfo.InvariantCulture)} s per phase, {rounds} rounds");
foreach (var mode in modes == "both" ? ["full", "normal"] : new[] { modes })
{
    await RunAsync(mode == "full");
}
return unexpected == 0 ? 0 : 1;

async Task RunAsync(bool syncEveryCommit)
{
    var folder = parent is null
        ? Directory.CreateTempSubdirectory("hub-bench-").FullName
        : Directory.CreateDirectory(Path.Combine(parent, "hub-bench-" + Guid.NewGuid().ToString("N"))).FullName;
    // Each sender is one player posting back to back, far above any client's pace: the per-player limit is lifted.
    var options = new HubServerOptions
    {
        DatabasePath = Path.Combine(folder, "hub.db"),
        SyncEveryCommit = syncEveryCommit,
        PlayerBurst = int.MaxValue,
        PlayerRequestsPerMinute = int.MaxValue,
    };
    options.Urls.Add("http://127.0.0.1:0");
    options.Games[GameId] = Secret;
    var server = HubServerApp.Create(options, null, logging => logging.ClearProviders());
    await server.StartAsync();

    var progressForms = new List<List<KeyValuePair<string, string>>>();
    for (int sender = 0; sender < senders; sender++)
    {
        var init = await transport.PostAsync(server.TrackerUrl + "/initialize", Form(("platform", "0"), ("environment", "3"),
            ("deviceId", "bench-device-" + sender.ToString(CultureInfo.InvariantCulture)), ("userAge", "0"), ("lang", "English"),
            ("deviceModel", "Bench"), ("deviceOs", "Bench OS"), ("clientVersion", "1")), 10, false, false);
        using var doc = JsonDocument.Parse(init.Body);
        var playerId = doc.RootElement.GetProperty("playerId").GetInt64().ToString(CultureInfo.InvariantCulture);
        progressForms.Add(Form(("playerId", playerId), ("progress", "[{\"stepName\":\"L001\",\"stepCount\":1,\"stepDuration\":12,\"status\":1}]")));
    }
    var trivialForms = new List<List<KeyValuePair<string, string>>> { Form() };
    string progressUrl = server.TrackerUrl + "/updatePlayerProgress";
    string trivialUrl = server.BaseAddress.GetLeftPart(UriPartial.Authority) + "/health";

    await Measure(trivialUrl, trivialForms, 200, 1);
    await Measure(progressUrl, progressForms, 200, 1);
    var ratios = new List<double>();
    for (int round = 1; round <= rounds; round++)
    {
        var trivial = await Measure(trivialUrl, trivialForms, 200, seconds);
        long commits = server.Store.Commits, writes = server.Store.Writes;
        var progress = await Measure(progressUrl, progressForms, 200, seconds);
        double perCommit = (server.Store.Writes - writes) / (double)Math.Max(1, server.Store.Commits - commits);
        unexpected += trivial.Failed + progress.Failed;
        ratios.Add(progress.Rate / trivial.Rate);
        Console.WriteLine($"{(syncEveryCommit ? "full  " : "normal")} round {round}: trivial {trivial.Rate,7:F0} req/s, " +
            $"updatePlayerProgress {progress.Rate,7:F0} req/s ({perCommit:F1} writes per commit), ratio {progress.Rate / trivial.Rate:F2}");
    }
    // The server's own figures: how long its log syncs and commits took on average.
    using (var http = new HttpClient(new SocketsHttpHandler { UseProxy = false }))
    {
        var metrics = await http.GetStringAsync(server.BaseAddress.GetLeftPart(UriPartial.Authority) + "/metrics");
        double Mean(string name) => Value(metrics, name + "_sum") / Math.Max(1, Value(metrics, name + "_count")) * 1000;
        Console.WriteLine($"{(syncEveryCommit ? "full  " : "normal")} mean commit {Mean("hub_store_commit_duration_seconds"):F3} ms, " +
            $"mean log sync {Mean("hub_store_log_sync_duration_seconds"):F3} ms");
    }
    ratios.Sort();
    Console.WriteLine($"{(syncEveryCommit ? "full  " : "normal")} median ratio {ratios[ratios.Count / 2]:F2} (goal >= 0.50), {unexpected} unexpected answers so far");

    await server.DisposeAsync();
    Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
    Directory.Delete(folder, recursive: true);
}

static double Value(string metrics, string series) =>
    metrics.Split('\n').Where(line => line.StartsWith(series + " ", StringComparison.Ordinal))
        .Select(line => double.Parse(line[(series.Length + 1)..], CultureInfo.InvariantCulture)).FirstOrDefault();

List<KeyValuePair<string, string>> Form(params (string, string)[] fields)
{
    var form = new List<KeyValuePair<string, string>> { new("clientApiVersion", "1.2"), new("secretKey", Secret), new("gameId", "1") };
    foreach (var (k, v) in fields)
        form.Add(new(k, v));
    return form;
}

async Task<(double Rate, int Failed)> Measure(string url, List<List<KeyValuePair<string, string>>> forms, long expectedStatus, double duration)
{
    long done = 0;
    int failed = 0;
    var clock = Stopwatch.StartNew();
    async Task Sender(int index)
    {
        var form = forms[index % forms.Count];
        while (clock.Elapsed.TotalSeconds < duration)
        {
            var result = await transport.PostAsync(url, form, 10, false, false);
            if (result.StatusCode != expectedStatus)
                Interlocked.Increment(ref failed);
            Interlocked.Increment(ref done);
        }
    }
    await Task.WhenAll(Enumerable.Range(0, senders).Select(i => Task.Run(() => Sender(i))));
    return (done / clock.Elapsed.TotalSeconds, failed);
}
