/*
 * Tests the reports sent about a player after initialization: advertising id, payment, A/B test
 * group, push token and attribution. Start brings the client up on a tracker, then a test calls
 * ZetHub.Reporting and steps frames so that requests and replies can pass. Stub handlers script
 * refusals, which separates the reports that are retried about every ten seconds (advertising id,
 * push token) from those that fail once and stay failed (payment, A/B test). The last test sends
 * the reports to a real tracker and reads the stored player back.
 */
using Quillmoor.Engine;
using Quillmoor.Sdk.Hub;

namespace Quillmoor.Sdk.Tests.Hub;

/// <summary>Player attribute reporting against a stub tracker and the real one.</summary>
public sealed class ZetHubReportingTests : IDisposable
{
    private const string AdvertisingId = "4f1c7a2e-0000-4000-8000-00000000abcd";

    private readonly HubTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private TrackerStub StartOnStub()
    {
        var stub = new TrackerStub(_bed);
        Start(stub.TrackerUrl);
        return stub;
    }

    private void Start(string trackerUrl)
    {
        // The controller must exist before the steps below, which wait first for readiness and
        // then for initialization.
        _bed.AddController(trackerUrl);
        _bed.StepUntilReady();
        _bed.StepUntilInitialized();
    }

    /// <summary>Starts on the tracker, then the platform hands over the advertising id (as it does after initialization).</summary>
    private void StartThenDeliverAdvertisingId(string trackerUrl, string advertisingId = AdvertisingId)
    {
        _bed.Host.Platform.AdvertisingId = advertisingId;
        Start(trackerUrl);
        _bed.Host.Platform.DeliverAdvertisingIdentifier();
    }

