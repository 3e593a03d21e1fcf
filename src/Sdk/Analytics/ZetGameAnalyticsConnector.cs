using System.Globalization;
using System.Text;
using Quillmoor.Sdk.Hub;

namespace Quillmoor.Sdk.Analytics;

/// <summary>Sends the controller's events to GameAnalytics as design events, once the backend client has a player id.</summary>
public sealed class ZetGameAnalyticsConnector : ZetAnalyticsConnectorBase
{
    /// <summary>At most this many parameters go into a design-event id.</summary>
    public const int MaxIdParameters = 4;

    private readonly IGameAnalyticsService _service;

    /// <summary>
    /// Creates the connector for <paramref name="service"/>; it starts when the controller announces itself.
    /// </summary>
    public ZetGameAnalyticsConnector(IGameAnalyticsService service)
    {
        _service = service ?? throw new ArgumentNullException(nameof(service));
    }

    /// <inheritdoc />
    public override string ConnectorName => "Game Analytics";

    /// <inheritdoc />
    public override void InitializeConnector()
    {
        base.InitializeConnector();
        zetLog.Debug("Waiting for Hub to initialize.");
        ZetHub.DoAfterInitialized(() =>
        {
            zetLog.Debug("Hub initialized. Initializing the SDK.");
            _service.SetCustomId(ZetHub.PlayerId.ToString(CultureInfo.InvariantCulture));
            zetLog.Debug("Starting  to initialize the SDK");
            zetLog.Debug("Initializing the GameAnalytics SDK");
            _service.Initialize();
        });
    }

    /// <inheritdoc />
    public override void Report(string eventName, float? valueToSum, Dictionary<string, object?>? parameters)
    {
        base.Report(eventName, valueToSum, parameters);
        ZetHub.DoAfterInitialized(() =>
        {
            var eventId = BuildEventId(eventName, parameters);
            zetLog.Debug("Game Analytics sending New Design Event");
            _service.NewDesignEvent(eventId);
        });
    }

    /// <summary>The design-event id: the name, then ":key_value" for each of the first four parameters in order.</summary>
    public static string BuildEventId(string eventName, IReadOnlyDictionary<string, object?>? parameters)
    {
        if (parameters is null)
            return eventName;
        if (parameters.Count == 0)
        {
            zetLog.Debug(string.Format(
                "You have tried to send an event with empty parameters dictionary in {0} event. You either forgot to add keys in that dictionary, or unnecessarily added that parameter variable.",
                eventName));
            return eventName;
        }
        var id = new StringBuilder(eventName);
        int added = 0;
        foreach (var (key, value) in parameters)
        {
            if (added == MaxIdParameters)
                break;
            id.Append(':').Append(key).Append('_').Append(ZetHubHelper.TextOf(value));
            added++;
        }
        return id.ToString();
    }
}
