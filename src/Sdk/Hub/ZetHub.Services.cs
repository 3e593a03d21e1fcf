using Quillmoor.Sdk.Hub.Session;

namespace Quillmoor.Sdk.Hub;

public partial class ZetHub
{
    /// <summary>Attribute reporting and the session reports behind it; created by the constructor.</summary>
    public static ZetHubReporting? Reporting { get; private set; }

    /// <summary>Live tuning of the quality level; created by the constructor.</summary>
    public static ZetHubLiveTune? LiveTune { get; private set; }

    static partial void CreateReportingServices()
    {
        Reporting?.Dispose();
        Reporting = new ZetHubReporting();
        LiveTune?.Dispose();
        LiveTune = new ZetHubLiveTune();
    }

    static partial void ResetReportingServices()
    {
        // The old host's events are cleared by their owners' resets; only the references go.
        Reporting = null;
        LiveTune = null;
    }
}
