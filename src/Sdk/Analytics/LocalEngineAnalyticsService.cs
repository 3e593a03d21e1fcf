using Quillmoor.Sdk.Utils;

namespace Quillmoor.Sdk.Analytics;

/// <summary>The engine's analytics service, recorded in the outside-service log; enabled by a setting.</summary>
public sealed class LocalEngineAnalyticsService : IEngineAnalyticsService
{
    public LocalEngineAnalyticsService(bool enabled) => Enabled = enabled;

    public OutsideServiceLog Log { get; } = new("EngineAnalytics");

    public bool Enabled { get; }

    public void CustomEvent(string eventName, IDictionary<string, object?>? eventData) =>
        Log.Record("customEvent", eventName, eventData);
}
