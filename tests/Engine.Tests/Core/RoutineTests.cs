/*
 * Exercises the routine scheduler through a real component on a TestHost: routines are started on
 * a Runner, the host is stepped by frames or seconds, and the order of log entries is compared
 * with what is expected. Steps supplies many of the bodies and puts the frame number into its
 * entries, so the log shows both that a step ran and when. The tests cover several kinds of wait,
 * stopping by owner, parent or fault, and the reuse of Routine objects. xUnit builds a new
 * instance per test, so host, log and runner are fresh every time.
 */
using System.Collections;
using Quillmoor.Engine;
using Quillmoor.Engine.Routines;
using Quillmoor.Engine.Testing;

namespace Quillmoor.Engine.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly List<string> _log = new();
    private readonly Runner _runner;

    /// <summary>
    /// Field initializers run before this body, so the host already exists when the scene object is
    /// created.
    /// </summary>
    public RoutineTests() => _runner = new SceneObject("runner").AddComponent<Runner>();

    public void Dispose() => _host.Dispose();

    private sealed class Runner : SceneComponent
    {
        public List<string> Journal = new();
        protected internal override void Update() => Journal.Add("Update");
        protected internal override void LateUpdate() => Journal.Add("LateUpdate");
    }

    /// <summary>
    /// Yields the same wait object count times and logs once more after the last, so a body with
    /// count 2 and a null wait makes three entries: at the start, one frame later and two frames
    /// later.
    /// </summary>
    private IEnumerator Steps(string name, object? wait, int count = 2)
    {
        for (int i = 0; i < count; i++)
        {
            _log.Add($"{name}{i}@{Time.FrameCount}");
            yield return wait;
        }
        _log.Add($"{name}-end@{Time.FrameCount}");
    }

    [Fact]
    public void FirstStepRunsInsideTheStartCallAndNextFrameWaitsResumeEachFrame()
    {
        var r = _runner.StartRoutine(Steps("a", null));
        Assert.Equal(["a0@0"], _log);
        _host.StepFrames(2);
        Assert.Equal(["a0@0", "a1@1", "a-end@2"], _log);
        Assert.False(r.IsRunning);
        Assert.False(r.WasStopped);
    }

    [Fact]
    public void GameTimeWaitsFreezeAtTimeScaleZeroWhileRealtimeWaitsRun()
    {
        var game = _runner.StartRoutine(Steps("g", new WaitForSeconds(1f), 1));
        var real = _runner.StartRoutine(Steps("r", new WaitForSecondsRealtime(1f), 1));
        _host.TimeScale = 0f;
        // Two real seconds pass with no game time, which satisfies only the realtime wait; the
        // game wait still needs its full second, met below by 0.98 + 0.02.
        _host.StepSeconds(2f);
        Assert.True(game.IsRunning);
        Assert.False(real.IsRunning);
        _host.TimeScale = 1f;
        _host.StepSeconds(0.98f);
        Assert.True(game.IsRunning);
        _host.StepSeconds(0.02f);
        Assert.False(game.IsRunning);
    }

    [Fact]
    public void SecondsWaitsResumeOnTheFirstFrameThatReachesTheTime()
    {
        _runner.StartRoutine(Steps("w", new WaitForSeconds(0.1f), 1));
        // The expected frames fit a step of 0.02 s: four frames reach 0.08 s, short of the 0.1 s
        // wait, and the fifth meets it.
        _host.StepFrames(4);
        Assert.Single(_log);
        _host.Step();
        Assert.Equal("w-end@5", _log[1]);
    }

    [Fact]
    public void EndOfFrameWaitsResumeAfterLateUpdate()
    {
        _runner.Journal = new List<string>();
        // Writes to the runner's Journal rather than _log, so its entry is ordered against the
        // component's own hooks.
        IEnumerator EndOfFrame()
        {
            yield return WaitForEndOfFrame.Instance;
            _runner.Journal.Add("EndOfFrame");
        }
        _runner.StartRoutine(EndOfFrame());
        _host.Step();
        Assert.Equal(["Update", "LateUpdate", "EndOfFrame"], _runner.Journal);
    }

    [Fact]
    public void DeactivatingTheOwnerStopsItsRoutinesForGood()
    {
        var r = _runner.StartRoutine(Steps("a", null, 10));
        _host.Step();
        _runner.SceneObject.SetActive(false);
        Assert.False(r.IsRunning);
        Assert.True(r.WasStopped);
        // Reactivation must not resume anything: the body had eight more steps to log, yet the log
        // stays at two entries.
        _runner.SceneObject.SetActive(true);
        _host.StepFrames(3);
        Assert.Equal(["a0@0", "a1@1"], _log);
    }

    [Fact]
    public void DisablingOnlyTheComponentKeepsItsRoutinesRunning()
    {
        // Three null waits finish on frame 3, so not running here means the body completed, which
        // WasStopped being false confirms.
        var r = _runner.StartRoutine(Steps("a", null, 3));
        _runner.Enabled = false;
        _host.StepFrames(3);
        Assert.False(r.IsRunning);
        Assert.False(r.WasStopped);
    }

    [Fact]
    public void StartingOnAnInactiveObjectIsRefusedAndLogged()
    {
        // Refusal still returns a Routine rather than null, and not even the first step runs; the
        // trace it leaves is one logged error.
        _runner.SceneObject.SetActive(false);
        var r = _runner.StartRoutine(Steps("a", null));
        Assert.False(r.IsRunning);
        Assert.Empty(_log);
        Assert.Single(_host.Errors);
    }

    [Fact]
    public void NestedIteratorsRunInlineAndRoutinesCanWaitForOthers()
    {
        IEnumerator Outer()
        {
            _log.Add("outer-begin");
            // Yielding an iterator runs it inside the outer routine: its first step happens in the
            // same call, and the outer body goes on in the very frame where the inner one ends.
            yield return Steps("inner", null, 2);
            _log.Add($"outer-after-inner@{Time.FrameCount}");
            // Started on frame 2, the 0.05 s wait is met three frames later; both other and the
            // routine waiting for it finish on frame 5.
            var other = _runner.StartRoutine(Steps("other", new WaitForSeconds(0.05f), 1));
            yield return other;
            _log.Add($"outer-end@{Time.FrameCount}");
        }
        var outer = _runner.StartRoutine(Outer());
        Assert.Equal(["outer-begin", "inner0@0"], _log);
        _host.StepFrames(10);
        Assert.Equal(["outer-begin", "inner0@0", "inner1@1", "inner-end@2", "outer-after-inner@2", "other0@2", "other-end@5", "outer-end@5"], _log);
        Assert.False(outer.IsRunning);
    }

    [Fact]
    public void StoppingAParentStopsItsNestedIterator()
    {
        IEnumerator Outer()
        {
            yield return Steps("inner", null, 5);
        }
        var outer = _runner.StartRoutine(Outer());
        _host.Step();
        _runner.StopRoutine(outer);
        _host.StepFrames(5);
        Assert.Equal(["inner0@0", "inner1@1"], _log);
        Assert.Equal(0, _host.Host.Routines.RunningCount);
    }

    [Fact]
    public void WaitUntilAndCustomWaitsArePolledEachFrame()
    {
        bool open = false;
        _runner.StartRoutine(Steps("u", new WaitUntil(() => open), 1));
        _host.StepFrames(3);
        Assert.Single(_log);
        open = true;
        _host.Step();
        Assert.Equal("u-end@4", _log[1]);
    }

    [Fact]
    public void FixedUpdateWaitsResumeOnlyWhenAFixedStepRuns()
    {
        _runner.StartRoutine(Steps("f", WaitForFixedUpdate.Instance, 1));
        // At time scale zero, frames advance without a fixed step, so FrameCount reaches 3 while
        // the wait holds.
        _host.TimeScale = 0f;
        _host.StepFrames(3);
        Assert.Single(_log);
        _host.TimeScale = 1f;
        _host.Step();
        Assert.Equal("f-end@4", _log[1]);
    }

    [Fact]
    public void AnExceptionEndsOnlyThatRoutine()
    {
        IEnumerator Faulty()
        {
            yield return null;
            throw new InvalidOperationException("bad step");
        }
        var faulty = _runner.StartRoutine(Faulty());
        // This one needs three frames to finish, so after two it must still run; the fault is
        // thrown on frame 1, when the null wait ends.
        var fine = _runner.StartRoutine(Steps("ok", null, 3));
        _host.StepFrames(2);
        Assert.False(faulty.IsRunning);
        Assert.True(fine.IsRunning);
        Assert.Contains(_host.Errors, e => e.Contains("bad step"));
    }

    [Fact]
    public void ARestartedRoutineRunsItsNewBodyOnTheSameObjectLikeANewRoutine()
    {
        var routines = EngineHost.Current.Routines;
        var first = routines.Restart(null, Steps("a", new WaitForSeconds(0.1f), 1), _runner);
        _host.StepSeconds(0.2f);
        Assert.False(first.IsRunning);

        var second = routines.Restart(first, Steps("b", null), _runner);
        Assert.Same(first, second);
        Assert.True(second.IsRunning);
        Assert.False(second.WasStopped);
        Assert.Equal("b0@" + Time.FrameCount, _log[^1]);
        _host.StepFrames(2);
        Assert.EndsWith("b-end@" + Time.FrameCount, _log[^1]);
        // Two entries from a and three from b: b0, b1 and b-end.
        Assert.Equal(5, _log.Count);
        Assert.Equal(0, routines.RunningCount);
    }

    [Fact]
    public void APreparedRoutineWaitsUnstartedUntilItsFirstRestartRunsOnIt()
    {
        var prepared = _runner.PrepareRoutine();
        Assert.False(prepared.IsRunning);
        Assert.Equal(0, EngineHost.Current.Routines.RunningCount);
        _host.StepFrames(2);
        Assert.Empty(_log);

        var started = _runner.RestartRoutine(prepared, Steps("a", null, 1));
        Assert.Same(prepared, started);
        Assert.Equal(["a0@2"], _log);
        _host.StepFrames(1);
        Assert.Equal(["a0@2", "a-end@3"], _log);
        Assert.False(started.IsRunning);
    }

    [Fact]
    public void ARoutineStoppedInItsOwnStepWaitsNoMoreAndIsReusedOnlyOnceTheStepIsOver()
    {
        var self = _runner.PrepareRoutine();
        Routine? startedInside = null;
        IEnumerator StopsItself()
        {
            // The stop comes while this very step is executing, so self is still in use and
            // RestartRoutine hands back another object for b. The yield that follows must not
            // bring this body back.
            _runner.StopRoutine(self);
            startedInside = _runner.RestartRoutine(self, Steps("b", null, 1));
            yield return null;
            _log.Add("stopped one resumed");
        }
        _runner.RestartRoutine(self, StopsItself());
        Assert.NotSame(self, startedInside);
        _host.StepFrames(2);
        Assert.Equal(["b0@0", "b-end@1"], _log);

        Assert.Same(self, _runner.RestartRoutine(self, Steps("c", null, 1)));
        _host.StepFrames(1);
        Assert.Equal(["b0@0", "b-end@1", "c0@2", "c-end@3"], _log);
    }

    [Fact]
    public void ARoutineStillRunningOrStillQueuedIsNotRestartedInPlace()
    {
        var routines = EngineHost.Current.Routines;
        var running = routines.Restart(null, Steps("a", null, 5), _runner);
        Assert.NotSame(running, routines.Restart(running, Steps("b", null, 1), _runner));

        // Stopped while it waits: its entry stays in the wait list until the next pass, so it must not run again yet.
        var stopped = routines.Restart(null, Steps("c", new WaitForSeconds(1f), 1), _runner);
        _runner.StopRoutine(stopped);
        var next = routines.Restart(stopped, Steps("d", new WaitForSeconds(0.5f), 1), _runner);
        Assert.NotSame(stopped, next);
        _host.StepSeconds(0.6f);
        Assert.Single(_log, l => l.StartsWith("d-end", StringComparison.Ordinal));
        Assert.DoesNotContain(_log, l => l.StartsWith("c-end", StringComparison.Ordinal));
    }
}
