namespace Quillmoor.Sdk.Hub;

/// <summary>Version texts stamped at build time, for the debug panel.</summary>
public static class ProjectSettingsBuffer
{
    public const string BundleVersion = "1.0";
    public const string BundleVersionCode = "1";
}
