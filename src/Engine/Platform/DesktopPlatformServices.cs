using System.Diagnostics;
using System.Globalization;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Quillmoor.Engine.Diagnostics;

namespace Quillmoor.Engine.Platform;

/// <summary>
/// Platform services of the desktop build (Linux, Windows, macOS). There is no advertising identifier and
/// no carrier network; URLs open in the default browser through xdg-open or open (the URL passed as one
/// argument, never through a shell) or, on Windows, the shell's URL handler.
/// </summary>
public sealed class DesktopPlatformServices : PlatformServicesBase
{
    /// <summary>The application identifier used when the caller gives none.</summary>
    public const string DefaultApplicationIdentifier = "com.quillmoor.game";

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Func<ProcessStartInfo, bool> _start;
    private readonly Lazy<string> _deviceModel;
    private readonly Lazy<string> _deviceId;
    private readonly Lazy<SystemLanguage> _language;
    private bool _reachabilityFaultReported;
    private NetworkReachability _reachability;
    private int _reachabilityVersion = -1;
    private double _reachabilityReadAt;

    private const double ReachabilityMaxAge = 60.0;

    /// <summary>Creates the desktop services.</summary>
    /// <param name="log">Where refusals and platform faults are reported.</param>
    /// <param name="applicationIdentifier">The bundle identifier the program reports.</param>
    /// <param name="applicationVersion">The version text; the entry assembly's version when null.</param>
    public DesktopPlatformServices(IEngineLog log, string applicationIdentifier = DefaultApplicationIdentifier, string? applicationVersion = null)
        : this(log, applicationIdentifier, applicationVersion, StartProcess)
    {
    }

    internal DesktopPlatformServices(IEngineLog log, string applicationIdentifier, string? applicationVersion, Func<ProcessStartInfo, bool> start)
        : base(log)
    {
        ArgumentNullException.ThrowIfNull(applicationIdentifier);
        ApplicationIdentifier = applicationIdentifier;
        ApplicationVersion = applicationVersion ?? EntryVersion();
        _start = start;
        _deviceModel = new Lazy<string>(ReadDeviceModel);
        _deviceId = new Lazy<string>(ReadDeviceId);
        _language = new Lazy<SystemLanguage>(ReadLanguage);
    }

    /// <inheritdoc />
    public override string OperatingSystem { get; } = RuntimeInformation.OSDescription + " " + RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant();

    /// <inheritdoc />
    public override string DeviceModel => _deviceModel.Value;

    /// <inheritdoc />
    public override string DeviceUniqueIdentifier => _deviceId.Value;

    /// <inheritdoc />
    public override SystemLanguage SystemLanguage => _language.Value;

    /// <inheritdoc />
    public override string ApplicationVersion { get; }

    /// <inheritdoc />
    public override string ApplicationIdentifier { get; }

    /// <inheritdoc />
    public override RuntimePlatform Platform =>
        System.OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : System.OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;

    /// <inheritdoc />
    public override string? AdvertisingIdentifier => null;

    /// <inheritdoc />
    public override double RealtimeSinceStartup => _clock.Elapsed.TotalSeconds;

    /// <inheritdoc />
    public override NetworkReachability InternetReachability
    {
        get
        {
            // Reading the interfaces costs ~70 KB of garbage, and the connection watcher asks every second: the
            // answer is kept until the system reports an address change, or for a minute at most (in case the
            // change notifications cannot be received here).
            double now = _clock.Elapsed.TotalSeconds;
            if (ReachabilityChanges.Version != _reachabilityVersion || now >= _reachabilityReadAt + ReachabilityMaxAge)
            {
                _reachabilityVersion = ReachabilityChanges.Version;
                _reachabilityReadAt = now;
                _reachability = ReadReachability();
            }
            return _reachability;
        }
    }

