/*
 * Drives CoroutineController through a TestHost whose frames and seconds advance only when a test
 * asks, so start, finish and stop can be pinned to exact frames. Routines and callbacks write name
 * and frame number to a shared journal, and the tests compare it with the controller's registry of
 * keys, the worker's list of active keys and the logged errors. The registry and the worker are
 * reached through static members, so the host is made before each test and disposed after it. The
 * later tests cover delayed calls, the reuse of ended routine objects and callbacks or steps that
 * throw.
 */
using System.Collections;
using Quillmoor.Engine;
using Quillmoor.Engine.Routines;
using Quillmoor.Engine.Testing;
using Quillmoor.Sdk.Logging;
using ZettaCoroutine;

namespace Quillmoor.Sdk.Tests.Scheduler;

public sealed class CoroutineControllerTests : IDisposable
{
    /// <summary>
    /// Start of the error for a taken key; the key itself follows, then a newline and a hint.
    /// </summary>
    private const string AlreadyExistsPrefix = "[CoroutineController] : Coroutine ALREADY exists! Key: ";
    private readonly TestHost _host = new();
    private readonly List<string> _journal = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so the flag is set, and a new host and journal
    /// exist, before every test body.
    /// </summary>
    public CoroutineControllerTests() => ZetLog.IsDebugModeOn = true;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Writes its entry before each yield and the end entry on the resume after the last one, so a
    /// count of 2 gives three entries over three frames when the wait is null. The one wait object
    /// is yielded again at each step.
    /// </summary>
    private IEnumerator Steps(string name, int count, object? wait = null)
    {
        for (int i = 0; i < count; i++)
        {
            _journal.Add($"{name}{i}@{Time.FrameCount}");
            yield return wait;
        }
        _journal.Add($"{name}-end@{Time.FrameCount}");
    }

    /// <summary>
    /// Serves only as a second iterator type, whose default key differs from that of Steps.
    /// </summary>
    private IEnumerator OtherKind()
    {
        yield return null;
    }

    /// <summary>
    /// The frame number is read when the callback runs, not when Done is called, so the entry shows
    /// when the routine ended.
    /// </summary>
    private Action<bool> Done(string name) => stopped => _journal.Add($"{name}-done({stopped})@{Time.FrameCount}");

    private static IEnumerable<string> Errors(TestHost host) => host.Errors;

    [Fact]
    public void TheDefaultKeyIsTheDeclaringClassFollowedByTheIteratorTypeName()
    {
        var key = CoroutineController.GenerateKey(Steps("a", 1));
        Assert.StartsWith(nameof(CoroutineControllerTests) + "<Steps>", key);
        // The arguments play no part in the key: two Steps iterators share it whatever their name
        // and count.
        Assert.Equal(key, CoroutineController.GenerateKey(Steps("b", 5)));
        Assert.NotEqual(key, CoroutineController.GenerateKey(OtherKind()));
        Assert.Equal("", CoroutineController.GenerateKey(null));
        Assert.Equal("", CoroutineController.GenerateKey(new TopLevelRoutine()));
    }

    [Fact]
    public void AKeyedRoutineStartsOneFrameLaterAndLeavesTheRegistryAfterItsCallback()
    {
        bool registeredInCallback = false;
        CoroutineController.StartCoroutine(Steps("a", 2), "k", onFinished: stopped =>
        {
            registeredInCallback = CoroutineController.Coroutines.ContainsKey("k");
            _journal.Add($"done({stopped})");
        });
        // Starting only registers the routine; its first step waits for the next frame.
        Assert.Empty(_journal);
        Assert.True(CoroutineController.IsCoroutineRunning("k"));
        Assert.Equal(["k"], CoroutineWorker.Instance.ActiveCoroutines);

        _host.StepFrames(3);
        Assert.Equal(["a0@1", "a1@2", "a-end@3", "done(False)"], _journal);
        // The callback runs before the key is removed, so code inside it still finds its own entry
        // in the registry.
        Assert.True(registeredInCallback);
        Assert.False(CoroutineController.IsCoroutineRunning("k"));
        Assert.Empty(CoroutineController.Coroutines);
        Assert.Empty(CoroutineWorker.Instance.ActiveCoroutines);
    }

