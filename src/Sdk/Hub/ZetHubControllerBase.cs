using System.Globalization;
using Quillmoor.Engine;
using Quillmoor.Engine.Platform;
using Quillmoor.Engine.Rendering;
using Quillmoor.Sdk.Hub.RemoteSettings;
using Quillmoor.Sdk.Logging;
using Quillmoor.Sdk.Utils;
using ZettaCoroutine;
using ZettaUtils;

namespace Quillmoor.Sdk.Hub;

/// <summary>
/// The scene object that starts the backend client and ties it to the application's life: builds the client
/// when created, starts initialization at start, declares the client ready once remote settings are known
/// (from the server or the stored copy), forwards pause, focus and quit, and checks the minimum client version.
/// </summary>
public abstract partial class ZetHubControllerBase : SingletonBehaviour<ZetHubControllerBase>
{
    public const string IsCustomBuildNumberUsageForcedKey = "IsCustomBuildNumberUsageForced";
    public const string CustomBuildNumberKey = "CustomBuildNumber";

    private static bool _isInitialized;

    [SerializeField] private int _gameId;
    [SerializeField] private string _secretKey = "";
    [SerializeField] private GameSettings _gameSettings = new();

    private bool _firstFrame = true;
    private int _initialScreenWidth;
    private int _initialScreenHeight;

    protected ZetHubControllerBase()
    {
        Log = new ZetLog(nameof(ZetHubControllerBase), DebugLevels.Debug);
        // Creating the variable creates the remote-settings provider, before the client itself.
        IdfaAuthenticationOnInitialize = new RemoteBool("idfaAuthenticationOnInitialize", true);
    }

    public static event Action? Initialized;

    public static event Action<bool>? PauseStateChanged;

    public static event Action<bool>? FocusStateChanged;

    public static event Action? ApplicationQuit;

    public static event Action? UpdateRequired;

    public static event Action<int, int>? ResolutionChanged;

    /// <summary>Whether the tracking-authorization flow runs when the controller becomes ready.</summary>
    public RemoteBool IdfaAuthenticationOnInitialize { get; }

    public ZetLog Log { get; private set; }

    /// <summary>The controller's readiness: remote settings are known. Goes from false to true once.</summary>
    public static bool IsInitialized
    {
        get => _isInitialized;
        set
        {
            if (_isInitialized == value)
                return;
            _isInitialized = value;
            Initialized?.Invoke();
        }
    }

    /// <summary>True from creation until the first physics step after it.</summary>
    public bool IsFirstFrame => _firstFrame;

    /// <summary>The game's backend id.</summary>
    public int GameId => _gameId;

    /// <summary>The game's switches for the client.</summary>
    public GameSettings GameSettings => _gameSettings;

    public static bool IsCustomBuildNumberUsageForced
    {
        get => Prefs.GetInt(IsCustomBuildNumberUsageForcedKey, 0) == 1;
        set => Prefs.SetInt(IsCustomBuildNumberUsageForcedKey, value ? 1 : 0);
    }

    public static float CustomBuildNumber
    {
        get => Prefs.GetFloat(CustomBuildNumberKey, 0f);
        set => Prefs.SetFloat(CustomBuildNumberKey, value);
    }

    [ResetOnNewHost]
    internal static void ResetStatics()
    {
        _isInitialized = false;
        Initialized = null;
        PauseStateChanged = null;
        FocusStateChanged = null;
        ApplicationQuit = null;
        UpdateRequired = null;
        ResolutionChanged = null;
    }

    /// <summary>
    /// Sets what the scene gives the controller; call it before the component is added, since the client is
    /// built when the component is created.
    /// </summary>
    public ZetHubControllerBase WithSettings(int gameId, string secretKey, GameSettings? gameSettings = null)
    {
        _gameId = gameId;
        _secretKey = secretKey ?? "";
        _gameSettings = gameSettings ?? new GameSettings();
        return this;
    }

    /// <summary>Runs <paramref name="action"/> now when ready, else once when the controller becomes ready.</summary>
    public static void DoAfterInitialized(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (IsInitialized)
        {
            action();
            return;
        }
        Action? handler = null;
        handler = () =>
        {
            if (!IsInitialized)
                return;
            Initialized -= handler;
            action();
        };
        Initialized += handler;
    }

    /// <summary>Whether the backend asks for a newer client; no value before the client is initialized.</summary>
    public bool? IsUpdateRequired()
    {
        if (!ZetHub.IsInitialized || ZetHub.Config is null)
        {
            Log.Error("Zetta HUB is not initialized yet!");
            return null;
        }
        float clientVersion = ZetHub.Config.ClientVersion;
        float minClientVersion = ZetHub.GameSettings.MinClientVersion;
        Log.Debug("ClientVersion: " + clientVersion.ToString("G", CultureInfo.InvariantCulture));
        Log.Debug("MinClientVersion: " + minClientVersion.ToString("G", CultureInfo.InvariantCulture));
        return minClientVersion > clientVersion;
    }

