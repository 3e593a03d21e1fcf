/*
 * Checks how reported progress, legacy sessions and session records end up in the store, and that
 * a malformed report leaves nothing behind. The tests start a hub, obtain a player id from
 * initialize, post forms whose list fields are JSON text, and compare the reply with what the
 * store returns for that player. Progress is summed, legacy sessions are appended, and session
 * records are stored once per key, so sending a report twice has a different effect on each. One
 * test bypasses the store's methods and compares two tables with SQL on its own connection.
 */
using System.Globalization;
using Quillmoor.HubServer.Store;

namespace Quillmoor.HubServer.Tests;

/// <summary>What the progress and session endpoints keep.</summary>
public sealed class ReportTests
{
    /// <summary>
    /// Step name and status together identify a total. L003 with status 0 gets 2 + 1 = 3 attempts
    /// and 30 + 12 = 42 seconds, while the status 1 entry in the same batch stays a separate row
    /// with 1 and 50.
    /// </summary>
    [Fact]
    public async Task ProgressAddsUpPerStepAndResult()
    {
        await using var hub = await TestHub.StartAsync();
        var player = await hub.InitializeAsync();
        string[] batches =
        [
            """[{"stepName":"GameStart","stepCount":1,"stepDuration":4,"status":1},{"stepName":"L003","stepCount":2,"stepDuration":30,"status":0}]""",
            """[{"stepName":"L003","stepCount":1,"stepDuration":12,"status":0},{"stepName":"L003","stepCount":1,"stepDuration":50,"status":1}]""",
        ];
        foreach (var batch in batches)
        {
            var reply = await hub.PostAsync("updatePlayerProgress", TestHub.Form(("playerId", Id(player)), ("progress", batch)));
            Assert.Equal(0, reply.Code);
        }
        Assert.Equal(
            [new ProgressStep("GameStart", 1, 4, 1), new ProgressStep("L003", 3, 42, 0), new ProgressStep("L003", 1, 50, 1)],
            hub.Server.Store.ProgressOf(player));
    }

    /// <summary>
    /// Recomputes the per-day figures from the progress table and requires progress_daily to match.
    /// An update must therefore take a record's attempts out of its old day and mean before adding
    /// them to the new ones, or they are counted twice.
    /// </summary>
    [Fact]
    public async Task PerDayAttemptsEqualWhatTheRecordsGiveHoweverAnUpdateMovesThem()
    {
        await using var hub = await TestHub.StartAsync();
        // Two players send the same lists, so their attempts share buckets, and moving one
        // player's record must leave the other's share in place.
        var players = new[] { await hub.InitializeAsync("device-1"), await hub.InitializeAsync("device-2") };
        // Same day and mean (moved in place), a new mean, a later day, a first failure beside a success.
        (int Hours, string List)[] sent =
        [
            (0, """[{"stepName":"L001","stepCount":1,"stepDuration":10,"status":1}]"""),
            (1, """[{"stepName":"L001","stepCount":2,"stepDuration":20,"status":1}]"""),
            (2, """[{"stepName":"L001","stepCount":1,"stepDuration":40,"status":1},{"stepName":"L002","stepCount":1,"stepDuration":3,"status":0}]"""),
            (26, """[{"stepName":"L001","stepCount":1,"stepDuration":10,"status":1},{"stepName":"L001","stepCount":1,"stepDuration":9,"status":0}]"""),
            (27, """[{"stepName":"L002","stepCount":3,"stepDuration":9,"status":0}]"""),
        ];
        var start = hub.Clock.Now;
        foreach (var (hours, list) in sent)
        {
            // The hub's clock decides the day a report is filed under. Hour 26 always falls on a
            // later UTC day than hour 0, whatever time the clock starts at.
            hub.Clock.Now = start.AddHours(hours);
            foreach (var player in players)
            {
                Assert.Equal(0, (await hub.PostAsync("updatePlayerProgress", TestHub.Form(("playerId", Id(player)), ("progress", list)))).Code);
            }
        }

        // Reads the file while the server is still running. Read-only mode keeps the check from
        // changing anything, and without pooling the handle closes at the end of the test.
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={hub.DatabasePath};Mode=ReadOnly;Pooling=False");
        connection.Open();
        // Folds a whole result into one string, sorted by its text, so that two queries can be
        // compared in one assertion. With no rows group_concat returns NULL and the cast throws,
        // so two empty results cannot pass as equal.
        string Rows(string sql)
        {
            using var command = connection.CreateCommand();
            command.CommandText = $"SELECT group_concat(r, ' | ') FROM (SELECT {sql} ORDER BY 1);";
            return (string)command.ExecuteScalar()!;
        }
        // The mean is an integer division made per record before summing. For L001 with status 1 a
        // player ends at 80 / 5 = 16, having passed through 10, 10 and 70 / 4 = 17, and both
        // players together give 10 attempts under 16. Buckets that records have left may remain
        // with zero attempts, so the second query filters them out.
        Assert.Equal(
            Rows("""
                pl.game_id || ',' || (pr.updated_at / 86400000) || ',' || pr.step_name || ',' || pr.status || ',' ||
                (pr.step_duration / pr.step_count) || ',' || sum(pr.step_count) AS r
                FROM progress pr JOIN players pl ON pl.id = pr.player_id GROUP BY pl.game_id, pr.updated_at / 86400000,
                pr.step_name, pr.status, pr.step_duration / pr.step_count
                """),
            Rows("game_id || ',' || day || ',' || step_name || ',' || status || ',' || mean_seconds || ',' || attempts AS r FROM progress_daily WHERE attempts <> 0"));
    }