    [Fact]
    public void ARoutineWithNoStepsFinishesOneFrameAfterItsStart()
    {
        CoroutineController.StartCoroutine(Steps("a", 0), onFinished: Done("a"));
        Assert.Empty(_journal);
        // Even with nothing to yield, the body first runs in frame 1, and the callback follows in
        // that same frame.
        _host.Step();
        Assert.Equal(["a-end@1", "a-done(False)@1"], _journal);
    }

    [Fact]
    public void ASecondRunOfTheSameKindWithoutKeysIsRefused()
    {
        CoroutineController.StartCoroutine(Steps("a", 3), onFinished: Done("a"));
        CoroutineController.StartCoroutine(Steps("b", 3), onFinished: Done("b"));
        var error = Assert.Single(Errors(_host));
        // A fresh iterator is enough to work out the expected key, since the key depends on the
        // type alone.
        Assert.Equal(AlreadyExistsPrefix + CoroutineController.GenerateKey(Steps("x", 0)) +
            "\nHint: You can override it or if you want multiple instances then give this coroutine a key!", error);

        // Steps run in frames 1 to 3 and the end in frame 4; the fifth frame would show a late
        // start of the refused run.
        _host.StepFrames(5);
        Assert.DoesNotContain(_journal, j => j.StartsWith('b'));
        Assert.Contains("a-done(False)@4", _journal);
    }

    [Fact]
    public void OverridingStopsTheOldRunAtItsNextResumeAndKeepsTheNewRegistration()
    {
        var finished = new List<string>();
        // CoroutineFinished and onFinished part ways on a stop: the event fires at once, while the
        // callback waits until the old routine is resumed.
        CoroutineController.CoroutineFinished += (c, stopped) => finished.Add($"{c.Key}:{stopped}@{Time.FrameCount}");
        CoroutineController.StartCoroutine(Steps("old", 3, new WaitForSeconds(0.1f)), "k", onFinished: Done("old"));
        _host.Step();
        Assert.Equal(["old0@1"], _journal);

        // No frame has passed since the old run's first step, so the event carries frame 1. The
        // new run's 1 s waits keep it alive through the rest of the test.
        CoroutineController.StartCoroutine(Steps("new", 10, new WaitForSeconds(1f)), "k", overrideIfExists: true, onFinished: Done("new"));
        Assert.Equal(["k:True@1"], finished);
        Assert.Equal(["k"], CoroutineWorker.Instance.ActiveCoroutines);

        // The old run's wait of 0.1 s still ends before it notices the stop: its callback comes late, with true.
        _host.StepSeconds(0.2f);
        Assert.Contains(_journal, j => j.StartsWith("old-done(True)"));
        Assert.DoesNotContain(_journal, j => j.StartsWith("old1"));
        // The late end of the old run must neither raise the event again nor remove the key, which
        // now belongs to the new run.
        Assert.Equal(["k:True@1"], finished);
        Assert.True(CoroutineController.IsCoroutineRunning("k"));
        Assert.Equal(["k"], CoroutineWorker.Instance.ActiveCoroutines);
    }

    [Fact]
    public void InsideItsOwnCallbackTheKeyIsStillTakenButNoLongerRunning()
    {
        // Starts as true so that the later False can only come from the callback.
        bool runningInCallback = true;
        CoroutineController.StartCoroutine(Steps("a", 1), "k", onFinished: _ =>
        {
            runningInCallback = CoroutineController.IsCoroutineRunning("k");
            // Without the override flag the key counts as taken although its routine no longer
            // runs; the next call replaces the entry.
            CoroutineController.StartCoroutine(Steps("refused", 1), "k");
            CoroutineController.StartCoroutine(Steps("b", 3), "k", overrideIfExists: true, onFinished: Done("b"));
        });
        _host.StepFrames(2);
        Assert.False(runningInCallback);
        Assert.Single(Errors(_host), e => e.StartsWith(AlreadyExistsPrefix + "k\n"));
        // The first routine's own clean-up follows this callback and must leave the entry of its
        // replacement in place.
        Assert.True(CoroutineController.IsCoroutineRunning("k"));

        // Three steps and the end take four frames, after which the replacement has unregistered
        // itself.
        _host.StepFrames(4);
        Assert.DoesNotContain(_journal, j => j.StartsWith("refused"));
        Assert.Contains(_journal, j => j.StartsWith("b-done(False)"));
        Assert.Empty(CoroutineController.Coroutines);
        Assert.Single(Errors(_host));
    }

