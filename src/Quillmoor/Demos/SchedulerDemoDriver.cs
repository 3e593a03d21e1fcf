/*
 * Drives five rows that each show one kind of scheduled call, and keeps them cycling. Start arms
 * all of them under fixed keys; the callbacks only count and raise flags, and Update then re-arms
 * what fired, advances the keyed run and the charge, and pushes the values into the rows. Progress
 * is computed from start times kept here, not asked of the scheduler, so each start time must be
 * recorded whenever its call is armed. The time scale is shared with the rest of the engine and is
 * put back to 1 on destruction.
 */
using System.Collections;
using System.Globalization;
using Quillmoor.Engine;
using Quillmoor.Engine.Devices;
using Quillmoor.Engine.Routines;
using Quillmoor.Engine.Ui;
using ZettaCoroutine;

namespace Quillmoor.App.Demos;

/// <summary>
/// Keeps the scheduler demo's rows live: a delayed call in game time and one in real time, a keyed routine the demo
/// stops by its key, a condition wait and end-of-frame work, each re-armed when it fires so the rows keep moving.
/// Escape restarts every row at time scale 1.
/// </summary>
internal sealed class SchedulerDemoDriver : SceneComponent
{
    /// <summary>
    /// Equal to RealDelay, so the two bars fill in step until game time is paused.
    /// </summary>
    public const float GameDelay = 2f;
    public const float RealDelay = 2f;
    public const float KeyedLength = 4f;
    /// <summary>
    /// Has to stay below KeyedLength. A run that reaches its own end leaves _keyedStoppedAt at -1,
    /// and only a stopped run is started again by UpdateKeyed.
    /// </summary>
    public const float KeyedStopAt = 2.5f;
    public const float KeyedPause = 1f;
    public const float ChargeSeconds = 1.5f;
    public const int FrameEndLap = 60;

    public const string GameTimeKey = "SchedulerDemo.GameTime";
    public const string RealTimeKey = "SchedulerDemo.RealTime";
    public const string KeyedKey = "SchedulerDemo.Keyed";
    public const string ConditionKey = "SchedulerDemo.Condition";
    public const string FrameEndKey = "SchedulerDemo.FrameEnd";

    private const string Waiting = "waiting";
    private const string CountingGame = "counting game time";
    private const string HeldGame = "held: game time is paused";
    private const string CountingReal = "counting real time, paused or not";
    private const string Running = "running, one step a frame";
    private const string StoppedByKey = "StopCoroutine(key) → onFinished(isStopped: true)";
    private const string RanToEnd = "ran to its end → onFinished(isStopped: false)";
    private const string Charging = "charging; the condition is polled every frame";
    private const string FrameEnds = "after drawing, every frame";

    /// <summary>
    /// OnDestroy walks this list, so a newly added key has to be listed here for its routine to end
    /// with the demo.
    /// </summary>
    private static readonly string[] _keys = [GameTimeKey, RealTimeKey, KeyedKey, ConditionKey, FrameEndKey];

    /// <summary>
    /// The delegates are created once in the constructor and reused at every re-arm, which saves an
    /// allocation per cycle.
    /// </summary>
    private readonly Action _onGameTime;
    private readonly Action _onRealTime;
    private readonly Action _onCharged;
    private readonly Func<bool> _isCharged;

    private float _gameStartedAt;
    private float _realStartedAt;
    private float _keyedStartedAt;
    /// <summary>
    /// Game time at which the current run was stopped, or -1 while it has not been stopped; zero
    /// would be a valid time, hence the negative marker.
    /// </summary>
    private float _keyedStoppedAt = -1f;
    /// <summary>
    /// Number of the latest run, captured by each run's onFinished to tell whether it is still
    /// current.
    /// </summary>
    private int _keyedRun;
    private string _keyedStatus = Waiting;
    private float _charge;
    /// <summary>
    /// Raised by the callbacks and cleared by the Arm methods, so a key is registered again from
    /// Update and not from inside its own callback.
    /// </summary>
    private bool _rearmGame;
    private bool _rearmReal;
    private bool _rearmCondition;
    private int _shownTenths = -1;

    public SchedulerDemoDriver()
    {
        _onGameTime = () => { GameFired++; _rearmGame = true; };
        _onRealTime = () => { RealFired++; _rearmReal = true; };
        // The charge drops to zero here, so the condition is false again before the next wait is
        // armed.
        _onCharged = () => { ConditionFired++; _charge = 0f; _rearmCondition = true; };
        _isCharged = () => _charge >= 1f;
    }

