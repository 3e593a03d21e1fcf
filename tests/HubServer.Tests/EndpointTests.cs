/*
 * Sends each endpoint a form it accepts and then variations of that form, checking the reply code
 * together with the HTTP status. ValidForm is the common base: tests post it as it is, with a
 * wrong player, or with one field changed by FormEdit, so a refusal can be put down to that single
 * change. Each test starts its own hub and registers a player before it posts. The theories
 * therefore pay for a new hub per row, but no row sees another's data.
 */
using System.Globalization;
using System.Net;

namespace Quillmoor.HubServer.Tests;

/// <summary>Each endpoint's accepted form, and what each of its fields refuses.</summary>
public sealed class EndpointTests
{
    /// <summary>
    /// A name added here also needs a case in ValidForm, which throws for names it doesn't know,
    /// and its form must be accepted by a hub that holds just one player.
    /// </summary>
    public static readonly string[] All =
    [
        "initialize", "updatePlayerProgress", "updateSession", "updateSessionData", "updateSessionDataSuccess", "payment",
        "updatePlayerAbTestAttributes", "updatePlayerAdvertiserId", "updatePlayerAppsFlyerAttributes",
        "updatePlayerPushAttributes", "performance",
    ];

    private const string Progress = """[{"stepName":"L007","stepCount":2,"stepDuration":30,"status":0}]""";
    /// <summary>
    /// The value of "i" is a JSON document escaped into a string, so its null fields and its "NaN"
    /// reach the server as text inside the outer JSON. PLAYER is replaced by the real id in
    /// ValidForm.
    /// </summary>
    private const string SessionData = """{"impressionDataList":[{"k":"PLAYER_1797588000","d":31,"i":"{\"impressionDataList\":[{\"g\":null,\"n\":\"NaN\",\"f\":null,\"c\":1,\"r\":0.0}]}"}]}""";

    /// <summary>A form the endpoint accepts, for the player <paramref name="playerId"/>.</summary>
    public static List<KeyValuePair<string, string>> ValidForm(string endpoint, long playerId)
    {
        var player = playerId.ToString(CultureInfo.InvariantCulture);
        (string, string)[] own = endpoint switch
        {
            "initialize" => TestHub.DeviceFields(),
            "updatePlayerProgress" => [("playerId", player), ("progress", Progress)],
            "updateSession" =>
            [
                ("playerId", player), ("duration", "45"), ("rewardedWatched", "1"), ("interstitialWatched", "2"),
                ("bannerWatched", "3"), ("estBannerRevenue", "0"), ("estInterstitialRevenue", "2"), ("estRewardedRevenue", "1"),
            ],
            "updateSessionData" => [("playerId", player), ("sessionData", SessionData.Replace("PLAYER", player, StringComparison.Ordinal))],
            "updateSessionDataSuccess" => [("keys", player + "_1797588000")],
            "payment" =>
            [
                ("playerId", player), ("isSubscription", "0"), ("receipt", "receipt-" + player), ("price", "4.99"),
                ("currency", "EUR"), ("userInitiated", "1"),
            ],
            "updatePlayerAbTestAttributes" => [("playerId", player), ("abTestId", "12"), ("abTestGroup", "2")],
            "updatePlayerAdvertiserId" => [("playerId", player), ("advertiserId", "38400000-8cf0-11bd-b23e-10b96e40000d")],
            "updatePlayerAppsFlyerAttributes" => [("playerId", player), ("conversionData", """{"af_status":"Organic"}""")],
            "updatePlayerPushAttributes" => [("playerId", player), ("pushToken", "token-abc")],
            "performance" => [("deviceModel", "Pixel 8"), ("deviceOs", "Android OS 14"), ("qualitySetting", "7"), ("initialFps", "40"), ("finalFps", "58")],
            _ => throw new ArgumentException(endpoint),
        };
        // Form adds the fields that requests share, such as secretKey and gameId; the switch lists
        // just the endpoint's own.
        return TestHub.Form(own);
    }

