using System.Runtime.InteropServices;

namespace Quillmoor.Tools.Packager;

/// <summary>A platform the game is released for, and the archive form its players expect.</summary>
internal sealed record Platform(string Rid, PlatformKind Kind)
{
    public static readonly IReadOnlyList<Platform> All =
    [
        new("linux-x64", PlatformKind.Linux),
        new("win-x64", PlatformKind.Windows),
        new("osx-arm64", PlatformKind.MacOs),
        new("osx-x64", PlatformKind.MacOs),
    ];

    /// <summary>The platform this tool runs on, when it is one of the released ones.</summary>
    public static Platform? Host => FromRid(RuntimeInformation.RuntimeIdentifier);

    /// <summary>The executable's file name.</summary>
    public string Executable => Kind == PlatformKind.Windows ? "Quillmoor.exe" : "Quillmoor";

    public static Platform? FromRid(string? rid)
    {
        foreach (var platform in All)
        {
            if (platform.Rid == rid)
                return platform;
        }
        return null;
    }

    public string ArchiveName(string version) =>
        $"Quillmoor-{version}-{Rid}" + (Kind == PlatformKind.Windows ? ".zip" : ".tar.gz");
}

/// <summary>How a platform's release is laid out and packed.</summary>
internal enum PlatformKind
{
    Linux,
    Windows,
    MacOs,
}
