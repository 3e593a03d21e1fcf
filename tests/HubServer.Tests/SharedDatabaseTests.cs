/*
 * Runs the same requests against SQLite, PostgreSQL and a pair of hubs on one PostgreSQL database,
 * to show that results do not depend on the engine or on which instance answers. Small builders
 * turn tuples and keys into the forms clients send. The tests cross lists between hubs in opposite
 * orders, one after another and then all at once, and compare the reply counters with the summary,
 * the store and the per-day figures. Hubs are declared after their database, so they are disposed
 * before it. The last test covers a schema version newer than the server's.
 */
using System.Globalization;
using System.Text.Json;
using Quillmoor.HubServer.Dashboard;
using Quillmoor.HubServer.Store;

namespace Quillmoor.HubServer.Tests;

/// <summary>
/// The same requests give the same answers and the same stored data on the embedded SQLite file, on
/// PostgreSQL, and on two server instances sharing one PostgreSQL database.
/// </summary>
public sealed class SharedDatabaseTests
{
    public enum Setup
    {
        Sqlite,
        Postgres,
        TwoInstancesOnPostgres,
    }

    private static string Id(long player) => player.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The anonymous property names are the wire names, so renaming one changes the request. The
    /// duration is fixed at 5 per entry, whatever the count, which gives the expected totals
    /// further down.
    /// </summary>
    private static List<KeyValuePair<string, string>> Progress(long player, params (string Step, int Count, int Status)[] steps) =>
        TestHub.Form(("playerId", Id(player)), ("progress", JsonSerializer.Serialize(
            steps.Select(s => new { stepName = s.Step, stepCount = s.Count, stepDuration = 5, status = s.Status }))));

    private static List<KeyValuePair<string, string>> Records(long player, params string[] keys) =>
        TestHub.Form(("playerId", Id(player)), ("sessionData", JsonSerializer.Serialize(
            new { impressionDataList = keys.Select(k => new { k, d = 30, i = "{}" }) })));

    private static List<KeyValuePair<string, string>> Payment(long player, string receipt) =>
        TestHub.Form(("playerId", Id(player)), ("isSubscription", "0"), ("receipt", receipt), ("userInitiated", "1"));

    /// <summary>
    /// The skippable attributes allow a case to be reported as skipped at run time instead of
    /// failed.
    /// </summary>
    [SkippableTheory]
    [InlineData(Setup.Sqlite)]
    [InlineData(Setup.Postgres)]
    [InlineData(Setup.TwoInstancesOnPostgres)]
    public async Task ResentAndCrossedReportsGiveTheSameAnswersAndTotalsOnEveryEngine(Setup setup)
    {
        // For SQLite this is null, which a using declaration accepts, and the connection string
        // stays null, so the hub uses its own database file.
        using var database = setup == Setup.Sqlite ? null : TestPostgres.Create();
        void Configure(HubServerOptions options) => options.ConnectionString = database?.ConnectionString;
        await using var a = await TestHub.StartAsync(Configure);
        await using var b = setup == Setup.TwoInstancesOnPostgres ? await TestHub.StartAsync(Configure) : null;
        // With one instance both names mean the same hub, so the steps below run unchanged in all
        // three setups.
        var other = b ?? a;

        var player = await a.InitializeAsync("device-1");
        Assert.Equal(player, await other.InitializeAsync("device-1"));
        var second = await other.InitializeAsync("device-2");
        // The same steps in opposite orders, one list through each instance.
        Assert.Equal(2, (await a.PostAsync("updatePlayerProgress", Progress(player, ("L2", 1, 1), ("L1", 2, 0))))["storedSteps"].GetInt32());
        // Afterwards L1 stands at 2 + 1 = 3 attempts and L2 at 1 + 1 = 2, each with 5 + 5 = 10
        // seconds.
        Assert.Equal(0, (await other.PostAsync("updatePlayerProgress", Progress(player, ("L1", 1, 0), ("L2", 1, 1)))).Code);
        // A list resent to the other instance after a lost answer, with one new record.
        Assert.Equal(2, (await a.PostAsync("updateSessionData", Records(player, "k2", "k1")))["storedRecords"].GetInt32());
        // k1 is already stored through the first hub, so only k3 counts as new.
        Assert.Equal(1, (await other.PostAsync("updateSessionData", Records(player, "k1", "k3")))["storedRecords"].GetInt32());
        Assert.Equal(3, (await other.PostAsync("updateSessionDataSuccess", TestHub.Form(("keys", "k3,k1,k2"))))["confirmedKeys"].GetInt32());
        Assert.Equal(0, (await a.PostAsync("updateSessionDataSuccess", TestHub.Form(("keys", "k1"))))["confirmedKeys"].GetInt32());
        var paid = (await a.PostAsync("payment", Payment(player, "receipt-1")))["paymentId"].GetInt64();
        Assert.Equal(paid, (await other.PostAsync("payment", Payment(player, "receipt-1")))["paymentId"].GetInt64());
        // A receipt belongs to the player who first sent it. That player gets the same payment id
        // again, while another player is refused with code 8, and the payment count stays at 1.
        Assert.Equal(8, (await other.PostAsync("payment", Payment(second, "receipt-1"))).Code);

        // The summary is read through the second hub and ProgressOf through the first, so with two
        // instances both must see the combined data.
        var summary = await other.SummaryAsync();
        Assert.Equal(2, summary.GetProperty("players").GetProperty("count").GetInt32());
        Assert.Equal([("L1", 0, 3L, 1L), ("L2", 1, 2L, 1L)], summary.GetProperty("progress").EnumerateArray().Select(step =>
            (step.GetProperty("stepName").GetString(), step.GetProperty("status").GetInt32(),
             step.GetProperty("stepCount").GetInt64(), step.GetProperty("players").GetInt64())));
        var records = summary.GetProperty("sessionRecords");
        Assert.Equal((3, 3), (records.GetProperty("count").GetInt32(), records.GetProperty("confirmed").GetInt32()));
        Assert.Equal(["k1", "k2", "k3"], records.GetProperty("confirmedKeys").EnumerateArray().Select(k => k.GetString()));
        Assert.Equal(1, summary.GetProperty("payments").GetProperty("count").GetInt32());
        Assert.Equal([new ProgressStep("L1", 3, 10, 0), new ProgressStep("L2", 2, 10, 1)], a.Server.Store.ProgressOf(player));
    }

