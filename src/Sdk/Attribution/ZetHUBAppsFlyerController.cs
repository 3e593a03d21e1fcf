using System.Globalization;
using System.Text;
using Quillmoor.Engine;
using Quillmoor.Sdk.Hub;
using Quillmoor.Sdk.Logging;
using Quillmoor.Sdk.Utils;
using ZettaCoroutine;
using ZettaUtils;

namespace Quillmoor.Sdk.Attribution;

/// <summary>
/// Starts the attribution service, stores the install's conversion data once for the backend and triggers the
/// backend's attribution update, tells whether the session came through a campaign link, and sends the
/// first-session, tracking-authorization and other parts' in-app events.
/// </summary>
public sealed class ZetHUBAppsFlyerController : SingletonBehaviour<ZetHUBAppsFlyerController>, IAppsFlyerConversionData
{
    /// <summary>The event sent on an install's first session, with its "Source".</summary>
    public const string FirstSessionEvent = "FirstSession";
    /// <summary>The event sent for each step of the native tracking-authorization request.</summary>
    public const string NativeOverlayEvent = "ATTNativeOverlay";
    /// <summary>The event sent with the decision taken on the game's own authorization overlay.</summary>
    public const string CustomOverlayEvent = "ATTCustomOverlay";
    /// <summary>The name format of the level-reached event; {0} is the level.</summary>
    public const string LevelReachedEventFormat = "level_reached_{0}";

    private static readonly CompositeFormat _levelReachedEventFormat = CompositeFormat.Parse(LevelReachedEventFormat);
    /// <summary>The conversion status of an install that came through no campaign.</summary>
    public const string OrganicStatus = "Organic";

    private static bool _isAuthorizationInitiatedAtStart;
    private static int _authorizationCount;
    private static bool _isInitialAuthorization;

    private readonly List<string> _excludedFieldList =
    [
        "click_time", "is_branded_link", "ts", "agency", "http_referrer", "af_cpi", "cost_cents_USD", "is_universal_link",
        "install_time", "iscache", "af_click_lookback", "af_r", "clickid", "is_first_launch", "redirect_response_data",
        "orig_cost", "match_type", "retargeting_conversion_type", "af_message",
    ];

    // Scene data of the service's link handling; the controller itself does not read it.
    [SerializeField] private int _attTimeoutInterval = 0;
    [SerializeField] private AppsFlyerUniversalLinkingConfig _universalLinkingConfig = new();
    [SerializeField] private AppsFlyerUniversalLinkingConfig _lastSavedConfig = new();
    [SerializeField] private bool _simulateDeeplink = false;

    private IAppsFlyerService? _service;
    private OutsideServiceSettings? _settings;
    private bool _isDeeplinkCheckCompleted;
    private string _afStatus = "";

    /// <summary>Raised when the deep-link check completes, with whether a conversion status was received.</summary>
    public event Action<bool>? DeeplinkCheckCompleted;

    /// <summary>The controller's logger.</summary>
    public static ZetLog Log { get; private set; } = NewLog();

    /// <summary>The attribution SDK in use.</summary>
    public IAppsFlyerService Service => _service ??= new LocalAppsFlyerService();

    /// <summary>True unless this install's conversion status is exactly "Organic" (an empty status counts as a campaign).</summary>
    public bool IsDeeplinkSession => _afStatus != OrganicStatus;

    /// <summary>The conversion status ("af_status") of this install; empty until received.</summary>
    public string AfStatus => _afStatus;

    /// <summary>
    /// Whether the deep-link check is done; setting it true raises <see cref="DeeplinkCheckCompleted"/>.
    /// </summary>
    public bool IsDeeplinkCheckCompleted
    {
        get => _isDeeplinkCheckCompleted;
        set
        {
            _isDeeplinkCheckCompleted = value;
            if (value)
                DeeplinkCheckCompleted?.Invoke(!string.IsNullOrEmpty(_afStatus));
        }
    }

    /// <summary>Scene data for the service's authorization wait.</summary>
    public int AttTimeoutInterval => _attTimeoutInterval;

    /// <summary>Scene data of the service's link handling.</summary>
    public AppsFlyerUniversalLinkingConfig UniversalLinkingConfig => _universalLinkingConfig;

