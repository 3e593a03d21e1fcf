using Quillmoor.Sdk.Utils;

namespace Quillmoor.Sdk.Analytics;

/// <summary>
/// GameAnalytics as far as this build goes: the SDK is not part of it, so each call is recorded in the
/// outside-service log; design events sent before the SDK was initialized are recorded as dropped, as the SDK
/// would drop them.
/// </summary>
public sealed class LocalGameAnalyticsService : IGameAnalyticsService
{
    /// <summary>The record of the calls made on this stand-in.</summary>
    public OutsideServiceLog Log { get; } = new("GameAnalytics");

    /// <summary>Whether <see cref="Initialize"/> has been called; a second call is recorded and ignored.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>The last custom id set; null until one is.</summary>
    public string? CustomId { get; private set; }

    /// <inheritdoc />
    public void SetCustomId(string customId)
    {
        CustomId = customId;
        Log.Record("setCustomId", null, [new("customId", customId)]);
    }

    /// <inheritdoc />
    public void Initialize()
    {
        if (IsInitialized)
        {
            Log.Record("initialize (again; ignored)");
            return;
        }
        IsInitialized = true;
        Log.Record("initialize");
    }

    /// <inheritdoc />
    public void NewDesignEvent(string eventId) =>
        Log.Record(IsInitialized ? "newDesignEvent" : "newDesignEvent (dropped: not initialized)", eventId);
}
