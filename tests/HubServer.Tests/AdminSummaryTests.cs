/*
 * Tests the admin summary over HTTP against a hub started afresh in each test, and the loopback
 * check directly on a request context. Players and reports are first sent through the public
 * endpoints, then the summary is read back as status, parsed JSON and raw text. The parsed form
 * shows that the data is stored and summed correctly; the raw text shows what must not appear in
 * it.
 */
using System.Globalization;
using System.Net;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Quillmoor.HubServer.Admin;

namespace Quillmoor.HubServer.Tests;

/// <summary>The read-only summary of what arrived, and who may read it.</summary>
public sealed class AdminSummaryTests
{
    /// <summary>
    /// Each endpoint gets one valid form for the same player, so each list in the summary must hold
    /// a single row, and a report that is lost or stored twice fails in Single.
    /// </summary>
    [Fact]
    public async Task TheSummaryShowsWhatEveryEndpointStoredWithoutSecretsOrReceipts()
    {
        await using var hub = await TestHub.StartAsync();
        var player = await hub.InitializeAsync();
        foreach (var endpoint in EndpointTests.All)
        {
            Assert.Equal(0, (await hub.PostAsync(endpoint, EndpointTests.ValidForm(endpoint, player))).Code);
        }

        var (status, summary, text) = await hub.GetAsync($"/admin/summary?gameId={TestHub.GameId}");

        Assert.Equal(HttpStatusCode.OK, status);
        // Ids are cut to their first four characters and their length: token-abc becomes toke…(9).
        // An id of only 8 characters shows nothing but its length, since four of them would give
        // away half of it.
        var stored = Assert.Single(summary.GetProperty("players").GetProperty("list").EnumerateArray().ToArray());
        // Device, advertising and push ids never appear in full.
        Assert.Equal((player, "…(8)", "3840…(36)", 12, 2, "toke…(9)", "Organic"),
            (stored.GetProperty("playerId").GetInt64(), stored.GetProperty("deviceId").GetString(), stored.GetProperty("advertiserId").GetString(),
             stored.GetProperty("abTestId").GetInt32(), stored.GetProperty("abTestGroup").GetInt32(), stored.GetProperty("pushToken").GetString(),
             stored.GetProperty("refSource").GetString()));
        Assert.Equal("Organic", stored.GetProperty("conversionData").GetProperty("af_status").GetString());
        var step = Assert.Single(summary.GetProperty("progress").EnumerateArray().ToArray());
        Assert.Equal(("L007", 0, 2, 30, 1), (step.GetProperty("stepName").GetString(), step.GetProperty("status").GetInt32(),
            step.GetProperty("stepCount").GetInt32(), step.GetProperty("stepDuration").GetInt32(), step.GetProperty("players").GetInt32()));
        var sessions = summary.GetProperty("sessions");
        Assert.Equal((1, 45, 2), (sessions.GetProperty("count").GetInt32(), sessions.GetProperty("duration").GetInt32(),
            sessions.GetProperty("interstitialWatched").GetInt32()));
        var records = summary.GetProperty("sessionRecords");
        // The confirmed key starts with the player id. The invariant culture keeps the settings of
        // the test machine out of the expected text.
        var key = player.ToString(CultureInfo.InvariantCulture) + "_1797588000";
        Assert.Equal((1, 1, key), (records.GetProperty("count").GetInt32(), records.GetProperty("confirmed").GetInt32(),
            Assert.Single(records.GetProperty("confirmedKeys").EnumerateArray().ToArray()).GetString()));
        var payment = Assert.Single(summary.GetProperty("payments").GetProperty("list").EnumerateArray().ToArray());
        // Of the receipt only the length is given. For player 42 the text would be receipt-42, so
        // the length would be 10.
        Assert.Equal(("4.99", "EUR", false, ("receipt-" + player).Length),
            (payment.GetProperty("price").GetString(), payment.GetProperty("currency").GetString(),
             payment.GetProperty("verified").GetBoolean(), payment.GetProperty("receiptLength").GetInt32()));
        var report = Assert.Single(summary.GetProperty("performance").GetProperty("list").EnumerateArray().ToArray());
        Assert.Equal(("Pixel 8", 7, 58), (report.GetProperty("deviceModel").GetString(), report.GetProperty("qualitySetting").GetInt32(),
            report.GetProperty("finalFps").GetInt32()));
        // The whole answer is searched, so a secret in a field that is not read above is found
        // too. The beginning of the advertising id is enough here, as the shortened form stops
        // after 3840.
        Assert.DoesNotContain(TestHub.Secret, text);
        Assert.DoesNotContain("receipt-" + player, text);
        Assert.DoesNotContain("38400000-8cf0", text);
        Assert.DoesNotContain("token-abc", text);
    }

    /// <summary>
    /// The key sent comes first, then the one the server is set up with. With no key set up the
    /// summary stays closed even to a caller who sends one. A missing and an empty key give the
    /// same reason, while a wrong one gives its own.
    /// </summary>
    [Theory]
    [InlineData(TestHub.AdminKey, null, "no admin key is configured")]
    [InlineData(null, TestHub.AdminKey, "need the admin key")]
    [InlineData("admin-k3Y", TestHub.AdminKey, "wrong admin key")]
    [InlineData("", TestHub.AdminKey, "need the admin key")]
    public async Task TheSummaryIsRefusedWithoutTheAdminKeyEvenOnThisMachine(string? sent, string? configured, string reason)
    {
        await using var hub = await TestHub.StartAsync(options => options.AdminKey = configured);
        // A player is stored first, so there is something the refusal could give away; the last
        // check looks for it in the text.
        await hub.InitializeAsync();

        var (status, body, text) = await hub.GetAsync($"/admin/summary?gameId={TestHub.GameId}", sent);

        Assert.Equal(HttpStatusCode.Forbidden, status);
        Assert.Contains(reason, body.GetProperty("error").GetString());
        Assert.DoesNotContain("device", text);
    }