    [Fact]
    public async Task EveryEndpointAcceptsItsFormWithCode0AndStatus200()
    {
        await using var hub = await TestHub.StartAsync();
        var player = await hub.InitializeAsync();
        // All endpoints run in turn on one hub and one player, so each form must also be accepted
        // after the ones before it.
        foreach (var endpoint in All)
        {
            var reply = await hub.PostAsync(endpoint, ValidForm(endpoint, player));
            Assert.True(reply.Status == HttpStatusCode.OK && reply.Code == 0, $"{endpoint}: {reply.Status} {reply.Text}");
        }
    }

    [Fact]
    public async Task PlayerEndpointsRefuseAnUnknownPlayerWithCode5()
    {
        await using var hub = await TestHub.StartAsync();
        var player = await hub.InitializeAsync();
        // The forms themselves tell which endpoints take a player: initialize,
        // updateSessionDataSuccess and performance have no playerId and drop out. The id 1 serves
        // just to build the form.
        foreach (var endpoint in All.Where(e => ValidForm(e, 1).Any(f => f.Key == "playerId")))
        {
            // The hub has a single registered player, so an id 1000 higher belongs to nobody.
            var reply = await hub.PostAsync(endpoint, ValidForm(endpoint, player + 1000));
            Assert.True(reply.Status == HttpStatusCode.NotFound && reply.Code == 5, $"{endpoint}: {reply.Status} {reply.Text}");
        }
    }

    [Fact]
    public async Task APlayerOfAnotherGameIsUnknown()
    {
        await using var hub = await TestHub.StartAsync(options => options.Games[8] = "other");
        // Both edits are needed, because the secret has to be the one set for game 8.
        var other = FormEdit.Apply(FormEdit.Apply(TestHub.Form(TestHub.DeviceFields()), "gameId=8"), "secretKey=other");
        var foreign = (await hub.PostAsync("initialize", other))["playerId"].GetInt64();
        // ValidForm sends the default game's id and secret, so the player exists in the store but
        // not in the game that asks. The answer is the same code 5 as for an id that was never
        // given out.
        var reply = await hub.PostAsync("updatePlayerPushAttributes", ValidForm("updatePlayerPushAttributes", foreign));
        Assert.Equal(5, reply.Code);
    }

    /// <summary>
    /// An edit "-name" takes the field out, "name=value" replaces its value and "+name=value" adds
    /// the field a second time. A missing field gives code 1; one that is present but malformed,
    /// out of range or repeated gives code 2. Numbers take a point and not a comma, so "1,0" and
    /// "4,99" are refused, and qualitySetting fails at 0 and 11.
    /// </summary>
    [Theory]
    [InlineData("initialize", "-platform", 1)]
    [InlineData("initialize", "platform=two", 2)]
    [InlineData("initialize", "environment=3.0", 2)]
    [InlineData("initialize", "-deviceId", 1)]
    [InlineData("initialize", "deviceId=", 2)]
    [InlineData("initialize", "userAge=-1", 2)]
    [InlineData("initialize", "-lang", 1)]
    [InlineData("initialize", "-deviceModel", 1)]
    [InlineData("initialize", "-deviceOs", 1)]
    [InlineData("initialize", "clientVersion=1,0", 2)]
    [InlineData("initialize", "clientVersion=NaN", 2)]
    [InlineData("initialize", "-clientVersion", 1)]
    [InlineData("initialize", "advertiserId=", 2)]
    [InlineData("initialize", "+deviceId=device-2", 2)]
    [InlineData("updatePlayerProgress", "-playerId", 1)]
    [InlineData("updatePlayerProgress", "playerId=0", 2)]
    [InlineData("updatePlayerProgress", "playerId=-4", 2)]
    [InlineData("updatePlayerProgress", "playerId=1x", 2)]
    [InlineData("updatePlayerProgress", "-progress", 1)]
    [InlineData("updateSession", "duration=-1", 2)]
    [InlineData("updateSession", "-bannerWatched", 1)]
    [InlineData("updateSession", "estRewardedRevenue=2.9", 2)]
    [InlineData("updateSession", "-estInterstitialRevenue", 1)]
    [InlineData("updateSessionData", "-sessionData", 1)]
    [InlineData("updateSessionDataSuccess", "-keys", 1)]
    [InlineData("updateSessionDataSuccess", "keys=,,", 2)]
    [InlineData("payment", "isSubscription=true", 2)]
    [InlineData("payment", "-isSubscription", 1)]
    [InlineData("payment", "receipt=", 2)]
    [InlineData("payment", "-receipt", 1)]
    [InlineData("payment", "price=4,99", 2)]
    [InlineData("payment", "price=-1", 2)]
    [InlineData("payment", "currency=EURO", 2)]
    [InlineData("payment", "currency=E1R", 2)]
    [InlineData("payment", "-userInitiated", 1)]
    [InlineData("updatePlayerAbTestAttributes", "abTestId=x", 2)]
    [InlineData("updatePlayerAbTestAttributes", "-abTestGroup", 1)]
    [InlineData("updatePlayerAdvertiserId", "advertiserId=00000000-0000-0000-0000-000000000000", 2)]
    [InlineData("updatePlayerAdvertiserId", "-advertiserId", 1)]
    [InlineData("updatePlayerAppsFlyerAttributes", "conversionData=[1,2]", 2)]
    [InlineData("updatePlayerAppsFlyerAttributes", "conversionData={broken", 2)]
    [InlineData("updatePlayerAppsFlyerAttributes", "-conversionData", 1)]
    [InlineData("updatePlayerPushAttributes", "pushToken=", 2)]
    [InlineData("performance", "qualitySetting=0", 2)]
    [InlineData("performance", "qualitySetting=11", 2)]
    [InlineData("performance", "initialFps=-2", 2)]
    [InlineData("performance", "-finalFps", 1)]
    [InlineData("performance", "-deviceModel", 1)]
    public async Task BadFieldsAreRefusedWithACodeThatNamesThem(string endpoint, string edit, int code)
    {
        await using var hub = await TestHub.StartAsync();
        var player = await hub.InitializeAsync();
        var reply = await hub.PostAsync(endpoint, FormEdit.Apply(ValidForm(endpoint, player), edit));
        Assert.Equal((code, HttpStatusCode.BadRequest), (reply.Code, reply.Status));
        // Gets the field's name back from the edit: "+deviceId=device-2" loses its plus and
        // everything from the equals sign on, leaving "deviceId".
        var field = edit.TrimStart('-', '+').Split('=')[0];
        // The quotes keep a longer field name that merely contains this one from matching.
        Assert.Contains($"\"{field}\"", reply["message"].GetString());
    }

