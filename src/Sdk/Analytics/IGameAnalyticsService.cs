namespace Quillmoor.Sdk.Analytics;

/// <summary>The calls the GameAnalytics connector makes on that service's SDK.</summary>
public interface IGameAnalyticsService
{
    /// <summary>Sets the custom user id events are filed under.</summary>
    void SetCustomId(string customId);

    /// <summary>Starts the SDK.</summary>
    void Initialize();

    /// <summary>Sends a design event; its id is the event name with up to four ":key_value" parts.</summary>
    void NewDesignEvent(string eventId);
}
