/*
 * Checks how ZetHub.RemoteSettings and the RemoteInt, RemoteBool and RemoteString variables get
 * their values from the server's settings or from the copy in Prefs under "settings". The look-up
 * tests use OfflineWith, which sets the outcome by hand and needs no controller. The others start
 * a stub tracker or cut the network, create the variables, then add the controller and step until
 * it is ready. Between them they cover typed conversion, defaults, the timing of initialization
 * and when the stored copy may be replaced.
 */
using Quillmoor.Engine;
using Quillmoor.Sdk.Hub;
using Quillmoor.Sdk.Hub.RemoteSettings;
using Status = Quillmoor.Sdk.Hub.ZetHub.InitializationStatus;

namespace Quillmoor.Sdk.Tests.Hub;

public sealed class RemoteSettingsTests : IDisposable
{
    /// <summary>
    /// Holds numbers, numeric and plain text, null, a map and lists, so each typed getter meets
    /// both values it can read and values it cannot.
    /// </summary>
    private const string Stored =
        """{"i":5,"f":"2.5","b":"TRUE","s":"text","ff":5.5,"bad":"x","m":{"a":1},"l":[1,"x",3],"ls":["x"],"n":null}""";

    private readonly HubTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The text goes into Prefs before the provider is fetched and the status set to Failed. After
    /// that the look-ups answer at once, with no frame stepped. Null leaves Prefs without a copy.
    /// </summary>
    private ZetRemoteSettingsProvider OfflineWith(string? stored)
    {
        if (stored is not null)
            Prefs.SetString("settings", stored);
        var provider = ZetHub.RemoteSettings;
        ZetHub.Status = Status.Failed;
        return provider;
    }

    [Fact]
    public void LookUpsAnswerFromTheStoredCopyWithTheirTypedRules()
    {
        var p = OfflineWith(Stored);
        Assert.True(p.IsRemoteSettingsReceived);

        Assert.Equal(5, p.GetInt("i", 9));
        // The default is for a missing key only. A key that is present but not a whole number,
        // such as 5.5 or "x", reads as 0 and not as 9.
        Assert.Equal(0, p.GetInt("ff", 9));
        Assert.Equal(0, p.GetInt("bad", 9));
        Assert.Equal(9, p.GetInt("missing", 9));
        Assert.Equal(2.5f, p.GetFloat("f", 1f));
        Assert.Equal(5.5f, p.GetFloat("ff", 1f));
        Assert.Equal(0f, p.GetFloat("bad", 1f));
        // Text is matched without regard to case, so "TRUE" is true. The number 5 is no boolean
        // and reads as false, not as the default.
        Assert.True(p.GetBool("b", false));
        Assert.False(p.GetBool("i", true));
        Assert.True(p.GetBool("missing", true));
        Assert.Equal("5", p.GetString("i", "d"));
        Assert.Equal("text", p.GetString("s", "d"));
        // A null value counts as present: HasKey is true and the text is empty, where a missing
        // key gives "d".
        Assert.Equal("", p.GetString("n", "d"));
        Assert.Equal("d", p.GetString("missing", "d"));
        Assert.True(p.HasKey("n"));
        Assert.False(p.HasKey("missing"));
        // Elements that do not fit the type are skipped, so [1,"x",3] gives 1 and 3 as integers
        // but all three as text. If none fits, as in ["x"], the default list is returned.
        Assert.Equal([1, 3], p.GetArray<int>("l", [7]));
        Assert.Equal(["1", "x", "3"], p.GetArray<string>("l", null));
        Assert.Equal([7], p.GetArray<int>("ls", [7]));
        // None of the conversions so far may log an error. Asking for a list where the value is a
        // plain number, as the next line does, is logged.
        Assert.Empty(_bed.Errors);

        Assert.Equal([7], p.GetArray<int>("i", [7]));
        Assert.Contains(_bed.Errors, e => e.Contains("Incoming object is NOT list!!!!", StringComparison.Ordinal));
        Assert.Equal(1L, p.GetObject("m", null)["a"]);
        var fallback = new Dictionary<string, object?> { ["z"] = 1 };
        var copy = p.GetObject("i", fallback);
        // The default map comes back as a copy with equal content, so a caller who changes the
        // result does not change the fallback.
        Assert.NotSame(fallback, copy);
        Assert.Equal(fallback, copy);
    }

