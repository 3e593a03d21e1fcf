namespace Quillmoor.Engine.Platform;

/// <summary>
/// What the program asks of the device and the operating system: identity texts, language, network,
/// URLs, quitting, volume, screen and a real-time clock. <see cref="DesktopPlatformServices"/> serves the
/// desktop build; TestPlatformServices (Engine.Testing) lets tests set every value. Main thread only.
/// </summary>
public interface IPlatformServices
{
    /// <summary>The operating system's description, e.g. "Linux 6.1 Debian GNU/Linux 12".</summary>
    string OperatingSystem { get; }

    /// <summary>The device's model text.</summary>
    string DeviceModel { get; }

    /// <summary>A stable id of this device for this application; never the raw hardware id.</summary>
    string DeviceUniqueIdentifier { get; }

    /// <summary>The user's language.</summary>
    SystemLanguage SystemLanguage { get; }

    /// <summary>The application's version text, e.g. "1.0".</summary>
    string ApplicationVersion { get; }

    /// <summary>The application's bundle identifier, e.g. "com.quillmoor.game".</summary>
    string ApplicationIdentifier { get; }

    /// <summary>The platform the program runs on.</summary>
    RuntimePlatform Platform { get; }

    /// <summary>Whether the network can be reached, and how. Cheap enough to poll once a second, not every frame.</summary>
    NetworkReachability InternetReachability { get; }

    /// <summary>The advertising identifier when the platform has one; null on the desktop.</summary>
    string? AdvertisingIdentifier { get; }

    /// <summary>
    /// Asks for the advertising identifier; the answer comes later on the main thread. False when the
    /// platform has none, in which case <paramref name="callback"/> is never called.
    /// </summary>
    bool RequestAdvertisingIdentifier(AdvertisingIdentifierCallback callback);

    /// <summary>
    /// Opens an http or https URL in the user's browser. Anything else is refused and logged. Returns
    /// whether the browser was asked to open it.
    /// </summary>
    bool OpenUrl(string? url);

    /// <summary>Asks the frame loop to end the program after this frame.</summary>
    void Quit(int exitCode = 0);

    /// <summary>Whether <see cref="Quit"/> was called; the frame loop reads it.</summary>
    bool QuitRequested { get; }

    /// <summary>The exit code given to <see cref="Quit"/>.</summary>
    int ExitCode { get; }

    /// <summary>The global audio volume, 0 to 1; set values are clamped.</summary>
    float AudioVolume { get; set; }

    /// <summary>The screen (window) width in pixels.</summary>
    int ScreenWidth { get; }

    /// <summary>The screen (window) height in pixels.</summary>
    int ScreenHeight { get; }

    /// <summary>The screen's dots per inch; 0 when unknown.</summary>
    float ScreenDpi { get; }

    /// <summary>Set by the window backend when the window opens or changes size.</summary>
    void SetScreen(int width, int height, float dpi);

    /// <summary>Seconds of real time since the services were created; never stops, never goes back.</summary>
    double RealtimeSinceStartup { get; }
}
