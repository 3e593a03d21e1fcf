using System.Collections;
using Quillmoor.Engine;
using Quillmoor.Engine.Routines;
using Quillmoor.Sdk.Logging;

namespace ZettaCoroutine;

/// <summary>
/// The keyed scheduler: routines registered under string keys (at most one per key), run on the persistent
/// <see cref="CoroutineWorker"/>, plus one-shot delayed calls. Everything is static.
/// </summary>
public static class CoroutineController
{
    private static Dictionary<string, ZetCoroutine> _coroutines = new(StringComparer.Ordinal);
    private static Dictionary<Type, string> _keysByType = new();
    private static readonly Action<ZetCoroutine, bool> _onFinished = OnCoroutineFinished;

    /// <summary>Raised after a keyed routine has been started and registered.</summary>
    public static event Action<ZetCoroutine>? CoroutineStarted;

    /// <summary>Raised when a keyed routine leaves the registry; true when it was stopped, false when it ran to its end.</summary>
    public static event Action<ZetCoroutine, bool>? CoroutineFinished;

    /// <summary>The registry of keyed routines.</summary>
    public static IReadOnlyDictionary<string, ZetCoroutine> Coroutines => _coroutines;

    /// <summary>The controller's logger.</summary>
    public static ZetLog Log { get; private set; } = NewLog();

    [ResetOnNewHost]
    internal static void ResetStatics()
    {
        _coroutines = new Dictionary<string, ZetCoroutine>(StringComparer.Ordinal);
        _keysByType = new Dictionary<Type, string>();
        CoroutineStarted = null;
        CoroutineFinished = null;
        Log = NewLog();
    }

    private static ZetLog NewLog() => new(nameof(CoroutineController), DebugLevels.Warning);

    /// <summary>Starts a keyed routine under its default key.</summary>
    public static void StartCoroutine(IEnumerator iEnumerator, bool overrideIfExists = false, Action<bool>? onFinished = null) =>
        StartCoroutine(iEnumerator, null, overrideIfExists, onFinished);

    /// <summary>Starts a keyed routine; a null or empty key means the routine's default key.</summary>
    public static void StartCoroutine(IEnumerator iEnumerator, string? key, bool overrideIfExists = false, Action<bool>? onFinished = null)
    {
        if (string.IsNullOrEmpty(key))
            key = GenerateKey(iEnumerator);
        if (_coroutines.ContainsKey(key))
        {
            if (!overrideIfExists)
            {
                LogAlreadyExists(key);
                return;
            }
            Log.Info(string.Format("Coroutine already exists! It will be OVERRIDEN! Key: {0}", key));
            StopCoroutine(key);
        }
        RegisterAndStart(key, iEnumerator, onFinished);
    }

    /// <summary>Stops the routine registered under <paramref name="key"/>; an unknown key is logged.</summary>
    public static void StopCoroutine(string? key)
    {
        key ??= "";
        if (_coroutines.Remove(key, out var coroutine))
        {
            coroutine.Stop();
            CoroutineFinished?.Invoke(coroutine, true);
            if (Log.DebugLevel <= DebugLevels.Debug)
                Log.Debug("Coroutine is STOPPED! Key: " + key);
            return;
        }
        Log.Error("Coroutine does NOT exist! Key: " + key);
    }

    /// <summary>Stops the routine registered under the default key of <paramref name="iEnumerator"/>; nothing for null.</summary>
    public static void StopCoroutine(IEnumerator? iEnumerator)
    {
        if (iEnumerator is null)
            return;
        StopCoroutine(GenerateKey(iEnumerator));
    }

    /// <summary>True when <paramref name="key"/> is registered and its routine is running.</summary>
    public static bool IsCoroutineRunning(string? key) =>
        key is not null && _coroutines.TryGetValue(key, out var coroutine) && coroutine.Running;

    /// <summary>Whether the routine under the default key of <paramref name="iEnumerator"/> is running.</summary>
    public static bool IsCoroutineRunning(IEnumerator? iEnumerator) => IsCoroutineRunning(GenerateKey(iEnumerator));

