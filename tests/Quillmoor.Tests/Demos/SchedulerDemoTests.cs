/*
 * Watches the scheduler demo's rows, which fire on game time, real time, a condition and the end
 * of the frame, next to a routine that is stopped by its key. The tests step the host around the
 * driver's published delays and read its counters, pressing the scene's buttons to freeze time or
 * restart a row. Some of the state checked is static, namely the time scale and the table of keyed
 * coroutines, so the last test makes sure that leaving the scene clears up both.
 */
using Quillmoor.App.Demos;
using Quillmoor.Engine;
using Quillmoor.Engine.Testing;
using Quillmoor.Engine.Ui;
using ZettaCoroutine;

namespace Quillmoor.Quillmoor.Tests.Demos;

public sealed class SchedulerDemoTests : IDisposable
{
    private readonly TestHost _host = new();

    public SchedulerDemoTests() => _host.Host.LoadScene(SchedulerDemoScene.Definition);

    public void Dispose() => _host.Dispose();

    private static SchedulerDemoDriver Driver => Scene.FindFirst<SchedulerDemoDriver>()!;

    private static void Press(string name) => Scene.FindAll<Button>().Single(b => b.Name == name).Press();

    [Fact]
    public void EveryRowFiresOrCountsWhileTimeRunsWithoutErrors()
    {
        // Half a second past the second game delay, so exactly two firings are due and a third is
        // not.
        _host.StepSeconds(SchedulerDemoDriver.GameDelay * 2f + 0.5f);
        var d = Driver;
        Assert.Equal(2, d.GameFired);
        Assert.Equal(2, d.RealFired);
        Assert.True(d.ConditionFired >= 2, $"condition fired {d.ConditionFired}");
        Assert.True(d.FrameEndCount > 200, $"frame ends {d.FrameEndCount}");
        Assert.True(d.GameRow!.Fill.FillAmount > 0f);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void TheKeyedRoutineIsStoppedByItsKeyAndStartsAgainAfterThePause()
    {
        // Stops 0.2 s short of the moment the routine is stopped, to see it running and note its
        // step count.
        _host.StepSeconds(SchedulerDemoDriver.KeyedStopAt - 0.2f);
        Assert.True(SchedulerDemoDriver.KeyedRunning);
        int steps = Driver.KeyedSteps;

        // Crosses the stop and ends 0.2 s after it.
        _host.StepSeconds(0.4f);
        Assert.False(CoroutineController.Coroutines.ContainsKey(SchedulerDemoDriver.KeyedKey));
        Assert.Equal(1, Driver.KeyedStops);
        float stoppedAt = Driver.KeyedProgress;
        // Progress must stay at the share of the length run before the stop: a stop at 2 s in a
        // length of 4 s would leave 0.5.
        Assert.Equal(SchedulerDemoDriver.KeyedStopAt / SchedulerDemoDriver.KeyedLength, stoppedAt, 3);
        int stoppedSteps = Driver.KeyedSteps;
        Assert.True(stoppedSteps > steps);

        // Still within the pause, so the step count must not have moved.
        _host.StepSeconds(SchedulerDemoDriver.KeyedPause * 0.5f);
        Assert.Equal(stoppedSteps, Driver.KeyedSteps);
        // Now one and a half pauses and 0.2 s after the stop, which is past the restart.
        _host.StepSeconds(SchedulerDemoDriver.KeyedPause);
        Assert.True(SchedulerDemoDriver.KeyedRunning);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void AtTimeScaleZeroTheRealTimeRowAdvancesAndTheGameTimeRowDoesNot()
    {
        _host.StepSeconds(0.5f);
        Press(SchedulerDemoScene.TimeScaleButton);
        Assert.Equal(0f, Time.TimeScale);
        // Noted after time has stopped, so the exact comparisons below hold only if nothing
        // advances these values.
        float game = Driver.GameProgress, charge = Driver.Charge;

        // With the first half second this takes real time past one RealDelay, while game time
        // stays at 0.5 s.
        _host.StepSeconds(SchedulerDemoDriver.RealDelay + 0.2f);
        Assert.Equal(1, Driver.RealFired);
        Assert.Equal(0, Driver.GameFired);
        Assert.Equal(game, Driver.GameProgress);
        Assert.Equal(charge, Driver.Charge);

        // The second press lets time run again. Game time then reaches 0.5 s plus one GameDelay,
        // enough for one firing, so the frozen stretch did not count.
        Press(SchedulerDemoScene.TimeScaleButton);
        _host.StepSeconds(SchedulerDemoDriver.GameDelay);
        Assert.Equal(1, Driver.GameFired);
        Assert.Empty(_host.Errors);
    }

    [Theory]
    [InlineData("GameTime Restart")]
    [InlineData("RealTime Restart")]
    [InlineData("Keyed Restart")]
    [InlineData("Condition Restart")]
    [InlineData("FrameEnd Restart")]
    public void ARowsRestartButtonStartsItsCallOverWithoutErrors(string button)
    {
        // Long enough for the rows to have counted something, so a zero after the press comes from
        // the restart.
        _host.StepSeconds(SchedulerDemoDriver.GameDelay * 2f + 0.5f);
        Press(button);
        _host.StepSeconds(0.1f);
        var d = Driver;
        // The frame-end row counts every frame and cannot still be at zero after 0.1 s. Up to ten
        // frames pass as 0 and more as 1, so one assertion serves all the rows.
        int count = button switch
        {
            "GameTime Restart" => d.GameFired,
            "RealTime Restart" => d.RealFired,
            "Keyed Restart" => d.KeyedStops,
            "Condition Restart" => d.ConditionFired,
            _ => d.FrameEndCount > 10 ? 1 : 0,
        };
        Assert.Equal(0, count);
        _host.StepSeconds(SchedulerDemoDriver.GameDelay * 2f + 0.5f);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void LeavingTheSceneStopsItsRoutinesAndRestoresTheTimeScale()
    {
        _host.StepSeconds(0.5f);
        // Leaves the scene with time stopped, the state that would freeze the next scene if it
        // were carried over.
        Press(SchedulerDemoScene.TimeScaleButton);
        _host.Host.LoadScene(FloorDemoScene.Definition);
        _host.StepSeconds(0.5f);
        Assert.Equal(1f, Time.TimeScale);
        // The coroutine table outlives the scene, so it is searched by key prefix for routines
        // left behind.
        Assert.DoesNotContain(CoroutineController.Coroutines.Keys, k => k.StartsWith("SchedulerDemo.", StringComparison.Ordinal));
        Assert.Empty(_host.Errors);
    }
}
