/*
 * Seeds one hub on SQLite and one on PostgreSQL through the same requests, then runs the same
 * dashboard queries on both and expects equal figures, with SQLite as the reference. Further tests
 * pin how a session record gets its time from its key, and that each page renders on a PostgreSQL
 * store. Both hubs run on the test clock, so the days in the filters are fixed dates that must
 * match what SeededHub sends.
 */
using System.Globalization;
using Quillmoor.HubServer.Dashboard;

namespace Quillmoor.HubServer.Tests.Dashboard;

/// <summary>
/// The dashboard's figures are the same on SQLite and on PostgreSQL for the same rows sent the same way,
/// whether PostgreSQL kept its per-day tables as the rows arrived or filled them from the rows at upgrade.
/// </summary>
public sealed class DashboardQueriesTests
{
    /// <summary>
    /// How PostgreSQL came by its per-day tables: kept up while the seed was sent, or rebuilt from
    /// the stored rows when the server started on an older schema.
    /// </summary>
    public enum Kept
    {
        AsRowsArrive,
        FromRowsAtUpgrade,
    }

    [SkippableTheory]
    [InlineData(Kept.AsRowsArrive, "2026-12-18", "2026-12-18")]
    [InlineData(Kept.AsRowsArrive, "2026-12-16", "2026-12-17")]
    [InlineData(Kept.AsRowsArrive, "2026-12-01", "2026-12-18")]
    [InlineData(Kept.AsRowsArrive, "2026-11-01", "2026-11-30")]
    [InlineData(Kept.FromRowsAtUpgrade, "2026-12-16", "2026-12-18")]
    [InlineData(Kept.FromRowsAtUpgrade, "2026-12-17", "2026-12-17")]
    public async Task EveryFigureOnPostgresEqualsTheSameOnSqlite(Kept kept, string from, string to)
    {
        using var database = TestPostgres.Create();
        await using var sqlite = await SeedAsync(null);
        await using var postgres = await SeedAsync(database.ConnectionString);
        // Triggers go before their functions, because PostgreSQL refuses to drop a function that a
        // trigger still uses. Setting the version back to 2 is what makes the restarted server run
        // the upgrade again and fill the tables from the rows.
        if (kept == Kept.FromRowsAtUpgrade)
        {
            // Back to the schema before the per-day tables, with the rows left in place.
            database.Run("""
                DROP TRIGGER progress_daily_keep ON progress; DROP TRIGGER progress_daily_lock ON progress;
                DROP FUNCTION progress_daily_keep(); DROP FUNCTION progress_daily_lock(); DROP FUNCTION progress_daily_add;
                DROP TABLE progress_daily; DROP TABLE progress_reach_daily;
                DROP INDEX players_by_created; DROP INDEX payments_by_day; DROP INDEX performance_by_day;
                UPDATE schema_version SET version = 2;
                """);
            await postgres.RestartAsync();
        }
        var filter = new DashboardFilter(TestHub.GameId, DateOnly.Parse(from, CultureInfo.InvariantCulture), DateOnly.Parse(to, CultureInfo.InvariantCulture));
        var expected = DashboardQueries.For(sqlite.Server.Store);
        var actual = DashboardQueries.For(postgres.Server.Store);

        // Makes sure the second hub really uses PostgreSQL; otherwise SQLite would be compared
        // with itself and everything below would pass.
        Assert.IsType<PostgresDashboardQueries>(actual);
        Assert.Equal(expected.Funnel(filter), actual.Funnel(filter));
        // Session records carry player ids, which differ between the stores, so the helper
        // compares just time and duration, sorted.
        Assert.Equal(Sessions(expected, filter), Sessions(actual, filter));
        Assert.Equal(expected.Quality(filter), actual.Quality(filter));
        var (wanted, got) = (expected.Acquisition(filter), actual.Acquisition(filter));
        Assert.Equal(wanted.Sources, got.Sources);
        Assert.Equal(wanted.Campaigns, got.Campaigns);
        Assert.Equal(wanted.Currencies, got.Currencies);
        // Record equality does not compare lists element by element. The three lists are therefore
        // checked one by one above and emptied on both sides here, which leaves the remaining
        // values to compare at once.
        Assert.Equal(wanted with { Sources = [], Campaigns = [], Currencies = [] }, got with { Sources = [], Campaigns = [], Currencies = [] });
        Assert.Equal(expected.PlayerDays(filter), actual.PlayerDays(filter));
    }

