using System.Text.Json;

namespace Quillmoor.HubServer.Tests;

public sealed class InitializeTests
{
    [Fact]
    public async Task The_answer_carries_the_player_id_settings_as_json_texts_and_the_server_time()
    {
        await using var hub = await TestHub.StartAsync(options => options.RemoteSettings.Add(new("idfaAuthorizationInterval", "5")));
        var reply = await hub.PostAsync("initialize", TestHub.Form(TestHub.DeviceFields()));

        Assert.Equal(JsonValueKind.Number, reply["playerId"].ValueKind);
        Assert.True(reply["playerId"].GetInt64() > 0);
        Assert.Equal(hub.Clock.Now.ToUnixTimeMilliseconds(), reply["serverTime"].GetInt64());
        Assert.False(reply.Has("abTestId"));
        Assert.False(reply.Has("qualitySetting"));
        Assert.StartsWith("{\"ServerReturnCode\":0,", reply.Text);

        using var settings = JsonDocument.Parse(reply["settings"].GetString()!);
        Assert.Equal(5, settings.RootElement.GetProperty("idfaAuthorizationInterval").GetInt32());

        using var game = JsonDocument.Parse(reply["gameSettings"].GetString()!);
        var keys = game.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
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
    public async Task A_device_keeps_its_player_id_and_another_device_gets_a_new_one()
    {
        await using var hub = await TestHub.StartAsync();
        var first = await hub.InitializeAsync("device-1");
        var again = await hub.InitializeAsync("device-1");
        var other = await hub.InitializeAsync("device-2");
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    [Fact]
    public async Task Devices_initializing_at_once_each_get_exactly_one_id()
    {
        await using var hub = await TestHub.StartAsync();
        var ids = await Task.WhenAll(Enumerable.Range(0, 24).Select(i => hub.InitializeAsync("device-" + (i % 3))));
        Assert.Equal(3, ids.Distinct().Count());
        Assert.All(ids.Chunk(3), chunk => Assert.Equal(ids[..3], chunk));
    }

    [Fact]
    public async Task Text_that_looks_like_sql_is_stored_as_text()
    {
        await using var hub = await TestHub.StartAsync();
        const string device = "x'); DROP TABLE players; --";
        var first = await hub.InitializeAsync(device);
        Assert.Equal(first, await hub.InitializeAsync(device));
        Assert.Equal(device, hub.Server.Store.FindPlayer(TestHub.GameId, first)!.DeviceId);
    }

    [Fact]
    public async Task An_ab_test_assignment_comes_back_with_the_next_initialization()
    {
        await using var hub = await TestHub.StartAsync();
        var player = await hub.InitializeAsync();
        await hub.PostAsync("updatePlayerAbTestAttributes", TestHub.Form(("playerId", player.ToString()), ("abTestId", "12"), ("abTestGroup", "3")));
        var reply = await hub.PostAsync("initialize", TestHub.Form(TestHub.DeviceFields()));
        Assert.Equal((12, 3), (reply["abTestId"].GetInt32(), reply["abTestGroup"].GetInt32()));
    }

    [Fact]
    public async Task The_latest_performance_report_of_a_device_model_is_recommended_to_that_model_only()
    {
        await using var hub = await TestHub.StartAsync();
        foreach (var level in new[] { "4", "6" })
        {
            await hub.PostAsync("performance", TestHub.Form(("deviceModel", "Pixel 8"), ("deviceOs", "A"), ("qualitySetting", level),
                ("initialFps", "-1"), ("finalFps", "50")));
        }
        var same = await hub.PostAsync("initialize", TestHub.Form(TestHub.DeviceFields("device-9", "Pixel 8")));
        var other = await hub.PostAsync("initialize", TestHub.Form(TestHub.DeviceFields("device-10", "Galaxy S10")));
        Assert.Equal(6, same["qualitySetting"].GetInt32());
        Assert.False(other.Has("qualitySetting"));
    }

    [Fact]
    public async Task The_zero_advertising_id_is_not_stored_and_a_later_omission_keeps_the_known_one()
    {
        await using var hub = await TestHub.StartAsync();
        var form = TestHub.Form([.. TestHub.DeviceFields(), ("advertiserId", "00000000-0000-0000-0000-000000000000")]);
        var player = (await hub.PostAsync("initialize", form))["playerId"].GetInt64();
        Assert.Null(hub.Server.Store.FindPlayer(TestHub.GameId, player)!.AdvertiserId);

        await hub.PostAsync("initialize", TestHub.Form([.. TestHub.DeviceFields(), ("advertiserId", "ad-1")]));
        await hub.InitializeAsync();
        Assert.Equal("ad-1", hub.Server.Store.FindPlayer(TestHub.GameId, player)!.AdvertiserId);
    }
}
