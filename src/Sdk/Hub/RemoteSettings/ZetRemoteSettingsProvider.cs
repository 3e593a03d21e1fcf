using Quillmoor.Sdk.Logging;
using ZettaCoroutine;

namespace Quillmoor.Sdk.Hub.RemoteSettings;

/// <summary>
/// Named values from the backend with compiled-in defaults. Becomes initialized one physics step after the
/// first outcome: the server's settings, or the stored copy (or none) when the client is offline or failed.
/// </summary>
public abstract class ZetRemoteSettingsProvider
{
    /// <summary>The key of the routine that marks the provider initialized.</summary>
    public const string InitializationRoutineKey = "hubRemoteSettingsInitialization";

    /// <summary>Creates the provider with its logger.</summary>
    protected ZetRemoteSettingsProvider() => Log = new ZetLog(nameof(ZetRemoteSettingsProvider), DebugLevels.Info);

    /// <summary>Raised one physics step after settings became known, with whether look-ups have data.</summary>
    public event Action<bool>? Initialized;

    /// <summary>Raised at once when settings became known (or known to be missing); remote variables update here.</summary>
    public event Action<bool>? RemoteSettingsReceived;

    /// <summary>The provider's logger.</summary>
    public ZetLog Log { get; protected set; }

    /// <summary>True from one physics step after the settings became known.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>True when settings were received, or a stored copy was found.</summary>
    public bool IsRemoteSettingsReceived { get; private set; }

    /// <summary>Whether the settings hold <paramref name="key"/>; false, and logged, before any are received.</summary>
    public abstract bool HasKey(string key);

    /// <summary>
    /// The int under <paramref name="key"/>; <paramref name="defaultValue"/> when there is none or nothing was
    /// received.
    /// </summary>
    public abstract int GetInt(string key, int defaultValue);

    /// <summary>
    /// The float under <paramref name="key"/>; <paramref name="defaultValue"/> when there is none or nothing was
    /// received.
    /// </summary>
    public abstract float GetFloat(string key, float defaultValue);

    /// <summary>
    /// The bool under <paramref name="key"/>; <paramref name="defaultValue"/> when there is none or nothing was
    /// received.
    /// </summary>
    public abstract bool GetBool(string key, bool defaultValue);

    /// <summary>
    /// The text under <paramref name="key"/>; <paramref name="defaultValue"/> when there is none or nothing was
    /// received.
    /// </summary>
    public abstract string GetString(string key, string defaultValue);

    /// <summary>
    /// The object under <paramref name="key"/>; else a copy of <paramref name="defaultValue"/>, empty when it is null.
    /// </summary>
    public abstract Dictionary<string, object?> GetObject(string key, Dictionary<string, object?>? defaultValue);

    /// <summary>
    /// The list under <paramref name="key"/>, converted to <typeparamref name="T"/>; else a copy of
    /// <paramref name="defaultValue"/>, empty when it is null.
    /// </summary>
    public abstract List<T> GetArray<T>(string key, List<T>? defaultValue);

    /// <summary>Runs <paramref name="action"/> now when initialized, else once when it becomes so.</summary>
    public void DoAfterInitialized(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (IsInitialized)
        {
            action();
            return;
        }
        Action<bool>? handler = null;
        handler = _ =>
        {
            Initialized -= handler;
            action();
        };
        Initialized += handler;
    }

    /// <summary>Records the outcome, tells the variables at once and marks the provider initialized at the next physics step.</summary>
    protected void SetRemoteSettingsReceived(bool isSuccess)
    {
        IsRemoteSettingsReceived = isSuccess;
        // One listener that throws must neither starve the others nor keep the client from becoming ready.
        if (RemoteSettingsReceived is { } received)
        {
            foreach (var handler in received.GetInvocationList())
            {
                try
                {
                    ((Action<bool>)handler)(isSuccess);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    Log.Error("A remote settings listener failed: " + e.Message);
                }
            }
        }
        CoroutineController.DoAfterFixedUpdate(() =>
        {
            IsInitialized = true;
            Initialized?.Invoke(isSuccess);
        }, InitializationRoutineKey, ignoreTimeScale: false);
    }
}
