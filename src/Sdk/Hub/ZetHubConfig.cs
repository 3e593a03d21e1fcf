using System.Globalization;
using Quillmoor.Engine;
using Quillmoor.Engine.Platform;
using Quillmoor.Sdk.Logging;
using Quillmoor.Sdk.Utils;

namespace Quillmoor.Sdk.Hub;

/// <summary>
/// What the client knows about the device and the install, kept in the preferences store: device and
/// advertising ids, language, model, OS, first-launch date, attribution data, push token and what was sent.
/// </summary>
public sealed class ZetHubConfig
{
    /// <summary>The advertising id the platform answers when tracking is limited; never stored or sent.</summary>
    public const string ZeroAdvertisingId = "00000000-0000-0000-0000-000000000000";

    private const string AdvertisingIdKey = "hubAdvertisingId";
    private const string ConversionDataKey = "hubConversionData";
    private const string RefSourceKey = "hubRefSource";
    private const string RefCampaignKey = "hubRefCampaign";
    private const string RefAdGroupKey = "hubRefAdGroup";
    private const string RefCreativeKey = "hubRefCreative";
    private const string PushTokenKey = "hubPushToken";
    private const string InitialLaunchTimeKey = "hubInitialLaunchTime";
    private const string LastActiveAtKey = "hubLastActiveAt";
    private const string IsAttributionUpdatedKey = "hubIsAttributionUpdated";
    private const string IsPushTokenSentKey = "hubIsPushTokenSent";
    private const string DeviceIdKey = "hubDeviceId";
    private const string IsAdvertisingIdUpdatedKey = "hubAdvertisingIdUpdated";
    private const string IsFirstTimeKey = "hubIsFirstTime";

    // The long date of British English ("18 December 2026"), written without touching the process culture.
    private const string DateFormat = "dd MMMM yyyy";

    /// <summary>Raised when the platform answered with a usable advertising id.</summary>
    public static event Action? AdvertisingIdReceived;

    /// <summary>Set when the platform answered the advertising-id request.</summary>
    public bool IsAdvertisingIdReceived;

    private string? _versionText;
    private float _version;

    /// <summary>
    /// Reads the stored device id (or stores the platform's), the language, model and OS, marks an install's first
    /// session and asks the platform for the advertising id.
    /// </summary>
    public ZetHubConfig(int gameId, string secretKey)
    {
        Log = new ZetLog(nameof(ZetHubConfig), DebugLevels.Debug);
        SecretKey = secretKey ?? "";
        GameId = gameId;

        DeviceId = SavedDeviceId;
        if (string.IsNullOrEmpty(DeviceId))
        {
            DeviceId = DeviceUtility.GetDeviceUniqueId();
            SavedDeviceId = DeviceId;
        }

        Language = Application.SystemLanguage.ToString();
        DeviceModel = DeviceUtility.GetDeviceModel();
        DeviceOs = DeviceUtility.GetDeviceOs();

        if (Prefs.HasKey(IsFirstTimeKey))
        {
            IsFirstSession = false;
        }
        else
        {
            IsFirstSession = true;
            Prefs.SetInt(IsFirstTimeKey, 0);
            InitialLaunchTime = DateTime.UtcNow;
        }

        Application.RequestAdvertisingIdentifier(OnAdvertisingIdentifier);
    }

    [ResetOnNewHost]
    internal static void ResetStatics() => AdvertisingIdReceived = null;

    /// <summary>The game's backend id.</summary>
    public int GameId { get; }

    /// <summary>The game's backend key; goes only into request forms, never into a log.</summary>
    public string SecretKey { get; }

    /// <summary>The device id: the stored one, or the platform's, stored on first use.</summary>
    public string DeviceId { get; private set; }

    /// <summary>The device model.</summary>
    public string DeviceModel { get; }

    /// <summary>The device's operating system.</summary>
    public string DeviceOs { get; }

    /// <summary>The English name of the system language, as sent under "lang".</summary>
    public string Language { get; }

    /// <summary>True on the first run of the install.</summary>
    public bool IsFirstSession { get; }

    /// <summary>The A/B test the backend put the player in; 0 for none.</summary>
    public int AbTestId { get; set; }

    /// <summary>The player's group in that A/B test.</summary>
    public int AbTestGroup { get; set; }

    /// <summary>The config's logger.</summary>
    public ZetLog Log { get; }

    /// <summary>The stored advertising id; null when none. Setting null removes it.</summary>
    public string? AdvertisingId
    {
        get => GetText(AdvertisingIdKey);
        set => SetText(AdvertisingIdKey, value);
    }

    /// <summary>
    /// The install's conversion data as JSON text, stored on its first launch; null when none. Setting null removes it.
    /// </summary>
    public string? ConversionData
    {
        get => GetText(ConversionDataKey);
        set => SetText(ConversionDataKey, value);
    }

    /// <summary>The stored attribution source; null when none. Setting null removes it.</summary>
    public string? RefSource
    {
        get => GetText(RefSourceKey);
        set => SetText(RefSourceKey, value);
    }

