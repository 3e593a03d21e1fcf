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

    protected ZetAnalyticsConnectorBase()
    {
        ZetAnalyticsController.AnalyticsControllerInitialized += InitializeConnector;
    }

    /// <summary>The logger all connectors share.</summary>
    protected static ZetLog zetLog => _zetLog;

    public abstract string ConnectorName { get; }

    [ResetOnNewHost]
    internal static void ResetStatics() => _zetLog = NewLog();

    private static ZetLog NewLog() => new(nameof(ZetAnalyticsConnectorBase), DebugLevels.Debug);

    public virtual void InitializeConnector()
    {
        zetLog.Debug(string.Format("Connector for {0} initializing.", ConnectorName));
        ZetAnalyticsController.ReportSent += Report;
        zetLog.Debug(string.Format("{0} Connector listening...", ConnectorName));
    }

    public virtual void Report(string eventName, float? valueToSum, Dictionary<string, object?>? parameters)
    {
        zetLog.Debug("Trying to send custom event report with " + ConnectorName);
    }
}