    /// <summary>
    /// In order: a root that is no array, a missing name, an empty name, a zero count, a negative
    /// duration, a fractional duration, a status other than 0 or 1, a count given as text, an
    /// element that is no object, and JSON cut short.
    /// </summary>
    [Theory]
    [InlineData("""{"ProgressList":[]}""")]
    [InlineData("""[{"stepCount":1,"stepDuration":1,"status":1}]""")]
    [InlineData("""[{"stepName":"","stepCount":1,"stepDuration":1,"status":1}]""")]
    [InlineData("""[{"stepName":"L001","stepCount":0,"stepDuration":1,"status":1}]""")]
    [InlineData("""[{"stepName":"L001","stepCount":1,"stepDuration":-1,"status":1}]""")]
    [InlineData("""[{"stepName":"L001","stepCount":1,"stepDuration":1.5,"status":1}]""")]
    [InlineData("""[{"stepName":"L001","stepCount":1,"stepDuration":1,"status":2}]""")]
    [InlineData("""[{"stepName":"L001","stepCount":"1","stepDuration":1,"status":1}]""")]
    [InlineData("""[7]""")]
    [InlineData("""[{"stepName":"L001",""")]
    public async Task AMalformedProgressListIsRefusedWholeWithAFinalCode(string progress)
    {
        await using var hub = await TestHub.StartAsync();
        var player = await hub.InitializeAsync();
        var good = """{"stepName":"L009","stepCount":1,"stepDuration":1,"status":1}""";
        // Puts a valid step in front of the bad one: "[7]" becomes "[" + good + ",7]". The empty
        // store then proves that the good step was dropped with the rest. Inputs that are not
        // closed arrays go out unchanged.
        var list = progress.StartsWith('[') && progress.EndsWith(']') ? "[" + good + "," + progress[1..] : progress;
        var reply = await hub.PostAsync("updatePlayerProgress", TestHub.Form(("playerId", Id(player)), ("progress", list)));
        // Not -1: a retry of the same list could never succeed.
        Assert.Equal(2, reply.Code);
        Assert.Empty(hub.Server.Store.ProgressOf(player));
    }

    /// <summary>
    /// These reports carry no key to recognise a resend by, so two identical ones stay two equal
    /// rows, unlike the keyed session records.
    /// </summary>
    [Fact]
    public async Task LegacySessionsAreKeptOneRowPerReport()
    {
        await using var hub = await TestHub.StartAsync();
        var player = await hub.InitializeAsync();
        await hub.PostAsync("updateSession", EndpointTests.ValidForm("updateSession", player));
        await hub.PostAsync("updateSession", EndpointTests.ValidForm("updateSession", player));
        Assert.Equal([new LegacySession(45, 1, 2, 3, 0, 2, 1), new LegacySession(45, 1, 2, 3, 0, 2, 1)],
            hub.Server.Store.LegacySessionsOf(player));
    }

