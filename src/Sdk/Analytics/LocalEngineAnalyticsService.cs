using Quillmoor.Sdk.Utils;

namespace Quillmoor.Sdk.Analytics;

/// <summary>The engine's analytics service, recorded in the outside-service log; enabled by a setting.</summary>
public sealed class LocalEngineAnalyticsService : IEngineAnalyticsService
{
    /// <summary>Creates the stand-in, enabled as <paramref name="enabled"/> says.</summary>
    public LocalEngineAnalyticsService(bool enabled) => Enabled = enabled;

    /// <summary>The record of the calls made on this stand-in.</summary>
    public OutsideServiceLog Log { get; } = new("EngineAnalytics");

    /// <inheritdoc />
    public bool Enabled { get; }

    /// <inheritdoc />
    public void CustomEvent(string eventName, IDictionary<string, object?>? eventData) =>
        Log.Record("customEvent", eventName, eventData);
}
