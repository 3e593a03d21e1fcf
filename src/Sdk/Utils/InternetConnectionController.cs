using System.Collections;
using Quillmoor.Engine;
using Quillmoor.Engine.Platform;
using Quillmoor.Engine.Routines;
using Quillmoor.Sdk.Logging;
using ZettaCoroutine;

namespace Quillmoor.Sdk.Utils;

/// <summary>
/// Polls the platform's network reachability once a second of real time and tells subscribers when the device
/// gains or loses a connection. A switch between carrier data and LAN changes the reachability only.
/// </summary>
public static class InternetConnectionController
{
    private static readonly WaitForSecondsRealtime _pollInterval = new(1f);
    private static bool _hasConnection;
    private static NetworkReachability _internetReachability;
    private static bool _isInitialized;

    /// <summary>Raised with the new state whenever <see cref="HasConnection"/> flips.</summary>
    public static event Action<bool>? StatusChanged;

    /// <summary>The controller's logger.</summary>
    public static ZetLog Log { get; private set; } = NewLog();

    /// <summary>The last polled state; writing a different value stores it and raises <see cref="StatusChanged"/>.</summary>
    public static bool HasConnection
    {
        get => _hasConnection;
        set
        {
            if (_hasConnection == value)
                return;
            _hasConnection = value;
            StatusChanged?.Invoke(value);
        }
    }

    /// <summary>The last polled reachability.</summary>
    public static NetworkReachability InternetReachability => _internetReachability;

    /// <summary>True once polling has started.</summary>
    public static bool IsInitialized => _isInitialized;

    [ResetOnNewHost]
    internal static void ResetStatics()
    {
        _hasConnection = false;
        _internetReachability = NetworkReachability.NotReachable;
        _isInitialized = false;
        StatusChanged = null;
        Log = NewLog();
    }

    private static ZetLog NewLog() => new(nameof(InternetConnectionController), DebugLevels.Info);

    /// <summary>Reads the reachability now and polls it every second from then on; a second call does nothing.</summary>
    public static void Initialize()
    {
        if (_isInitialized)
            return;
        _isInitialized = true;
        SetReachability(Application.InternetReachability);
        CoroutineController.StartCoroutine(Poll());
    }

    /// <summary>Runs <paramref name="action"/> now when connected, else once on the first report of a connection.</summary>
    public static void DoAfterConnectionAvailable(Action action)
    {
        if (action is null)
        {
            Log.Error("DoAfterConnectionAvailable needs an action.");
            return;
        }
        if (_hasConnection)
        {
            action();
            return;
        }
        RunOnConnection(action);
    }

    // Apart from DoAfterConnectionAvailable: the closure is made at the top of the method that captures, and a
    // connected device (every start-up retry) must not pay for it.
    private static void RunOnConnection(Action action)
    {
        Action<bool>? handler = null;
        handler = hasConnection =>
        {
            if (!hasConnection)
                return;
            StatusChanged -= handler;
            action();
        };
        StatusChanged += handler;
    }

    private static void SetReachability(NetworkReachability value)
    {
        if (value == _internetReachability)
            return;
        _internetReachability = value;
        if (Log.DebugLevel <= DebugLevels.Info)
            Log.Info("Reachability: " + value);
        HasConnection = value != NetworkReachability.NotReachable;
    }

    private static IEnumerator Poll()
    {
        while (true)
        {
            SetReachability(Application.InternetReachability);
            yield return _pollInterval;
        }
    }
}