    [Fact]
    public void WithoutAStoredCopyLookUpsGiveTheirDefaultsAndSaySo()
    {
        var p = OfflineWith(null);
        var interval = new RemoteInt("idfaAuthorizationInterval", 3);

        Assert.False(p.IsRemoteSettingsReceived);
        Assert.Equal(7, p.GetInt("i", 7));
        Assert.False(p.HasKey("i"));
        Assert.Equal(3, (int)interval);
        Assert.False(interval.IsUpdated);
        Assert.Contains(_bed.Errors, e => e.Contains("MoxRemoteSettings did NOT received!", StringComparison.Ordinal));
    }

    [Fact]
    public void ABrokenStoredCopyIsLoggedAndReadAsEmpty()
    {
        var p = OfflineWith("{oops");
        // Unreadable text still counts as received settings, only empty ones. Look-ups then give
        // their defaults, and the stored text is left as it was.
        Assert.True(p.IsRemoteSettingsReceived);
        Assert.Equal(4, p.GetInt("i", 4));
        Assert.Contains(_bed.Errors, e => e.Contains("Remote settings are not a JSON object", StringComparison.Ordinal));
        Assert.Equal("{oops", Prefs.GetString("settings"));
    }

    [Fact]
    public void TheProviderIsInitializedOnePhysicsStepAfterTheOutcome()
    {
        var p = ZetHub.RemoteSettings;
        int initialized = 0;
        p.DoAfterInitialized(() => initialized++);
        ZetHub.Status = Status.WaitingToConnectInternet;

        Assert.True(p.IsRemoteSettingsReceived == false && !p.IsInitialized);
        // The outcome alone does not initialize the provider, and neither does the first frame; it
        // has to happen within the three after that.
        _bed.Net.Step();
        Assert.False(p.IsInitialized);
        Assert.True(_bed.Net.StepUntil(() => p.IsInitialized, 3));
        Assert.Equal(1, initialized);
        // Once the provider is initialized, a callback runs at once inside the call. The earlier
        // one waited for initialization and ran once.
        p.DoAfterInitialized(() => initialized++);
        Assert.Equal(2, initialized);
    }

    /// <summary>
    /// A key that is present always marks the variable as updated, even when 5.5 is unreadable as
    /// an integer and gives 0. Only a missing key keeps the default 3 and raises no ValueUpdated.
    /// </summary>
    [Theory]
    [InlineData("{\"idfaAuthorizationInterval\":5}", 5, true)]
    [InlineData("{\"idfaAuthorizationInterval\":5.5}", 0, true)]
    [InlineData("{\"idfaAuthorizationInterval\":\"5\"}", 5, true)]
    [InlineData("{\"other\":1}", 3, false)]
    public void AVariableTakesTheServersValue(string settings, int expected, bool updated)
    {
        var stub = _bed.Net.StartStub(HubAnswers.Tracker(initialize: HubAnswers.Initialize(settings: System.Text.Json.JsonDocument.Parse(settings).RootElement)));
        var interval = new RemoteInt("idfaAuthorizationInterval", 3);
        int updates = 0;
        interval.ValueUpdated += () => updates++;
        _bed.AddController(stub.Url + "/tracker");
        _bed.StepUntilReady();

        Assert.Equal(expected, (int)interval);
        Assert.Equal(3, interval.Default);
        Assert.Equal(updated, interval.IsUpdated);
        Assert.Equal(updated ? 1 : 0, updates);
        // The stored copy is the server's settings text, character for character.
        Assert.Equal(settings, Prefs.GetString("settings"));
    }

