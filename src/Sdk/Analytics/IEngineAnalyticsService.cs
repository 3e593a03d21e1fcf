namespace Quillmoor.Sdk.Analytics;

/// <summary>The engine's analytics service as the engine connector uses it.</summary>
public interface IEngineAnalyticsService
{
    /// <summary>Whether the service is enabled for this build.</summary>
    bool Enabled { get; }

    /// <summary>Sends a custom event with its parameters (none when null).</summary>
    void CustomEvent(string eventName, IDictionary<string, object?>? eventData);
}
