namespace Quillmoor.Sdk.Analytics;

/// <summary>The analytics services events fan out to.</summary>
public enum SupportedAnalyticsTools
{
    GameAnalytics = 0,
    EngineAnalytics = 1,
}
