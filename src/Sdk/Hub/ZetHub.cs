using System.Collections;
using System.Globalization;
using Quillmoor.Engine;
using Quillmoor.Engine.Networking;
using Quillmoor.Engine.Platform;
using Quillmoor.Engine.Routines;
using Quillmoor.Sdk.Hub.RemoteSettings;
using Quillmoor.Sdk.Logging;
using Quillmoor.Sdk.Utils;
using ZettaCoroutine;
using Json = Quillmoor.Engine.Json.Json;

namespace Quillmoor.Sdk.Hub;

/// <summary>
/// The backend client's entry point (all state is process-wide; the controller constructs it once). Registers
/// the device with the backend in the background, retrying every 10 s of real time, keeps the player id, the
/// backend's game settings, the whole initialization answer and the server clock offset, and owns the other
/// services of the client.
/// </summary>
public partial class ZetHub
{
    /// <summary>Where an initialization stands.</summary>
    public enum InitializationStatus
    {
        /// <summary>The last attempt failed; another follows after the retry interval.</summary>
        Failed = -1,
        /// <summary>No attempt yet.</summary>
        NotStarted = 0,
        /// <summary>An attempt is under way.</summary>
        Initializing = 1,
        /// <summary>An attempt after an earlier failure is under way.</summary>
        RetryingToSolveConnectionProblems = 2,
        /// <summary>No connection; the attempt waits for one.</summary>
        WaitingToConnectInternet = 3,
        /// <summary>The device is registered; final for the process.</summary>
        Initialized = 5,
    }

    /// <summary>The loopback address of a local backend; with none listening the game plays offline.</summary>
    public const string DefaultTrackerUrl = "http://127.0.0.1:5080/tracker";

    /// <summary>Seconds of real time between initialization attempts.</summary>
    public const float RetryIntervalInSeconds = 10f;
    /// <summary>The key of the backend's game settings (JSON text) in the initialization answer.</summary>
    public const string GameSettingsKey = "gameSettings";
    /// <summary>The key of the server time in the initialization answer.</summary>
    public const string ServerTimeKey = "serverTime";
    /// <summary>The key of the player id in the initialization answer.</summary>
    public const string PlayerIdKey = "playerId";

    /// <summary>The value of "clientApiVersion" in every request.</summary>
    public const float ClientApiVersion = 1.2f;

    private const int FirstTimeoutSeconds = 5;
    private const int RetryTimeoutSeconds = 10;

    private static ZetRemoteSettingsProvider? _remoteSettings;
    private static InitializationStatus _status;
    private static bool _failedOnce;
    private static Dictionary<string, object?> _parameters = new();
    private static TimeSpan _serverClientTimeDiff;
    private static DateTime _serverTime;
    private static readonly Action _startInitialization = StartInitialization;
    private static readonly Action _retryInitialize = RetryInitialize;
    // Attempts repeat every 10 s while the backend cannot be reached; what they send is built again only when it changed.
    private static WebForm? _initializeForm;
    private static InitializeFormInputs _initializeFormInputs;
    private static string? _initializeUrl;
    private static string? _initializeUrlBase;
    private static InitializeRoutine? _attempt;
    private static ZetCoroutine? _attemptRoutine;

    /// <summary>Builds the client's services around <paramref name="gameSettings"/>.</summary>
    public ZetHub(ZetHubGameSettings gameSettings)
    {
        ArgumentNullException.ThrowIfNull(gameSettings);
        GameSettings = gameSettings;
        // Session reporting, attribute reporting and live tuning are created here, before player progress.
        CreateReportingServices();
        PlayerProgress = new ZetHubPlayerProgress(gameSettings.PersistentProgressEnabled);
    }

    /// <summary>Raised once per successful initialization with the whole answer and the merged game settings.</summary>
    public static event Action<Dictionary<string, object?>, ZetHubGameSettings>? Initialized;

    /// <summary>Raised with each new status.</summary>
    public static event Action<InitializationStatus>? StatusChanged;

    /// <summary>The backend's base URL; every endpoint path is appended to it.</summary>
    public static string ZetHubTrackerUrl { get; private set; } = DefaultTrackerUrl;

    /// <summary>The platform id reported when running neither on iOS nor on Android.</summary>
    public static int SimulatePlatform { get; set; }

    /// <summary>The client's logger.</summary>
    public static ZetLog Log { get; private set; } = NewLog();