    [SkippableFact]
    public async Task ConcurrentListsInEveryOrderOnTwoInstancesAreStoredExactlyOnceWithoutAFault()
    {
        using var database = TestPostgres.Create();
        void Configure(HubServerOptions options)
        {
            options.ConnectionString = database.ConnectionString;
            // Each player is sent eight lists at once, four through each hub, and code 0 is
            // required of all of them, so the allowance is set far above that.
            options.PlayerBurst = 1000;
        }
        // Both start on the empty database at once: one applies the schema, the other waits for it.
        var starting = await Task.WhenAll(TestHub.StartAsync(Configure), TestHub.StartAsync(Configure));
        await using var a = starting[0];
        await using var b = starting[1];
        var players = await Task.WhenAll(Enumerable.Range(0, 8).Select(i => (i % 2 == 0 ? a : b).InitializeAsync($"device-{i}")));
        string[] steps = ["L1", "L2", "L3", "L4", "L5", "L6"];
        var keys = Enumerable.Range(0, 12).Select(i => $"r{i:00}").ToArray();

        // Every player gets the same steps and records through both instances at once, reversed and failed on one of them.
        var sends = players.SelectMany(player => new[] { a, b }.SelectMany((hub, side) =>
        {
            // Opposite orders make the two hubs touch the same rows from both ends, the pattern in
            // which transactions can deadlock. A deadlock that reached the client would show up as
            // a code other than 0.
            var order = side == 0 ? steps : [.. steps.Reverse()];
            var records = side == 0 ? keys : [.. keys.Reverse()];
            // The status is 1 - side: the first hub reports successes and the second failures.
            // Each hub sends the list three times, so every step and status gets 3 attempts per
            // player.
            return Enumerable.Range(0, 3).Select(_ => hub.PostAsync("updatePlayerProgress",
                    Progress(player, [.. order.Select(step => (step, 1, 1 - side))])))
                .Append(hub.PostAsync("updateSessionData", Records(player, [.. records.Select(key => $"{Id(player)}-{key}")])));
        }));
        // The sequence is lazy, so the 64 requests start only when WhenAll enumerates it.
        // Enumerating it again would send them all once more.
        var answers = await Task.WhenAll(sends);

        Assert.All(answers, answer => Assert.Equal(0, answer.Code));
        // Only answers to record lists carry this field. Each record is sent through both hubs but
        // may be counted by one, so the sum is 8 * 12 = 96, not 192.
        var stored = answers.Where(answer => answer.Has("storedRecords")).Sum(answer => answer["storedRecords"].GetInt32());
        Assert.Equal(players.Length * keys.Length, stored);
        var summary = await a.SummaryAsync();
        Assert.Equal(players.Length * keys.Length, summary.GetProperty("sessionRecords").GetProperty("count").GetInt32());
        Assert.All(summary.GetProperty("progress").EnumerateArray(), step => Assert.Equal(players.Length * 3, step.GetProperty("stepCount").GetInt64()));
        // Six steps with two results each give 12 rows, and each row holds 8 * 3 = 24 attempts.
        // The fixed length also keeps the check above from passing on an empty list.
        Assert.Equal(steps.Length * 2, summary.GetProperty("progress").GetArrayLength());
        // The per-day figures the triggers kept meanwhile: each player reaches each step once, whichever result came first.
        var today = DateOnly.FromDateTime(a.Clock.Now.UtcDateTime);
        Assert.All(DashboardQueries.For(a.Server.Store).Funnel(new DashboardFilter(TestHub.GameId, today, today)),
            step => Assert.Equal((players.Length, players.Length * 3L, players.Length * 3L), (step.Players, step.Completions, step.Failures)));
    }

    /// <summary>
    /// A server must not run on a schema it does not know. When the schema moves on, the 5 has to
    /// change both in the version check and in the expected message.
    /// </summary>
    [SkippableFact]
    public async Task APostgresDatabaseWithANewerSchemaIsRefusedAndLeftUntouched()
    {
        using var database = TestPostgres.Create();
        await using var hub = await TestHub.StartAsync(options => options.ConnectionString = database.ConnectionString);
        var player = await hub.InitializeAsync();
        Assert.Equal(5, hub.Server.Store.SchemaVersion);
        // Simulates a newer server having upgraded the database, by raising only the recorded
        // version and leaving the tables alone.
        database.Run("UPDATE schema_version SET version = 9;");

        var error = await Assert.ThrowsAsync<HubStoreException>(hub.RestartAsync);

        Assert.Contains("has schema version 9, newer than the 5 this server knows", error.Message);
        // The version is still 9 and the single player is still there, so the refused start
        // neither reset the number nor rebuilt the tables.
        Assert.Equal(9, database.Run("SELECT version FROM schema_version;"));
        Assert.Equal(player, database.Run("SELECT id FROM players;"));
    }
}
