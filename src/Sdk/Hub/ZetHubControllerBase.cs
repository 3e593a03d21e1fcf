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
    /// <summary>The preferences key of <see cref="IsCustomBuildNumberUsageForced"/>.</summary>
    public const string IsCustomBuildNumberUsageForcedKey = "IsCustomBuildNumberUsageForced";
    /// <summary>The preferences key of <see cref="CustomBuildNumber"/>.</summary>
    public const string CustomBuildNumberKey = "CustomBuildNumber";

    private static bool _isInitialized;

    [SerializeField] private int _gameId;
    [SerializeField] private string _secretKey = "";
    [SerializeField] private GameSettings _gameSettings = new();

    private bool _firstFrame = true;
    private int _initialScreenWidth;
    private int _initialScreenHeight;

    /// <summary>
    /// Creates the controller's logger and its remote switch, which creates the remote-settings provider.
    /// </summary>
    protected ZetHubControllerBase()
    {
        Log = new ZetLog(nameof(ZetHubControllerBase), DebugLevels.Debug);
        // Creating the variable creates the remote-settings provider, before the client itself.
        IdfaAuthenticationOnInitialize = new RemoteBool("idfaAuthenticationOnInitialize", true);
    }

    /// <summary>Raised once, when the controller becomes ready.</summary>
    public static event Action? Initialized;

    /// <summary>Raised when the application is paused (true) or resumed (false); not on the first frame.</summary>
    public static event Action<bool>? PauseStateChanged;

    /// <summary>Raised when the application gains (true) or loses (false) focus; not on the first frame.</summary>
    public static event Action<bool>? FocusStateChanged;

    /// <summary>Raised when the application quits.</summary>
    public static event Action? ApplicationQuit;

    /// <summary>Raised once the controller is ready if the backend asks for a newer client.</summary>
    public static event Action? UpdateRequired;

    /// <summary>Raised with the new render width and height when a quality level changes the resolution.</summary>
    public static event Action<int, int>? ResolutionChanged;

    /// <summary>Whether the tracking-authorization flow runs when the controller becomes ready.</summary>
    public RemoteBool IdfaAuthenticationOnInitialize { get; }

    /// <summary>The controller's logger, named after the concrete class once it has awoken.</summary>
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

    /// <summary>A stored switch for tools; the client does not use it.</summary>
    public static bool IsCustomBuildNumberUsageForced
    {
        get => Prefs.GetInt(IsCustomBuildNumberUsageForcedKey, 0) == 1;
        set => Prefs.SetInt(IsCustomBuildNumberUsageForcedKey, value ? 1 : 0);
    }

    /// <summary>A stored build number for tools; the client does not use it.</summary>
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

    /// <inheritdoc />
    /// <remarks>Keeps the object across scene loads, starts the connectivity watch and builds the backend client.</remarks>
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

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        UnsubscribeQualitySettings();
        ZetHub.PlayerProgress?.Detach();
        IdfaAuthenticationOnInitialize.Dispose();
    }

    /// <inheritdoc />
    /// <remarks>Starts the initialization; once ready, may start the tracking authorization and checks the client version.</remarks>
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

    /// <inheritdoc />
    protected override void OnApplicationPause(bool paused)
    {
        Log.Debug("OnApplicationPause: " + (paused ? "True" : "False"));
        if (paused && !_firstFrame && ZetHub.Config is { } config)
            config.LastActiveAt = DateTime.UtcNow;
        if (_firstFrame)
        {
            Log.Debug("On first frame. Will not fire Pause event.");
            return;
        }
        PauseStateChanged?.Invoke(paused);
    }

    /// <inheritdoc />
    protected override void OnApplicationFocus(bool focused)
    {
        Log.Debug("OnApplicationFocus: " + (focused ? "True" : "False"));
        if (_firstFrame)
        {
            Log.Debug("On first frame. Will not fire Focus event.");
            return;
        }
        FocusStateChanged?.Invoke(focused);
    }

    /// <inheritdoc />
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
