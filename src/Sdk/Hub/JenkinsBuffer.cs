namespace Quillmoor.Sdk.Hub;

/// <summary>Build information stamped at build time, for the debug panel.</summary>
public static class JenkinsBuffer
{
    /// <summary>The name of the build job.</summary>
    public const string ItemName = "Quillmoor-Android";
    /// <summary>The build's number.</summary>
    public const string BuildNumber = "92";
    /// <summary>The build's parameters, as one text.</summary>
    public const string BuildParameters = "Is Debug Mode: false,Is Log Mode: false,Is Local Mode: false,Is App Bundle: True";
}
