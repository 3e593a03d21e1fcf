using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Quillmoor.Engine.Networking;
using Quillmoor.HubServer;

// Requests per second of "/updatePlayerProgress" against a trivial answer of the same server in the same
// run (an unknown path: routing and the JSON refusal, no store), both sent through the engine's web
// transport on loopback by a few concurrent senders. Each phase is warmed up, then measured for a fixed
// time; the progress rate should be at least half the trivial one.
//   dotnet run --project bench/Hub.Bench -c Release [-- SECONDS SENDERS DB-PARENT-FOLDER]
double seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 3;
int senders = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 8;
string? parent = args.Length > 2 ? args[2] : null;
const int GameId = 1;
const string Secret = "bench-key";

var folder = parent is null ? Directory.CreateTempSubdirectory("hub-bench-").FullName : Directory.CreateDirectory(Path.Combine(parent, "hub-bench-" + Guid.NewGuid().ToString("N"))).FullName;
var options = new HubServerOptions { DatabasePath = Path.Combine(folder, "hub.db") };
options.Urls.Add("http://127.0.0.1:0");
options.Games[GameId] = Secret;
var server = HubServerApp.Create(options, null, logging => logging.ClearProviders());
await server.StartAsync();
using var transport = new WebTransport();

List<KeyValuePair<string, string>> Form(params (string, string)[] fields)
{
    var form = new List<KeyValuePair<string, string>> { new("clientApiVersion", "1.2"), new("secretKey", Secret), new("gameId", "1") };
    foreach (var (k, v) in fields)
        form.Add(new(k, v));
    return form;
}

var init = await transport.PostAsync(server.TrackerUrl + "/initialize", Form(("platform", "0"), ("environment", "3"), ("deviceId", "bench-device"),
    ("userAge", "0"), ("lang", "English"), ("deviceModel", "Bench"), ("deviceOs", "Bench OS"), ("clientVersion", "1")), 10, false, false);
using var doc = JsonDocument.Parse(init.Body);
var playerId = doc.RootElement.GetProperty("playerId").GetInt64().ToString(CultureInfo.InvariantCulture);
var progressForm = Form(("playerId", playerId), ("progress", "[{\"stepName\":\"L001\",\"stepCount\":1,\"stepDuration\":12,\"status\":1}]"));
var trivialForm = Form();

async Task<(double Rate, int Failed)> Measure(string url, List<KeyValuePair<string, string>> form, long expectedStatus, double duration)
{
    long done = 0;
    int failed = 0;
    var clock = Stopwatch.StartNew();
    async Task Sender()
    {
        while (clock.Elapsed.TotalSeconds < duration)
        {
            var result = await transport.PostAsync(url, form, 10, false, false);
            if (result.StatusCode != expectedStatus)
                Interlocked.Increment(ref failed);
            Interlocked.Increment(ref done);
        }
    }
    await Task.WhenAll(Enumerable.Range(0, senders).Select(_ => Task.Run(Sender)));
    return (done / clock.Elapsed.TotalSeconds, failed);
}

string progressUrl = server.TrackerUrl + "/updatePlayerProgress";
string trivialUrl = server.TrackerUrl + "/nothingHere";
await Measure(trivialUrl, trivialForm, 404, 1);
await Measure(progressUrl, progressForm, 200, 1);
var trivial = await Measure(trivialUrl, trivialForm, 404, seconds);
var progress = await Measure(progressUrl, progressForm, 200, seconds);

Console.WriteLine($"senders {senders}, {seconds.ToString(CultureInfo.InvariantCulture)} s per phase");
Console.WriteLine($"trivial answer      : {trivial.Rate,10:F0} req/s  ({trivial.Failed} unexpected)");
Console.WriteLine($"updatePlayerProgress: {progress.Rate,10:F0} req/s  ({progress.Failed} unexpected)");
Console.WriteLine($"ratio               : {progress.Rate / trivial.Rate:F2} (goal >= 0.50)");

await server.DisposeAsync();
Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
Directory.Delete(folder, recursive: true);
return progress.Failed == 0 && trivial.Failed == 0 ? 0 : 1;
