namespace Quillmoor.Sdk.Analytics;

/// <summary>The analytics services events fan out to.</summary>
public enum SupportedAnalyticsTools
{
    /// <summary>GameAnalytics, sent design events.</summary>
    GameAnalytics = 0,
    /// <summary>The engine's analytics service, sent custom events.</summary>
    EngineAnalytics = 1,
}
