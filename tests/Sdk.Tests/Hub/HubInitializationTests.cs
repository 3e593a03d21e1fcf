/*
 * Drives the client's initialization against a stub HTTP server and checks the request fields, the
 * status changes, the retries and time-outs, and the offline state. A test starts a stub with its
 * own handler, sets the platform values or preferences it needs, adds the controller with the
 * stub's address and then steps the test network until a condition holds or a limit is reached.
 * What the first request must see has to be in place before the controller is added. The client is
 * read through static members of ZetHub, while the test bed is new for each test because xUnit
 * creates an instance per test.
 */
using System.Globalization;
using Quillmoor.Engine;
using Quillmoor.Engine.Platform;
using Quillmoor.Engine.Testing;
using Quillmoor.Sdk.Hub;
using Status = Quillmoor.Sdk.Hub.ZetHub.InitializationStatus;

namespace Quillmoor.Sdk.Tests.Hub;

/// <summary>Initialization against a stub tracker that answers as each test needs.</summary>
public sealed class HubInitializationTests : IDisposable
{
    private readonly HubTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private StubHttpServer Stub(Func<StubRequest, StubReply> handler) => _bed.Net.StartStub(handler);

    /// <summary>
    /// The path must match exactly, so progress requests are not counted and a wrongly joined
    /// address shows up as an empty list.
    /// </summary>
    private List<StubRequest> Initializations(StubHttpServer stub) => stub.Requests.Where(r => r.Path == "/tracker/initialize").ToList();

    [Fact]
    public void TheRequestCarriesTheFieldsInOrderWithInvariantNumbers()
    {
        // A culture with a decimal comma, as many devices have.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        // InvariantCulture is read-only and would throw here; its clone can be changed.
        comma.NumberFormat.NumberDecimalSeparator = ",";
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = comma;
        try
        {
            SendsInvariantFields();
        }
        finally
        {
            // Runs even when an assertion fails, since the comma culture would otherwise stay
            // current for whatever runs next on this thread.
            CultureInfo.CurrentCulture = previous;
        }
    }

