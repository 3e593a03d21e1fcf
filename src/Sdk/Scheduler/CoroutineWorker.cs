using System.Collections;
using Quillmoor.Engine;
using Quillmoor.Engine.Routines;

namespace ZettaCoroutine;

/// <summary>The one persistent scene object on which every scheduler routine runs; created on first use.</summary>
public sealed class CoroutineWorker : SceneComponent
{
    /// <summary>Name of the worker's scene object.</summary>
    public const string ObjectName = "_CoroutineWorker";

    private static CoroutineWorker? _instance;

    /// <summary>Keys of the registered routines, in the order they were started.</summary>
    public List<string> ActiveCoroutines { get; } = new();

    /// <summary>The worker; a new one is made when there is no live worker.</summary>
    public static CoroutineWorker Instance
    {
        get
        {
            if (_instance is null || _instance.IsDestroyed || _instance.SceneObject.IsDestroyPending)
            {
                var obj = new SceneObject(ObjectName);
                _instance = obj.AddComponent<CoroutineWorker>();
                Scene.KeepAcrossSceneLoads(obj);
            }
            return _instance;
        }
    }

    /// <summary>
    /// Runs <paramref name="body"/> on the worker, on the finished engine routine <paramref name="previous"/> when
    /// it can be reused; the scheduler's pooled routines pass the one they last ran on.
    /// </summary>
    internal Routine Run(Routine? previous, IEnumerator body) => EngineHost.Current.Routines.Restart(previous, body, this);

    [ResetOnNewHost]
    internal static void ResetStatics() => _instance = null;

    /// <inheritdoc />
    protected override void Awake()
    {
        CoroutineController.CoroutineStarted += OnCoroutineStarted;
        CoroutineController.CoroutineFinished += OnCoroutineFinished;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        CoroutineController.CoroutineStarted -= OnCoroutineStarted;
        CoroutineController.CoroutineFinished -= OnCoroutineFinished;
    }

    private void OnCoroutineStarted(ZetCoroutine coroutine) => ActiveCoroutines.Add(coroutine.Key);

    private void OnCoroutineFinished(ZetCoroutine coroutine, bool isStopped) => ActiveCoroutines.Remove(coroutine.Key);
}