    [Fact]
    public void AStopUnregistersAtOnceButTheCallbackWaitsForTheCurrentWait()
    {
        var finished = new List<bool>();
        CoroutineController.CoroutineFinished += (_, stopped) => finished.Add(stopped);
        CoroutineController.StartCoroutine(Steps("a", 3, new WaitForSeconds(1f)), "k", onFinished: Done("a"));
        _host.Step();
        CoroutineController.StopCoroutine("k");
        Assert.Equal([true], finished);
        Assert.False(CoroutineController.Coroutines.ContainsKey("k"));
        Assert.Empty(CoroutineWorker.Instance.ActiveCoroutines);

        // The wait began in frame 1 and lasts 1 s: after 0.9 s the callback is still due, after
        // 1.1 s it has run. The event list stays at one entry because the stop already raised it.
        _host.StepSeconds(0.9f);
        Assert.Equal(["a0@1"], _journal);
        _host.StepSeconds(0.2f);
        Assert.Equal(2, _journal.Count);
        Assert.StartsWith("a-done(True)", _journal[1]);
        Assert.Equal([true], finished);
        Assert.Empty(Errors(_host));
    }

    [Fact]
    public void StoppingAnUnknownKeyLogsAnError()
    {
        CoroutineController.StopCoroutine("nope");
        Assert.Equal(["[CoroutineController] : Coroutine does NOT exist! Key: nope"], Errors(_host));
    }

    [Fact]
    public void StoppingByRoutineObjectUsesItsDefaultKeyAndANullRoutineDoesNothing()
    {
        // The cast picks the overload that takes a routine, as a bare null would also fit the one
        // that takes a key.
        CoroutineController.StopCoroutine((IEnumerator?)null);
        Assert.Empty(_host.LogLines);

        CoroutineController.StartCoroutine(new TopLevelRoutine(), onFinished: Done("top"));
        Assert.True(CoroutineController.IsCoroutineRunning(""));
        // This is another object than the one started; the stop finds the running one because both
        // give the same default key.
        new TopLevelRoutine().StopCoroutine();
        Assert.False(CoroutineController.Coroutines.ContainsKey(""));

        CoroutineController.StartCoroutine(Steps("a", 5), onFinished: Done("a"));
        Assert.True(CoroutineController.IsCoroutineRunning(Steps("probe", 0)));
        Steps("other", 0).StopCoroutine();
        Assert.False(CoroutineController.IsCoroutineRunning(Steps("probe", 0)));
        // Both routines were stopped before their first step, so their callbacks arrive on the
        // first resume, in frame 1.
        _host.Step();
        Assert.Contains("top-done(True)@1", _journal);
        Assert.Contains("a-done(True)@1", _journal);
        Assert.Empty(Errors(_host));
    }

    [Fact]
    public void TheKeyOverloadOfTheExtensionStopsByKeyAlone()
    {
        CoroutineController.StartCoroutine(Steps("a", 5), "k");
        // The given key decides; the routine the extension is called on has a different default
        // key and is ignored.
        OtherKind().StopCoroutine("k");
        Assert.Empty(CoroutineController.Coroutines);
    }

    [Fact]
    public void AThrowingStepEndsTheDriverAndLeavesTheRoutineRegistered()
    {
        // The first frame reaches the yield and the second throws. The exception is logged, but
        // neither the callback nor the unregistering happens, so the key stays taken.
        CoroutineController.StartCoroutine(Throwing(), "bad", onFinished: Done("bad"));
        _host.StepFrames(3);
        Assert.Contains(Errors(_host), e => e.Contains("boom"));
        Assert.True(CoroutineController.IsCoroutineRunning("bad"));
        Assert.Empty(_journal);
    }