    public SchedulerDemoRow? GameRow { get; set; }
    public SchedulerDemoRow? RealRow { get; set; }
    public SchedulerDemoRow? KeyedRow { get; set; }
    public SchedulerDemoRow? ConditionRow { get; set; }
    public SchedulerDemoRow? FrameEndRow { get; set; }

    /// <summary>Shows the clocks and the time scale.</summary>
    public Text? Clock { get; set; }

    /// <summary>The time-scale button's label.</summary>
    public Text? ScaleLabel { get; set; }

    public int GameFired { get; private set; }
    public int RealFired { get; private set; }
    public int KeyedSteps { get; private set; }
    public int KeyedStops { get; private set; }
    public int ConditionFired { get; private set; }
    public int FrameEndCount { get; private set; }

    /// <summary>
    /// Can pass 1 for a moment, as the call fires on the first frame after the delay; the row
    /// clamps it.
    /// </summary>
    public float GameProgress => (Time.GameTime - _gameStartedAt) / GameDelay;
    public float RealProgress => (Time.UnscaledTime - _realStartedAt) / RealDelay;
    /// <summary>
    /// Measures up to the stop time once there is one, so the bar rests at 2.5 / 4 = 0.625 during
    /// the pause between runs.
    /// </summary>
    public float KeyedProgress => ((_keyedStoppedAt >= 0f ? _keyedStoppedAt : Time.GameTime) - _keyedStartedAt) / KeyedLength;
    public float Charge => _charge;

    /// <summary>Whether the keyed routine is registered and running.</summary>
    public static bool KeyedRunning => CoroutineController.IsCoroutineRunning(KeyedKey);

    protected override void Start() => RestartAll();

    protected override void Update()
    {
        // Handled before the flags: RestartAll arms every call and thereby clears them, so nothing
        // is armed twice in this frame.
        if (Input.BackButtonPressed)
            RestartAll();
        if (_rearmGame)
            ArmGameTime();
        if (_rearmReal)
            ArmRealTime();
        if (_rearmCondition)
            ArmCondition();
        UpdateKeyed();
        // Charges only while the condition wait is registered, gaining a full bar per
        // ChargeSeconds and capped at 1, the value _isCharged tests for.
        if (!_rearmCondition && CoroutineController.Coroutines.ContainsKey(ConditionKey))
            _charge = MathF.Min(1f, _charge + Time.DeltaTime / ChargeSeconds);

        GameRow?.Show(GameProgress, GameFired, "fired {0}×", Time.TimeScale > 0f ? CountingGame : HeldGame);
        RealRow?.Show(RealProgress, RealFired, "fired {0}×", CountingReal);
        KeyedRow?.Show(KeyedProgress, KeyedStops, "stopped {0}×", _keyedStatus);
        ConditionRow?.Show(_charge, ConditionFired, "fired {0}×", Charging);
        // Wraps the count into laps of 60: after 150 frames the remainder is 30 and the bar stands
        // at 0.5. The cast avoids integer division.
        FrameEndRow?.Show((FrameEndCount % FrameEndLap) / (float)FrameEndLap, FrameEndCount, "{0} frames", FrameEnds);
        ShowClock();
    }

    protected override void OnDestroy()
    {
        // The scheduler outlives the scene: its routines must not call into a demo that is gone.
        foreach (var key in _keys)
        {
            if (CoroutineController.Coroutines.ContainsKey(key))
                CoroutineController.StopCoroutine(key);
        }
        // The time scale is static, so a pause left on would carry over into the next scene.
        Time.TimeScale = 1f;
    }

    /// <summary>Pauses game time (time scale 0) or resumes it (1).</summary>
    public void ToggleTimeScale()
    {
        // Any positive scale becomes 0, and 0 becomes 1. The label names what the next press will
        // do, not the current state.
        Time.TimeScale = Time.TimeScale > 0f ? 0f : 1f;
        if (ScaleLabel is not null)
            ScaleLabel.Value = Time.TimeScale > 0f ? "PAUSE GAME TIME" : "RESUME GAME TIME";
    }

    public void RestartAll()
    {
        // Goes through the toggle instead of setting the scale, so the button's label changes with
        // it.
        if (Time.TimeScale == 0f)
            ToggleTimeScale();
        RestartGameTime();
        RestartRealTime();
        RestartKeyed();
        RestartCondition();
        RestartFrameEnd();
    }

    public void RestartGameTime()
    {
        // Only the count is reset here; arming with overrideIfExists replaces a wait still pending
        // under the key.
        GameFired = 0;
        ArmGameTime();
    }

