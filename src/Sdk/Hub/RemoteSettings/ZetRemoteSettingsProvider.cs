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

    protected ZetRemoteSettingsProvider() => Log = new ZetLog(nameof(ZetRemoteSettingsProvider), DebugLevels.Info);

    /// <summary>Raised one physics step after settings became known, with whether look-ups have data.</summary>
    public event Action<bool>? Initialized;

    /// <summary>Raised at once when settings became known (or known to be missing); remote variables update here.</summary>
    public event Action<bool>? RemoteSettingsReceived;

    public ZetLog Log { get; protected set; }

    public bool IsInitialized { get; private set; }

    public bool IsRemoteSettingsReceived { get; private set; }

    public abstract bool HasKey(string key);

    public abstract int GetInt(string key, int defaultValue);

    public abstract float GetFloat(string key, float defaultValue);

    public abstract bool GetBool(string key, bool defaultValue);

    public abstract string GetString(string key, string defaultValue);

    public abstract Dictionary<string, object?> GetObject(string key, Dictionary<string, object?>? defaultValue);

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
        RemoteSettingsReceived?.Invoke(isSuccess);
        CoroutineController.DoAfterFixedUpdate(() =>
        {
            IsInitialized = true;
            Initialized?.Invoke(isSuccess);
        }, InitializationRoutineKey, ignoreTimeScale: false);
    }
}
