namespace Quillmoor.Sdk.Analytics;

/// <summary>Sends the controller's events to the engine's analytics service as custom events, when it is enabled.</summary>
public sealed class ZetEngineAnalyticsConnector : ZetAnalyticsConnectorBase
{
    private readonly IEngineAnalyticsService _service;

    /// <summary>
    /// Creates the connector for <paramref name="service"/>; it starts when the controller announces itself.
    /// </summary>
    public ZetEngineAnalyticsConnector(IEngineAnalyticsService service)
    {
        _service = service ?? throw new ArgumentNullException(nameof(service));
    }

    /// <inheritdoc />
    public override string ConnectorName => "Engine Analytics";

    /// <inheritdoc />
    public override void InitializeConnector()
    {
        if (!_service.Enabled)
        {
            zetLog.Error("ENGINE ANALYTICS IS DISABLED! ENABLE IT!");
            return;
        }
        base.InitializeConnector();
    }

    /// <inheritdoc />
    public override void Report(string eventName, float? valueToSum, Dictionary<string, object?>? parameters)
    {
        base.Report(eventName, valueToSum, parameters);
        zetLog.Debug("Engine Analytics sending new Custom Event");
        _service.CustomEvent(eventName, parameters);
    }
}