    /// <summary>The step-time tracker; created with the client.</summary>
    public static ZetHubPlayerProgress? PlayerProgress { get; private set; }

    /// <summary>The game settings: the scene's, merged with the backend's once initialization succeeded.</summary>
    public static ZetHubGameSettings GameSettings { get; private set; } = new();

    /// <summary>The device and install data; null until initialization is started.</summary>
    public static ZetHubConfig? Config { get; private set; }

    /// <summary>The backend's id of this player; 0 until initialization succeeded.</summary>
    public static long PlayerId { get; private set; }

    /// <summary>True once initialization succeeded (the player id is known).</summary>
    public static bool IsInitialized => PlayerId != 0;

    /// <summary>The remote-settings provider, created on first use.</summary>
    public static ZetRemoteSettingsProvider RemoteSettings => _remoteSettings ??= new ZetHubRemoteSettings();

    /// <summary>The whole answer of the successful initialization; empty before.</summary>
    public static IReadOnlyDictionary<string, object?> Parameters => _parameters;

    /// <summary>Where the initialization stands; setting it does nothing.</summary>
    public static InitializationStatus Status
    {
        get => _status;
        set
        {
            if (_status == value)
                return;
            _status = value;
            StatusChanged?.Invoke(value);
        }
    }

    /// <summary>
    /// True while the game plays without its backend: the device reports no network, or the last initialization
    /// attempt failed (a retry follows every 10 s) or waits for a network. False before the first attempt has an
    /// outcome, and again once the backend answered and the network is up.
    /// </summary>
    public static bool IsOffline =>
        (InternetConnectionController.IsInitialized && !InternetConnectionController.HasConnection)
        || _status is InitializationStatus.Failed or InitializationStatus.RetryingToSolveConnectionProblems
            or InitializationStatus.WaitingToConnectInternet;

    /// <summary>Now on the server's clock: device UTC time corrected by the offset received at initialization.</summary>
    public static DateTime ServerTimeNow => IsInitialized ? DateTime.UtcNow - _serverClientTimeDiff : DateTime.UtcNow;

    /// <summary>The server time last received.</summary>
    public static DateTime ServerTime => _serverTime;

    [ResetOnNewHost]
    internal static void ResetStatics()
    {
        _remoteSettings = null;
        _status = InitializationStatus.NotStarted;
        _failedOnce = false;
        _parameters = new Dictionary<string, object?>();
        _serverClientTimeDiff = TimeSpan.Zero;
        _serverTime = default;
        _initializeForm = null;
        _initializeFormInputs = default;
        _initializeUrl = null;
        _initializeUrlBase = null;
        _attempt = null;
        _attemptRoutine = null;
        Initialized = null;
        StatusChanged = null;
        ZetHubTrackerUrl = DefaultTrackerUrl;
        SimulatePlatform = 0;
        Log = NewLog();
        PlayerProgress = null;
        GameSettings = new ZetHubGameSettings();
        Config = null;
        PlayerId = 0;
        ResetReportingServices();
    }

    private static ZetLog NewLog() => new(nameof(ZetHub), DebugLevels.Debug);

    // Seams for the reporting and live-tuning services.
    static partial void CreateReportingServices();

    static partial void ResetReportingServices();

