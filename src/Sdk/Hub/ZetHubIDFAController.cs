using Quillmoor.Engine;
using Quillmoor.Sdk.Hub.RemoteSettings;
using Quillmoor.Sdk.Logging;

namespace Quillmoor.Sdk.Hub;

/// <summary>
/// Decides whether the player must be asked to allow tracking across apps. That authorization exists only on
/// iOS; on this build no request is ever needed: the status stays <see cref="IDFAAuthorizationStatus.NotNecessary"/>
/// and a caller's continuation runs at once. The events and stored keys exist for the code written against them.
/// </summary>
public static class ZetHubIDFAController
{
    /// <summary>The preferences key of <see cref="IDFAAuthorizationRequested"/>.</summary>
    public const string IDFAAuthorizationRequestedKey = "idfaAuthorizationRequested";
    /// <summary>The preferences key of <see cref="IDFAAuthorizationInGameInitialShown"/>.</summary>
    public const string IDFAAuthorizationInGameInitialShownKey = "idfaAuthorizationInGameInitialShown";
    /// <summary>The preferences key of the count of authorization attempts.</summary>
    public const string IDFAAuthorizationTotalTryCountKey = "idfaAuthorizationTotalTryCount";

    private static Action? _callback;
    private static RemoteInt? _idfaAuthorizationInterval;
    private static RemoteInt? _idfaAuthorizationInitialThreshold;
    private static RemoteBool? _idfaAuthorizationEnabled;
    private static RemoteBool? _idfaAuthorizationWithCustomUi;
    private static ZetLog _log = NewLog();

    // Raised only where the authorization prompt exists; code on every platform subscribes to them.
#pragma warning disable CS0414
    /// <summary>Raised when the player answers the authorization; never on this build.</summary>
    public static event Action<IDFAAuthorizationStatus>? AuthorizationStatusChanged;

    /// <summary>
    /// Raised when the game's own authorization overlay is asked for (at start, initial); never on this build.
    /// </summary>
    public static event Action<bool, bool>? IDFACustomUiAuthorizationInitiated;

    /// <summary>
    /// Raised when the system's authorization prompt is asked for (at start, initial, attempt count); never on this
    /// build.
    /// </summary>
    public static event Action<bool, bool, int>? IDFANativeUiAuthorizationInitiated;
#pragma warning restore CS0414

    /// <summary>
    /// The authorization status; <see cref="IDFAAuthorizationStatus.NotNecessary"/> for the whole run on this build.
    /// </summary>
    public static IDFAAuthorizationStatus IDFAAuthorizationStatus { get; private set; } = IDFAAuthorizationStatus.NotNecessary;

    /// <summary>Whether the authorization was requested, stored once.</summary>
    public static bool IDFAAuthorizationRequested
    {
        get => Prefs.GetInt(IDFAAuthorizationRequestedKey, 0) == 1;
        set => Prefs.SetInt(IDFAAuthorizationRequestedKey, value ? 1 : 0);
    }

    /// <summary>Whether the initial in-game authorization overlay was shown.</summary>
    public static bool IDFAAuthorizationInGameInitialShown
    {
        get => Prefs.GetInt(IDFAAuthorizationInGameInitialShownKey, 0) == 1;
        set => Prefs.SetInt(IDFAAuthorizationInGameInitialShownKey, value ? 1 : 0);
    }

    /// <summary>Attempts between authorization prompts (remote "idfaAuthorizationInterval").</summary>
    public static RemoteInt AuthorizationInterval => _idfaAuthorizationInterval ??= new RemoteInt("idfaAuthorizationInterval", 3);

    /// <summary>Attempts before the first prompt (remote "idfaAuthorizationInitialThreshold").</summary>
    public static RemoteInt AuthorizationInitialThreshold => _idfaAuthorizationInitialThreshold ??= new RemoteInt("idfaAuthorizationInitialThreshold", 1);

    /// <summary>The remote switch "idfaAuthorizationEnabled".</summary>
    public static RemoteBool AuthorizationEnabled => _idfaAuthorizationEnabled ??= new RemoteBool("idfaAuthorizationEnabled", true);

    /// <summary>The remote switch "idfaAuthorizationWithCustomUi".</summary>
    public static RemoteBool AuthorizationWithCustomUi => _idfaAuthorizationWithCustomUi ??= new RemoteBool("idfaAuthorizationWithCustomUi", false);

    private static int IDFAAuthorizationTotalTryCount
    {
        get => Prefs.GetInt(IDFAAuthorizationTotalTryCountKey, 0);
        set => Prefs.SetInt(IDFAAuthorizationTotalTryCountKey, value);
    }

    [ResetOnNewHost]
    internal static void ResetStatics()
    {
        _callback = null;
        _idfaAuthorizationInterval = null;
        _idfaAuthorizationInitialThreshold = null;
        _idfaAuthorizationEnabled = null;
        _idfaAuthorizationWithCustomUi = null;
        _log = NewLog();
        AuthorizationStatusChanged = null;
        IDFACustomUiAuthorizationInitiated = null;
        IDFANativeUiAuthorizationInitiated = null;
        IDFAAuthorizationStatus = IDFAAuthorizationStatus.NotNecessary;
    }

    private static ZetLog NewLog() => new(nameof(ZetHubIDFAController), DebugLevels.Debug);

    /// <summary>False on this platform: there is nothing to ask for.</summary>
    public static bool IsAuthorizationNeeded()
    {
        _log.Debug("Request Authorization is ONLY avaliable in iOS");
        return false;
    }

    /// <summary>Keeps <paramref name="callback"/>, finds no authorization needed and runs it at once.</summary>
    public static void TryToInitiateAuthorization(bool overrideInterval, bool atStart, Action? callback)
    {
        _callback = callback;
        if (IsAuthorizationNeeded())
        {
            // Only a platform with the authorization prompt gets here.
            IDFAAuthorizationTotalTryCount++;
            return;
        }
        ExecuteCallback();
    }

    /// <summary>Runs the kept continuation, if any, once.</summary>
    public static void ExecuteCallback()
    {
        var callback = _callback;
        _callback = null;
        callback?.Invoke();
    }

    /// <summary>Marks the request made (once, while the remote switch allows it); nothing is shown on this platform.</summary>
    public static void RequestAuthorization(bool atStart, bool isInitial)
    {
        if (!AuthorizationEnabled || IDFAAuthorizationRequested)
            return;
        IDFAAuthorizationRequested = true;
        IsAuthorizationNeeded();
    }
}
