using System.Collections;
using Quillmoor.Engine;
using Quillmoor.Engine.Routines;

namespace Quillmoor.Game.Flow;

/// <summary>
/// Confetti on a won level: <see cref="Launch"/> makes every enabled instance play its batches in order, each after
/// its delay, and announce the end of the sequence.
/// </summary>
public sealed class ConfettiBehaviour : SceneComponent
{
    private const float MinimumDelay = 0.01f;

    private static readonly Action _noHandler = static () => { };

    private readonly Action _onLaunchBegin;
    private Routine? _burst;
    private bool _listening;
    private WaitForSeconds?[] _batchWaits = [];
    private WaitForSeconds? _afterWait;

    public ConfettiBehaviour() => _onLaunchBegin = OnLaunchBegin;

    /// <summary>A launch was asked for.</summary>
    public static event Action LaunchBegin = _noHandler;

    /// <summary>An instance finished its burst sequence.</summary>
    public static event Action LaunchEnd = _noHandler;

    /// <summary>True while any instance listens for a launch.</summary>
    public static bool SceneHasConfetti { get; private set; }

    private static int ListenerCount { get; set; }

    /// <summary>The waves of the burst, in order (authored).</summary>
    public ConfettiBatch[] Batches { get; set; } = [];

    /// <summary>Seconds after the last wave before the end is announced (authored).</summary>
    public float DelayAfterSequence { get; set; }

    /// <summary>True while this instance's burst runs.</summary>
    public bool IsBursting => _burst is { IsRunning: true };

    /// <summary>Starts a burst on every enabled instance.</summary>
    public static void Launch() => LaunchBegin();

    [ResetOnNewHost]
    internal static void ResetStatics()
    {
        LaunchBegin = _noHandler;
        LaunchEnd = _noHandler;
        ListenerCount = 0;
        SceneHasConfetti = false;
    }

    // The waits are made with the level; a launch makes new ones only if the authored delays changed since.
    protected override void Awake()
    {
        for (int i = 0; i < Batches.Length; i++)
            BatchWait(i);
        AfterWait();
    }

    protected override void OnEnable()
    {
        if (_listening)
            return;
        LaunchBegin += _onLaunchBegin;
        _listening = true;
        ListenerCount++;
        SceneHasConfetti = true;
    }

    protected override void OnDisable()
    {
        if (!_listening)
            return;
        LaunchBegin -= _onLaunchBegin;
        _listening = false;
        ListenerCount--;
        SceneHasConfetti = ListenerCount > 0;
    }

    private void OnLaunchBegin()
    {
        _burst?.Stop();
        _burst = StartRoutine(Burst());
    }

    private IEnumerator Burst()
    {
        for (int i = 0; i < Batches.Length; i++)
        {
            var batch = Batches[i];
            if (batch.Delay > MinimumDelay)
                yield return BatchWait(i);
            foreach (var confetti in batch.Confettis)
            {
                if (confetti is null || confetti.IsDestroyed)
                    continue;
                confetti.Stop(clear: true);
                confetti.Clear();
                confetti.Play();
            }
        }
        if (DelayAfterSequence > MinimumDelay)
            yield return AfterWait();
        LaunchEnd();
    }

    private WaitForSeconds BatchWait(int index)
    {
        if (_batchWaits.Length != Batches.Length)
            Array.Resize(ref _batchWaits, Batches.Length);
        float seconds = Batches[index].Delay;
        if (_batchWaits[index] is not { } wait || wait.Seconds != seconds)
            _batchWaits[index] = wait = new WaitForSeconds(seconds);
        return wait;
    }

    private WaitForSeconds AfterWait()
    {
        if (_afterWait is not { } wait || wait.Seconds != DelayAfterSequence)
            _afterWait = wait = new WaitForSeconds(DelayAfterSequence);
        return wait;
    }
}