    private bool Logged(string text) => _bed.Host.LogLines.Any(l => l.Message.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void AnAdvertisingIdArrivingAfterInitializationIsSentOnceOnTheFirstSession()
    {
        var stub = new TrackerStub(_bed);
        StartThenDeliverAdvertisingId(stub.TrackerUrl);
        _bed.Net.StepFrames(3);

        var request = Assert.Single(stub.Requests("updatePlayerAdvertiserId"));
        // The first three fields are skipped, here and in the tests below, and the rest are
        // compared in order, so a changed field order fails too.
        Assert.Equal([("playerId", "42"), ("advertiserId", AdvertisingId)], request.Fields.Skip(3).Select(f => (f.Key, f.Value)));
        Assert.True(ZetHub.Config!.IsAdvertisingIdUpdated);
    }

    [Theory]
    [InlineData(AdvertisingId, true, "Not First Session, Skip Advertiser Id Update")]
    [InlineData("00000000-0000-0000-0000-000000000000", false, null)]
    public void ALaterRunOrTheZeroIdSendsNoAdvertisingId(string advertisingId, bool laterRun, string? line)
    {
        // Set before the start, so that the client comes up as on a later run and skips the
        // update.
        if (laterRun)
            Prefs.SetInt("hubIsFirstTime", 0);
        var stub = new TrackerStub(_bed);
        StartThenDeliverAdvertisingId(stub.TrackerUrl, advertisingId);
        _bed.Net.StepFrames(3);

        Assert.Empty(stub.Requests("updatePlayerAdvertiserId"));
        // Looks through all requests, the initialize call included, since the zero id must not
        // leave by any route.
        Assert.DoesNotContain(stub.Server.Requests, r => r.Fields.Any(f => f.Value == "00000000-0000-0000-0000-000000000000"));
        if (line is not null)
            Assert.True(Logged(line));
    }

    [Fact]
    public void ARefusedAdvertisingIdIsRetriedEveryTenSecondsUntilTaken()
    {
        var stub = new TrackerStub(_bed);
        int calls = 0;
        // The first two calls are refused and the third is taken. Interlocked keeps the count
        // right if the stub answers on another thread.
        stub.On("updatePlayerAdvertiserId", _ => Interlocked.Increment(ref calls) <= 2 ? TrackerStub.RetryLater() : TrackerStub.Ok());
        StartThenDeliverAdvertisingId(stub.TrackerUrl);
        _bed.Net.StepFrames(3);
        Assert.Single(stub.Requests("updatePlayerAdvertiserId"));
        // Still short of ten seconds after the first attempt, so the count must stay at 1. The 11
        // s that follow bring the total to about 20.8 s, which leaves room for the retries near 10
        // s and 20 s.
        _bed.Net.StepSeconds(9.8f);
        Assert.Single(stub.Requests("updatePlayerAdvertiserId"));
        _bed.Net.StepSeconds(11f);

        Assert.Equal(3, stub.Requests("updatePlayerAdvertiserId").Count);
        Assert.True(ZetHub.Config!.IsAdvertisingIdUpdated);
        Assert.Contains(_bed.Errors, e => e.EndsWith("Player Advertising Id could NOT be updated! Retrying...", StringComparison.Ordinal));
        // Two further retry intervals pass without a fourth request, so an accepted id ends the
        // loop.
        _bed.Net.StepSeconds(20f);
        Assert.Equal(3, stub.Requests("updatePlayerAdvertiserId").Count);
    }

    /// <summary>
    /// Price and currency are left out independently: a price without a currency still sends the
    /// price. The field names are listed in the order they are sent.
    /// </summary>
    public static TheoryData<decimal?, string?, string[]> Payments => new()
    {
        { null, null, ["playerId", "isSubscription", "receipt", "userInitiated"] },
        { 1.99m, "EUR", ["playerId", "isSubscription", "receipt", "price", "currency", "userInitiated"] },
        { 5m, null, ["playerId", "isSubscription", "receipt", "price", "userInitiated"] },
    };

    [Theory]
    [MemberData(nameof(Payments))]
    public void APaymentSendsPriceAndCurrencyOnlyWhenGiven(decimal? price, string? currency, string[] fields)
    {
        var stub = StartOnStub();
        stub.On("payment", _ => TrackerStub.Ok(",\"paymentId\":9"));
        var outcomes = new List<(bool, Dictionary<string, object?>?)>();
        ZetHub.Reporting!.Payment(true, "receipt-1", false, price, currency, (ok, answer) => outcomes.Add((ok, answer)));
        // The flag is set by the call itself, before any frame runs, and is cleared once the reply
        // has been handled.
        Assert.True(ZetHub.Reporting.IsPaymentInProgress);
        _bed.Net.StepFrames(3);

        var request = Assert.Single(stub.Requests("payment"));
        Assert.Equal(fields, request.Fields.Skip(3).Select(f => f.Key));
        Assert.Equal("1", request.Field("isSubscription"));
        Assert.Equal("0", request.Field("userInitiated"));
        // The price is written in the invariant culture, so 1.99 keeps its point on a machine
        // whose locale uses a comma.
        if (price is not null)
            Assert.Equal(price.Value.ToString(System.Globalization.CultureInfo.InvariantCulture), request.Field("price"));
        var (success, parsed) = Assert.Single(outcomes);
        Assert.True(success);
        Assert.Equal(9L, parsed!["paymentId"]);
        Assert.False(ZetHub.Reporting.IsPaymentInProgress);
    }

    [Fact]
    public void AnEmptyReceiptOrARefusalFailsThePaymentWithoutRetry()
    {
        var stub = StartOnStub();
        stub.On("payment", _ => StubReply("{\"ServerReturnCode\":8,\"message\":\"held\"}", 409));
        var outcomes = new List<bool>();
        // The empty receipt fails without a request and without a parsed answer. Here ok && answer
        // is null gives false because ok is false.
        ZetHub.Reporting!.Payment(false, "", true, null, null, (ok, answer) => outcomes.Add(ok && answer is null));
        // Follows directly on the failed call, so an empty receipt must not leave a payment in
        // progress that blocks this one.
        ZetHub.Reporting.Payment(false, "r-2", true, null, null, (ok, _) => outcomes.Add(ok));
        // 15 s is longer than the ten second retry interval, so a single request afterwards shows
        // that a refused payment is not sent again.
        _bed.Net.StepSeconds(15f);

        Assert.Equal([false, false], outcomes);
        Assert.Single(stub.Requests("payment"));
        Assert.Contains(_bed.Errors, e => e.EndsWith("Receipt is EMPTY!", StringComparison.Ordinal));
        Assert.Contains(_bed.Errors, e => e.Contains("Payment REJECTED! responseCode: 409 errorCode: {\"ServerReturnCode\":8"));
    }

    /// <summary>
    /// Within this class the simple name StubReply means this method, so the type has to be written
    /// with its namespace.
    /// </summary>
    private static Quillmoor.Engine.Testing.StubReply StubReply(string body, int status) => Quillmoor.Engine.Testing.StubReply.Json(body, status);

    [Fact]
    public void AbTestAttributesReportTheirOutcomeOnceAndAreNotRetried()
    {
        var stub = StartOnStub();
        var outcomes = new List<bool>();
        ZetHub.Reporting!.UpdateAbTestAttributes(4, 2, outcomes.Add);
        _bed.Net.StepFrames(3);
        // Installed after the first update has been answered, so that one succeeds on the stub's
        // default reply and the next one is refused.
        stub.On("updatePlayerAbTestAttributes", _ => TrackerStub.RetryLater());
        ZetHub.Reporting.UpdateAbTestAttributes(5, 1, outcomes.Add);
        _bed.Net.StepSeconds(12f);

        Assert.Equal([true, false], outcomes);
        var requests = stub.Requests("updatePlayerAbTestAttributes");
        Assert.Equal(2, requests.Count);
        Assert.Equal([("playerId", "42"), ("abTestId", "4"), ("abTestGroup", "2")], requests[0].Fields.Skip(3).Select(f => (f.Key, f.Value)));
        Assert.True(Logged("AB Test update FAILED!"));
    }

    [Fact]
    public void APushTokenIsRetriedUntilTakenAndThenNeverResent()
    {
        var stub = StartOnStub();
        int calls = 0;
        stub.On("updatePlayerPushAttributes", _ => Interlocked.Increment(ref calls) == 1 ? TrackerStub.RetryLater() : TrackerStub.Ok());
        ZetHub.Reporting!.UpdatePushToken("tok-1", "signal-9");
        // Long enough for one retry at about ten seconds, which the stub accepts.
        _bed.Net.StepSeconds(11f);
        Assert.True(ZetHub.Config!.IsPushTokenSent);
        // A different token is still not sent, because the check is whether a token was sent and
        // not which one. The empty token is turned down as well, so the count stays at 2.
        ZetHub.Reporting.UpdatePushToken("tok-2", "signal-9");
        _bed.Net.StepFrames(3);
        ZetHub.Reporting.UpdatePushToken("", "signal-9");
        _bed.Net.StepFrames(3);

        var requests = stub.Requests("updatePlayerPushAttributes");
        Assert.Equal(2, requests.Count);
        Assert.All(requests, r => Assert.Equal([("playerId", "42"), ("pushToken", "tok-1")], r.Fields.Skip(3).Select(f => (f.Key, f.Value))));
        Assert.True(Logged("PushToken is ALREADY updated!"));
        Assert.True(Logged("Push token can NOT be empty"));
    }

    [Fact]
    public void TheRealTrackerTakesAttributesAndPaymentsOfThePlayer()
    {
        using var server = new TestHubServer();
        StartThenDeliverAdvertisingId(server.TrackerUrl);
        // Set before UpdatePlayerAttribution, which takes no arguments and reports the data held
        // in the config.
        ZetHub.Config!.ConversionData = "{\"af_status\":\"Non-organic\",\"media_source\":\"ads\",\"campaign\":\"winter\"}";
        ZetHub.Reporting!.UpdatePlayerAttribution();
        ZetHub.Reporting.UpdateAbTestAttributes(3, 1);
        ZetHub.Reporting.UpdatePushToken("push-token", "one-signal");
        // Starts as null so that a callback that did not run differs from a refused payment.
        bool? paid = null;
        ZetHub.Reporting.Payment(false, "receipt-xyz", true, 0.99m, "USD", (ok, _) => paid = ok);
        _bed.Net.StepFrames(6);

        var player = server.Store.FindPlayer(HubTestBed.GameId, ZetHub.PlayerId)!;
        Assert.Equal(AdvertisingId, player.AdvertiserId);
        Assert.Equal((3, 1), (player.AbTestId, player.AbTestGroup));
        Assert.Equal("push-token", player.PushToken);
        Assert.NotNull(player.ConversionData);
        Assert.True(ZetHub.Config.IsAttributionUpdated);
        Assert.True(paid);
        // The receipt goes to the tracker only; the log shows its start.
        Assert.DoesNotContain(_bed.Host.LogLines, l => l.Message.Contains("receipt-xyz", StringComparison.Ordinal));
        // The log shows the first eight characters and the full length: "receipt-xyz" has 11
        // characters and is cut after "receipt-".
        Assert.True(Logged("Receipt: receipt-... (11 characters)"));
        Assert.DoesNotContain(_bed.Host.LogLines, l => l.Message.Contains("push-token", StringComparison.Ordinal));
        Assert.True(Logged("Token: push-tok... (10 characters)"));
        // Errors about keys missing from the remote settings are tolerated here; any other error
        // line fails the test.
        Assert.DoesNotContain(_bed.Errors, e => !e.Contains("does not exist in MoxRemoteSettings"));
    }
}