    protected override void OnAwake()
    {
        Scene.KeepAcrossSceneLoads(SceneObject);
        _firstFrame = true;
        Log = new ZetLog(GetType().Name, DebugLevels.Debug);
        CoroutineController.DoAfterFixedUpdate(() =>
        {
            _firstFrame = false;
            Log.Debug("First frame finished!");
        });
        InternetConnectionController.Initialize();
        // Server certificates: the platform's standard validation is the only rule (the engine's transport adds none).
        var settings = new ZetHubGameSettings(StoreId(), _gameSettings.LegacyMarketingEnabled,
            _gameSettings.SubscriptionEnabled, _gameSettings.PersistentProgressEnabled);
        _ = new ZetHub(settings);
        _initialScreenWidth = EngineHost.Current.Platform.ScreenWidth;
        _initialScreenHeight = EngineHost.Current.Platform.ScreenHeight;
        SubscribeQualitySettings();
    }

    protected override void OnDestroy()
    {
        UnsubscribeQualitySettings();
        ZetHub.PlayerProgress?.Detach();
        IdfaAuthenticationOnInitialize.Dispose();
    }

    protected override void Start()
    {
        Log.Debug("Initializing");
        var config = new ZetHubConfig(_gameId, _secretKey);
        ZetHub.RemoteSettings.DoAfterInitialized(() => IsInitialized = true);
        ZetHub.Initialize(config);
        DoAfterInitialized(() =>
        {
            if (IdfaAuthenticationOnInitialize)
                ZetHubIDFAController.TryToInitiateAuthorization(true, true, null);
            if (IsUpdateRequired() == true)
            {
                Log.Error("Min Client Version requirement does NOT satisfied!");
                UpdateRequired?.Invoke();
            }
        });
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        Log.Debug("OnApplicationPause: " + (pauseStatus ? "True" : "False"));
        if (pauseStatus && !_firstFrame && ZetHub.Config is { } config)
            config.LastActiveAt = DateTime.UtcNow;
        if (_firstFrame)
        {
            Log.Debug("On first frame. Will not fire Pause event.");
            return;
        }
        PauseStateChanged?.Invoke(pauseStatus);
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        Log.Debug("OnApplicationFocus: " + (hasFocus ? "True" : "False"));
        if (_firstFrame)
        {
            Log.Debug("On first frame. Will not fire Focus event.");
            return;
        }
        FocusStateChanged?.Invoke(hasFocus);
    }

    protected override void OnApplicationQuit()
    {
        if (ZetHub.Config is { } config)
            config.LastActiveAt = DateTime.UtcNow;
        ApplicationQuit?.Invoke();
    }

    /// <summary>
    /// Applies the render resolution that belongs to a quality level (1 to 10; 10 is the initial size, 1 half of
    /// it). The window keeps its size: the 3D scene is drawn at the lowered resolution and stretched over it.
    /// </summary>
    public virtual void OnQualitySettingsApplied(int qualitySetting)
    {
        float multiplier = MultiplierOf(qualitySetting);
        Log.Debug("QualitySetting: " + qualitySetting.ToString(CultureInfo.InvariantCulture) + "Multiplier: " +
                  multiplier.ToString(CultureInfo.InvariantCulture), "ApplyQualitySettings");
        // The sizes live tuning recorded when it began; the controller's own until then.
        int initialWidth = ZetHub.LiveTune is { InitialWidth: > 0 } tune ? tune.InitialWidth : _initialScreenWidth;
        int initialHeight = ZetHub.LiveTune is { InitialHeight: > 0 } tuned ? tuned.InitialHeight : _initialScreenHeight;
        int width = (int)Math.Round(multiplier * initialWidth, MidpointRounding.ToEven);
        int height = (int)Math.Round(multiplier * initialHeight, MidpointRounding.ToEven);
        Display.SetRenderScale(multiplier);
        Log.Debug("Resolution is set. W: " + width.ToString(CultureInfo.InvariantCulture) + ", H: " + height.ToString(CultureInfo.InvariantCulture));
        if (width == initialWidth && height == initialHeight)
            return;
        Log.Debug("Resolution is changed!");
        ResolutionChanged?.Invoke(width, height);
    }

    /// <summary>The share of the initial resolution a quality level renders at: (level + 8) / 18, so 10 gives 1 and 1 gives 0.5.</summary>
    public static float MultiplierOf(int qualitySetting) => (qualitySetting + 8) / 18f;

    // Seams for live tuning, which reports the quality level it applies.
    partial void SubscribeQualitySettings();

    partial void UnsubscribeQualitySettings();

    private string StoreId() => Application.Platform switch
    {
        RuntimePlatform.Android or RuntimePlatform.WindowsEditor => Application.Identifier,
        RuntimePlatform.IPhonePlayer => _gameSettings.AppStoreId ?? "",
        _ => "",
    };
}