    /// <summary>
    /// Calls <paramref name="actionToInvoke"/> after <paramref name="time"/> seconds, of real time unless
    /// <paramref name="ignoreTimeScale"/> is false. Without a key the wait is not registered and starts during the call.
    /// </summary>
    public static void DoAfterGivenTime(float time, Action actionToInvoke, string? key = null, bool overrideIfExists = false, bool ignoreTimeScale = true)
    {
        if (!CheckAction(actionToInvoke, nameof(DoAfterGivenTime)))
            return;
        var routine = WaitThenInvoke(time, ignoreTimeScale, actionToInvoke);
        if (string.IsNullOrEmpty(key))
            CoroutineWorker.Instance.StartRoutine(routine);
        else
            StartCoroutine(routine, key, overrideIfExists);
    }

    /// <summary>Calls <paramref name="actionToInvoke"/> after one physics step's worth of seconds.</summary>
    public static void DoAfterFixedUpdate(Action actionToInvoke, string? key = null, bool ignoreTimeScale = true)
    {
        if (!CheckAction(actionToInvoke, nameof(DoAfterFixedUpdate)))
            return;
        StartUncheckedOrDirect(WaitThenInvoke(Time.FixedDeltaTime, ignoreTimeScale, actionToInvoke), key);
    }

    /// <summary>Calls <paramref name="actionToInvoke"/> on the first frame <paramref name="predicate"/> holds.</summary>
    public static void DoAfterCondition(Func<bool> predicate, Action? actionToInvoke, string? key = null)
    {
        if (predicate is null)
        {
            Log.Error("DoAfterCondition needs a condition; nothing was scheduled.");
            return;
        }
        StartUncheckedOrDirect(WaitConditionThenInvoke(predicate, actionToInvoke), key);
    }

    /// <summary>
    /// The default key of a routine object: the name of the class that declares its iterator type followed by the
    /// iterator type's own name ("Spawner&lt;SpawnLoop&gt;d__4"); "" for null or for a type declared outside a class.
    /// </summary>
    public static string GenerateKey(IEnumerator? iEnumerator)
    {
        if (iEnumerator is null)
            return "";
        var type = iEnumerator.GetType();
        if (_keysByType.TryGetValue(type, out var key))
            return key;
        key = type.DeclaringType is { } declaring ? declaring.Name + type.Name : "";
        _keysByType[type] = key;
        return key;
    }

    private static void StartUncheckedOrDirect(IEnumerator routine, string? key)
    {
        if (string.IsNullOrEmpty(key))
        {
            CoroutineWorker.Instance.StartRoutine(routine);
            return;
        }
        // These forms skip the override rules; a key that is taken keeps its routine untouched.
        if (_coroutines.ContainsKey(key))
        {
            LogAlreadyExists(key);
            return;
        }
        RegisterAndStart(key, routine, null);
    }

    private static void RegisterAndStart(string key, IEnumerator iEnumerator, Action<bool>? onFinished)
    {
        if (Log.DebugLevel <= DebugLevels.Debug)
            Log.Debug("Coroutine will be started. Key: " + key);
        var coroutine = new ZetCoroutine(key, iEnumerator, onFinished);
        coroutine.Finished += _onFinished;
        coroutine.Start();
        _coroutines.Add(key, coroutine);
        CoroutineStarted?.Invoke(coroutine);
    }

    private static void OnCoroutineFinished(ZetCoroutine coroutine, bool isStopped)
    {
        coroutine.Finished -= _onFinished;
        // A stop has already removed the key, which may by now belong to a newer routine.
        if (isStopped)
            return;
        if (!_coroutines.TryGetValue(coroutine.Key, out var registered) || registered != coroutine)
        {
            Log.Error("Coroutine does NOT exist! Key: " + coroutine.Key);
            return;
        }
        _coroutines.Remove(coroutine.Key);
        CoroutineFinished?.Invoke(coroutine, false);
    }

    private static void LogAlreadyExists(string key) =>
        Log.Error(string.Format(
            "Coroutine ALREADY exists! Key: {0}\nHint: You can override it or if you want multiple instances then give this coroutine a key!",
            key));

    private static bool CheckAction(Action? action, string operation)
    {
        if (action is not null)
            return true;
        Log.Error(operation + " needs an action; nothing was scheduled.");
        return false;
    }

    private static IEnumerator WaitThenInvoke(float time, bool realtime, Action action)
    {
        yield return realtime ? new WaitForSecondsRealtime(time) : new WaitForSeconds(time);
        action();
    }

    private static IEnumerator WaitConditionThenInvoke(Func<bool> predicate, Action? action)
    {
        yield return new WaitUntil(predicate);
        action?.Invoke();
    }
}
