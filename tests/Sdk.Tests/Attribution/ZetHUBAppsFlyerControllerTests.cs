/*
 * Checks how install attribution travels from the AppsFlyer service through the controller to the
 * hub's tracker, and how events go the other way. The tests put the controller on a local or
 * silent service, add the hub controller against a real test server or a stub, step frames, and
 * then look at Prefs, the log, the tracker's requests and the recorded service calls. Conversion
 * data of a first launch is stored and sent with the player's attribution update; the deeplink
 * check depends on the same data.
 */
using Quillmoor.Engine;
using Quillmoor.Sdk.Attribution;
using Quillmoor.Sdk.Hub;
using Quillmoor.Sdk.Tests.Hub;
using Quillmoor.Sdk.Utils;
using Json = Quillmoor.Engine.Json.Json;

namespace Quillmoor.Sdk.Tests.Attribution;

public sealed class ZetHUBAppsFlyerControllerTests : IDisposable
{
    private const string DevKey = "Ab3dEfGh1jKlMn0pQrStUv";

    private readonly HubTestBed _bed = new();
    private readonly LocalAppsFlyerService _sdk = new();
    /// <summary>
    /// Collects each result of the completion event, so tests can check both its value and how
    /// often it was raised.
    /// </summary>
    private readonly List<bool> _deeplinkChecks = new();

    public void Dispose() => _bed.Dispose();

    private ZetHUBAppsFlyerController AddAttribution()
    {
        // The service is attached before the component joins the scene, because the controller
        // makes its start-up calls to it there.
        var controller = new ZetHUBAppsFlyerController().WithService(_sdk, new OutsideServiceSettings { AppsFlyerDevKey = DevKey });
        controller = new SceneObject("AppsFlyer").AddComponent(controller);
        controller.DeeplinkCheckCompleted += _deeplinkChecks.Add;
        return controller;
    }

    private List<OutsideServiceCall> Events => _sdk.Log.CallsNamed("sendEvent").ToList();

    /// <summary>
    /// A list of pairs and not a dictionary, so that comparing it also checks the order of the
    /// values.
    /// </summary>
    private static List<(string, string)> Pairs(OutsideServiceCall call) =>
        call.Values!.Select(v => (v.Key, OutsideServiceLog.TextOf(v.Value))).ToList();

    private bool HasLine(string text) => _bed.Host.LogLines.Any(l => l.Message.Contains(text, StringComparison.Ordinal));

    /// <summary>
    /// Builds the conversion data as JSON by hand. Leaving out the status gives data that does not
    /// say whether the install was organic.
    /// </summary>
    private static string Organic(bool firstLaunch, bool withStatus = true) =>
        "{" + (withStatus ? "\"af_status\":\"Organic\"," : "") + "\"af_message\":\"organic install\",\"is_first_launch\":" +
        (firstLaunch ? "true" : "false") + ",\"install_time\":\"2026-12-23 06:00:00.000\",\"iscache\":false,\"click_time\":\"x\",\"media_source\":\"none\"}";

    [Fact]
    public void AnOrganicFirstInstallStoresItsDataOnceAndTheRealTrackerTakesTheAttribution()
    {
        using var server = new TestHubServer();
        var controller = AddAttribution();
        _bed.AddController(server.TrackerUrl);
        // Stepping until the update is confirmed means the whole path, from service callback to
        // tracker answer, has run.
        Assert.True(_bed.Net.StepUntil(() => ZetHub.Config is { IsAttributionUpdated: true }));

        var stored = Json.Parse(Prefs.GetString("hubConversionData")) as Dictionary<string, object?>;
        Assert.NotNull(stored);
        // Only these two keys are stored; the message, times and other fields of the conversion
        // data are dropped.
        Assert.Equal(["af_status", "appsFlyerId"], stored.Keys);
        Assert.Equal(_sdk.GetAppsFlyerId(), stored["appsFlyerId"]);
        Assert.False(controller.IsDeeplinkSession);
        Assert.True(controller.IsDeeplinkCheckCompleted);
        // True reports that no deeplink was found, the opposite sense to IsDeeplinkSession; raised
        // once.
        Assert.Equal([true], _deeplinkChecks);
        Assert.True(HasLine("Valid deeplink could NOT be found!"));
        var player = server.Store.FindPlayer(HubTestBed.GameId, ZetHub.PlayerId)!;
        // The server holds the same text as Prefs, so the data was passed on unchanged.
        Assert.Equal(Prefs.GetString("hubConversionData"), player.ConversionData);

        var firstSession = Assert.Single(Events);
        Assert.Equal("FirstSession", firstSession.Name);
        Assert.Equal([("Source", "Organic")], Pairs(firstSession));
        Assert.Equal(_bed.Host.Platform.DeviceId, _sdk.CustomerUserId);
        // The order matters: the customer id is set before the SDK is initialized, and starting
        // comes last.
        Assert.Equal(["setIsDebug", "startAdRevenue", "setCustomerUserId", "setCollectAndroidId", "initSDK", "startSDK"],
            _sdk.Log.Calls.Take(6).Select(c => c.Call));

        // Asked again, the update is not resent.
        ZetHub.Reporting!.UpdatePlayerAttribution();
        _bed.Net.StepFrames(3);
        Assert.True(HasLine("Player Attribution data is ALREADY updated!"));
        // The developer key goes to the SDK only: no log line and no recorded call carries it.
        Assert.DoesNotContain(_bed.Host.LogLines, l => l.Message.Contains(DevKey, StringComparison.Ordinal));
        Assert.DoesNotContain(DevKey, File.ReadAllText(Path.Combine(_bed.DataDirectory, OutsideServiceLog.FileName)), StringComparison.Ordinal);
    }

