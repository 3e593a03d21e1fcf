using Quillmoor.Engine.Diagnostics;

namespace Quillmoor.Engine.Platform;

/// <summary>
/// Platform services for tests: every value is settable, opened URLs and quit requests are recorded, real
/// time moves only when the test advances it, and advertising-id answers wait until the test delivers them.
/// URLs are checked exactly as on a device.
/// </summary>
public sealed class TestPlatformServices : PlatformServicesBase
{
    private readonly List<string> _openedUrls = [];
    private readonly List<AdvertisingIdentifierCallback> _pendingAdvertisingRequests = [];
    private double _realtime;

    /// <summary>Creates the double with desktop-like defaults, reporting refusals to <paramref name="log"/>.</summary>
    public TestPlatformServices(IEngineLog log)
        : base(log)
    {
    }

    /// <inheritdoc />
    public override string OperatingSystem => OperatingSystemText;

    /// <summary>The value of <see cref="OperatingSystem"/>.</summary>
    public string OperatingSystemText { get; set; } = "Test OS 1.0";

    /// <inheritdoc />
    public override string DeviceModel => DeviceModelText;

    /// <summary>The value of <see cref="DeviceModel"/>.</summary>
    public string DeviceModelText { get; set; } = "Test Device";

    /// <inheritdoc />
    public override string DeviceUniqueIdentifier => DeviceId;

    /// <summary>The value of <see cref="DeviceUniqueIdentifier"/>.</summary>
    public string DeviceId { get; set; } = "test-device-id";

    /// <inheritdoc />
    public override SystemLanguage SystemLanguage => Language;

    /// <summary>The value of <see cref="SystemLanguage"/>.</summary>
    public SystemLanguage Language { get; set; } = SystemLanguage.English;

    /// <inheritdoc />
    public override string ApplicationVersion => Version;

    /// <summary>The value of <see cref="ApplicationVersion"/>.</summary>
    public string Version { get; set; } = "1.0";

    /// <inheritdoc />
    public override string ApplicationIdentifier => Identifier;

    /// <summary>The value of <see cref="ApplicationIdentifier"/>.</summary>
    public string Identifier { get; set; } = "com.quillmoor.game";

    /// <inheritdoc />
    public override RuntimePlatform Platform => RunningPlatform;

    /// <summary>The value of <see cref="Platform"/>.</summary>
    public RuntimePlatform RunningPlatform { get; set; } = RuntimePlatform.LinuxPlayer;

    /// <inheritdoc />
    public override NetworkReachability InternetReachability => Reachability;

    /// <summary>The value of <see cref="InternetReachability"/>.</summary>
    public NetworkReachability Reachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <inheritdoc />
    public override string? AdvertisingIdentifier => AdvertisingId;

    /// <summary>The value of <see cref="AdvertisingIdentifier"/>; null means the platform has none.</summary>
    public string? AdvertisingId { get; set; }

    /// <summary>The tracking flag delivered with the advertising identifier.</summary>
    public bool TrackingEnabled { get; set; } = true;

    /// <summary>The error text delivered with the advertising identifier.</summary>
    public string AdvertisingError { get; set; } = "";

    /// <inheritdoc />
    public override double RealtimeSinceStartup => _realtime;

    /// <summary>The URLs handed to the browser, in order (refused ones are not listed).</summary>
    public IReadOnlyList<string> OpenedUrls => _openedUrls;

    /// <summary>Advertising-identifier requests not yet answered.</summary>
    public int PendingAdvertisingRequests => _pendingAdvertisingRequests.Count;

    /// <summary>Whether opening an accepted URL succeeds (a machine without a browser answers false).</summary>
    public bool BrowserAvailable { get; set; } = true;

    /// <summary>Forgets an earlier quit request.</summary>
    public void ResetQuit() => ClearQuitRequest();

    /// <summary>Moves real time forward.</summary>
    public void AdvanceRealtime(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        _realtime += seconds;
    }

    /// <inheritdoc />
    public override bool RequestAdvertisingIdentifier(AdvertisingIdentifierCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (AdvertisingId is null)
            return false;
        _pendingAdvertisingRequests.Add(callback);
        return true;
    }

    /// <summary>Answers every waiting advertising-identifier request with the current values.</summary>
    public void DeliverAdvertisingIdentifier()
    {
        var waiting = _pendingAdvertisingRequests.ToArray();
        _pendingAdvertisingRequests.Clear();
        foreach (var callback in waiting)
            callback(AdvertisingId ?? "", TrackingEnabled, AdvertisingError);
    }

    /// <inheritdoc />
    protected override bool Launch(string url)
    {
        if (!BrowserAvailable)
            return false;
        _openedUrls.Add(url);
        return true;
    }
}
