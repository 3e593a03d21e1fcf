using Quillmoor.Engine;

namespace Quillmoor.Sdk.Hub;

/// <summary>
/// The backend's feature switches. The field names are the JSON keys the backend sends them under;
/// <see cref="CopyFrom"/> merges a received copy into the one built from the scene.
/// </summary>
[Serializable]
public sealed class ZetHubGameSettings
{
#pragma warning disable IDE1006 // the names are the JSON keys the backend sends
    [SerializeField] private string? adjustFirstOpenEvent;
    [SerializeField] private string? adjustFirstLevelCompletedEvent;
    [SerializeField] private string? adjustInterstitialAttemptEvent;
    [SerializeField] private string? adjustInterstitialShowEvent;
    [SerializeField] private string? adjustRewardedShowEvent;
    [SerializeField] private string? adjustPaymentInitEvent;
    [SerializeField] private string? adjustGiftEvent;
    [SerializeField] private float minClientVersion;
    [SerializeField] private string? appStoreId;
    [SerializeField] private bool trackProgress;
    [SerializeField] private bool pushEnabled;
    [SerializeField] private bool liveTuneEnabled;
    [SerializeField] private bool subscriptionEnabled;
    [SerializeField] private bool leaderboardEnabled;
    [SerializeField] private bool legacyMarketingEnabled;
#pragma warning restore IDE1006

    /// <summary>Whether open progress steps survive restarts; always the scene's value.</summary>
    public bool PersistentProgressEnabled;

    /// <summary>Settings with every switch off and no texts.</summary>
    public ZetHubGameSettings()
    {
    }

    /// <summary>
    /// The scene's settings: the store id and three switches; the rest stay off until the backend's are merged in.
    /// </summary>
    public ZetHubGameSettings(string? appStoreId, bool legacyMarketingEnabled, bool subscriptionEnabled, bool persistentProgressEnabled)
    {
        this.appStoreId = appStoreId;
        this.legacyMarketingEnabled = legacyMarketingEnabled;
        this.subscriptionEnabled = subscriptionEnabled;
        PersistentProgressEnabled = persistentProgressEnabled;
    }

    /// <summary>The attribution event token for the first open ("adjustFirstOpenEvent").</summary>
    public string? AdjustFirstOpenEventToken => adjustFirstOpenEvent;
    /// <summary>The attribution event for the first completed level ("adjustFirstLevelCompletedEvent").</summary>
    public string? AdjustFirstLevelCompletedEvent => adjustFirstLevelCompletedEvent;
    /// <summary>The attribution event for an interstitial attempt ("adjustInterstitialAttemptEvent").</summary>
    public string? AdjustInterstitialAttemptEvent => adjustInterstitialAttemptEvent;
    /// <summary>The attribution event for a shown interstitial ("adjustInterstitialShowEvent").</summary>
    public string? AdjustInterstitialShowEvent => adjustInterstitialShowEvent;
    /// <summary>The attribution event for a shown rewarded video ("adjustRewardedShowEvent").</summary>
    public string? AdjustRewardedShowEvent => adjustRewardedShowEvent;
    /// <summary>The attribution event token for a started payment ("adjustPaymentInitEvent").</summary>
    public string? AdjustPaymentInitEventToken => adjustPaymentInitEvent;
    /// <summary>The attribution event token for a gift ("adjustGiftEvent").</summary>
    public string? AdjustGiftEventToken => adjustGiftEvent;
    /// <summary>The lowest client version the backend accepts ("minClientVersion"); 0 for no limit.</summary>
    public float MinClientVersion => minClientVersion;
    /// <summary>The game's store id ("appStoreId").</summary>
    public string? AppStoreId => appStoreId;
    /// <summary>Whether step times are reported ("trackProgress").</summary>
    public bool TrackProgress => trackProgress;
    /// <summary>Whether push notifications are on ("pushEnabled").</summary>
    public bool PushEnabled => pushEnabled;
    /// <summary>Whether quality is tuned by frame rate ("liveTuneEnabled").</summary>
    public bool LiveTuneEnabled => liveTuneEnabled;
    /// <summary>Whether subscriptions are on ("subscriptionEnabled").</summary>
    public bool SubscriptionEnabled => subscriptionEnabled;
    /// <summary>Whether the leaderboard is on ("leaderboardEnabled").</summary>
    public bool LeaderboardEnabled => leaderboardEnabled;
    /// <summary>Whether sessions are reported in the legacy totals form ("legacyMarketingEnabled").</summary>
    public bool LegacyMarketingEnabled => legacyMarketingEnabled;

    /// <summary>
    /// Takes the server's values: texts only when given, the minimum version only when not zero, the switches
    /// always; <see cref="PersistentProgressEnabled"/> keeps the scene's value.
    /// </summary>
    public void CopyFrom(ZetHubGameSettings other)
    {
        ArgumentNullException.ThrowIfNull(other);
        adjustFirstOpenEvent = other.adjustFirstOpenEvent ?? adjustFirstOpenEvent;
        adjustFirstLevelCompletedEvent = other.adjustFirstLevelCompletedEvent ?? adjustFirstLevelCompletedEvent;
        adjustInterstitialAttemptEvent = other.adjustInterstitialAttemptEvent ?? adjustInterstitialAttemptEvent;
        adjustInterstitialShowEvent = other.adjustInterstitialShowEvent ?? adjustInterstitialShowEvent;
        adjustRewardedShowEvent = other.adjustRewardedShowEvent ?? adjustRewardedShowEvent;
        adjustPaymentInitEvent = other.adjustPaymentInitEvent ?? adjustPaymentInitEvent;
        adjustGiftEvent = other.adjustGiftEvent ?? adjustGiftEvent;
        if (Math.Abs(other.minClientVersion) > float.Epsilon)
            minClientVersion = other.minClientVersion;
        appStoreId = other.appStoreId ?? appStoreId;
        trackProgress = other.trackProgress;
        pushEnabled = other.pushEnabled;
        liveTuneEnabled = other.liveTuneEnabled;
        subscriptionEnabled = other.subscriptionEnabled;
        leaderboardEnabled = other.leaderboardEnabled;
        legacyMarketingEnabled = other.legacyMarketingEnabled;
    }
}