    [Fact]
    public async Task AResentSessionRecordIsStoredOnceAndItsKeyConfirmedOnce()
    {
        await using var hub = await TestHub.StartAsync();
        var player = await hub.InitializeAsync();
        var p = Id(player);
        var data = "{\"impressionDataList\":[" + Record(p + "_100", 30) + "," + Record(p + "_130", 12) + "]}";

        var first = await hub.PostAsync("updateSessionData", TestHub.Form(("playerId", p), ("sessionData", data)));
        // The resent list is accepted, but storedRecords counts only new keys, so it falls from 2
        // to 0.
        var resent = await hub.PostAsync("updateSessionData", TestHub.Form(("playerId", p), ("sessionData", data)));
        Assert.Equal((2, 0), (first["storedRecords"].GetInt32(), resent["storedRecords"].GetInt32()));

        // The unknown key is passed over without failing the request, and confirmedKeys counts
        // only records that change state: 2 here, then 0 when a confirmed key is sent again.
        var confirm = await hub.PostAsync("updateSessionDataSuccess", TestHub.Form(("keys", $"{p}_100,{p}_130,unknown_1")));
        var again = await hub.PostAsync("updateSessionDataSuccess", TestHub.Form(("keys", $"{p}_100")));
        Assert.Equal((2, 0), (confirm["confirmedKeys"].GetInt32(), again["confirmedKeys"].GetInt32()));
        Assert.Equal(
            [new SessionRecord(p + "_100", 30, "{}", true), new SessionRecord(p + "_130", 12, "{}", true)],
            hub.Server.Store.SessionRecordsOf(player));
    }

    /// <summary>
    /// The field i must be a string that itself holds a JSON object, which is why "[]" and a bare
    /// {} both fail. A key may not contain a comma, since confirmations send keys as a
    /// comma-separated list. Entries of a nested list need text in n, a whole number in c, and r
    /// present.
    /// </summary>
    [Theory]
    [InlineData("""[]""")]
    [InlineData("""{"list":[]}""")]
    [InlineData("""{"impressionDataList":[{"d":1,"i":"{}"}]}""")]
    [InlineData("""{"impressionDataList":[{"k":"a,b","d":1,"i":"{}"}]}""")]
    [InlineData("""{"impressionDataList":[{"k":"a","d":-1,"i":"{}"}]}""")]
    [InlineData("""{"impressionDataList":[{"k":"a","d":1,"i":"not json"}]}""")]
    [InlineData("""{"impressionDataList":[{"k":"a","d":1,"i":"[]"}]}""")]
    [InlineData("""{"impressionDataList":[{"k":"a","d":1,"i":{}}]}""")]
    [InlineData("""{"impressionDataList":[{"k":"a","d":1,"i":"{\"impressionDataList\":[{\"n\":\"x\",\"c\":1.5,\"r\":0}]}"}]}""")]
    [InlineData("""{"impressionDataList":[{"k":"a","d":1,"i":"{\"impressionDataList\":[{\"n\":3,\"c\":1,\"r\":0}]}"}]}""")]
    [InlineData("""{"impressionDataList":[{"k":"a","d":1,"i":"{\"impressionDataList\":[{\"n\":\"x\",\"c\":1}]}"}]}""")]
    public async Task MalformedSessionDataIsRefusedWhole(string data)
    {
        await using var hub = await TestHub.StartAsync();
        var player = await hub.InitializeAsync();
        var reply = await hub.PostAsync("updateSessionData", TestHub.Form(("playerId", Id(player)), ("sessionData", data)));
        Assert.Equal(2, reply.Code);
        Assert.Empty(hub.Server.Store.SessionRecordsOf(player));
    }

    /// <summary>
    /// Doubled braces are literal braces in an interpolated string, so i becomes the text "{}". The
    /// key is inserted without escaping and must not contain quotes or backslashes.
    /// </summary>
    private static string Record(string key, int duration) => $"{{\"k\":\"{key}\",\"d\":{duration},\"i\":\"{{}}\"}}";

    private static string Id(long player) => player.ToString(CultureInfo.InvariantCulture);
}