    private NetworkReachability ReadReachability()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (IsUsable(nic))
                    return NetworkReachability.ReachableViaLocalAreaNetwork;
            }
        }
        catch (NetworkInformationException e)
        {
            if (!_reachabilityFaultReported)
                Log.Warning("Network interfaces cannot be read: " + e.Message);
            _reachabilityFaultReported = true;
        }

        return NetworkReachability.NotReachable;
    }

    /// <inheritdoc />
    public override bool RequestAdvertisingIdentifier(AdvertisingIdentifierCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return false;
    }

    /// <summary>The command that opens <paramref name="url"/> on this desktop; the URL is never parsed by a shell.</summary>
    internal static ProcessStartInfo BrowserCommand(string url)
    {
        if (System.OperatingSystem.IsWindows())
        {
            // ShellExecute with an http(s) URL starts the default browser; no command interpreter is involved.
            return new ProcessStartInfo(url) { UseShellExecute = true };
        }

        var info = new ProcessStartInfo(System.OperatingSystem.IsMacOS() ? "open" : "xdg-open")
        {
            UseShellExecute = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        info.ArgumentList.Add(url);
        return info;
    }

    /// <inheritdoc />
    protected override bool Launch(string url)
    {
        try
        {
            return _start(BrowserCommand(url));
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Error($"Opening '{url}' failed: {e.Message}");
            return false;
        }
    }

    private static bool StartProcess(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
        return true;
    }

    private static bool IsUsable(NetworkInterface nic)
    {
        if (nic.NetworkInterfaceType == NetworkInterfaceType.Loopback)
            return false;
        // Linux reports some live links (Wi-Fi on certain drivers, VPNs) as Unknown rather than Up.
        if (nic.OperationalStatus is not (OperationalStatus.Up or OperationalStatus.Unknown))
            return false;
        foreach (var address in nic.GetIPProperties().UnicastAddresses)
        {
            var ip = address.Address;
            if (System.Net.IPAddress.IsLoopback(ip))
                continue;
            if (ip.AddressFamily == AddressFamily.InterNetworkV6 && ip.IsIPv6LinkLocal)
                continue;
            return true;
        }

        return false;
    }

    private static string EntryVersion()
    {
        var assembly = Assembly.GetEntryAssembly();
        var informational = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(informational))
        {
            // Drop the source revision the SDK appends ("1.0.0+abc123").
            var plus = informational.IndexOf('+');
            return plus > 0 ? informational[..plus] : informational;
        }

        return assembly?.GetName().Version?.ToString(2) ?? "1.0";
    }

    private static string ReadDeviceModel()
    {
        if (System.OperatingSystem.IsLinux())
        {
            var vendor = ReadDmi("sys_vendor");
            var product = ReadDmi("product_name");
            var model = string.Join(' ', new[] { vendor, product }.Where(s => s is not null)).Trim();
            if (model.Length > 0)
                return model;
        }

        return System.OperatingSystem.IsMacOS() ? "Mac" : "PC";
    }

    private static string? ReadDmi(string name)
    {
        try
        {
            var text = File.ReadAllText("/sys/class/dmi/id/" + name).Trim();
            // Boards without real data carry vendor placeholders.
            return text.Length == 0 || text.Contains("O.E.M.", StringComparison.Ordinal) || text.StartsWith("System ", StringComparison.Ordinal)
                ? null
                : text;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // The machine id hashed with the application id: stable for this install's machine, useless elsewhere.
    private string ReadDeviceId()
    {
        var machine = ReadMachineId();
        if (machine is null)
            return Guid.NewGuid().ToString("N");
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(ApplicationIdentifier + ":" + machine));
        return Convert.ToHexStringLower(hash.AsSpan(0, 16));
    }

    private static string? ReadMachineId()
    {
        foreach (var path in (string[])["/etc/machine-id", "/var/lib/dbus/machine-id"])
        {
            try
            {
                var id = File.ReadAllText(path).Trim();
                if (id.Length > 0)
                    return id;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }

        if (System.OperatingSystem.IsWindows())
        {
            using var key = Microsoft.Win32.Registry.LocalMachine.OpenSubKey(@"SOFTWARE\Microsoft\Cryptography");
            return key?.GetValue("MachineGuid") as string;
        }

        return null;
    }

    private static SystemLanguage ReadLanguage()
    {
        // With invariant globalization the current culture says nothing, so the environment decides.
        var culture = CultureInfo.CurrentUICulture.Name;
        if (culture.Length > 0)
        {
            var fromCulture = LocaleLanguage.FromLocale(culture);
            if (fromCulture != SystemLanguage.Unknown)
                return fromCulture;
        }

        return LocaleLanguage.FromEnvironment(Environment.GetEnvironmentVariable);
    }
}

