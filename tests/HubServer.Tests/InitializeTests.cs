/*
 * Checks what the initialize endpoint answers and what it remembers about a device between calls.
 * Each test posts device fields to a fresh hub, then reads the reply or looks the player up in the
 * store. Several tests first send another request, such as an AB test assignment or a performance
 * report, and initialize again to see its effect. That order matters, since the reply reflects
 * what was stored before it.
 */
using System.Text.Json;

namespace Quillmoor.HubServer.Tests;

public sealed class InitializeTests
{
    [Fact]
    public async Task TheAnswerCarriesThePlayerIdSettingsAsJsonTextsAndTheServerTime()
    {
        // The setting is given as the text "5" but is read back below as a JSON number.
        await using var hub = await TestHub.StartAsync(options => options.RemoteSettings.Add(new("idfaAuthorizationInterval", "5")));
        var reply = await hub.PostAsync("initialize", TestHub.Form(TestHub.DeviceFields()));

        Assert.Equal(JsonValueKind.Number, reply["playerId"].ValueKind);
        Assert.True(reply["playerId"].GetInt64() > 0);
        Assert.Equal(hub.Clock.Now.ToUnixTimeMilliseconds(), reply["serverTime"].GetInt64());
        Assert.False(reply.Has("abTestId"));
        Assert.False(reply.Has("qualitySetting"));
        // The raw text is checked because the parsed body would not show that the return code
        // comes first.
        Assert.StartsWith("{\"ServerReturnCode\":0,", reply.Text);

        // The settings value is a JSON string that itself holds JSON, so it needs a second parse;
        // gameSettings works the same way.
        using var settings = JsonDocument.Parse(reply["settings"].GetString()!);
        Assert.Equal(5, settings.RootElement.GetProperty("idfaAuthorizationInterval").GetInt32());

        using var game = JsonDocument.Parse(reply["gameSettings"].GetString()!);
        var keys = game.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
        // This compares order as well as names, so adding, removing or moving a key in the answer
        // fails here.
        Assert.Equal(
        [
            "adjustFirstOpenEvent", "adjustFirstLevelCompletedEvent", "adjustInterstitialAttemptEvent", "adjustInterstitialShowEvent",
            "adjustRewardedShowEvent", "adjustPaymentInitEvent", "adjustGiftEvent", "minClientVersion", "appStoreId", "trackProgress",
            "pushEnabled", "liveTuneEnabled", "subscriptionEnabled", "leaderboardEnabled", "legacyMarketingEnabled",
            "PersistentProgressEnabled",
        ], keys);
        Assert.True(game.RootElement.GetProperty("trackProgress").GetBoolean());
        Assert.Equal(JsonValueKind.Null, game.RootElement.GetProperty("appStoreId").ValueKind);
        Assert.Equal(0, game.RootElement.GetProperty("minClientVersion").GetDouble());
    }

    [Fact]
    public async Task ADeviceKeepsItsPlayerIdAndAnotherDeviceGetsANewOne()
    {
        await using var hub = await TestHub.StartAsync();
        var first = await hub.InitializeAsync("device-1");
        var again = await hub.InitializeAsync("device-1");
        var other = await hub.InitializeAsync("device-2");
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    [Fact]
    public async Task DevicesInitializingAtOnceEachGetExactlyOneId()
    {
        await using var hub = await TestHub.StartAsync();
        // Taking i % 3 spreads 24 simultaneous calls over three devices, eight calls each, so
        // calls for the same new device race each other.
        var ids = await Task.WhenAll(Enumerable.Range(0, 24).Select(i => hub.InitializeAsync("device-" + (i % 3))));
        Assert.Equal(3, ids.Distinct().Count());
        // WhenAll keeps the order of the calls, so each chunk of three holds the ids of device-0,
        // device-1 and device-2 and must equal the first chunk.
        Assert.All(ids.Chunk(3), chunk => Assert.Equal(ids[..3], chunk));
    }

    [Fact]
    public async Task TextThatLooksLikeSqlIsStoredAsText()
    {
        await using var hub = await TestHub.StartAsync();
        // Pasted into a statement, the quote would end the text literal and the rest would run.
        // The second initialize and the lookup show that the table is still there and the name
        // unchanged.
        const string Device = "x'); DROP TABLE players; --";
        var first = await hub.InitializeAsync(Device);
        Assert.Equal(first, await hub.InitializeAsync(Device));
        Assert.Equal(Device, hub.Server.Store.FindPlayer(TestHub.GameId, first)!.DeviceId);
    }

    [Fact]
    public async Task AnAbTestAssignmentComesBackWithTheNextInitialization()
    {
        await using var hub = await TestHub.StartAsync();
        var player = await hub.InitializeAsync();
        await hub.PostAsync("updatePlayerAbTestAttributes", TestHub.Form(("playerId", player.ToString()), ("abTestId", "12"), ("abTestGroup", "3")));
        // The default device fields are posted again, so the reply is for the player who was just
        // assigned.
        var reply = await hub.PostAsync("initialize", TestHub.Form(TestHub.DeviceFields()));
        Assert.Equal((12, 3), (reply["abTestId"].GetInt32(), reply["abTestGroup"].GetInt32()));
    }

    [Fact]
    public async Task TheLatestPerformanceReportOfADeviceModelIsRecommendedToThatModelOnly()
    {
        await using var hub = await TestHub.StartAsync();
        // Two reports for one model, 4 and then 6; the later one must win, so 6 is expected below.
        foreach (var level in new[] { "4", "6" })
        {
            await hub.PostAsync("performance", TestHub.Form(("deviceModel", "Pixel 8"), ("deviceOs", "A"), ("qualitySetting", level),
                ("initialFps", "-1"), ("finalFps", "50")));
        }
        // Neither device has been seen before, so a recommendation can only come from the model
        // name.
        var same = await hub.PostAsync("initialize", TestHub.Form(TestHub.DeviceFields("device-9", "Pixel 8")));
        var other = await hub.PostAsync("initialize", TestHub.Form(TestHub.DeviceFields("device-10", "Galaxy S10")));
        Assert.Equal(6, same["qualitySetting"].GetInt32());
        Assert.False(other.Has("qualitySetting"));
    }

    [Fact]
    public async Task TheZeroAdvertisingIdIsNotStoredAndALaterOmissionKeepsTheKnownOne()
    {
        await using var hub = await TestHub.StartAsync();
        var form = TestHub.Form([.. TestHub.DeviceFields(), ("advertiserId", "00000000-0000-0000-0000-000000000000")]);
        var player = (await hub.PostAsync("initialize", form))["playerId"].GetInt64();
        Assert.Null(hub.Server.Store.FindPlayer(TestHub.GameId, player)!.AdvertiserId);

        await hub.PostAsync("initialize", TestHub.Form([.. TestHub.DeviceFields(), ("advertiserId", "ad-1")]));
        // This initialize names no advertising id, and the stored "ad-1" must survive it.
        await hub.InitializeAsync();
        Assert.Equal("ad-1", hub.Server.Store.FindPlayer(TestHub.GameId, player)!.AdvertiserId);
    }
}
