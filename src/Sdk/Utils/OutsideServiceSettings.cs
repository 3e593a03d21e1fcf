namespace Quillmoor.Sdk.Utils;

/// <summary>
/// Settings of the outside services, read from the environment so that no key lives in the code or in a log.
/// </summary>
public sealed record OutsideServiceSettings
{
    /// <summary>The attribution service's developer key.</summary>
    public const string AppsFlyerDevKeySetting = "QUILLMOOR_APPSFLYER_DEV_KEY";

    /// <summary>"0" or "false" switches the engine's analytics service off; it is on otherwise.</summary>
    public const string EngineAnalyticsSetting = "QUILLMOOR_ENGINE_ANALYTICS";

    /// <summary>The attribution service's developer key; empty when not set.</summary>
    public string AppsFlyerDevKey { get; init; } = "";

    /// <summary>Whether the engine's analytics service is enabled.</summary>
    public bool EngineAnalyticsEnabled { get; init; } = true;

    /// <summary>The settings as the environment gives them.</summary>
    public static OutsideServiceSettings FromEnvironment()
    {
        var analytics = Environment.GetEnvironmentVariable(EngineAnalyticsSetting);
        return new OutsideServiceSettings
        {
            AppsFlyerDevKey = Environment.GetEnvironmentVariable(AppsFlyerDevKeySetting)?.Trim() ?? "",
            EngineAnalyticsEnabled = !(analytics is "0" || string.Equals(analytics, "false", StringComparison.OrdinalIgnoreCase)),
        };
    }

    /// <summary>Keeps the key out of any text form of the settings.</summary>
    public override string ToString() =>
        "OutsideServiceSettings { AppsFlyerDevKey = " + (AppsFlyerDevKey.Length > 0 ? "(set)" : "(none)") +
        ", EngineAnalyticsEnabled = " + (EngineAnalyticsEnabled ? "True" : "False") + " }";
}
