using System.Globalization;

namespace Quillmoor.HubServer.Tests.Dashboard;

/// <summary>
/// A tracker filled through the wire the way clients fill it: devices over several days, progress lists
/// that thin out step by step with failures, session records every 30 s of play, live-tuning reports,
/// attribution, a payment, and one player of a second game that no figure of the first may include.
/// </summary>
internal static class SeededHub
{
    public const int OtherGame = 8;

    /// <summary>Players per first day; day 0 is the test clock's day, earlier days count back.</summary>
    private static readonly (int DaysAgo, int Players)[] _cohorts = [(2, 3), (1, 2), (0, 4)];

    private static readonly string[] _sources = ["""{"af_status":"Organic"}""", """{"media_source":"fb","campaign":"winter"}""", """{"media_source":"tiktok","campaign":"<b>launch</b>"}"""];

    /// <param name="connectionString">A PostgreSQL database to fill instead of the SQLite file.</param>
    public static async Task<TestHub> StartAsync(string? connectionString = null)
    {
        var hub = await TestHub.StartAsync(options =>
        {
            options.Games[OtherGame] = "other-secret";
            options.ConnectionString = connectionString;
        });
        var today = hub.Clock.Now;
        var index = 0;
        var players = new List<long>();
        foreach (var (daysAgo, count) in _cohorts)
        {
            for (var i = 0; i < count; i++, index++)
            {
                hub.Clock.Now = today.AddDays(-daysAgo);
                var player = await hub.InitializeAsync($"device-{index:00}", index % 2 == 0 ? "Pixel 8" : "Galaxy S23");
                players.Add(player);
                await Post(hub, "updatePlayerAppsFlyerAttributes", Id(player), ("conversionData", _sources[index % _sources.Length]));
                // Each player clears floors up to a depth and fails the step after it once or twice.
                var depth = 1 + index % 4;
                var steps = new List<string> { """{"stepName":"GameStart","stepCount":1,"stepDuration":3,"status":1}""" };
                for (var step = 1; step <= depth; step++)
                {
                    steps.Add($$"""{"stepName":"L{{step:000}}","stepCount":1,"stepDuration":{{40 + 10 * step + index}},"status":1}""");
                }
                steps.Add($$"""{"stepName":"L{{depth + 1:000}}","stepCount":{{1 + index % 2}},"stepDuration":{{(1 + index % 2) * 25}},"status":0}""");
                await Post(hub, "updatePlayerProgress", Id(player), ("progress", "[" + string.Join(",", steps) + "]"));
                // A session of 4 records, 30 s each, made on the player's first day, and for the earlier cohorts one more today.
                await Sessions(hub, player, hub.Clock.Now, 4);
                if (daysAgo > 0)
                {
                    hub.Clock.Now = today;
                    await Sessions(hub, player, today, 2 + index % 3);
                }
                hub.Clock.Now = today;
                await Post(hub, "performance", null, ("deviceModel", "Pixel 8"), ("deviceOs", "Android OS 14"),
                    ("qualitySetting", (3 + index % 3).ToString(CultureInfo.InvariantCulture)),
                    ("initialFps", (30 + index).ToString(CultureInfo.InvariantCulture)), ("finalFps", (55 + index).ToString(CultureInfo.InvariantCulture)));
            }
        }
        await Post(hub, "payment", Id(players[1]), ("isSubscription", "0"), ("receipt", "R-1"), ("price", "1.99"), ("currency", "EUR"), ("userInitiated", "1"));
        await Post(hub, "payment", Id(players[4]), ("isSubscription", "1"), ("receipt", "R-2"), ("currency", "USD"), ("userInitiated", "1"));
        var stranger = await hub.PostAsync("initialize", OtherForm(TestHub.DeviceFields("stranger")));
        Assert.Equal(0, stranger.Code);
        var strangerProgress = await hub.PostAsync("updatePlayerProgress", OtherForm(("playerId", Id(stranger["playerId"].GetInt64())),
            ("progress", """[{"stepName":"L001","stepCount":5,"stepDuration":50,"status":1}]""")));
        Assert.Equal(0, strangerProgress.Code);
        return hub;
    }

    private static async Task Sessions(TestHub hub, long player, DateTimeOffset start, int records)
    {
        var list = new List<string>();
        for (var r = 1; r <= records; r++)
        {
            list.Add($$"""{"k":"{{player}}_{{start.ToUnixTimeSeconds() + 30 * r}}","d":30,"i":"{}"}""");
        }
        await Post(hub, "updateSessionData", Id(player), ("sessionData", """{"impressionDataList":[""" + string.Join(",", list) + "]}"));
    }

    private static async Task Post(TestHub hub, string endpoint, string? player, params (string, string)[] fields)
    {
        var reply = await hub.PostAsync(endpoint, TestHub.Form([.. player is null ? [] : new[] { ("playerId", player) }, .. fields]));
        Assert.True(reply.Code == 0, $"{endpoint}: {reply.Text}");
    }

    private static List<KeyValuePair<string, string>> OtherForm(params (string Name, string Value)[] fields)
    {
        var form = TestHub.Form(fields);
        form[1] = new("secretKey", "other-secret");
        form[2] = new("gameId", OtherGame.ToString(CultureInfo.InvariantCulture));
        return form;
    }

    private static string Id(long player) => player.ToString(CultureInfo.InvariantCulture);
}