    /// <summary>The test clock stands at 1797588000 (2026-12-18 10:00 UTC); null: the record falls outside the day.</summary>
    [SkippableTheory]
    [InlineData("p_1797588060", 1797588060L)]
    [InlineData("p_ 1797588060.5", 1797588060L)]
    [InlineData("p_1797588060abc", 1797588060L)]
    [InlineData("p_+1797588060", 1797588060L)]
    [InlineData("p_abc", 1797588000L)]
    [InlineData("p_b_1797588060", 1797588000L)]
    [InlineData("p_-5", 1797588000L)]
    [InlineData("no-underscore", 1797588000L)]
    [InlineData("p_99999999999999999999999", null)]
    public async Task ARecordIsMadeWhenItsKeySaysOrElseWhenItArrivedOnEveryEngine(string key, long? madeAt)
    {
        using var database = TestPostgres.Create();
        // A null connection string keeps the hub on its SQLite file.
        foreach (var connectionString in new[] { null, database.ConnectionString })
        {
            await using var hub = await TestHub.StartAsync(options => options.ConnectionString = connectionString);
            var player = await hub.InitializeAsync();
            // The time is the number right after the first underscore, with a leading space or
            // plus allowed and anything after the digits dropped. "p_b_1797588060" has a letter
            // there and "p_-5" is negative, so both fall back to the arrival time, 1797588000.
            var sent = await hub.PostAsync("updateSessionData", TestHub.Form(("playerId", player.ToString(CultureInfo.InvariantCulture)),
                ("sessionData", $$"""{"impressionDataList":[{"k":"{{key}}","d":30,"i":"{}"}]}""")));
            // The upload is accepted whatever the key looks like; an odd key affects the record's
            // time, not the reply.
            Assert.Equal(0, sent.Code);

            // The filter covers the clock's day alone. The key with 23 nines is too large for any
            // time in that day, so its record is missing from the result instead of falling back
            // to the arrival time.
            var records = DashboardQueries.For(hub.Server.Store).SessionRecords(new DashboardFilter(TestHub.GameId, new(2026, 12, 18), new(2026, 12, 18)));

            Assert.Equal(madeAt is null ? [] : [madeAt.Value], records.Select(r => r.MadeAt));
        }
    }

    [SkippableTheory]
    [InlineData("")]
    [InlineData("sessions")]
    [InlineData("tuning")]
    [InlineData("acquisition")]
    [InlineData("players")]
    public async Task EveryPageAnswersOnAPostgresStore(string path)
    {
        using var database = TestPostgres.Create();
        await using var hub = await SeedAsync(database.ConnectionString);
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(hub.Server.BaseAddress, $"/admin/{path}?game=7&from=2026-12-01&to=2026-12-18"));
        request.Headers.Add(Admin.AdminKey.Header, TestHub.AdminKey);

        using var response = await http.SendAsync(request);

        Assert.Equal(200, (int)response.StatusCode);
        // The chart has to be in the HTML itself, since HttpClient runs no scripts.
        Assert.Contains("<svg", await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    /// <summary>The seeded tracker, plus a player's later list that moves its earlier attempts to today.</summary>
    private static async Task<TestHub> SeedAsync(string? connectionString)
    {
        var hub = await SeededHub.StartAsync(connectionString);
        // Registering device-00 again gives the id of the player seeded first, two days before the
        // clock's day.
        var first = await hub.InitializeAsync("device-00");
        // The seed gave this player L001 with count 1 and 50 seconds, and a failed L002 with 25.
        // This list, sent on the clock's day, changes them to 2 and 300, and 1 and 9, so per-day
        // tables must take the old amounts off the earlier day as well as add the new ones.
        var resent = await hub.PostAsync("updatePlayerProgress", TestHub.Form(("playerId", first.ToString(CultureInfo.InvariantCulture)),
            ("progress", """[{"stepName":"L001","stepCount":2,"stepDuration":300,"status":1},{"stepName":"L002","stepCount":1,"stepDuration":9,"status":0}]""")));
        Assert.Equal(0, resent.Code);
        return hub;
    }

    /// <summary>Records by their time and length; players' ids are drawn anew on each store.</summary>
    private static List<(long, long)> Sessions(DashboardQueries queries, DashboardFilter filter) =>
        [.. queries.SessionRecords(filter).Select(r => (r.MadeAt, r.Duration)).Order()];
}
