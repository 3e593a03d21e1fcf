namespace Quillmoor.Sdk.Hub;

/// <summary>Build information stamped at build time, for the debug panel.</summary>
public static class JenkinsBuffer
{
    public const string ItemName = "Quillmoor-Android";
    public const string BuildNumber = "92";
    public const string BuildParameters = "Is Debug Mode: false,Is Log Mode: false,Is Local Mode: false,Is App Bundle: True";
}
