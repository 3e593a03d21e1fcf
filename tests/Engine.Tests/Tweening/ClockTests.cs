/*
 * Checks which clock a tween follows and how time turns into progress. The host is stepped by
 * hand, so a test sets up tweens, changes the time scale, pause state or delay, advances a known
 * amount and compares the value with simple arithmetic. Game time is scaled, real time ignores the
 * scale, and fixed-step tweens move only with physics steps. A default frame lasts 0.02 s.
 */
using System.Numerics;
using Quillmoor.Engine.Tweening;

namespace Quillmoor.Engine.Tests.Tweening;

public class ClockTests : TweenTestBase
{
    [Fact]
    public void TimeScaleZeroFreezesGameTimeButNotRealTime()
    {
        float real = 0f;
        TweenValue(10f, 1f);
        Tweens.To(() => real, v => real = v, 10f, 1f).SetEase(Ease.Linear).SetUpdate(TweenClock.RealTime);
        Host.TimeScale = 0f;

        Host.StepSeconds(0.5f);
        Assert.Equal(0f, Value);
        Assert.Equal(5f, real, 3);

        Host.TimeScale = 1f;
        Host.StepSeconds(0.25f);
        Assert.Equal(2.5f, Value, 3);
    }

    /// <summary>
    /// Fifteen frames of 0.02 s make 0.3 s: 14 reach 0.28 and must not complete, and rounding in
    /// the running sum must not push the end to a sixteenth.
    /// </summary>
    [Fact]
    public void ARoundDurationEndsOnTheFrameThatReachesIt()
    {
        bool done = false;
        TweenValue(1f, 0.3f).OnComplete(() => done = true);

        Host.StepFrames(14);
        Assert.False(done);
        Host.Step();
        Assert.True(done);
        Assert.Equal(1f, Value);
    }

    [Fact]
    public void GameTimeFollowsTheTimeScale()
    {
        TweenValue(10f, 1f);
        Host.TimeScale = 0.5f;

        Host.StepSeconds(1f);

        Assert.Equal(5f, Value, 3);
    }

    [Fact]
    public void PhysicsStepTweensMoveOnlyInFixedSteps()
    {
        TweenValue(1f, 1f).SetUpdate(TweenClock.FixedStep);
        var seen = new List<float>();

        // Frames of half a fixed step: every other frame takes one step.
        for (int i = 0; i < 4; i++)
        {
            Host.Step(0.01f);
            seen.Add(Value);
        }

        // With a fixed step of 0.02 s, frames of 0.01 s move the tween on the second and fourth
        // only. Rounding removes float noise.
        Assert.Equal(new[] { 0f, 0.02f, 0.02f, 0.04f }, seen.Select(v => MathF.Round(v, 4)));
    }

    [Fact]
    public void PhysicsStepTweensStopWithGameTime()
    {
        TweenValue(1f, 1f).SetUpdate(TweenClock.FixedStep);
        Host.TimeScale = 0f;

        Host.StepSeconds(1f);

        Assert.Equal(0f, Value);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void DelayedCallsRunOnTheirClock(bool ignoreTimeScale, bool expectedCalled)
    {
        bool called = false;
        Tweens.DelayedCall(1f, () => called = true, ignoreTimeScale);
        Host.TimeScale = 0f;

        Host.StepSeconds(1.1f);

        Assert.Equal(expectedCalled, called);
    }

    [Fact]
    public void AZeroDelayCallRunsAtTheNextTweenUpdate()
    {
        bool called = false;
        // The call is queued rather than run at once, even with no delay.
        Tweens.DelayedCall(0f, () => called = true, ignoreTimeScale: true);
        Assert.False(called);

        Host.Step();

        Assert.True(called);
    }

    [Fact]
    public void DelayWaitsBeforeStartValuesAreTaken()
    {
        bool started = false;
        TweenValue(10f, 1f).SetDelay(0.5f).OnStart(() => started = true);
        Host.StepSeconds(0.4f);
        // Written while the delay still runs, so the tween must start from 4: half a second of
        // motion then gives 4 + (10 - 4) × 0.5 = 7. A start value taken at creation would give 5.
        Value = 4f;
        Assert.False(started);

        Host.StepSeconds(0.6f);

        Assert.True(started);
        Assert.Equal(7f, Value, 3);
    }

    [Fact]
    public void SpeedBasedDurationFollowsTheDistance()
    {
        var node = new SceneObject("bullet").Transform;
        // With SetSpeedBased the 5 is units per second, so 10 units take 2 s.
        var flight = node.TweenMove(new Vector3(10f, 0f, 0f), 5f).SetSpeedBased().SetEase(Ease.Linear);

        Host.StepSeconds(1f);
        Assert.Equal(2f, flight.Duration, 4);
        Assert.Equal(5f, node.Position.X, 3);

        Host.StepSeconds(1.02f);
        Assert.False(flight.IsActive);
        Assert.Equal(10f, node.Position.X, 4);
    }

    [Fact]
    public void SnappingRoundsToWholeUnits()
    {
        // A sixth of the way from -100 to 100 is -66.67, which snaps to -67. At 0.7 s the yoyo is
        // 0.1 s into its way back, at 66.67, which snaps to 67.
        var gauge = new Vector2(-100f, 0f);
        Tweens.To(() => gauge, v => gauge = v, new Vector2(100f, 0f), 0.6f).SetEase(Ease.Linear).SetSnapping()
            .SetLoops(-1, LoopType.Yoyo).SetUpdate(TweenClock.RealTime);

        Host.StepSeconds(0.1f);
        Assert.Equal(-67f, gauge.X);

        Host.StepSeconds(0.6f);
        Assert.Equal(67f, gauge.X);
    }

    [Fact]
    public void PausedTimeDoesNotCount()
    {
        var tween = TweenValue(10f, 1f);
        Host.StepSeconds(0.25f);
        tween.Pause();
        Host.StepSeconds(5f);
        Assert.Equal(2.5f, Value, 3);

        tween.Play();
        Host.StepSeconds(0.25f);

        Assert.Equal(5f, Value, 3);
    }

    [Fact]
    public void ATweenStartedInsideAFrameRunsItsFullDurationFromThen()
    {
        var obj = new SceneObject("starter");
        var starter = obj.AddComponent<Starter>();
        starter.Begin = () => TweenValue(1f, 0.1f);
        Host.Step();
        Assert.Equal(0f, Value);

        // The frame it was made in does not count: four more frames are 0.08 s of its 0.1 s.
        Host.StepFrames(4);
        Assert.Equal(0.8f, Value, 3);

        Host.StepFrames(2);
        Assert.Equal(1f, Value);
    }

    private sealed class Starter : SceneComponent
    {
        public Action? Begin { get; set; }

        protected internal override void Update()
        {
            Begin?.Invoke();
            // Cleared after the first call, or a new tween would start on each frame.
            Begin = null;
        }
    }
}