    private void SendsInvariantFields()
    {
        var stub = Stub(HubAnswers.Tracker());
        _bed.Host.Platform.DeviceModelText = "Desk 1";
        _bed.Host.Platform.OperatingSystemText = "Linux 6";
        _bed.Host.Platform.Version = "1.25";
        // The address ends in a slash here and not in the other tests. Both forms must lead to
        // /tracker/initialize, because a doubled slash would not match the filter in
        // Initializations.
        _bed.AddController(stub.Url + "/tracker/");
        _bed.StepUntilInitialized();

        var request = Assert.Single(Initializations(stub));
        // Comparing the whole sequence checks the order too and rejects any extra field, such as
        // advertiserId, as no identifier was delivered. A number like 1.2 formatted with the
        // current culture would arrive as "1,2" and fail.
        Assert.Equal(
            [
                ("clientApiVersion", "1.2"), ("secretKey", HubTestBed.Secret), ("gameId", "7"), ("platform", "0"), ("environment", "3"),
                ("deviceId", "test-device-id"), ("userAge", "0"), ("lang", "English"), ("deviceModel", "Desk 1"), ("deviceOs", "Linux 6"),
                ("clientVersion", "1.25"),
            ],
            request.Fields.Select(f => (f.Key, f.Value)));
        Assert.False(request.Headers.ContainsKey("expect"));
        Assert.False(request.Headers.ContainsKey("transfer-encoding"));
        Assert.Equal(42, ZetHub.PlayerId);
        // The key goes into the form only: no log line carries it.
        Assert.DoesNotContain(_bed.Host.LogLines, l => l.Message.Contains(HubTestBed.Secret, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("4f1c7a2e-0000-4000-8000-00000000abcd", "4f1c7a2e-0000-4000-8000-00000000abcd")]
    [InlineData("00000000-0000-0000-0000-000000000000", null)]
    public void AnAdvertisingIdIsSentUnlessItIsTheZeroId(string advertisingId, string? sent)
    {
        var stub = Stub(HubAnswers.Tracker());
        _bed.Host.Platform.AdvertisingId = advertisingId;
        _bed.AddController(stub.Url + "/tracker");
        // The identifier is delivered only after the controller has had a step, yet the single
        // initialization request must carry it, so the request has to wait for it.
        _bed.Net.Step();
        _bed.Host.Platform.DeliverAdvertisingIdentifier();
        _bed.StepUntilInitialized();

        var request = Assert.Single(Initializations(stub));
        // For the zero id the expected value is null: no field in the request, no id in the config
        // and an update flag that stays false.
        Assert.Equal(sent, request.Field("advertiserId"));
        Assert.Equal(sent, ZetHub.Config!.AdvertisingId);
        Assert.Equal(sent is not null, ZetHub.Config.IsAdvertisingIdUpdated);
    }

    [Fact]
    public void ARetrySendsTheSameFieldsAndWhatArrivedSinceTheFailedAttempt()
    {
        // The stub never succeeds, so the client keeps retrying and the attempts can be compared
        // with each other.
        var stub = Stub(_ => StubReply.Json("{\"ServerReturnCode\":-1}", 503));
        _bed.Host.Platform.AdvertisingId = "4f1c7a2e-0000-4000-8000-00000000abcd";
        _bed.AddController(stub.Url + "/tracker");
        // The limit has to leave room for the ten-second pause before the second attempt.
        Assert.True(_bed.Net.StepUntil(() => Initializations(stub).Count == 2, 700));
        Assert.Equal(Initializations(stub)[0].Fields, Initializations(stub)[1].Fields);
        Assert.Null(Initializations(stub)[1].Field("advertiserId"));

        // Delivered between the second and third attempts, so the third is the first request that
        // can contain it.
        _bed.Host.Platform.DeliverAdvertisingIdentifier();
        Assert.True(_bed.Net.StepUntil(() => Initializations(stub).Count == 3, 700));
        var third = Initializations(stub)[2];
        Assert.Equal("4f1c7a2e-0000-4000-8000-00000000abcd", third.Field("advertiserId"));
        // With the identifier taken out, the third request must equal the first, which makes the
        // identifier the only difference.
        Assert.Equal(Initializations(stub)[0].Fields, third.Fields.Where(f => f.Key != "advertiserId"));
    }

    [Fact]
    public void UserAgeCountsWholeDaysSinceTheFirstLaunchDate()
    {
        // Both preferences are written before the controller is added, so it starts as an install
        // that has run before.
        Prefs.SetInt("hubIsFirstTime", 0);
        // The text keeps the date but not the time of day. At 18:00 UTC the stored day began 3.75
        // days ago, and counting whole days gives 3.
        Prefs.SetString("hubInitialLaunchTime", DateTime.UtcNow.AddDays(-3).ToString("dd MMMM yyyy", CultureInfo.InvariantCulture));
        var stub = Stub(HubAnswers.Tracker());
        _bed.AddController(stub.Url + "/tracker");
        _bed.StepUntilInitialized();

        Assert.Equal("3", Assert.Single(Initializations(stub)).Field("userAge"));
        Assert.False(ZetHub.Config!.IsFirstSession);
    }

    /// <summary>
    /// Each row holds a label, the answer's body and a part of the error that must be logged. The
    /// rows go from transport failure through unreadable JSON and a refused code to single bad
    /// fields: a playerId sent as text counts as missing, and an abTestId without its group spoils
    /// the whole answer.
    /// </summary>
    public static TheoryData<string, string, string> BrokenAnswers => new()
    {
        { "500", "{\"ServerReturnCode\":-1}", "responseCode: 500" },
        { "not json", "<html>busy</html>", "ServerReturnCode: -1" },
        { "array", "[1,2]", "ServerReturnCode: -1" },
        { "code 3", "{\"ServerReturnCode\":3,\"message\":\"bad version\"}", "ServerReturnCode: 3 result[\"ServerReturnCode\"] = 3" },
        { "no player", "{\"ServerReturnCode\":0,\"gameSettings\":\"{}\"}", "\"playerId\" is missing" },
        { "player as text", "{\"ServerReturnCode\":0,\"playerId\":\"5\",\"gameSettings\":\"{}\"}", "\"playerId\" is missing" },
        { "settings object", "{\"ServerReturnCode\":0,\"playerId\":5,\"gameSettings\":{\"trackProgress\":true}}", "\"gameSettings\" is not the text" },
        { "group missing", "{\"ServerReturnCode\":0,\"playerId\":5,\"abTestId\":2,\"gameSettings\":\"{}\"}", "abTestGroup" },
    };

    [Theory]
    [MemberData(nameof(BrokenAnswers))]
    public void ABrokenAnswerIsLoggedAndRetriedTenRealSecondsLaterWithTheLongerTimeout(string label, string body, string logged)
    {
        _ = label;
        // The handler captures this variable, so clearing it later makes the same stub, at the
        // same address, answer properly.
        bool broken = true;
        var stub = Stub(request =>
        {
            if (!broken)
                return HubAnswers.Tracker()(request);
            // The label matters for one row: "500" sets the HTTP status, while other JSON bodies
            // go out with 200, so their failure has to come from the content.
            return body.StartsWith('{') || body.StartsWith('[') ? StubReply.Json(body, label == "500" ? 500 : 200) : StubReply.Text(body);
        });
        _bed.AddController(stub.Url + "/tracker");
        Assert.True(_bed.Net.StepUntil(() => ZetHub.Status == Status.Failed, 100));

        Assert.Contains(_bed.Errors, e => e.Contains("Initialization FAILED!", StringComparison.Ordinal));
        Assert.Contains(_bed.Errors, e => e.Contains(logged, StringComparison.Ordinal));
        Assert.False(ZetHub.IsInitialized);
        Assert.Equal(0, ZetHub.PlayerId);

        broken = false;
        // Together with the next steps this brackets the wait: after 9.9 seconds there is still
        // one request, and within 20 more frames the second has been sent and answered.
        _bed.Net.StepSeconds(9.9f);
        Assert.Single(Initializations(stub));
        _bed.StepUntilInitialized(maxFrames: 20);
        Assert.Equal(2, Initializations(stub).Count);
        // The retry passes through Initializing again before it shows
        // RetryingToSolveConnectionProblems, so the full list has five entries.
        Assert.Equal([Status.Initializing, Status.Failed, Status.Initializing, Status.RetryingToSolveConnectionProblems, Status.Initialized], _bed.Statuses);
    }

    [Fact]
    public void TheFirstAttemptTimesOutAfterFiveSecondsAndARetryAfterTen()
    {
        // The stub never answers, so only the client's own time-out can end an attempt.
        var stub = Stub(_ => StubReply.Hold());
        _bed.AddController(stub.Url + "/tracker");
        Assert.True(_bed.Net.StepUntil(() => Initializations(stub).Count == 1, 10));

        // Still waiting at 4.9 seconds and failed shortly after, which puts the first time-out at
        // five seconds.
        _bed.Net.StepSeconds(4.9f);
        Assert.Equal(Status.Initializing, ZetHub.Status);
        Assert.True(_bed.Net.StepUntil(() => ZetHub.Status == Status.Failed, 10));
        Assert.Contains(_bed.Errors, e => e.Contains("Request timeout", StringComparison.Ordinal));

        // Covers the ten-second pause between attempts. The second attempt's own clock starts with
        // its request, so the 9.9 seconds below are measured from here.
        Assert.True(_bed.Net.StepUntil(() => Initializations(stub).Count == 2, 520));
        Assert.Equal(Status.RetryingToSolveConnectionProblems, ZetHub.Status);
        _bed.Net.StepSeconds(9.9f);
        Assert.Equal(Status.RetryingToSolveConnectionProblems, ZetHub.Status);
        Assert.True(_bed.Net.StepUntil(() => ZetHub.Status == Status.Failed, 10));
    }

    [Fact]
    public void RetriesRunOnRealTimeAndGoOnWhileTheGameIsStopped()
    {
        var stub = Stub(_ => StubReply.Json("{\"ServerReturnCode\":-1}", 503));
        _bed.AddController(stub.Url + "/tracker");
        Assert.True(_bed.Net.StepUntil(() => ZetHub.Status == Status.Failed, 100));
        // A wait counted in game time would never end from here on, as scaled time stands still.
        _bed.Host.TimeScale = 0f;

        _bed.Net.StepSeconds(30.5f);
        // Failures come at once, so requests go out at about 0, 10, 20 and 30 seconds; the 30.5
        // seconds above include the last one, which makes four.
        Assert.Equal(4, Initializations(stub).Count);
    }

    [Fact]
    public void ARefusedConnectionIsAFailedAttempt()
    {
        var stub = Stub(_ => StubReply.Json("{}"));
        var url = stub.Url + "/tracker";
        // Starting the stub gave an address that was really in use; disposing it leaves nothing
        // listening there, so the connection is refused.
        stub.Dispose();
        _bed.AddController(url);
        Assert.True(_bed.Net.StepUntil(() => ZetHub.Status == Status.Failed, 100));
        // Code 0 stands for a request that got no HTTP answer.
        Assert.Contains(_bed.Errors, e => e.Contains("responseCode: 0", StringComparison.Ordinal));
        // Offline is not fatal: the stored copy (none here) makes the controller ready.
        _bed.StepUntilReady(maxFrames: 5);
        Assert.False(ZetHub.RemoteSettings.IsRemoteSettingsReceived);
    }

    [Fact]
    public void TheGamePlaysOfflineWhileTheBackendFailsOrTheNetworkIsGoneAndNotOnceBothAreBack()
    {
        bool down = true;
        var stub = Stub(request => down ? StubReply.Json("{\"ServerReturnCode\":-1}", 503) : HubAnswers.Tracker()(request));
        // Before any controller exists the client does not count as offline.
        Assert.False(ZetHub.IsOffline);
        _bed.AddController(stub.Url + "/tracker");
        _bed.Net.Step();
        Assert.True(_bed.Net.StepUntil(() => ZetHub.Status == Status.Failed, 100));
        Assert.True(ZetHub.IsOffline);
        // Once the second request has arrived an attempt is under way, and the state must remain
        // offline during it, not just between attempts.
        Assert.True(_bed.Net.StepUntil(() => Initializations(stub).Count == 2, 700));
        Assert.True(ZetHub.IsOffline);

        down = false;
        Assert.True(_bed.Net.StepUntil(() => ZetHub.IsInitialized, 700));
        Assert.False(ZetHub.IsOffline);

        // Reachability is polled once a real second.
        _bed.Host.Platform.Reachability = NetworkReachability.NotReachable;
        // A little more than one polling interval, so at least one poll sees the change.
        _bed.Net.StepSeconds(1.1f);
        Assert.True(ZetHub.IsOffline);
        _bed.Host.Platform.Reachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        _bed.Net.StepSeconds(1.1f);
        Assert.False(ZetHub.IsOffline);
    }

    [Fact]
    public void ADeviceWithoutNetworkPlaysOfflineUntilTheNetworkReturnsAndTheBackendAnswers()
    {
        var stub = Stub(HubAnswers.Tracker());
        _bed.Host.Platform.Reachability = NetworkReachability.NotReachable;
        _bed.AddController(stub.Url + "/tracker");
        _bed.Net.StepSeconds(3f);
        // Without a network the client waits instead of failing, and the stub must not have seen a
        // single request.
        Assert.Equal(Status.WaitingToConnectInternet, ZetHub.Status);
        Assert.True(ZetHub.IsOffline);
        Assert.Empty(stub.Requests);

        _bed.Host.Platform.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        _bed.StepUntilInitialized(maxFrames: 120);
        Assert.False(ZetHub.IsOffline);
    }

    [Fact]
    public void AGameIdOfZeroStopsForGood()
    {
        var stub = Stub(HubAnswers.Tracker());
        _bed.AddController(stub.Url + "/tracker", gameId: 0);
        // Long enough for several ten-second retries, so an empty request list shows that none is
        // scheduled.
        _bed.Net.StepSeconds(30f);

        Assert.Empty(stub.Requests);
        Assert.Equal(Status.NotStarted, ZetHub.Status);
        Assert.False(ZetHubControllerBase.IsInitialized);
        Assert.Contains(_bed.Errors, e => e.Contains("Please change default gameId to a valid value!", StringComparison.Ordinal));
    }

    [Fact]
    public void TheAnswerFillsTheAbTestTheServerClockAndTheMergedSettings()
    {
        // A server clock one hour behind the device makes a client that ignores serverTime miss by
        // 3600 seconds, far outside the 60 allowed below.
        long serverMs = DateTimeOffset.UtcNow.AddHours(-1).ToUnixTimeMilliseconds();
        // The player id exceeds the 32-bit maximum of 2,147,483,647, so it must be kept as a long
        // all the way. The group is sent as the text "3" and must still be read as the number 3.
        var stub = Stub(HubAnswers.Tracker(initialize: HubAnswers.Initialize(
            playerId: 9_000_000_000,
            gameSettings: new { minClientVersion = 0, appStoreId = (string?)null, trackProgress = true, liveTuneEnabled = true, adjustGiftEvent = "gift" },
            extra: new() { ["abTestId"] = 12, ["abTestGroup"] = "3", ["serverTime"] = serverMs })));
        // The answer does not mention PersistentProgressEnabled, so this local value must survive
        // the merge while the server's values are added.
        _bed.AddController(stub.Url + "/tracker", new GameSettings { PersistentProgressEnabled = true });
        var received = new List<long>();
        // Registered before the answer arrives, so it runs on initialization. The cast unboxes and
        // throws unless the value is exactly a long.
        ZetHub.DoAfterInitialized((parameters, _) => received.Add((long)parameters["playerId"]!));
        _bed.StepUntilInitialized();

        Assert.Equal(9_000_000_000, ZetHub.PlayerId);
        Assert.Equal([9_000_000_000L], received);
        Assert.Equal(12, ZetHub.Config!.AbTestId);
        Assert.Equal(3, ZetHub.Config.AbTestGroup);
        Assert.InRange((DateTime.UtcNow.AddHours(-1) - ZetHub.ServerTimeNow).Duration().TotalSeconds, 0, 60);
        Assert.True(ZetHub.GameSettings.LiveTuneEnabled);
        Assert.Equal("gift", ZetHub.GameSettings.AdjustGiftEventToken);
        Assert.True(ZetHub.GameSettings.PersistentProgressEnabled);
        int ran = 0;
        // Registered after initialization, so the callback must run during this call; no step
        // follows that could run it later.
        ZetHub.DoAfterInitialized(() => ran++);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void AnAnswerWithoutAbTestLeavesItAtZero()
    {
        // The default answer has neither abTestId nor abTestGroup, which is allowed; only an id
        // without its group is refused.
        var stub = Stub(HubAnswers.Tracker());
        _bed.AddController(stub.Url + "/tracker");
        _bed.StepUntilInitialized();
        Assert.Equal(0, ZetHub.Config!.AbTestId);
        Assert.Equal(0, ZetHub.Config.AbTestGroup);
    }
}