    [Fact]
    public void DataOfALaterLaunchStoresNothingButStillAsksForTheUpdate()
    {
        var stub = new TrackerStub(_bed);
        // The service has seen this install start before: its data says so.
        Prefs.SetInt(LocalAppsFlyerService.LaunchedKey, 1);
        var controller = AddAttribution();
        _bed.AddController(stub.TrackerUrl);
        _bed.StepUntilInitialized();
        _bed.Net.StepFrames(3);

        Assert.False(Prefs.HasKey("hubConversionData"));
        // The update is attempted but stops at this message, so no request reaches the tracker.
        // The deeplink check completes all the same.
        Assert.True(HasLine("Conversion Data is EMPTY!"));
        Assert.Empty(stub.Requests("updatePlayerAppsFlyerAttributes"));
        Assert.True(controller.IsDeeplinkCheckCompleted);
    }

    [Fact]
    public void DataWithoutAStatusCountsAsACampaignButReportsNoStatus()
    {
        var stub = new TrackerStub(_bed);
        var controller = AddAttribution();
        _bed.AddController(stub.TrackerUrl);
        _bed.StepUntilInitialized();
        // Drops the result of the normal start-up, so that only the callback made by hand below is
        // counted.
        _deeplinkChecks.Clear();
        controller.onConversionDataSuccess(Organic(firstLaunch: true, withStatus: false));

        Assert.True(controller.IsDeeplinkSession);
        // A missing status is not read as organic, so the session counts as a deeplink and the
        // event carries false.
        Assert.Equal([false], _deeplinkChecks);
        Assert.True(HasLine("Valid Deeplink is FOUND!"));
    }

    [Fact]
    public void AFailedConversionLeavesTheCheckOpenAndStoresNothing()
    {
        var stub = new TrackerStub(_bed);
        // The silent service does not call back, so the failure below is the only conversion
        // result the controller gets.
        var controller = new ZetHUBAppsFlyerController().WithService(new SilentSdk());
        controller = new SceneObject("AppsFlyer").AddComponent(controller);
        _bed.AddController(stub.TrackerUrl);
        _bed.StepUntilInitialized();
        controller.onConversionDataFail("network down");
        _bed.Net.StepFrames(2);

        // A failure is no answer about the deeplink, so the check stays open instead of being
        // reported as done.
        Assert.False(controller.IsDeeplinkCheckCompleted);
        Assert.False(Prefs.HasKey("hubConversionData"));
        Assert.Empty(stub.Requests("updatePlayerAppsFlyerAttributes"));
    }

    [Fact]
    public void ARefusedUpdateIsRetriedAfterTenSecondsAndAPartialAnswerKeepsTheOtherRefs()
    {
        var stub = new TrackerStub(_bed);
        int calls = 0;
        // The first request is refused and later ones succeed. Interlocked keeps the count right
        // even if requests are handled on another thread.
        stub.On("updatePlayerAppsFlyerAttributes", _ => Interlocked.Increment(ref calls) == 1
            ? TrackerStub.RetryLater()
            : TrackerStub.Ok(",\"refSource\":\"ads\",\"refAdGroup\":7"));
        // Stored beforehand and missing from the tracker's answer, to show that an absent field
        // leaves the old value alone.
        Prefs.SetString("hubRefCampaign", "winter");
        AddAttribution();
        _bed.AddController(stub.TrackerUrl);
        Assert.True(_bed.Net.StepUntil(() => stub.Requests("updatePlayerAppsFlyerAttributes").Count == 1));
        // Half a second short of the retry delay, so there must still be just one request.
        _bed.Net.StepSeconds(9.5f);
        Assert.Single(stub.Requests("updatePlayerAppsFlyerAttributes"));

        // Another 100 frames at most are enough to pass the ten-second mark and receive the second
        // answer.
        Assert.True(_bed.Net.StepUntil(() => ZetHub.Config!.IsAttributionUpdated, 100));
        var requests = stub.Requests("updatePlayerAppsFlyerAttributes");
        Assert.Equal(2, requests.Count);
        // The retry sends the same conversion data as the refused request.
        Assert.Equal(requests[0].Field("conversionData"), requests[1].Field("conversionData"));
        var config = ZetHub.Config!;
        Assert.Equal("ads", config.RefSource);
        Assert.Equal("winter", config.RefCampaign);
        // The answer holds the number 7, which is kept as text.
        Assert.Equal("7", config.RefAdGroup);
        // Neither stored before nor part of the answer, so it stays null.
        Assert.Null(config.RefCreative);
        Assert.Contains(_bed.Errors, e => e.Contains("UpdatePlayerAppsFlyerAttribution FAILED!\nresponseCode: 503"));

        // Three times the retry delay, enough to show that success has ended the retries.
        _bed.Net.StepSeconds(30f);
        Assert.Equal(2, stub.Requests("updatePlayerAppsFlyerAttributes").Count);
    }