    private static IEnumerator Throwing()
    {
        yield return null;
        throw new InvalidOperationException("boom");
    }

    [Fact]
    public void RoutinesKeepRunningAcrossSceneLoads()
    {
        CoroutineController.StartCoroutine(Steps("a", 3), "k");
        _host.Step();
        // The load falls between the first and second step, and the frame numbers in the journal
        // run on from 1 to 4 without a gap.
        _host.Host.LoadScene(new SceneDefinition("Other", () => { }));
        _host.StepFrames(3);
        Assert.Equal(["a0@1", "a1@2", "a2@3", "a-end@4"], _journal);
    }

    [Fact]
    public void AnUnkeyedDelayedCallFiresAfterItsDelayAndIsNeverListed()
    {
        int calls = 0;
        CoroutineController.DoAfterGivenTime(0.5f, () => calls++);
        Assert.Empty(CoroutineWorker.Instance.ActiveCoroutines);
        // The delay of 0.5 s is approached in two parts: nothing after 0.48 s, the call within the
        // last 0.02 s. The further second shows that it does not repeat.
        _host.StepSeconds(0.48f);
        Assert.Equal(0, calls);
        _host.StepSeconds(0.02f);
        Assert.Equal(1, calls);
        _host.StepSeconds(1f);
        Assert.Equal(1, calls);
        Assert.Empty(CoroutineController.Coroutines);
    }

    [Fact]
    public void AKeyedDelayedCallIsListedFromItsStartUntilItEnds()
    {
        int calls = 0;
        CoroutineController.DoAfterGivenTime(0.5f, () => calls++, "later");
        Assert.Equal(["later"], CoroutineWorker.Instance.ActiveCoroutines);
        Assert.True(CoroutineController.IsCoroutineRunning("later"));
        // Adds 10 so that a wrongly accepted second call would show as 10 or 11 instead of 1.
        CoroutineController.DoAfterGivenTime(0.1f, () => calls += 10, "later");
        Assert.Single(Errors(_host));
        _host.StepSeconds(0.6f);
        Assert.Equal(1, calls);
        Assert.Empty(CoroutineWorker.Instance.ActiveCoroutines);
    }

