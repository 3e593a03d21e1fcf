using Quillmoor.Engine;

namespace Quillmoor.Sdk.Hub;

/// <summary>
/// The backend's feature switches. The field names are the JSON keys the backend sends them under;
/// <see cref="CopyFrom"/> merges a received copy into the one built from the scene.
/// </summary>
[Serializable]
public sealed class ZetHubGameSettings
{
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

    /// <summary>Whether open progress steps survive restarts; always the scene's value.</summary>
    public bool PersistentProgressEnabled;

    public ZetHubGameSettings()
    {
    }

    public ZetHubGameSettings(string? appStoreId, bool legacyMarketingEnabled, bool subscriptionEnabled, bool persistentProgressEnabled)
    {
        this.appStoreId = appStoreId;
        this.legacyMarketingEnabled = legacyMarketingEnabled;
        this.subscriptionEnabled = subscriptionEnabled;
        PersistentProgressEnabled = persistentProgressEnabled;
    }

    public string? AdjustFirstOpenEventToken => adjustFirstOpenEvent;
    public string? AdjustFirstLevelCompletedEvent => adjustFirstLevelCompletedEvent;
    public string? AdjustInterstitialAttemptEvent => adjustInterstitialAttemptEvent;
    public string? AdjustInterstitialShowEvent => adjustInterstitialShowEvent;
    public string? AdjustRewardedShowEvent => adjustRewardedShowEvent;
    public string? AdjustPaymentInitEventToken => adjustPaymentInitEvent;
    public string? AdjustGiftEventToken => adjustGiftEvent;
    public float MinClientVersion => minClientVersion;
    public string? AppStoreId => appStoreId;
    public bool TrackProgress => trackProgress;
    public bool PushEnabled => pushEnabled;
    public bool LiveTuneEnabled => liveTuneEnabled;
    public bool SubscriptionEnabled => subscriptionEnabled;
    public bool LeaderboardEnabled => leaderboardEnabled;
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