    [Fact]
    public void ALaterRunSendsNoFirstSessionEvent()
    {
        using var server = new TestHubServer();
        // Marks the install as already used before the hub controller starts and works out the
        // session.
        Prefs.SetInt("hubIsFirstTime", 0);
        AddAttribution();
        _bed.AddController(server.TrackerUrl);
        _bed.StepUntilReady();
        _bed.Net.StepFrames(3);

        Assert.False(ZetHub.Config!.IsFirstSession);
        Assert.DoesNotContain(Events, e => e.Name == "FirstSession");
    }

    [Fact]
    public void WithoutAnApplicationIdentifierTheSdkStartsUninitialized()
    {
        // Cleared before the controller is added, because the identifier is checked while it
        // starts up.
        _bed.Host.Platform.Identifier = "";
        AddAttribution();
        _bed.Host.Step();

        Assert.DoesNotContain(_sdk.Log.Calls, c => c.Call is "initSDK" or "setCollectAndroidId");
        // Only initialization and the Android id are left out; the start call is still made.
        Assert.Contains(_sdk.Log.Calls, c => c.Call == "startSDK");
        Assert.True(HasLine("Appsflyer cannot be initialized since AndroidId cannot be found in the project."));
    }

    [Fact]
    public void AuthorizationAndLevelEventsCarryTheirValuesInOrder()
    {
        // The group numbers arrive with the tracker's answer, so they are unknown until
        // initialization.
        var stub = new TrackerStub(_bed, HubAnswers.Initialize(extra: new() { ["abTestId"] = 3, ["abTestGroup"] = 2 }));
        var controller = AddAttribution();
        _bed.AddController(stub.TrackerUrl);
        controller.ReportAuthorizationEvent("Denied");
        // Held back until the test group is known. After initialization the event goes out once,
        // with 3 and 2 filled in.
        Assert.DoesNotContain(Events, e => e.Name == "ATTNativeOverlay");
        _bed.StepUntilInitialized();
        controller.SendLevelReachedEvent(12);

        var overlay = Assert.Single(Events, e => e.Name == "ATTNativeOverlay");
        Assert.Equal(
            [("AbTestId", "3"), ("AbTestGroup", "2"), ("Result", "Denied"), ("AtStart", "False"), ("IsInitial", "False"), ("Count", "0")],
            Pairs(overlay));
        var level = Assert.Single(Events, e => e.Name == "level_reached_12");
        // An event without values passes null and not an empty dictionary.
        Assert.Null(level.Values);
    }

    [Fact]
    public void OtherPartsEventsPassThroughWithTheirValuesInOrder()
    {
        var controller = AddAttribution();
        _bed.Host.Step();
        // Goes through the static instance, as other components would; here the values are passed
        // on as given, without waiting for the hub.
        ZetHUBAppsFlyerController.Instance!.Report("ATTCustomOverlay", new()
        {
            ["AbTestId"] = "0", ["AbTestGroup"] = "0", ["Result"] = "Later", ["AtStart"] = "True", ["IsInitial"] = "True", ["Count"] = "1",
        });

        Assert.Same(controller, ZetHUBAppsFlyerController.Instance);
        var overlay = Assert.Single(Events, e => e.Name == "ATTCustomOverlay");
        Assert.Equal(
            [("AbTestId", "0"), ("AbTestGroup", "0"), ("Result", "Later"), ("AtStart", "True"), ("IsInitial", "True"), ("Count", "1")],
            Pairs(overlay));
        // The settings' text form must leave the developer key out, so that printing them cannot
        // reveal it.
        Assert.DoesNotContain(DevKey, new OutsideServiceSettings { AppsFlyerDevKey = DevKey }.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// A service that accepts its calls and does nothing with them. It ignores the listener given
    /// to InitSdk, so a test decides which conversion result arrives and when.
    /// </summary>
    private sealed class SilentSdk : IAppsFlyerService
    {
        public void SetIsDebug(bool isDebug) { }
        public void StartAdRevenue() { }
        public void SetCustomerUserId(string customerUserId) { }
        public void SetCollectAndroidId(bool collect) { }
        public void InitSdk(string devKey, string appId, IAppsFlyerConversionData listener) { }
        public void StartSdk() { }
        public string GetAppsFlyerId() => "1-2";
        public Dictionary<string, object?> CallbackStringToDictionary(string json) => new();
        public string ToJson(IReadOnlyDictionary<string, object?> map) => "{}";
        public void SendEvent(string eventName, Dictionary<string, string>? eventValues) { }
    }
}