    /// <summary>
    /// Points the client at another backend: an absolute http or https URL whose path ends in "/tracker". A bad
    /// URL is logged and the current one is kept. Returns whether it was taken.
    /// </summary>
    public static bool UseTrackerUrl(string? url)
    {
        var trimmed = url?.Trim().TrimEnd('/');
        if (!Uri.TryCreate(trimmed, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Error("Tracker URL '" + url + "' is not an http or https URL; keeping " + ZetHubTrackerUrl);
            return false;
        }
        ZetHubTrackerUrl = trimmed!;
        return true;
    }

    /// <summary>Starts registering the device: at once when connected, else as soon as a connection appears.</summary>
    public static void Initialize(ZetHubConfig config)
    {
        if (IsInitialized)
        {
            Log.Error("Already initialized!", nameof(Initialize));
            return;
        }
        ArgumentNullException.ThrowIfNull(config);
        Config = config;
        if (Config.GameId == 0)
        {
            Log.Error("Please change default gameId to a valid value!");
            return;
        }
        InternetConnectionController.Initialize();
        if (!InternetConnectionController.HasConnection)
            Status = InitializationStatus.WaitingToConnectInternet;
        InternetConnectionController.DoAfterConnectionAvailable(_startInitialization);
    }

    /// <summary>A form with the three fields every request starts with.</summary>
    public static WebForm CreateRequest()
    {
        var form = new WebForm();
        form.AddField("clientApiVersion", ClientApiVersion.ToString(CultureInfo.InvariantCulture));
        form.AddField("secretKey", Config?.SecretKey ?? "");
        form.AddField("gameId", Config?.GameId ?? 0);
        return form;
    }

    /// <summary>Runs <paramref name="action"/> now when initialized, else once at the successful initialization.</summary>
    public static void DoAfterInitialized(Action<Dictionary<string, object?>, ZetHubGameSettings> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (IsInitialized)
        {
            action(_parameters, GameSettings);
            return;
        }
        Action<Dictionary<string, object?>, ZetHubGameSettings>? handler = null;
        handler = (parameters, settings) =>
        {
            Initialized -= handler;
            action(parameters, settings);
        };
        Initialized += handler;
    }

    /// <summary>Runs <paramref name="action"/> now when initialized, else once at the successful initialization.</summary>
    public static void DoAfterInitialized(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        DoAfterInitialized((_, _) => action());
    }

    /// <summary>Opens this app's page in the platform's store.</summary>
    public static void OpenStorePage()
    {
        var id = Uri.EscapeDataString(GameSettings.AppStoreId ?? "");
        var url = Application.Platform == RuntimePlatform.Android
            ? "https://play.google.com/store/apps/details?id=" + id
            : "https://apps.apple.com/app/id" + id;
        Application.OpenURL(url);
    }

    private static void StartInitialization()
    {
        Log.Debug("Initialization is started");
        Status = InitializationStatus.Initializing;
        // A routine still driving the last attempt (running, or stopped in its wait) keeps it; otherwise the last
        // attempt and its routine run again, so a retry every 10 s makes neither anew.
        if (_attemptRoutine is not { HasEnded: true })
            _attempt = null;
        _attempt = (_attempt ?? new InitializeRoutine()).Rewind();
        _attemptRoutine = CoroutineController.StartAgain(_attempt, _attemptRoutine);
    }

    // Builds and sends the request of an attempt.
    private static WebRequest SendInitialization(ZetHubConfig config, WebRequest? previous, out bool sendsAdvertisingId)
    {
        var advertisingId = config.AdvertisingId;
        sendsAdvertisingId = !string.IsNullOrEmpty(advertisingId) && advertisingId != ZetHubConfig.ZeroAdvertisingId;
        if (Log.Writes(DebugLevels.Debug))
            Log.Debug(string.Join("\n",
                "GameId: " + config.GameId.ToString(CultureInfo.InvariantCulture),
                "Platform: " + config.PlatformId.ToString(CultureInfo.InvariantCulture),
                "DeviceId: " + config.DeviceId,
                "AdvertisingId: " + (sendsAdvertisingId ? advertisingId : ""),
                "UserAge: " + config.UserAge.ToString(CultureInfo.InvariantCulture),
                "Language: " + config.Language,
                "DeviceModel: " + config.DeviceModel,
                "DeviceOs: " + config.DeviceOs));

        var url = InitializeUrl();
        var form = InitializeForm(config, sendsAdvertisingId ? advertisingId : null);
        // A retry that sends the same form to the same place sends the last attempt's request again.
        var request = previous is not null && previous.Url == url && ReferenceEquals(previous.Form, form) && previous.TryRestart()
            ? previous
            : WebRequest.Post(url, form);
        request.ChunkedTransfer = false;
        request.ExpectContinue = false;
        if (Log.Writes(DebugLevels.Debug))
            Log.Debug("Sending INITIALIZATION request to server: " + ZetHubTrackerUrl);
        if (_failedOnce)
        {
            Status = InitializationStatus.RetryingToSolveConnectionProblems;
            request.Timeout = RetryTimeoutSeconds;
        }
        else
        {
            request.Timeout = FirstTimeoutSeconds;
        }
        return request;
    }

    // Takes the answer of an attempt: completes the initialization, or schedules the next attempt.
    private static void ReadInitialization(ZetHubConfig config, WebRequest request, bool sentAdvertisingId)
    {
        Log.Debug("Received initialization response.");
        if (request.ResponseCode == 200
            && ZetHubHelper.GetServerResult(request.Text, out var parameters)
            && TryReadAnswer(parameters, out var answer))
        {
            Complete(config, parameters, answer, sentAdvertisingId);
            return;
        }

        if (Log.Writes(DebugLevels.Error))
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Initialization FAILED!\nresponseCode: {0}\nerror: {1}\ntext: {2}",
                request.ResponseCode, request.Error, request.Text));
        _failedOnce = true;
        CoroutineController.DoAfterGivenTime(RetryIntervalInSeconds, _retryInitialize);
        Status = InitializationStatus.Failed;
    }

    private static string InitializeUrl()
    {
        if (!ReferenceEquals(_initializeUrlBase, ZetHubTrackerUrl) || _initializeUrl is null)
        {
            _initializeUrlBase = ZetHubTrackerUrl;
            _initializeUrl = string.Format(CultureInfo.InvariantCulture, "{0}/initialize", ZetHubTrackerUrl);
        }
        return _initializeUrl;
    }

    // The request only reads the form (it copies the fields when it is sent), so one form serves every attempt.
    private static WebForm InitializeForm(ZetHubConfig config, string? advertisingId)
    {
        var inputs = new InitializeFormInputs(config, config.PlatformId, config.UserAge, config.ClientVersion, advertisingId);
        if (_initializeForm is not null && inputs == _initializeFormInputs)
            return _initializeForm;
        var form = CreateRequest();
        form.AddField("platform", inputs.PlatformId);
        form.AddField("environment", config.Environment);
        form.AddField("deviceId", config.DeviceId);
        form.AddField("userAge", inputs.UserAge);
        form.AddField("lang", config.Language);
        form.AddField("deviceModel", config.DeviceModel);
        form.AddField("deviceOs", config.DeviceOs);
        form.AddField("clientVersion", inputs.ClientVersion.ToString(CultureInfo.InvariantCulture));
        if (advertisingId is not null)
            form.AddField("advertiserId", advertisingId);
        _initializeForm = form;
        _initializeFormInputs = inputs;
        return form;
    }

    // What the start-up form is made of beyond the fields a config fixes when it is made.
    private readonly record struct InitializeFormInputs(ZetHubConfig? Config, int PlatformId, int UserAge, float ClientVersion, string? AdvertisingId);

    private static void RetryInitialize()
    {
        if (Config is { } config)
            Initialize(config);
    }

    private readonly record struct InitializationAnswer(long PlayerId, int? AbTestId, int? AbTestGroup, ZetHubGameSettings GameSettings, long? ServerTime);

    // The whole answer is checked before any of it is used, so a malformed one changes nothing and is retried.
    private static bool TryReadAnswer(Dictionary<string, object?> parameters, out InitializationAnswer answer)
    {
        answer = default;
        if (!parameters.TryGetValue(PlayerIdKey, out var rawId) || rawId is not long playerId || playerId == 0)
            return Malformed("\"playerId\" is missing or not a non-zero integer");

        int? abTestId = null, abTestGroup = null;
        if (parameters.TryGetValue("abTestId", out var rawAbId))
        {
            if (!TryToInt(rawAbId, out var id) || !parameters.TryGetValue("abTestGroup", out var rawGroup) || !TryToInt(rawGroup, out var group))
                return Malformed("\"abTestId\" comes without a readable \"abTestGroup\", or is not an integer");
            abTestId = id;
            abTestGroup = group;
        }

        if (!parameters.TryGetValue(GameSettingsKey, out var rawSettings) || rawSettings is not string settingsText
            || Json.Parse(settingsText) is not Dictionary<string, object?>)
            return Malformed("\"gameSettings\" is not the text of a JSON object");
        var settings = Json.FromJson<ZetHubGameSettings>(settingsText);
        if (settings is null)
            return Malformed("\"gameSettings\" cannot be read");

        long? serverTime = null;
        if (parameters.TryGetValue(ServerTimeKey, out var rawTime))
        {
            if (TryToLong(rawTime, out var ms))
                serverTime = ms;
            else
                Log.Error("Initialization answer holds an unreadable \"serverTime\": " + ZetHubHelper.TextOf(rawTime) + "; the device clock is used.");
        }
        answer = new InitializationAnswer(playerId, abTestId, abTestGroup, settings, serverTime);
        return true;
    }

    private static bool Malformed(string reason)
    {
        Log.Error("Initialization answer is malformed: " + reason + ".");
        return false;
    }

    private static void Complete(ZetHubConfig config, Dictionary<string, object?> parameters, InitializationAnswer answer, bool sentAdvertisingId)
    {
        _parameters = parameters;
        PlayerId = answer.PlayerId;
        if (answer.AbTestId is { } abTestId)
        {
            config.AbTestId = abTestId;
            config.AbTestGroup = answer.AbTestGroup ?? 0;
        }
        if (sentAdvertisingId)
            config.IsAdvertisingIdUpdated = true;
        GameSettings.CopyFrom(answer.GameSettings);
        if (answer.ServerTime is { } ms)
        {
            _serverTime = ms.FromUnixTimestamp();
            _serverClientTimeDiff = DateTime.UtcNow - _serverTime;
            Log.Info("Server Time is set to " + ServerTimeNow.ToString("G", CultureInfo.InvariantCulture) +
                     " Time Difference is " + _serverClientTimeDiff.TotalSeconds.ToString(CultureInfo.InvariantCulture));
        }
        Initialized?.Invoke(_parameters, GameSettings);
        Status = InitializationStatus.Initialized;
        Log.Debug("Initialization to HUB server completed! PlayerId: " + PlayerId.ToString(CultureInfo.InvariantCulture), nameof(InitializeRoutine));
    }

    private static bool TryToInt(object? value, out int result)
    {
        result = 0;
        if (!TryToLong(value, out var wide) || wide < int.MinValue || wide > int.MaxValue)
            return false;
        result = (int)wide;
        return true;
    }

    private static bool TryToLong(object? value, out long result)
    {
        switch (value)
        {
            case long l:
                result = l;
                return true;
            case string s:
                return long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out result);
            case double d when Math.Abs(d) < 9.2e18:
                result = (long)d;
                return true;
            default:
                result = 0;
                return false;
        }
    }

    /// <summary>
    /// The initialization routine: one attempt (checks, the iOS wait for the advertising id, the request, its answer),
    /// rewound for each attempt.
    /// </summary>
    private sealed class InitializeRoutine : IEnumerator
    {
        private int _step;
        private ZetHubConfig? _config;
        private WebRequest? _request;
        private WebRequest? _lastRequest;
        private bool _sendsAdvertisingId;

        public object? Current { get; private set; }

        public InitializeRoutine Rewind()
        {
            _step = 0;
            _config = null;
            _request = null;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    if (IsInitialized)
                    {
                        Log.Error("Already initialized!", nameof(InitializeRoutine));
                        return End();
                    }
                    // A reset between Initialize and this start (or a retry after one) leaves no config to start with.
                    if (Config is not { } config)
                    {
                        Log.Error("No config to initialize with.", nameof(InitializeRoutine));
                        return End();
                    }
                    _config = config;
                    _step = 1;
                    if (Application.Platform == RuntimePlatform.IPhonePlayer)
                    {
                        Current = AdvertisingIdWait(config);
                        return true;
                    }
                    goto case 1;
                case 1:
                    _request = SendInitialization(_config!, _lastRequest, out _sendsAdvertisingId);
                    _lastRequest = null;
                    _step = 2;
                    Current = _request.Send();
                    return true;
                case 2:
                    // A finished request holds nothing to free; it is kept for the next attempt.
                    var request = _request!;
                    _request = null;
                    ReadInitialization(_config!, request, _sendsAdvertisingId);
                    _lastRequest = request;
                    return End();
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException("An attempt is rewound by the hub.");

        // Apart from MoveNext: a lambda there would have every step make its closure.
        private static WaitUntilWithTimeout AdvertisingIdWait(ZetHubConfig config) =>
            new(() => config.IsAdvertisingIdReceived, 5f);

        private bool End()
        {
            _step = 3;
            _config = null;
            Current = null;
            return false;
        }
    }

    /// <summary>A wait that ends when its condition holds or its time (game seconds, counted per frame) is up.</summary>
    public sealed class WaitUntilWithTimeout : ICustomWait
    {
        private readonly Func<bool> _predicate;
        private float _timeout;

        /// <summary>
        /// A wait for <paramref name="predicate"/> that gives up after <paramref name="timeout"/> game seconds.
        /// </summary>
        public WaitUntilWithTimeout(Func<bool> predicate, float timeout)
        {
            _predicate = predicate ?? throw new ArgumentNullException(nameof(predicate));
            _timeout = timeout;
        }

        /// <inheritdoc/>
        public bool KeepWaiting
        {
            get
            {
                _timeout -= Time.DeltaTime;
                if (_timeout <= 0f)
                    return false;
                return !_predicate();
            }
        }
    }
}