    /// <summary>
    /// The first player reports one success and one failure in a single post, the second two
    /// successes in separate posts. Rows with the same step name and status are added up, whichever
    /// post or player they came from.
    /// </summary>
    [Fact]
    public async Task ProgressIsSummedByStepAndResultOverPlayersAndAPlayerFilterNarrowsIt()
    {
        await using var hub = await TestHub.StartAsync();
        var first = await hub.InitializeAsync("device-1");
        var second = await hub.InitializeAsync("device-2");
        // The code is checked for each post, so a rejected report fails here and not later as a
        // puzzling sum.
        async Task Report(long player, string progress) =>
            Assert.Equal(0, (await hub.PostAsync("updatePlayerProgress",
                TestHub.Form(("playerId", player.ToString(CultureInfo.InvariantCulture)), ("progress", progress)))).Code);
        await Report(first, """[{"stepName":"L001","stepCount":2,"stepDuration":20,"status":0},{"stepName":"L001","stepCount":1,"stepDuration":9,"status":1}]""");
        await Report(second, """[{"stepName":"L001","stepCount":1,"stepDuration":5,"status":0}]""");
        await Report(second, """[{"stepName":"L001","stepCount":3,"stepDuration":6,"status":0}]""");

        static (string, int, int, int, int)[] Steps(JsonElement summary) =>
            summary.GetProperty("progress").EnumerateArray().Select(s => (s.GetProperty("stepName").GetString()!, s.GetProperty("status").GetInt32(),
                s.GetProperty("stepCount").GetInt32(), s.GetProperty("stepDuration").GetInt32(), s.GetProperty("players").GetInt32())).ToArray();

        var all = await hub.SummaryAsync();
        // For status 0 the counts are 2 + 1 + 3 = 6 and the durations 20 + 5 + 6 = 31, from two
        // players. Status 1 keeps a row of its own. The comparison also fixes the order of the
        // rows.
        Assert.Equal([("L001", 0, 6, 31, 2), ("L001", 1, 1, 9, 1)], Steps(all));
        Assert.Equal(2, all.GetProperty("players").GetProperty("count").GetInt32());
        var one = await hub.SummaryAsync(second);
        // For the second player alone, 1 + 3 = 4 and 5 + 6 = 11. The last 1 counts players and not
        // posts, so two reports by the same player still give 1.
        Assert.Equal([("L001", 0, 4, 11, 1)], Steps(one));
        Assert.Equal(second, Assert.Single(one.GetProperty("players").GetProperty("list").EnumerateArray().ToArray()).GetProperty("playerId").GetInt64());
    }

    /// <summary>
    /// A missing or unreadable game id and a negative player id are bad requests, while a
    /// well-formed id of a game the hub does not know is not found. Both kinds must answer with a
    /// JSON object that has an error.
    /// </summary>
    [Theory]
    [InlineData("/admin/summary", HttpStatusCode.BadRequest)]
    [InlineData("/admin/summary?gameId=seven", HttpStatusCode.BadRequest)]
    [InlineData("/admin/summary?gameId=7&playerId=-1", HttpStatusCode.BadRequest)]
    [InlineData("/admin/summary?gameId=8", HttpStatusCode.NotFound)]
    public async Task ABadOrUnknownGameIsRefusedInJson(string path, HttpStatusCode expected)
    {
        await using var hub = await TestHub.StartAsync();
        var (status, body, _) = await hub.GetAsync(path);
        Assert.Equal(expected, status);
        Assert.True(body.TryGetProperty("error", out _));
    }

    /// <summary>
    /// The caller's address and the requested host must both be local. An IPv4 loopback address
    /// written in IPv6 form counts as local, an unknown address does not. A forwarding header leads
    /// to refusal even when both are local, because behind a proxy the address seen is that of the
    /// proxy and not of the caller.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", "127.0.0.1:5080", null, true)]
    [InlineData("::1", "[::1]:5080", null, true)]
    [InlineData("::ffff:127.0.0.1", "localhost:5080", null, true)]
    [InlineData("10.0.0.5", "127.0.0.1:5080", null, false)]
    [InlineData("::ffff:192.168.1.9", "127.0.0.1:5080", null, false)]
    [InlineData(null, "127.0.0.1:5080", null, false)]
    [InlineData("127.0.0.1", "evil.example:5080", null, false)]
    [InlineData("127.0.0.1", "127.0.0.1:5080", "X-Forwarded-For", false)]
    [InlineData("127.0.0.1", "127.0.0.1:5080", "Forwarded", false)]
    public void OnlyALocalCallerAskingForALocalHostIsLetIn(string? caller, string host, string? header, bool allowed)
    {
        var context = new DefaultHttpContext();
        context.Connection.RemoteIpAddress = caller is null ? null : IPAddress.Parse(caller);
        // FromUriComponent takes host and port in one text, including an IPv6 host in brackets.
        context.Request.Host = HostString.FromUriComponent(host);
        if (header is not null)
        {
            context.Request.Headers[header] = "203.0.113.7";
        }
        // Refusal returns null to let the request in and otherwise something that is not null, so
        // the test compares only whether there was a refusal.
        Assert.Equal(allowed, LoopbackGuard.Refusal(context) is null);
    }
}
