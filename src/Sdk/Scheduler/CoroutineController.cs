using System.Collections;
using System.Globalization;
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
    // Pools keep what they hand out at peak; beyond this many idle entries a returned one is left to the collector.
    private const int MaxIdle = 64;

    private static Dictionary<string, ZetCoroutine> _coroutines = new(StringComparer.Ordinal);
    private static Dictionary<Type, string> _keysByType = new();
    private static readonly Action<ZetCoroutine, bool> _onFinished = OnCoroutineFinished;
    private static Stack<DelayedCall> _idleCalls = new();
    private static Stack<ZetCoroutine> _idleKeyedCalls = new();
    // Timed waits hold nothing but their length, and delays are nearly always constants: one wait per length.
    private static Dictionary<float, WaitForSecondsRealtime> _realTimeWaits = new();
    private static Dictionary<float, WaitForSeconds> _gameTimeWaits = new();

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
        _idleCalls = new Stack<DelayedCall>();
        _idleKeyedCalls = new Stack<ZetCoroutine>();
        _realTimeWaits = new Dictionary<float, WaitForSecondsRealtime>();
        _gameTimeWaits = new Dictionary<float, WaitForSeconds>();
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
        if (MakeRoom(key, overrideIfExists))
            RegisterAndStart(new ZetCoroutine(key, iEnumerator, onFinished));
    }

    /// <summary>
    /// Starts <paramref name="iEnumerator"/> under its default key like <see cref="StartCoroutine(IEnumerator, bool, Action{bool})"/>,
    /// on <paramref name="previous"/> when that routine drove the same (rewound) routine object and has ended. For the
    /// SDK's routines that start again and again; returns the routine now registered (or <paramref name="previous"/>
    /// when the key was taken).
    /// </summary>
    internal static ZetCoroutine? StartAgain(IEnumerator iEnumerator, ZetCoroutine? previous)
    {
        var key = GenerateKey(iEnumerator);
        if (!MakeRoom(key, false))
            return previous;
        ZetCoroutine coroutine;
        if (previous is not null && previous.HasEnded && previous.Drives(iEnumerator))
        {
            previous.Rearm(key);
            coroutine = previous;
        }
        else
        {
            coroutine = new ZetCoroutine(key, iEnumerator);
        }
        RegisterAndStart(coroutine);
        return coroutine;
    }

    /// <summary>Stops the routine registered under <paramref name="key"/>; an unknown key is logged.</summary>
    public static void StopCoroutine(string? key)
    {
        key ??= "";
        if (_coroutines.Remove(key, out var coroutine))
        {
            coroutine.Stop();
            CoroutineFinished?.Invoke(coroutine, true);
            if (Log.Writes(DebugLevels.Debug))
                Log.Debug("Coroutine is STOPPED! Key: " + key);
            return;
        }
        LogDoesNotExist(key);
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
        var wait = TimedWait(time, ignoreTimeScale);
        if (string.IsNullOrEmpty(key))
            RunUnkeyed(TakeCall().ArmTimed(wait, actionToInvoke));
        else if (MakeRoom(key, overrideIfExists))
            RegisterAndStart(TakeKeyedCall(key).ArmTimed(wait, actionToInvoke).Keyed!);
    }

    /// <summary>Calls <paramref name="actionToInvoke"/> after one physics step's worth of seconds.</summary>
    public static void DoAfterFixedUpdate(Action actionToInvoke, string? key = null, bool ignoreTimeScale = true)
    {
        if (!CheckAction(actionToInvoke, nameof(DoAfterFixedUpdate)))
            return;
        var wait = TimedWait(Time.FixedDeltaTime, ignoreTimeScale);
        if (string.IsNullOrEmpty(key))
            RunUnkeyed(TakeCall().ArmTimed(wait, actionToInvoke));
        else if (IsFree(key))
            RegisterAndStart(TakeKeyedCall(key).ArmTimed(wait, actionToInvoke).Keyed!);
    }

    /// <summary>Calls <paramref name="actionToInvoke"/> on the first frame <paramref name="predicate"/> holds.</summary>
    public static void DoAfterCondition(Func<bool> predicate, Action? actionToInvoke, string? key = null)
    {
        if (predicate is null)
        {
            Log.Error("DoAfterCondition needs a condition; nothing was scheduled.");
            return;
        }
        if (string.IsNullOrEmpty(key))
            RunUnkeyed(TakeCall().ArmCondition(predicate, actionToInvoke));
        else if (IsFree(key))
            RegisterAndStart(TakeKeyedCall(key).ArmCondition(predicate, actionToInvoke).Keyed!);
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

    // The existence check and override rules of a start: true when the key is free (again).
    private static bool MakeRoom(string key, bool overrideIfExists)
    {
        if (!_coroutines.ContainsKey(key))
            return true;
        if (!overrideIfExists)
        {
            LogAlreadyExists(key);
            return false;
        }
        if (Log.Writes(DebugLevels.Info))
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Coroutine already exists! It will be OVERRIDEN! Key: {0}", key));
        StopCoroutine(key);
        return true;
    }

    // The keyed forms of DoAfterFixedUpdate and DoAfterCondition skip the override rules: a key that is taken
    // keeps its routine untouched.
    private static bool IsFree(string key)
    {
        if (!_coroutines.ContainsKey(key))
            return true;
        LogAlreadyExists(key);
        return false;
    }

    private static void RegisterAndStart(ZetCoroutine coroutine)
    {
        if (Log.Writes(DebugLevels.Debug))
            Log.Debug("Coroutine will be started. Key: " + coroutine.Key);
        coroutine.Finished += _onFinished;
        coroutine.Start();
        _coroutines.Add(coroutine.Key, coroutine);
        CoroutineStarted?.Invoke(coroutine);
    }

    // An unkeyed call runs straight on the worker; its first step (yielding its wait) runs during the call.
    private static void RunUnkeyed(DelayedCall call) => call.EngineRoutine = CoroutineWorker.Instance.Run(call.EngineRoutine, call);

    private static DelayedCall TakeCall() => _idleCalls.TryPop(out var call) ? call : new DelayedCall();

    // The call of a pooled keyed routine, made new under the key; the caller arms the call and starts its routine.
    private static DelayedCall TakeKeyedCall(string key)
    {
        if (!_idleKeyedCalls.TryPop(out var coroutine))
            coroutine = new ZetCoroutine(new DelayedCall());
        coroutine.Rearm(key);
        return coroutine.Call!;
    }

    /// <summary>Takes back an unkeyed call whose action has run.</summary>
    internal static void Return(DelayedCall call)
    {
        if (_idleCalls.Count < MaxIdle)
            _idleCalls.Push(call);
    }

    /// <summary>Takes back the routine of a keyed delayed call whose driver has ended.</summary>
    internal static void Return(ZetCoroutine coroutine)
    {
        if (_idleKeyedCalls.Count < MaxIdle)
            _idleKeyedCalls.Push(coroutine);
    }

    private static object TimedWait(float seconds, bool realtime)
    {
        if (realtime)
        {
            if (!_realTimeWaits.TryGetValue(seconds, out var real))
            {
                real = new WaitForSecondsRealtime(seconds);
                if (_realTimeWaits.Count < MaxIdle)
                    _realTimeWaits.Add(seconds, real);
            }
            return real;
        }
        if (!_gameTimeWaits.TryGetValue(seconds, out var game))
        {
            game = new WaitForSeconds(seconds);
            if (_gameTimeWaits.Count < MaxIdle)
                _gameTimeWaits.Add(seconds, game);
        }
        return game;
    }

    private static void OnCoroutineFinished(ZetCoroutine coroutine, bool isStopped)
    {
        coroutine.Finished -= _onFinished;
        // A stop has already removed the key, which may by now belong to a newer routine.
        if (isStopped)
            return;
        if (!_coroutines.TryGetValue(coroutine.Key, out var registered) || registered != coroutine)
        {
            LogDoesNotExist(coroutine.Key);
            return;
        }
        _coroutines.Remove(coroutine.Key);
        CoroutineFinished?.Invoke(coroutine, false);
    }

    // The texts are built only when they are written: refused starts come every few frames from some callers.
    private static void LogAlreadyExists(string key)
    {
        if (Log.Writes(DebugLevels.Error))
            Log.Error(string.Format(CultureInfo.InvariantCulture,
                "Coroutine ALREADY exists! Key: {0}\nHint: You can override it or if you want multiple instances then give this coroutine a key!",
                key));
    }

    private static void LogDoesNotExist(string key)
    {
        if (Log.Writes(DebugLevels.Error))
            Log.Error("Coroutine does NOT exist! Key: " + key);
    }

    private static bool CheckAction(Action? action, string operation)
    {
        if (action is not null)
            return true;
        Log.Error(operation + " needs an action; nothing was scheduled.");
        return false;
    }

}
