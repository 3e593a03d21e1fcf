using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Npgsql;
using Quillmoor.Hub.Load;
using Quillmoor.HubServer;
using Spectre.Console;

// N simulated players at once against one SQLite server, one PostgreSQL server and two PostgreSQL servers
// sharing one database (each player's requests go round both), each on a fresh database: requests per
// second (all, and those answered 200), latency percentiles, refusals (503 past the server's concurrency limit,
// 429 past a player's rate; resent after 200 ms here, where the client waits the 10 s of Retry-After), errors,
// and what was stored against what was sent.
//   dotnet run --project bench/Hub.Load -c Release [-- CLIENTS[,CLIENTS...] [sqlite,postgres,postgres-x2] [CONNECTION]]
// CONNECTION names a PostgreSQL server where databases may be created (else HUB_TEST_POSTGRES, else a
// throwaway cluster is started with .ci/postgres and stopped at the end).
var inv = CultureInfo.InvariantCulture;
int[] counts = args.Length > 0 ? [.. args[0].Split(',').Select(c => int.Parse(c, inv))] : [100, 1000, 5000];
string[] setups = args.Length > 1 ? args[1].Split(',') : ["sqlite", "postgres", "postgres-x2"];
string? admin = args.Length > 2 ? args[2] : Environment.GetEnvironmentVariable("HUB_TEST_POSTGRES");
string? cluster = null;
if (admin is null && setups.Any(s => s.StartsWith("postgres", StringComparison.Ordinal)))
{
    (cluster, admin) = StartCluster();
}
const string AdminKey = "load-admin-key";
using var http = new HttpClient(new SocketsHttpHandler { UseProxy = false, MaxConnectionsPerServer = 2048 }) { Timeout = Timeout.InfiniteTimeSpan };
http.DefaultRequestHeaders.Add("X-Admin-Key", AdminKey);
// Wide enough for the table when the output goes to a file or a narrow terminal.
AnsiConsole.Profile.Width = Math.Max(AnsiConsole.Profile.Width, 200);
var rows = new List<string[]>();
var problems = 0;
try
{
    await AnsiConsole.Progress()
        .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn())
        .StartAsync(async progress =>
        {
            foreach (var setup in setups)
            {
                foreach (var clients in counts)
                {
                    var task = progress.AddTask($"{setup,-12} {clients,5} players", maxValue: clients);
                    rows.Add(await RunAsync(setup, clients, task));
                }
            }
        });
}
finally
{
    if (cluster is not null)
    {
        Process.Start("bash", ["-c", $".ci/postgres stop {cluster}"]).WaitForExit();
    }
}

var table = new Table().AddColumns("setup", "players", "requests", "req/s (accepted)", "p50 ms", "p95 ms", "p99 ms", "refused", "errors",
    "no answer", "records sent/stored/confirmed", "attempts sent/stored (+resent after lost answers)");
foreach (var row in rows)
{
    table.AddRow(row);
}
AnsiConsole.Write(table);
Console.WriteLine(problems == 0 ? "load: every record stored once, every attempt counted" : $"load: {problems} problem(s)");
return problems == 0 ? 0 : 1;

