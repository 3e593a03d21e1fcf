using Quillmoor.Engine.Diagnostics;

namespace Quillmoor.Engine.Platform;

/// <summary>The state every platform keeps the same way: quit request, volume, screen, URL checks.</summary>
public abstract class PlatformServicesBase : IPlatformServices
{
    private float _audioVolume = 1f;

    /// <summary>Creates the shared state, reporting refusals to <paramref name="log"/>.</summary>
    protected PlatformServicesBase(IEngineLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        Log = log;
    }

    /// <summary>Where refusals and platform faults are reported.</summary>
    protected IEngineLog Log { get; }

    /// <inheritdoc />
    public abstract string OperatingSystem { get; }

    /// <inheritdoc />
    public abstract string DeviceModel { get; }

    /// <inheritdoc />
    public abstract string DeviceUniqueIdentifier { get; }

    /// <inheritdoc />
    public abstract SystemLanguage SystemLanguage { get; }

    /// <inheritdoc />
    public abstract string ApplicationVersion { get; }

    /// <inheritdoc />
    public abstract string ApplicationIdentifier { get; }

    /// <inheritdoc />
    public abstract RuntimePlatform Platform { get; }

    /// <inheritdoc />
    public abstract NetworkReachability InternetReachability { get; }

    /// <inheritdoc />
    public abstract string? AdvertisingIdentifier { get; }

    /// <inheritdoc />
    public abstract double RealtimeSinceStartup { get; }

    /// <inheritdoc />
    public bool QuitRequested { get; private set; }

    /// <inheritdoc />
    public int ExitCode { get; private set; }

    /// <inheritdoc />
    public int ScreenWidth { get; private set; } = 1080;

    /// <inheritdoc />
    public int ScreenHeight { get; private set; } = 1920;

    /// <inheritdoc />
    public float ScreenDpi { get; private set; } = 96f;

    /// <inheritdoc />
    public float AudioVolume
    {
        get => _audioVolume;
        set
        {
            if (float.IsNaN(value))
            {
                Log.Error("Audio volume NaN ignored.");
                return;
            }

            _audioVolume = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <inheritdoc />
    public abstract bool RequestAdvertisingIdentifier(AdvertisingIdentifierCallback callback);

    /// <inheritdoc />
    public bool OpenUrl(string? url)
    {
        if (!UrlPolicy.TryAccept(url, out var normalized, out var reason))
        {
            Log.Error($"Refused to open URL '{Shorten(url)}': {reason}.");
            return false;
        }

        return Launch(normalized);
    }

    /// <inheritdoc />
    public void Quit(int exitCode = 0)
    {
        QuitRequested = true;
        ExitCode = exitCode;
    }

    /// <inheritdoc />
    public void SetScreen(int width, int height, float dpi)
    {
        if (width <= 0 || height <= 0 || !float.IsFinite(dpi) || dpi < 0)
        {
            Log.Error($"Screen size {width}x{height} at {dpi} dpi ignored.");
            return;
        }

        ScreenWidth = width;
        ScreenHeight = height;
        ScreenDpi = dpi;
    }

    /// <summary>Forgets an earlier <see cref="Quit"/> (a test double starting a new case).</summary>
    protected void ClearQuitRequest()
    {
        QuitRequested = false;
        ExitCode = 0;
    }

    /// <summary>Hands an accepted, normalized http(s) URL to the browser; true when that worked.</summary>
    protected abstract bool Launch(string url);

    // Outside text goes into the log: cut it short and blank control characters, so it cannot forge lines.
    private static string Shorten(string? url)
    {
        if (url is null)
            return "(null)";
        var cut = url.Length <= 120 ? url : url[..120] + "...";
        return string.Create(cut.Length, cut, static (span, text) =>
        {
            for (var i = 0; i < text.Length; i++)
                span[i] = char.IsControl(text[i]) ? '?' : text[i];
        });
    }
}