    /// <summary>Scene data: the link settings last saved.</summary>
    public AppsFlyerUniversalLinkingConfig LastSavedConfig => _lastSavedConfig;

    /// <summary>Scene data: whether a deep link is simulated in the editor.</summary>
    public bool SimulateDeeplink => _simulateDeeplink;

    /// <summary>The service's developer key: a build setting, never logged.</summary>
    private string DevToken => (_settings ??= OutsideServiceSettings.FromEnvironment()).AppsFlyerDevKey;

    [ResetOnNewHost]
    internal static void ResetStatics()
    {
        _isAuthorizationInitiatedAtStart = false;
        _authorizationCount = 0;
        _isInitialAuthorization = false;
        Log = NewLog();
    }

    private static ZetLog NewLog() => new(nameof(ZetHUBAppsFlyerController), DebugLevels.Debug);

    /// <summary>Chooses the SDK and the settings; call it before the component is added (the local stand-in otherwise).</summary>
    public ZetHUBAppsFlyerController WithService(IAppsFlyerService? service, OutsideServiceSettings? settings = null)
    {
        _service = service;
        _settings = settings;
        return this;
    }

    /// <inheritdoc />
    protected override void OnAwake()
    {
    }

    /// <inheritdoc />
    protected override void Start()
    {
        Scene.KeepAcrossSceneLoads(SceneObject);
        if (ZetHubIDFAController.IsAuthorizationNeeded() && ZetHubIDFAController.IDFAAuthorizationStatus == IDFAAuthorizationStatus.NotDetermined)
            ZetHubIDFAController.AuthorizationStatusChanged += OnAuthorizationStatusChanged;
        // Raised only where the authorization prompt exists.
        ZetHubIDFAController.IDFANativeUiAuthorizationInitiated += OnNativeAuthorizationInitiated;

        Service.SetIsDebug(false);
        Service.StartAdRevenue();

        var deviceId = Prefs.GetString("hubDeviceId", "");
        if (string.IsNullOrEmpty(deviceId))
            deviceId = DeviceUtility.GetDeviceUniqueId();
        Log.Debug("Device ID: " + deviceId, "Appsflyer Start");
        Service.SetCustomerUserId(DeviceUtility.GetDeviceUniqueId());

        var appId = Application.Identifier;
        if (string.IsNullOrEmpty(appId))
        {
            Log.Warning("Appsflyer cannot be initialized since AndroidId cannot be found in the project.");
        }
        else
        {
            Service.SetCollectAndroidId(true);
            Service.InitSdk(DevToken, appId, this);
        }
        Service.StartSdk();

        ZetHubControllerBase.DoAfterInitialized(() =>
        {
            if (ZetHub.Config is not { IsFirstSession: true } config)
                return;
            Log.Debug("Sending first session report...");
            Report(FirstSessionEvent, new Dictionary<string, string> { ["Source"] = config.GetNonEmptyRefSource() });
            Log.Debug("First session report sent!");
        });
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        ZetHubIDFAController.AuthorizationStatusChanged -= OnAuthorizationStatusChanged;
        ZetHubIDFAController.IDFANativeUiAuthorizationInitiated -= OnNativeAuthorizationInitiated;
    }

    /// <summary>Sends an in-app event through the service.</summary>
    public void Report(string eventName, Dictionary<string, string>? eventValues = null) => Service.SendEvent(eventName, eventValues);

    /// <summary>Reports the "level_reached_{0}" event of <paramref name="levelReached"/>, without values.</summary>
    public void SendLevelReachedEvent(int levelReached)
    {
        Log.Debug("Sending level reached event: " + levelReached.ToString(CultureInfo.InvariantCulture));
        Report(string.Format(CultureInfo.InvariantCulture, _levelReachedEventFormat, levelReached));
    }

    /// <inheritdoc />
    public void onConversionDataSuccess(string conversionData)
    {
        Log.Debug("didReceiveConversionData", conversionData);
        Log.Debug("AppsFlyerId: " + Service.GetAppsFlyerId());
        // The store needs the backend configuration, which the backend controller creates at its start.
        if (ZetHub.Config is not { } config)
        {
            CoroutineController.DoAfterCondition(() => ZetHub.Config is not null, () =>
            {
                if (ZetHub.Config is { } later)
                    HandleConversionData(later, conversionData);
            });
            return;
        }
        HandleConversionData(config, conversionData);
    }

