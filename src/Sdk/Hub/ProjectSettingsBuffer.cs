namespace Quillmoor.Sdk.Hub;

/// <summary>Version texts stamped at build time, for the debug panel.</summary>
public static class ProjectSettingsBuffer
{
    /// <summary>The version text of the build.</summary>
    public const string BundleVersion = "1.0";
    /// <summary>The version code of the build.</summary>
    public const string BundleVersionCode = "1";
}
