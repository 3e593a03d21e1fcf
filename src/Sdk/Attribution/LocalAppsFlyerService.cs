using System.Globalization;
using System.Text.Json;
using Quillmoor.Engine;
using Quillmoor.Sdk.Utils;
using Json = Quillmoor.Engine.Json.Json;

namespace Quillmoor.Sdk.Attribution;

/// <summary>
/// AppsFlyer as far as this build goes: calls are recorded in the outside-service log (the developer key only as
/// set or not), and a started SDK delivers, on the next frame, the conversion data of an organic install, with
/// "is_first_launch" true on the install's first start only. The install id is made once and kept.
/// </summary>
public sealed class LocalAppsFlyerService : IAppsFlyerService
{
    /// <summary>The stand-in's own record that the install has started once.</summary>
    public const string LaunchedKey = "localAppsFlyerLaunched";

    /// <summary>The stand-in's own install id.</summary>
    public const string InstallIdKey = "localAppsFlyerId";

    private IAppsFlyerConversionData? _listener;
    private bool _started;

    /// <summary>The record of the calls made on this stand-in.</summary>
    public OutsideServiceLog Log { get; } = new("AppsFlyer");

    /// <summary>The last customer user id set; null until one is.</summary>
    public string? CustomerUserId { get; private set; }

    /// <summary>Whether <see cref="InitSdk"/> has been called, giving the stand-in its listener.</summary>
    public bool IsInitialized => _listener is not null;

    /// <inheritdoc />
    public void SetIsDebug(bool isDebug) => Log.Record("setIsDebug", null, [new("isDebug", isDebug)]);

    /// <inheritdoc />
    public void StartAdRevenue() => Log.Record("startAdRevenue");

    /// <inheritdoc />
    public void SetCustomerUserId(string customerUserId)
    {
        CustomerUserId = customerUserId;
        Log.Record("setCustomerUserId", null, [new("customerUserId", customerUserId)]);
    }

    /// <inheritdoc />
    public void SetCollectAndroidId(bool collect) => Log.Record("setCollectAndroidId", null, [new("collect", collect)]);

    /// <inheritdoc />
    public void InitSdk(string devKey, string appId, IAppsFlyerConversionData listener)
    {
        _listener = listener ?? throw new ArgumentNullException(nameof(listener));
        Log.Record("initSDK", null, [new("appId", appId), new("devKeySet", !string.IsNullOrEmpty(devKey))]);
    }

    /// <inheritdoc />
    public void StartSdk()
    {
        Log.Record("startSDK");
        if (_started || _listener is not { } listener)
            return;
        _started = true;
        bool firstLaunch = !Prefs.HasKey(LaunchedKey);
        Prefs.SetInt(LaunchedKey, 1);
        var data = OrganicInstall(firstLaunch);
        // The SDK answers from its own thread later; here the answer comes with the next frame's main-thread work.
        EngineHost.Current.MainThread.Post(_ => listener.onConversionDataSuccess(data), null);
    }

    /// <inheritdoc />
    public string GetAppsFlyerId()
    {
        var id = Prefs.GetString(InstallIdKey, null);
        if (!string.IsNullOrEmpty(id))
            return id;
        id = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture) + "-" +
             Random.Shared.NextInt64(1_000_000_000_000_000_000L, long.MaxValue).ToString(CultureInfo.InvariantCulture);
        Prefs.SetString(InstallIdKey, id);
        return id;
    }

    /// <inheritdoc />
    public Dictionary<string, object?> CallbackStringToDictionary(string json) =>
        Json.Parse(json) as Dictionary<string, object?> ?? new Dictionary<string, object?>();

    /// <inheritdoc />
    public string ToJson(IReadOnlyDictionary<string, object?> map) => JsonSerializer.Serialize(map);

    /// <inheritdoc />
    public void SendEvent(string eventName, Dictionary<string, string>? eventValues) =>
        Log.Record("sendEvent", eventName, eventValues?.Select(v => new KeyValuePair<string, object?>(v.Key, v.Value)));

    private static string OrganicInstall(bool firstLaunch)
    {
        var now = DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        return JsonSerializer.Serialize(new Dictionary<string, object?>
        {
            ["af_status"] = "Organic",
            ["af_message"] = "organic install",
            ["is_first_launch"] = firstLaunch,
            ["install_time"] = now,
            ["iscache"] = !firstLaunch,
        });
    }
}
