/*
 * Sends attribution, payment, advertising id and push token forms to a running hub, then checks
 * the reply or the player held in the store. Each test starts a hub of its own and registers its
 * players first, because the later forms must carry the id that registration returned. Replies are
 * checked where the client sees the result, and FindPlayer is used where the result shows up in
 * the stored player.
 */
using System.Globalization;
using System.Net;

namespace Quillmoor.HubServer.Tests;

public sealed class AttributeTests
{
    /// <summary>
    /// An Organic status becomes the source even though media_source is present; otherwise
    /// media_source is taken. The ad group comes from adgroup in the second row and from af_adset
    /// in the third. The number 42 is answered as the text "42", and an empty or null value counts
    /// as no reference.
    /// </summary>
    [Theory]
    [InlineData("""{"af_status":"Organic","media_source":"ignored"}""", "Organic", null, null, null)]
    [InlineData("""{"af_status":"Non-organic","media_source":"fb","campaign":"winter","adgroup":"g1","af_ad":"c7"}""", "fb", "winter", "g1", "c7")]
    [InlineData("""{"af_status":"Non-organic","media_source":"ads","af_adset":"set2","campaign":42}""", "ads", "42", "set2", null)]
    [InlineData("""{"campaign":"","media_source":null}""", null, null, null, null)]
    public async Task AttributionAnswersOnlyTheReferencesTheDataHolds(string data, string? source, string? campaign, string? adGroup, string? creative)
    {
        await using var hub = await TestHub.StartAsync();
        var player = await hub.InitializeAsync();
        var reply = await hub.PostAsync("updatePlayerAppsFlyerAttributes", TestHub.Form(("playerId", Id(player)), ("conversionData", data)));
        Assert.Equal(0, reply.Code);
        Assert.Equal(
            (source, campaign, adGroup, creative),
            (Read(reply, "refSource"), Read(reply, "refCampaign"), Read(reply, "refAdGroup"), Read(reply, "refCreative")));
    }

    [Fact]
    public async Task ALaterAttributionWithoutACampaignKeepsTheStoredCampaign()
    {
        await using var hub = await TestHub.StartAsync();
        var player = await hub.InitializeAsync();
        await hub.PostAsync("updatePlayerAppsFlyerAttributes", TestHub.Form(("playerId", Id(player)),
            ("conversionData", """{"media_source":"fb","campaign":"winter"}""")));
        // The second post has no campaign, so it replaces the source and must leave "winter" from
        // the first post alone.
        await hub.PostAsync("updatePlayerAppsFlyerAttributes", TestHub.Form(("playerId", Id(player)),
            ("conversionData", """{"media_source":"tiktok"}""")));
        var refs = hub.Server.Store.FindPlayer(TestHub.GameId, player)!.Refs;
        Assert.Equal(("tiktok", "winter"), (refs.Source, refs.Campaign));
    }

    [Fact]
    public async Task AReceiptIsRecordedOnceAndCannotMoveToAnotherPlayer()
    {
        await using var hub = await TestHub.StartAsync();
        var buyer = await hub.InitializeAsync("device-1");
        var other = await hub.InitializeAsync("device-2");
        // The two players' forms differ in playerId alone, so a different answer can come from
        // nothing but who sends receipt R-1.
        var form = (long player) => TestHub.Form(("playerId", Id(player)), ("isSubscription", "1"), ("receipt", "R-1"), ("userInitiated", "0"));

        var first = await hub.PostAsync("payment", form(buyer));
        var repeat = await hub.PostAsync("payment", form(buyer));
        var stolen = await hub.PostAsync("payment", form(other));

        // An equal paymentId shows that the repeat was answered with the first payment, not a new
        // one.
        Assert.Equal(first["paymentId"].GetInt64(), repeat["paymentId"].GetInt64());
        Assert.Equal((8, HttpStatusCode.Conflict), (stolen.Code, stolen.Status));
    }

    [Fact]
    public async Task AdvertisingIdAndPushTokenAreKeptOnThePlayer()
    {
        await using var hub = await TestHub.StartAsync();
        var player = await hub.InitializeAsync();
        await hub.PostAsync("updatePlayerAdvertiserId", TestHub.Form(("playerId", Id(player)), ("advertiserId", "ad-42")));
        // The token holds characters outside ASCII, so it survives only if form encoding, decoding
        // and storage agree.
        await hub.PostAsync("updatePlayerPushAttributes", TestHub.Form(("playerId", Id(player)), ("pushToken", "tok-ü€")));
        var stored = hub.Server.Store.FindPlayer(TestHub.GameId, player)!;
        Assert.Equal(("ad-42", "tok-ü€"), (stored.AdvertiserId, stored.PushToken));
    }

    private static string? Read(HubReply reply, string name) => reply.Has(name) ? reply[name].GetString() : null;

    private static string Id(long player) => player.ToString(CultureInfo.InvariantCulture);
}