    /// <inheritdoc />
    public void onConversionDataFail(string error) => Log.Debug("didReceiveConversionDataWithError", error);

    /// <inheritdoc />
    public void onAppOpenAttribution(string attributionData)
    {
        Log.Debug("onAppOpenAttribution", attributionData);
        _ = Service.CallbackStringToDictionary(attributionData);
    }

    /// <inheritdoc />
    public void onAppOpenAttributionFailure(string error) => Log.Debug("onAppOpenAttributionFailure", error);

    private void HandleConversionData(ZetHubConfig config, string conversionData)
    {
        var received = Service.CallbackStringToDictionary(conversionData);
        bool firstLaunch = received.TryGetValue("is_first_launch", out var launch) && IsTrue(launch);
        // A fresh map, so the kept keys stay in the order the service sent them.
        var map = new Dictionary<string, object?>(received.Count + 1);
        foreach (var (key, value) in received)
        {
            if (!_excludedFieldList.Contains(key))
                map[key] = value;
        }
        if (!map.ContainsKey("appsFlyerId"))
            map["appsFlyerId"] = Service.GetAppsFlyerId();
        if (firstLaunch)
        {
            Log.Debug("First Launch, writing conversion data");
            config.ConversionData = Service.ToJson(map);
        }
        var status = map.TryGetValue("af_status", out var raw) && raw is not null ? ZetHubHelper.TextOf(raw) : "";
        SetAttribution(status);
    }

    private void SetAttribution(string status)
    {
        _afStatus = status;
        Log.Info(IsDeeplinkSession ? "Valid Deeplink is FOUND!" : "Valid deeplink could NOT be found!");
        if (ZetHub.Config is { IsAttributionUpdated: true })
            Log.Debug("Attribution is ALREADY updated!");
        else
            ZetHub.DoAfterInitialized(() => ZetHub.Reporting?.UpdatePlayerAttribution());
        IsDeeplinkCheckCompleted = true;
    }

    private void OnAuthorizationStatusChanged(IDFAAuthorizationStatus status)
    {
        Log.Debug("Report Authorization status: ", status.ToString());
        ReportAuthorizationEvent(status.ToString());
    }

    private void OnNativeAuthorizationInitiated(bool atStart, bool isInitial, int count)
    {
        _isAuthorizationInitiatedAtStart = atStart;
        _isInitialAuthorization = isInitial;
        _authorizationCount = count;
        ReportAuthorizationEvent("Initiated");
    }

    /// <summary>Reports "ATTNativeOverlay" with the A/B test, the decision and the last authorization request's details.</summary>
    public void ReportAuthorizationEvent(string decision)
    {
        ZetHub.DoAfterInitialized(() =>
        {
            var config = ZetHub.Config;
            var abTestId = (config?.AbTestId ?? 0).ToString(CultureInfo.InvariantCulture);
            var abTestGroup = (config?.AbTestGroup ?? 0).ToString(CultureInfo.InvariantCulture);
            var atStart = _isAuthorizationInitiatedAtStart ? "True" : "False";
            var isInitial = _isInitialAuthorization ? "True" : "False";
            var count = _authorizationCount.ToString(CultureInfo.InvariantCulture);
            Log.Debug(string.Format(CultureInfo.InvariantCulture,
                "ATTNativeOverlay event Reported!\nAbTestId: {0}\nAbTestGroup: {1}\nResult: {2}\nAtStart: {3}\nIsInitial: {4}\nCount: {5}",
                abTestId, abTestGroup, decision, atStart, isInitial, count));
            Report(NativeOverlayEvent, new Dictionary<string, string>
            {
                ["AbTestId"] = abTestId,
                ["AbTestGroup"] = abTestGroup,
                ["Result"] = decision,
                ["AtStart"] = atStart,
                ["IsInitial"] = isInitial,
                ["Count"] = count,
            });
        });
    }

    private static bool IsTrue(object? value) => value switch
    {
        bool b => b,
        string s => string.Equals(s, "true", StringComparison.OrdinalIgnoreCase),
        long l => l != 0,
        _ => false,
    };
}