    /// <summary>
    /// While paused for 3 s, the real-time call fires and the game-time call makes no progress.
    /// Once the scale is 1 again, 1.02 s completes the 1 s game-time delay, so both cases end at
    /// one call and the real-time one has not fired twice.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void AtTimeScaleZeroOnlyRealTimeDelayedCallsFire(bool ignoreTimeScale, bool firesWhilePaused)
    {
        int calls = 0;
        _host.TimeScale = 0f;
        CoroutineController.DoAfterGivenTime(1f, () => calls++, ignoreTimeScale: ignoreTimeScale);
        _host.StepSeconds(3f);
        Assert.Equal(firesWhilePaused ? 1 : 0, calls);
        _host.TimeScale = 1f;
        _host.StepSeconds(1.02f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void TheActionExtensionWaitsInRealTimeWithoutOverriding()
    {
        int calls = 0;
        Action first = () => calls++;
        // With game time stopped, only a real-time wait can finish, which shows what the extension
        // uses by default. The second call finds "x" taken and is dropped, so the count is 1 and
        // not 101.
        _host.TimeScale = 0f;
        first.DoAfterGivenTime(0.2f, "x");
        ((Action)(() => calls += 100)).DoAfterGivenTime(0.2f, "x");
        _host.StepSeconds(0.3f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void DoAfterFixedUpdateWaitsOnePhysicsStepAndLeavesATakenKeyAlone()
    {
        int calls = 0;
        // With a physics step of 0.05 s, none is due after 0.04 s and the first has passed after
        // 0.06 s.
        Time.FixedDeltaTime = 0.05f;
        CoroutineController.DoAfterFixedUpdate(() => calls++);
        _host.StepSeconds(0.04f);
        Assert.Equal(0, calls);
        _host.StepSeconds(0.02f);
        Assert.Equal(1, calls);

        // A hundred steps are enough to hold the key for the whole 0.2 s that follows.
        CoroutineController.StartCoroutine(Steps("a", 100), "taken", onFinished: Done("a"));
        CoroutineController.DoAfterFixedUpdate(() => calls += 10, "taken");
        _host.StepSeconds(0.2f);
        Assert.Equal(1, calls);
        Assert.True(CoroutineController.IsCoroutineRunning("taken"));
        Assert.Single(Errors(_host));
    }

    [Fact]
    public void DoAfterConditionCallsOnceOnTheFirstFrameThePredicateHolds()
    {
        bool open = false;
        int calls = 0;
        CoroutineController.DoAfterCondition(() => open, () => calls++, "gate");
        // The predicate is false on each of these frames, so the call stays registered and waits.
        _host.StepFrames(5);
        Assert.Equal(0, calls);
        Assert.True(CoroutineController.IsCoroutineRunning("gate"));
        open = true;
        _host.Step();
        Assert.Equal(1, calls);
        _host.StepFrames(3);
        Assert.Equal(1, calls);
        Assert.Empty(CoroutineController.Coroutines);
    }

    [Fact]
    public void AReusedKeyedDelayedCallKeepsNothingOfItsLastUse()
    {
        int first = 0, second = 0;
        var finished = new List<string>();
        CoroutineController.DoAfterGivenTime(0.1f, () => first++, "a");
        // The object must be fetched while it is registered, because the entry is gone once the
        // call has fired.
        var old = CoroutineController.Coroutines["a"];
        old.Finished += (c, _) => finished.Add("old-subscriber:" + c.Key);
        _host.StepSeconds(0.2f);
        Assert.Equal(1, first);
        Assert.Equal(["old-subscriber:a"], finished);

        CoroutineController.DoAfterCondition(() => Time.FrameCount >= 20, () => second++, "b");
        // The pool hands the ended routine out again; it must act as a new one under its new key.
        Assert.Same(old, CoroutineController.Coroutines["b"]);
        Assert.Equal("b", old.Key);
        Assert.True(old.Running);
        // Twenty-five more frames pass frame 20 whatever the count is by now.
        _host.StepFrames(25);
        Assert.Equal((1, 1), (first, second));
        // The subscriber from the first use is gone: had it survived, the end of the second use
        // would have added "old-subscriber:b".
        Assert.Equal(["old-subscriber:a"], finished);
        Assert.Empty(CoroutineController.Coroutines);
        Assert.Empty(Errors(_host));
    }

    [Fact]
    public void AStoppedKeyedDelayedCallStillWaitingIsNotReusedUntilItsWaitEnds()
    {
        var calls = new List<string>();
        CoroutineController.DoAfterGivenTime(1f, () => calls.Add("old"), "k");
        var old = CoroutineController.Coroutines["k"];
        CoroutineController.StopCoroutine("k");
        CoroutineController.DoAfterGivenTime(0.1f, () => calls.Add("new"), "k");
        // The stopped routine is still held by its 1 s wait. Were it handed out now, the old wait
        // would end on an object already serving the new call.
        Assert.NotSame(old, CoroutineController.Coroutines["k"]);
        _host.StepSeconds(0.2f);
        Assert.Equal(["new"], calls);
        // This passes the end of the old wait, whose action must not run after the stop.
        _host.StepSeconds(1f);
        Assert.Equal(["new"], calls);
        Assert.Empty(CoroutineController.Coroutines);
        Assert.Empty(Errors(_host));
    }

    [Fact]
    public void ADelayedCallMayScheduleTheNextFromItsAction()
    {
        var calls = new List<string>();
        // Schedules its successor from within its own action until left reaches 0, so a start
        // value of 3 gives four calls.
        void Chain(int left)
        {
            calls.Add($"{left}@{Time.FrameCount}");
            if (left > 0)
                CoroutineController.DoAfterCondition(() => true, () => Chain(left - 1));
        }
        CoroutineController.DoAfterCondition(() => true, () => Chain(3));
        _host.StepFrames(6);
        // Each call's condition is first checked the frame after it was scheduled.
        Assert.Equal(["3@1", "2@2", "1@3", "0@4"], calls);
    }

    [Fact]
    public void StartingAgainReusesAnEndedRoutineOnlyForTheSameRoutineObject()
    {
        var body = new CountedSteps(_journal, 2);
        // With null there is no earlier routine to reuse, so a new one is made.
        var first = CoroutineController.StartAgain(body.Rewind(), null)!;
        int oldSubscriber = 0;
        // Counts ends only for the first use; it must still be 1 after the second run, as reuse
        // drops old subscribers.
        first.Finished += (_, _) => oldSubscriber++;
        _host.StepFrames(4);
        Assert.Equal(1, oldSubscriber);

        // Ended: the same routine object is registered again, as new.
        var second = CoroutineController.StartAgain(body.Rewind(), first);
        Assert.Same(first, second);
        Assert.True(second!.Running);
        // Still registered: the key is taken, nothing starts and the running one stays.
        Assert.Same(second, CoroutineController.StartAgain(body, second));
        Assert.Single(Errors(_host), e => e.StartsWith(AlreadyExistsPrefix, StringComparison.Ordinal));
        _host.StepFrames(4);
        Assert.Equal(1, oldSubscriber);
        // Two full runs of two steps each; the refused start in between added none.
        Assert.Equal(["step0", "step1", "step0", "step1"], _journal);

        // Another routine object never runs on it.
        Assert.NotSame(first, CoroutineController.StartAgain(new CountedSteps(_journal, 1), first));
    }

    /// <summary>A routine object that is rewound rather than made anew.</summary>
    private sealed class CountedSteps(List<string> journal, int count) : IEnumerator
    {
        /// <summary>
        /// Index of the next step. Once it equals count the routine stays ended until Rewind, so a
        /// restart without rewinding would end without a step.
        /// </summary>
        private int _next;

        public object? Current => null;

        public CountedSteps Rewind()
        {
            _next = 0;
            return this;
        }

        public bool MoveNext()
        {
            if (_next == count)
                return false;
            // The index is raised after it is read: a count of 2 logs step0 and step1, and the
            // third call returns false.
            journal.Add("step" + _next++);
            return true;
        }

        public void Reset() => Rewind();
    }

    [Fact]
    public void MissingActionsAreLoggedAndNothingIsScheduled()
    {
        CoroutineController.DoAfterGivenTime(0.1f, null!, "k");
        CoroutineController.DoAfterFixedUpdate(null!);
        CoroutineController.DoAfterCondition(null!, () => { });
        // One error for each call: the action is missing in the first two, the predicate in the
        // third.
        Assert.Equal(3, Errors(_host).Count());
        Assert.Empty(CoroutineController.Coroutines);
    }

    [Fact]
    public void AThrowingCallbackStillUnregistersTheRoutine()
    {
        // Unlike a throwing step, a throwing callback comes after the routine has ended, and the
        // key is still released.
        CoroutineController.StartCoroutine(Steps("a", 1), "k", onFinished: _ => throw new InvalidOperationException("cb"));
        _host.StepFrames(3);
        Assert.Empty(CoroutineController.Coroutines);
        Assert.Contains(Errors(_host), e => e.Contains("cb"));
    }

    [Fact]
    public void ANewHostStartsWithAnEmptyRegistryAndAFreshWorker()
    {
        CoroutineController.StartCoroutine(Steps("a", 100), "k");
        var worker = CoroutineWorker.Instance;
        // Disposed here and once more by Dispose after the test, so TestHost has to accept a
        // second call.
        _host.Dispose();
        using var next = new TestHost();
        Assert.Empty(CoroutineController.Coroutines);
        Assert.NotSame(worker, CoroutineWorker.Instance);
        Assert.Equal(CoroutineWorker.ObjectName, CoroutineWorker.Instance.Name);
    }
}

/// <summary>A routine kind declared outside any class: its default key is empty.</summary>
internal sealed class TopLevelRoutine : IEnumerator
{
    public object? Current => null;

    /// <summary>
    /// Has no end of its own, so a run of it lasts until it is stopped.
    /// </summary>
    public bool MoveNext() => true;

    public void Reset()
    {
    }
}
