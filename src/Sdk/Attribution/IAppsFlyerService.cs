namespace Quillmoor.Sdk.Attribution;

/// <summary>The calls the attribution controller makes on the AppsFlyer SDK.</summary>
public interface IAppsFlyerService
{
    /// <summary>Switches the SDK's debug mode on or off.</summary>
    void SetIsDebug(bool isDebug);

    /// <summary>Starts the SDK's ad-revenue measurement module.</summary>
    void StartAdRevenue();

    /// <summary>Sets the customer user id the SDK files this install under.</summary>
    void SetCustomerUserId(string customerUserId);

    /// <summary>Allows the SDK to collect the Android id.</summary>
    void SetCollectAndroidId(bool collect);

    /// <summary>Initializes the SDK with the developer key, the application identifier and the conversion listener.</summary>
    void InitSdk(string devKey, string appId, IAppsFlyerConversionData listener);

    /// <summary>Starts the SDK; once initialized, it delivers the conversion data to the listener.</summary>
    void StartSdk();

    /// <summary>The SDK's own id of this install.</summary>
    string GetAppsFlyerId();

    /// <summary>Turns a callback's JSON text into a map; an unreadable text gives an empty map.</summary>
    Dictionary<string, object?> CallbackStringToDictionary(string json);

    /// <summary>Turns a map into JSON text.</summary>
    string ToJson(IReadOnlyDictionary<string, object?> map);

    /// <summary>Sends an in-app event with its values (none when null).</summary>
    void SendEvent(string eventName, Dictionary<string, string>? eventValues);
}
