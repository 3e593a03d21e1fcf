using Quillmoor.Engine.Platform;

namespace Quillmoor.Engine;

/// <summary>The application and its device, through the current host's platform services.</summary>
public static class Application
{
    private static IPlatformServices Services => EngineHost.Current.Platform;

    /// <summary>The platform the program runs on.</summary>
    public static RuntimePlatform Platform => Services.Platform;

    /// <summary>True when running in an editor build.</summary>
    public static bool IsEditor => Services.Platform is RuntimePlatform.WindowsEditor or RuntimePlatform.OSXEditor or RuntimePlatform.LinuxEditor;

    /// <summary>The application's version text.</summary>
    public static string Version => Services.ApplicationVersion;

    /// <summary>The application's bundle identifier.</summary>
    public static string Identifier => Services.ApplicationIdentifier;

    /// <summary>The user's language.</summary>
    public static SystemLanguage SystemLanguage => Services.SystemLanguage;

    /// <summary>The operating system's description.</summary>
    public static string OperatingSystem => Services.OperatingSystem;

    /// <summary>The device's model text.</summary>
    public static string DeviceModel => Services.DeviceModel;

    /// <summary>A stable id of this device for this application.</summary>
    public static string DeviceUniqueIdentifier => Services.DeviceUniqueIdentifier;

    /// <summary>Whether and how the network can be reached; never while <see cref="SimulateOffline"/> is on.</summary>
    public static NetworkReachability InternetReachability =>
        EngineHost.Current.SimulateOffline ? NetworkReachability.NotReachable : Services.InternetReachability;

    /// <summary>Makes the network look unreachable to the game for this run (a debug switch).</summary>
    public static bool SimulateOffline
    {
        get => EngineHost.Current.SimulateOffline;
        set => EngineHost.Current.SimulateOffline = value;
    }

    /// <summary>The advertising identifier, or null when the platform has none.</summary>
    public static string? AdvertisingIdentifier => Services.AdvertisingIdentifier;

    /// <summary>Asks for the advertising identifier; false when the platform has none (no answer comes).</summary>
    public static bool RequestAdvertisingIdentifier(AdvertisingIdentifierCallback callback) =>
        Services.RequestAdvertisingIdentifier(callback);

    /// <summary>Opens an http or https URL in the browser; anything else is refused and logged.</summary>
    public static bool OpenURL(string? url) => Services.OpenUrl(url);

    /// <summary>Quits after the current frame; every active component hears it first.</summary>
    public static void Quit(int exitCode = 0) => EngineHost.Current.Quit(exitCode);

    /// <summary>True once quitting was asked for.</summary>
    public static bool IsQuitting => EngineHost.Current.QuitRequested;

    /// <summary>True while the application has focus.</summary>
    public static bool IsFocused => EngineHost.Current.IsFocused;

    /// <summary>Frames per second the desktop loop aims at; 0 or less for as fast as possible.</summary>
    public static int TargetFrameRate
    {
        get => EngineHost.Current.Clock.TargetFrameRate;
        set => EngineHost.Current.Clock.TargetFrameRate = value;
    }

    /// <summary>The global audio volume, 0 to 1.</summary>
    public static float AudioVolume
    {
        get => Services.AudioVolume;
        set => Services.AudioVolume = value;
    }
}