    [Fact]
    public void ASuccessAfterAnOfflineStartUpdatesTheVariablesAndInitializesAgain()
    {
        Prefs.SetString("settings", "{\"idfaAuthorizationInterval\":2,\"idfaAuthorizationEnabled\":false}");
        var stub = _bed.Net.StartStub(HubAnswers.Tracker(initialize: HubAnswers.Initialize(settings: new { idfaAuthorizationInterval = 8 })));
        _bed.Host.Platform.Reachability = Quillmoor.Engine.Platform.NetworkReachability.NotReachable;
        var interval = new RemoteInt("idfaAuthorizationInterval", 3);
        var enabled = new RemoteBool("idfaAuthorizationEnabled", true);
        int initializedEvents = 0, readyCalls = 0;
        ZetHub.RemoteSettings.Initialized += _ => initializedEvents++;
        ZetHub.RemoteSettings.DoAfterInitialized(() => readyCalls++);
        _bed.AddController(stub.Url + "/tracker");
        // Offline the client is ready within a few frames and uses the stored copy: 2 and false
        // instead of the defaults 3 and true.
        _bed.StepUntilReady(maxFrames: 10);
        Assert.Equal(2, (int)interval);
        Assert.False(enabled);

        _bed.Host.Platform.Reachability = Quillmoor.Engine.Platform.NetworkReachability.ReachableViaLocalAreaNetwork;
        _bed.StepUntilInitialized(maxFrames: 200);
        _bed.Net.StepFrames(3);
        Assert.Equal(8, (int)interval);
        // The key is gone from the new settings: the variable keeps what it had and says so.
        Assert.False(enabled);
        Assert.Contains(_bed.Errors, e => e.Contains("Key: 'idfaAuthorizationEnabled' does not exist in MoxRemoteSettings.", StringComparison.Ordinal));
        // Initialized is raised for the offline start and again for the later success. A
        // DoAfterInitialized callback is used up by the first, so it runs once.
        Assert.Equal(2, initializedEvents);
        Assert.Equal(1, readyCalls);
    }

    [Fact]
    public void SettingsThatAreNotJsonTextKeepTheStoredCopy()
    {
        Prefs.SetString("settings", "{\"idfaAuthorizationInterval\":2}");
        // Here settings is a JSON object, while the client expects a string holding JSON text, the
        // form gameSettings has in the same answer. Only the settings are refused; the client
        // still initializes.
        var stub = _bed.Net.StartStub(HubAnswers.Tracker(initialize:
            """{"ServerReturnCode":0,"playerId":3,"gameSettings":"{}","settings":{"idfaAuthorizationInterval":6}}"""));
        var interval = new RemoteInt("idfaAuthorizationInterval", 3);
        _bed.AddController(stub.Url + "/tracker");
        _bed.StepUntilReady();

        Assert.Contains(_bed.Errors, e => e.Contains("not a JSON text of an object; the stored copy is used", StringComparison.Ordinal));
        Assert.Equal("{\"idfaAuthorizationInterval\":2}", Prefs.GetString("settings"));
        Assert.Equal(2, (int)interval);
        Assert.True(ZetHub.IsInitialized);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void NumbersBeyondADoubleInsideListsAndMapsReadAsTheWrongFormAndTheClientStillBecomesReady(bool fromServer)
    {
        // A double ends near 1.8e308, so 1e400 and -1e999 do not fit. They sit inside lists and
        // maps, where a variable expecting a single value meets them only as part of the wrong
        // form.
        const string Huge = """{"idfaAuthorizationInterval":[1e400],"idfaAuthorizationHeader":{"a":[2,-1e999]},"idfaAuthorizationEnabled":{"b":1e400}}""";
        string url = "http://127.0.0.1:9/tracker";
        // A JsonElement keeps the number's own text, so the huge values reach the client
        // unchanged.
        if (fromServer)
            url = _bed.Net.StartStub(HubAnswers.Tracker(initialize: HubAnswers.Initialize(settings: System.Text.Json.JsonDocument.Parse(Huge).RootElement))).Url + "/tracker";
        else
            Prefs.SetString("settings", Huge);
        var interval = new RemoteInt("idfaAuthorizationInterval", 3);
        var header = new RemoteString("idfaAuthorizationHeader", "H");
        var enabled = new RemoteBool("idfaAuthorizationEnabled", true);
        _bed.AddController(url);
        _bed.StepUntilReady();

        Assert.Equal(0, (int)interval);
        // The variable reads the map as empty text rather than its default "H", while GetString on
        // the same key returns the caller's default.
        Assert.Equal("", (string)header);
        Assert.Equal("d", ZetHub.RemoteSettings.GetString("idfaAuthorizationHeader", "d"));
        Assert.False(enabled);
        var p = ZetHub.RemoteSettings;
        Assert.Equal(0f, p.GetFloat("idfaAuthorizationInterval", 1f));
        Assert.Equal(["x"], p.GetArray<string>("idfaAuthorizationEnabled", ["x"]));
        Assert.Contains(_bed.Errors, e => e.Contains("Remote setting 'idfaAuthorizationHeader' cannot be read as text", StringComparison.Ordinal));
        Assert.Equal(Huge, Prefs.GetString("settings"));
    }
}