    /// <summary>
    /// These sit just inside the limits tested above. A price of 0 passes where -1 fails, an empty
    /// deviceModel passes where a missing one gives code 1, and "a,,b," passes because some keys
    /// remain once the empty ones are skipped, unlike ",,".
    /// </summary>
    [Theory]
    [InlineData("payment", "-price")]
    [InlineData("payment", "-currency")]
    [InlineData("payment", "price=0")]
    [InlineData("initialize", "-advertiserId")]
    [InlineData("initialize", "deviceModel=")]
    [InlineData("updateSession", "rewardedWatched=+5")]
    [InlineData("updateSessionDataSuccess", "keys=a,,b,")]
    [InlineData("updatePlayerProgress", "extraField=ignored")]
    public async Task OptionalAndLenientFieldsAreAccepted(string endpoint, string edit)
    {
        await using var hub = await TestHub.StartAsync();
        var player = await hub.InitializeAsync();
        var reply = await hub.PostAsync(endpoint, FormEdit.Apply(ValidForm(endpoint, player), edit));
        Assert.Equal((0, HttpStatusCode.OK), (reply.Code, reply.Status));
    }

    [Fact]
    public async Task AStoreFaultAnswersTryAgainLaterNotA500()
    {
        await using var hub = await TestHub.StartAsync();
        var player = await hub.InitializeAsync();
        // The table goes after the player is registered, so the failure comes from the store and
        // not from an unknown player.
        hub.Tamper("DROP TABLE progress;");
        var reply = await hub.PostAsync("updatePlayerProgress", ValidForm("updatePlayerProgress", player));
        // Code -1 with status 503 tells the client that the request may be sent again, unlike the
        // 400 and 404 refusals above.
        Assert.Equal((-1, HttpStatusCode.ServiceUnavailable), (reply.Code, reply.Status));
        // The client's reply is not the sole trace: the failure must also be logged as an error.
        Assert.Contains(hub.Log.Lines, line => line.Level == LogLevel.Error && line.Text.Contains("store failed"));
    }
}