    /// <summary>The stored attribution campaign; null when none. Setting null removes it.</summary>
    public string? RefCampaign
    {
        get => GetText(RefCampaignKey);
        set => SetText(RefCampaignKey, value);
    }

    /// <summary>The stored attribution ad group; null when none. Setting null removes it.</summary>
    public string? RefAdGroup
    {
        get => GetText(RefAdGroupKey);
        set => SetText(RefAdGroupKey, value);
    }

    /// <summary>The stored attribution creative; null when none. Setting null removes it.</summary>
    public string? RefCreative
    {
        get => GetText(RefCreativeKey);
        set => SetText(RefCreativeKey, value);
    }

    /// <summary>The stored push token; null when none. Setting null removes it.</summary>
    public string? PushToken
    {
        get => GetText(PushTokenKey);
        set => SetText(PushTokenKey, value);
    }

    /// <summary>
    /// When the application was last paused or quit, stored to the day; now when nothing readable is stored.
    /// </summary>
    public DateTime LastActiveAt
    {
        get => GetDate(LastActiveAtKey);
        set => SetDate(LastActiveAtKey, value);
    }

    /// <summary>Whether the backend has taken the install's attribution.</summary>
    public bool IsAttributionUpdated
    {
        get => Prefs.GetInt(IsAttributionUpdatedKey, 0) == 1;
        set => Prefs.SetInt(IsAttributionUpdatedKey, value ? 1 : 0);
    }

    /// <summary>Whether the backend has taken the push token.</summary>
    public bool IsPushTokenSent
    {
        get => Prefs.GetInt(IsPushTokenSentKey, 0) == 1;
        set => Prefs.SetInt(IsPushTokenSentKey, value ? 1 : 0);
    }

    /// <summary>The device id kept in the preferences store; empty when none.</summary>
    public string SavedDeviceId
    {
        get => Prefs.GetString(DeviceIdKey, "") ?? "";
        set => Prefs.SetString(DeviceIdKey, value ?? "");
    }

    /// <summary>Whether the backend has taken the advertising id.</summary>
    public bool IsAdvertisingIdUpdated
    {
        get => Prefs.GetInt(IsAdvertisingIdUpdatedKey, 0) == 1;
        set => Prefs.SetInt(IsAdvertisingIdUpdatedKey, value ? 1 : 0);
    }

    /// <summary>1 on iOS, 2 on Android, else <see cref="ZetHub.SimulatePlatform"/>.</summary>
    public int PlatformId => Application.Platform switch
    {
        RuntimePlatform.IPhonePlayer => 1,
        RuntimePlatform.Android => 2,
        _ => ZetHub.SimulatePlatform,
    };

    /// <summary>The backend environment id; always 3.</summary>
    public int Environment => 3;

    /// <summary>The application's version read as a number (invariant); 0, logged, when it is not one.</summary>
    public float ClientVersion
    {
        get
        {
            // Read with every request (and an attempt every 10 s while offline): the text is read and its fault
            // logged once per version text.
            var text = Application.Version;
            if (ReferenceEquals(text, _versionText))
                return _version;
            _versionText = text;
            if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out _version))
                return _version;
            Log.Error("Application version '" + text + "' is not a number; 0 is reported.");
            _version = 0f;
            return 0f;
        }
    }

    /// <summary>Whole days from the first launch's date to now (UTC).</summary>
    public int UserAge => Math.Max(0, (int)(DateTime.UtcNow - InitialLaunchTime).TotalDays);

    private DateTime InitialLaunchTime
    {
        get => GetDate(InitialLaunchTimeKey);
        set => SetDate(InitialLaunchTimeKey, value.ToUniversalTime());
    }

    /// <summary>The attribution source, or "Organic" when none is known.</summary>
    public string GetNonEmptyRefSource()
    {
        var source = RefSource;
        return string.IsNullOrEmpty(source) ? "Organic" : source;
    }

    private void OnAdvertisingIdentifier(string advertisingId, bool trackingEnabled, string error)
    {
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "Advertising Id Received. Id: {0}, TrackingEnabled: {1}", advertisingId, trackingEnabled));
        IsAdvertisingIdReceived = true;
        if (string.IsNullOrEmpty(advertisingId) || advertisingId == ZeroAdvertisingId)
        {
            AdvertisingId = null;
            return;
        }
        AdvertisingId = advertisingId;
        AdvertisingIdReceived?.Invoke();
    }

    private static string? GetText(string key) => Prefs.HasKey(key) ? Prefs.GetString(key, null) : null;

    private static void SetText(string key, string? value)
    {
        if (value is null)
            Prefs.DeleteKey(key);
        else
            Prefs.SetString(key, value);
    }

    private DateTime GetDate(string key)
    {
        var text = GetText(key);
        if (text is null)
            return DateTime.UtcNow;
        if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var date))
            return date;
        Log.Error("Stored date under '" + key + "' cannot be read: '" + text + "'; now is used.");
        return DateTime.UtcNow;
    }

    private static void SetDate(string key, DateTime value) =>
        Prefs.SetString(key, value.ToString(DateFormat, CultureInfo.InvariantCulture));
}
