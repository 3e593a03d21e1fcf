/*
 * Fills a temporary hub database with generated progress records and times requests for the admin
 * funnel page against it. RunAsync starts the server once to create the schema, lets Seed write
 * the rows directly, then starts a second server on the same file and fetches the page repeatedly.
 * The exit code is 0 only if every answer succeeded and the median stayed under the goal.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Quillmoor.HubServer;

namespace Quillmoor.Hub.Bench;

/// <summary>
/// The dashboard's funnel page on a large store: ROWS progress records (default 1,000,000) spread over
/// a tenth as many players across 30 days, a funnel that thins out step by step. Times whole page
/// requests over loopback (query, page and transfer) and prints the median and the slowest; the goal is under 300 ms.
///   dotnet run --project bench/Hub.Bench -c Release -- dashboard [ROWS] [RUNS]
/// </summary>
internal static class DashboardFunnel
{
    private const int GameId = 1;
    private const string AdminKey = "bench-admin";

    public static async Task<int> RunAsync(int rows, int runs)
    {
        var folder = Directory.CreateTempSubdirectory("hub-dashboard-").FullName;
        var options = new HubServerOptions { DatabasePath = Path.Combine(folder, "hub.db"), AdminKey = AdminKey };
        // Port 0 lets the system pick a free port, so the real address can be read only after the
        // server has started.
        options.Urls.Add("http://127.0.0.1:0");
        options.Games[GameId] = "bench-key";
        options.Games[2] = "other-game";
        var clock = Stopwatch.StartNew();
        // A first start lays out the schema; the rows go in straight through SQLite, far faster than through the wire.
        await using (var first = HubServerApp.Create(options, null, logging => logging.ClearProviders()))
        {
            await first.StartAsync();
            await first.StopAsync();
        }
        var (players, stored) = Seed(options.DatabasePath, rows);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"seeded {stored:N0} progress rows of {players:N0} players in {clock.Elapsed.TotalSeconds:0.0} s"));

        await using var server = HubServerApp.Create(options, null, logging => logging.SetMinimumLevel(LogLevel.Warning));
        await server.StartAsync();
        using var http = new HttpClient(new SocketsHttpHandler { UseProxy = false });
        http.DefaultRequestHeaders.Add("X-Admin-Key", AdminKey);
        // The range spans the same 30 days over which Seed spreads the players; change both
        // together, or part of the data falls outside the query.
        var url = $"{server.BaseAddress.GetLeftPart(UriPartial.Authority)}/admin/?game={GameId}&from=2026-11-20&to=2026-12-19";
        var times = new List<double>();
        var bytes = 0;
        // One request more than asked for: the first warms up the server and is checked but not
        // timed. At least one run is needed, as the report indexes into the list.
        for (var i = 0; i < runs + 1; i++)
        {
            var watch = Stopwatch.StartNew();
            // GetAsync returns only once the whole body is buffered, so the transfer falls within
            // the measured time.
            using var response = await http.GetAsync(url);
            var page = await response.Content.ReadAsStringAsync();
            watch.Stop();
            if (!response.IsSuccessStatusCode)
            {
                Console.WriteLine($"unexpected answer {(int)response.StatusCode}");
                return 1;
            }
            bytes = page.Length;
            if (i > 0)
            {
                times.Add(watch.Elapsed.TotalMilliseconds);
            }
        }
        times.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"funnel page ({bytes:N0} chars): median {times[times.Count / 2]:0.0} ms, slowest {times[^1]:0.0} ms over {runs} runs (goal: under 300 ms)"));
        SqliteConnection.ClearAllPools();
        if (Environment.GetEnvironmentVariable("HUB_BENCH_KEEP") is null)
        {
            Directory.Delete(folder, recursive: true);
        }
        else
        {
            Console.WriteLine("kept " + folder);
        }
        return times[times.Count / 2] < 300 ? 0 : 1;
    }

    /// <summary>
    /// Generates the same data for a given row count on each run, because the random seed is fixed.
    /// Ids count up from 1, so the last id is also the number of players, those of the other game
    /// included.
    /// </summary>
    private static (int Players, long Rows) Seed(string path, int rows)
    {
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        // One transaction for all the inserts spares a commit per row, which would dominate the
        // seeding time.
        using var transaction = connection.BeginTransaction();
        var random = new Random(7);
        var start = new DateTimeOffset(2026, 11, 20, 0, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds();
        using var player = Command(connection, transaction, """
            INSERT INTO players (id, game_id, device_id, platform, environment, user_age, lang, device_model, device_os,
                                 client_version, created_at, last_seen_at)
            VALUES ($id, $g, $d, 2, 3, 0, 'English', 'Pixel 8', 'Android OS 14', 1.0, $t, $t);
            """, "$id", "$g", "$d", "$t");
        using var progress = Command(connection, transaction, """
            INSERT INTO progress (player_id, step_name, status, step_count, step_duration, updated_at)
            VALUES ($p, $s, $st, $c, $du, $t);
            """, "$p", "$s", "$st", "$c", "$du", "$t");
        long stored = 0;
        var id = 0;
        while (stored < rows)
        {
            id++;
            var created = start + (long)(random.NextDouble() * 30 * 86_400_000);
            // Every tenth player belongs to another game, which the funnel must leave out.
            Run(player, id, id % 10 == 0 ? 2 : GameId, "device-" + id.ToString(CultureInfo.InvariantCulture), created);
            // Draws an exponentially distributed length, so each further step is reached by fewer
            // players: a draw of 0 gives 1 step, 0.5 gives 5 and 0.9 gives 14. Using 1 -
            // NextDouble() keeps the logarithm away from zero.
            var steps = 1 + (int)(-Math.Log(1 - random.NextDouble()) * 6);
            for (var step = 0; step < steps && stored < rows; step++)
            {
                var name = step == 0 ? "GameStart" : "L" + step.ToString("000", CultureInfo.InvariantCulture);
                var at = created + step * 600_000L;
                var attempts = 1 + random.Next(3);
                Run(progress, id, name, 1, 1, 20 + random.Next(200), at);
                stored++;
                // A step passed at the first attempt gets one row; with 3 attempts a second row
                // carries status 0 and count 2. That averages 5/3 rows over about 6.5 steps, or
                // some 11 rows per player.
                if (attempts > 1 && stored < rows)
                {
                    Run(progress, id, name, 0, attempts - 1, (attempts - 1) * (10 + random.Next(150)), at);
                    stored++;
                }
            }
        }
        transaction.Commit();
        return (id, stored);
    }

    /// <summary>
    /// Prepares the statement once so that each row only rebinds values. The order of names fixes
    /// the parameter positions that Run relies on.
    /// </summary>
    private static SqliteCommand Command(SqliteConnection connection, SqliteTransaction transaction, string sql, params string[] names)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var name in names)
        {
            command.Parameters.Add(new SqliteParameter { ParameterName = name });
        }
        command.Prepare();
        return command;
    }

    /// <summary>
    /// Binds by position, so the values must follow the order of the names given to Command. A
    /// value left out would silently keep the one from the previous row.
    /// </summary>
    private static void Run(SqliteCommand command, params object[] values)
    {
        for (var i = 0; i < values.Length; i++)
        {
            command.Parameters[i].Value = values[i];
        }
        command.ExecuteNonQuery();
    }
}
