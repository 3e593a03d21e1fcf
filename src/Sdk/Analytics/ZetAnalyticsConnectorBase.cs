using Quillmoor.Engine;
using Quillmoor.Sdk.Logging;

namespace Quillmoor.Sdk.Analytics;

/// <summary>
/// One analytics service behind the controller's fan-out: it starts listening to
/// <see cref="ZetAnalyticsController.ReportSent"/> when the controller announces itself.
/// </summary>
public abstract class ZetAnalyticsConnectorBase
{
    private static ZetLog _zetLog = NewLog();

    /// <summary>
    /// Registers the connector to start (<see cref="InitializeConnector"/>) when the controller announces itself.
    /// </summary>
    protected ZetAnalyticsConnectorBase()
    {
        ZetAnalyticsController.AnalyticsControllerInitialized += InitializeConnector;
    }

    /// <summary>The logger all connectors share.</summary>
#pragma warning disable IDE1006 // the connectors' shared logger is called zetLog by the maker's SDK
    protected static ZetLog zetLog => _zetLog;
#pragma warning restore IDE1006

    /// <summary>The service's name, as the log shows it.</summary>
    public abstract string ConnectorName { get; }

    [ResetOnNewHost]
    internal static void ResetStatics() => _zetLog = NewLog();

    private static ZetLog NewLog() => new(nameof(ZetAnalyticsConnectorBase), DebugLevels.Debug);

    /// <summary>
    /// Starts the connector: from now on it receives every <see cref="ZetAnalyticsController.ReportSent"/> event.
    /// </summary>
    public virtual void InitializeConnector()
    {
        zetLog.Debug(string.Format("Connector for {0} initializing.", ConnectorName));
        ZetAnalyticsController.ReportSent += Report;
        zetLog.Debug(string.Format("{0} Connector listening...", ConnectorName));
    }

    /// <summary>Sends one event to this connector's service; the base only logs the attempt.</summary>
    public virtual void Report(string eventName, float? valueToSum, Dictionary<string, object?>? parameters)
    {
        zetLog.Debug("Trying to send custom event report with " + ConnectorName);
    }
}