    public void RestartRealTime()
    {
        RealFired = 0;
        ArmRealTime();
    }

    public void RestartKeyed()
    {
        KeyedStops = 0;
        StartKeyed();
    }

    public void RestartCondition()
    {
        ConditionFired = 0;
        // The charge is cleared and the old wait stopped before arming, because ArmCondition
        // registers its key without asking to override an existing one.
        _charge = 0f;
        if (CoroutineController.Coroutines.ContainsKey(ConditionKey))
            CoroutineController.StopCoroutine(ConditionKey);
        ArmCondition();
    }

    public void RestartFrameEnd()
    {
        FrameEndCount = 0;
        CoroutineController.StartCoroutine(FrameEndSteps(), FrameEndKey, overrideIfExists: true);
    }

    private void ArmGameTime()
    {
        _rearmGame = false;
        // Taken from the same clock the wait counts in, as ignoreTimeScale is false; otherwise the
        // bar and the call would drift apart during a pause.
        _gameStartedAt = Time.GameTime;
        CoroutineController.DoAfterGivenTime(GameDelay, _onGameTime, GameTimeKey, overrideIfExists: true, ignoreTimeScale: false);
    }

    private void ArmRealTime()
    {
        _rearmReal = false;
        // Uses the unscaled clock, so this bar keeps filling while game time is held.
        _realStartedAt = Time.UnscaledTime;
        CoroutineController.DoAfterGivenTime(RealDelay, _onRealTime, RealTimeKey, overrideIfExists: true);
    }

    private void ArmCondition()
    {
        _rearmCondition = false;
        CoroutineController.DoAfterCondition(_isCharged, _onCharged, ConditionKey);
    }

    private void StartKeyed()
    {
        // The closure keeps this run's number. If run 3 reports its stop after run 4 has begun, 3
        // no longer equals _keyedRun and the status stays that of run 4.
        int run = ++_keyedRun;
        _keyedStartedAt = Time.GameTime;
        _keyedStoppedAt = -1f;
        _keyedStatus = Running;
        // A stop's onFinished comes when the routine's current wait ends, so a late one from an earlier run is ignored.
        CoroutineController.StartCoroutine(KeyedRoutine(), KeyedKey, overrideIfExists: true, onFinished: stopped =>
        {
            if (run == _keyedRun)
                _keyedStatus = stopped ? StoppedByKey : RanToEnd;
        });
    }

    /// <summary>
    /// Alternates between stopping a run and starting the next. A run begun at game time 10 is
    /// stopped on the first frame at or past 12.5 and followed by another at 13.5 or later. Both
    /// waits use game time, so pausing holds them.
    /// </summary>
    private void UpdateKeyed()
    {
        float elapsed = Time.GameTime - _keyedStartedAt;
        if (_keyedStoppedAt < 0f && elapsed >= KeyedStopAt && CoroutineController.Coroutines.ContainsKey(KeyedKey))
        {
            CoroutineController.StopCoroutine(KeyedKey);
            KeyedStops++;
            // Stores the nominal stop time, not the frame's own time, so the bar always rests at
            // the same point however long the frame was.
            _keyedStoppedAt = _keyedStartedAt + KeyedStopAt;
        }
        else if (_keyedStoppedAt >= 0f && Time.GameTime - _keyedStoppedAt >= KeyedPause)
        {
            StartKeyed();
        }
    }

    /// <summary>
    /// Takes one step per frame until KeyedLength has passed. It reads the shared start time, which
    /// StartKeyed sets before starting the routine.
    /// </summary>
    private IEnumerator KeyedRoutine()
    {
        while (Time.GameTime - _keyedStartedAt < KeyedLength)
        {
            KeyedSteps++;
            yield return null;
        }
    }

    /// <summary>
    /// Never finishes by itself; it ends when its key is stopped in OnDestroy or overridden by
    /// RestartFrameEnd.
    /// </summary>
    private IEnumerator FrameEndSteps()
    {
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            FrameEndCount++;
        }
    }

    private void ShowClock()
    {
        if (Clock is null)
            return;
        // Rebuilds the text only when the tenth changes: 12.34 s gives 123, and nothing is
        // formatted until 124. The unscaled clock keeps it updating during a pause.
        int tenths = (int)(Time.UnscaledTime * 10f);
        if (tenths == _shownTenths)
            return;
        _shownTenths = tenths;
        Clock.Value = string.Format(CultureInfo.InvariantCulture, "game time {0:F1} s   ·   real time {1:F1} s   ·   time scale {2:0}",
            Time.GameTime, Time.UnscaledTime, Time.TimeScale);
    }
}
