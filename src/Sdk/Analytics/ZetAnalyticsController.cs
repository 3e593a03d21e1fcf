using Quillmoor.Engine;
using Quillmoor.Sdk.Hub;
using Quillmoor.Sdk.Logging;
using Quillmoor.Sdk.Utils;

namespace Quillmoor.Sdk.Analytics;

/// <summary>
/// The game's one entry point for analytics events: fans each event out to one connector per service and sends
/// "FirstOpen" on the first run of an install and "FirstLevelCompleted" once per install.
/// </summary>
public sealed class ZetAnalyticsController : SceneComponent
{
    /// <summary>The event sent on the first run of an install.</summary>
    public const string FirstOpenEvent = "FirstOpen";
    /// <summary>The event sent once per install, when the first level is completed.</summary>
    public const string FirstLevelCompletedEvent = "FirstLevelCompleted";

    /// <summary>The preferences key of the first-level flag (1 = handled).</summary>
    public const string FirstLevelCompletedKey = "hubFirstLevelCompleted";

    /// <summary>The older key of the first-level flag, only read.</summary>
    public const string LegacyFirstLevelCompletedKey = "facebookFirstLevelCompleted";

    private static ZetLog _log = NewLog();

    private readonly Dictionary<SupportedAnalyticsTools, ZetAnalyticsConnectorBase> _zettaAnalyticsConnectors = new();
    private IGameAnalyticsService? _gameAnalytics;
    private IEngineAnalyticsService? _engineAnalytics;

    /// <summary>The fan-out channel: event name, optional value to sum, optional parameters.</summary>
    public static event Action<string, float?, Dictionary<string, object?>?>? ReportSent;

    /// <summary>Raised once the controller is set up; connectors start listening on it.</summary>
    public static event Action? AnalyticsControllerInitialized;

    /// <summary>The connectors by service, in the order they were added.</summary>
    public IReadOnlyDictionary<SupportedAnalyticsTools, ZetAnalyticsConnectorBase> Connectors => _zettaAnalyticsConnectors;

    [ResetOnNewHost]
    internal static void ResetStatics()
    {
        ReportSent = null;
        AnalyticsControllerInitialized = null;
        _log = NewLog();
    }

    private static ZetLog NewLog() => new(nameof(ZetAnalyticsController), DebugLevels.Debug);

    /// <summary>
    /// Chooses the services the connectors talk to; call it before the component is added. Without it the local
    /// stand-ins are used, the engine's analytics enabled by <see cref="OutsideServiceSettings"/>.
    /// </summary>
    public ZetAnalyticsController WithServices(IGameAnalyticsService? gameAnalytics, IEngineAnalyticsService? engineAnalytics)
    {
        _gameAnalytics = gameAnalytics;
        _engineAnalytics = engineAnalytics;
        return this;
    }

    /// <summary>Raises <see cref="ReportSent"/>; every listening connector sends the event.</summary>
    public static void Report(string eventName, float? valueToSum = null, Dictionary<string, object?>? parameters = null) =>
        ReportSent?.Invoke(eventName, valueToSum, parameters);

    /// <summary>Reports "FirstLevelCompleted" unless this install already did.</summary>
    public static void ReportFirstLevelCompleted()
    {
        if (Prefs.GetInt(FirstLevelCompletedKey, 0) == 1)
            return;
        Prefs.SetInt(FirstLevelCompletedKey, 1);
        Report(FirstLevelCompletedEvent, null, null);
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        Scene.KeepAcrossSceneLoads(SceneObject);
        _engineAnalytics ??= new LocalEngineAnalyticsService(OutsideServiceSettings.FromEnvironment().EngineAnalyticsEnabled);
        _gameAnalytics ??= new LocalGameAnalyticsService();
        _zettaAnalyticsConnectors.Add(SupportedAnalyticsTools.EngineAnalytics, new ZetEngineAnalyticsConnector(_engineAnalytics));
        _zettaAnalyticsConnectors.Add(SupportedAnalyticsTools.GameAnalytics, new ZetGameAnalyticsConnector(_gameAnalytics));
        _log.Debug("Initializing the controller.");
        if (Prefs.HasKey(LegacyFirstLevelCompletedKey))
        {
            _log.Debug("Replacing facebook level completed key.");
            Prefs.SetInt(FirstLevelCompletedKey, 1);
        }
        // The connectors listen before "FirstOpen" can be reported: when the backend client is already
        // initialized the event goes out at once and would otherwise reach nobody.
        AnalyticsControllerInitialized?.Invoke();
        ZetHub.DoAfterInitialized(() =>
        {
            if (ZetHub.Config is { IsFirstSession: true })
                Report(FirstOpenEvent, null, null);
        });
    }
}