async Task<string[]> RunAsync(string setup, int clients, ProgressTask task)
{
    var folder = Directory.CreateTempSubdirectory("hub-load-").FullName;
    string? database = null;
    var servers = new List<HubServerApp>();
    try
    {
        string? connection = null;
        if (setup != "sqlite")
        {
            database = "hub_load_" + Guid.NewGuid().ToString("N");
            Execute(admin!, $"CREATE DATABASE {database};");
            connection = new NpgsqlConnectionStringBuilder(admin) { Database = database }.ToString();
        }
        for (var i = 0; i < (setup == "postgres-x2" ? 2 : 1); i++)
        {
            var options = new HubServerOptions { DatabasePath = Path.Combine(folder, "hub.db"), ConnectionString = connection, AdminKey = AdminKey };
            options.Urls.Add("http://127.0.0.1:0");
            options.Games[LoadClient.GameId] = LoadClient.Secret;
            var server = HubServerApp.Create(options, null, logging => logging.ClearProviders());
            await server.StartAsync();
            servers.Add(server);
        }
        // The servers share this process, where each would own one: each gets the threads it sets for itself.
        ThreadPool.GetMinThreads(out var workers, out var completion);
        ThreadPool.SetMinThreads(Math.Max(workers, servers.Count * (new HubServerOptions().MaxConcurrentRequests + Environment.ProcessorCount)), completion);
        var stats = new LoadStats();
        var trackers = servers.Select(s => s.TrackerUrl).ToList();
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, clients).Select(async i =>
        {
            await Task.Yield();
            await new LoadClient(i, trackers, http, stats).RunAsync();
            task.Increment(1);
        }));
        var seconds = clock.Elapsed.TotalSeconds;

        using var summary = JsonDocument.Parse(await http.GetStringAsync(new Uri(servers[0].BaseAddress, $"/admin/summary?gameId={LoadClient.GameId}")));
        var root = summary.RootElement;
        var stored = root.GetProperty("sessionRecords").GetProperty("count").GetInt64();
        var confirmed = root.GetProperty("sessionRecords").GetProperty("confirmed").GetInt64();
        var attempts = root.GetProperty("progress").EnumerateArray().Sum(step => step.GetProperty("stepCount").GetInt64());
        var players = root.GetProperty("players").GetProperty("count").GetInt64();
        // Records: exactly once. Attempts: at least what was sent, at most that plus the lists resent after a lost answer.
        if (stored != stats.RecordsSent || confirmed != stored || players != clients
            || attempts < stats.AttemptsSent || attempts > stats.AttemptsSent + stats.AttemptsResentAfterLostAnswers)
        {
            problems++;
        }
        return
        [
            setup, clients.ToString(inv), stats.Requests.ToString(inv), $"{stats.Requests / seconds:0} ({stats[LoadStats.Outcome.Ok] / seconds:0})",
            stats.Percentile(0.50).ToString("0.0", inv), stats.Percentile(0.95).ToString("0.0", inv), stats.Percentile(0.99).ToString("0.0", inv),
            stats[LoadStats.Outcome.Refused].ToString(inv), stats[LoadStats.Outcome.Error].ToString(inv), stats[LoadStats.Outcome.NoAnswer].ToString(inv),
            $"{stats.RecordsSent}/{stored}/{confirmed} ({stored - stats.RecordsSent:+0;-0;0})",
            $"{stats.AttemptsSent}/{attempts} (+{stats.AttemptsResentAfterLostAnswers})",
        ];
    }
    finally
    {
        foreach (var server in servers)
        {
            await server.DisposeAsync();
        }
        NpgsqlConnection.ClearAllPools();
        if (database is not null)
        {
            Execute(admin!, $"DROP DATABASE IF EXISTS {database} WITH (FORCE);");
        }
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }
}

static void Execute(string connectionString, string sql)
{
    using var connection = new NpgsqlConnection(connectionString);
    connection.Open();
    using var command = connection.CreateCommand();
    // Only names this program made.
    command.CommandText = sql;
    command.ExecuteNonQuery();
}

static (string Folder, string Connection) StartCluster()
{
    using var start = Process.Start(new ProcessStartInfo("bash", ["-c", ".ci/postgres start"]) { RedirectStandardOutput = true })!;
    var line = start.StandardOutput.ReadToEnd().Trim();
    start.WaitForExit();
    var space = line.IndexOf(' ', StringComparison.Ordinal);
    if (start.ExitCode != 0 || space < 0)
    {
        throw new InvalidOperationException("no PostgreSQL: give a connection string, or run from the repository root where .ci/postgres can start one");
    }
    return (line[..space], line[(space + 1)..]);
}
