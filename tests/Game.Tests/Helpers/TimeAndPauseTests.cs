/*
 * Checks pausing, timed changes of the time scale, id generation, percent arithmetic and path
 * look-up. The time tests change the static Time.TimeScale through PauseController or TimeManager
 * and then step _host to let real time pass. Because that state is static, the tests rely on a new
 * host for each test, which xUnit provides by creating the class again and disposing it
 * afterwards.
 */
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Testing;
using Quillmoor.Game.Helpers;

namespace Quillmoor.Game.Tests.Helpers;

public sealed class TimeAndPauseTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    private static PauseController GivenPauseController() => new SceneObject("Pause").AddComponent<PauseController>();

    [Fact]
    public void PauseStopsGameTimeAndResumeRestartsIt()
    {
        var pause = GivenPauseController();
        pause.Pause();
        Assert.True(pause.IsPaused);
        Assert.Equal(0f, Time.TimeScale);
        float before = Time.GameTime;
        _host.StepSeconds(1f);
        // Exact equality is right here: at scale 0 a stepped second adds nothing to game time.
        Assert.Equal(before, Time.GameTime);

        pause.Resume();
        Assert.False(pause.IsPaused);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void TogglingTwiceRestoresTimeScaleOne()
    {
        var pause = GivenPauseController();
        pause.TogglePause();
        Assert.True(pause.IsPaused);
        Assert.Equal(0f, Time.TimeScale);
        pause.TogglePause();
        Assert.False(pause.IsPaused);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void ATimeScaleChangeReturnsToOneAfterItsDurationInRealTime()
    {
        TimeManager.SetTimeScale(0.2f, 1f);
        Assert.Equal(0.2f, Time.TimeScale);
        Assert.Equal(TimeManager.ObjectName, TimeManager.Instance.Name);
        // The steps reach 0.98 s and then 1.02 s around the one-second duration. Counted in game
        // time at scale 0.2, the return would take five real seconds.
        _host.StepSeconds(0.98f);
        Assert.Equal(0.2f, Time.TimeScale);
        _host.StepSeconds(0.04f);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(TimeManager.Instance.IsRestorePending);
    }

    [Fact]
    public void ASecondChangeCancelsTheFirstsReturn()
    {
        TimeManager.SetTimeScale(0.5f, 0.5f);
        _host.StepSeconds(0.3f);
        TimeManager.SetTimeScale(0f, 1f);
        // At 0.8 s the first change's return, due at 0.5 s, would already have shown. The second
        // is due at 1.3 s, and the last step reaches 1.32 s.
        _host.StepSeconds(0.5f);
        Assert.Equal(0f, Time.TimeScale);
        _host.StepSeconds(0.52f);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void AChangeWithoutDurationStaysUntilTheNextChange()
    {
        // A duration of zero schedules no return instead of an immediate one.
        TimeManager.SetTimeScale(0.2f, 0f);
        _host.StepSeconds(5f);
        Assert.Equal(0.2f, Time.TimeScale);
        TimeManager.SetDefaultTimeScale();
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void TheDefaultTimeScaleCancelsAPendingReturnAndDisabledChangesDoNothing()
    {
        TimeManager.SetTimeScale(0.5f, 1f);
        TimeManager.SetDefaultTimeScale();
        // Set directly, past TimeManager, as a marker: a return still pending from the first
        // change would overwrite it with 1 during the 1.5 s step.
        Time.TimeScale = 0.3f;
        _host.StepSeconds(1.5f);
        Assert.Equal(0.3f, Time.TimeScale);

        TimeManager.TimeScaleEnabled = false;
        TimeManager.SetTimeScale(2f, 0f);
        Assert.Equal(0.3f, Time.TimeScale);
    }

    [Fact]
    public void ANegativeTimeScaleIsRefusedAndLogged()
    {
        TimeManager.Instance.ChangeTimeScale(-1f, 0f);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Single(_host.Errors);
    }

    [Fact]
    public void TheTimeManagerSurvivesSceneLoads()
    {
        TimeManager.SetTimeScale(0.5f, 1f);
        var manager = TimeManager.Instance;
        // The load happens while a return is pending, so the manager has to keep its timer as well
        // as its identity.
        _host.Host.LoadScene(new SceneDefinition("Next", () => { }));
        Assert.Same(manager, TimeManager.Instance);
        _host.StepSeconds(1.02f);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void IdsCountUpFromZeroForEachHost()
    {
        Assert.Equal([0, 1, 2], new[] { UniqueIdGenerateHelper.Generate(), UniqueIdGenerateHelper.Generate(), UniqueIdGenerateHelper.Generate() });
        // The test ends its host early to start a second one, so Dispose runs on _host again after
        // the test and has to tolerate that.
        _host.Dispose();
        using var next = new TestHost();
        Assert.Equal(0, UniqueIdGenerateHelper.Generate());
    }

    /// <summary>
    /// For 15 in 10 to 20 the result is 5 / 10 * 100 = 50. An empty range has no width to divide
    /// by: an input that reaches it gives 100, one below it gives 0.
    /// </summary>
    [Theory]
    [InlineData(50f, 0f, 100f, 50f)]
    [InlineData(150f, 0f, 100f, 100f)]
    [InlineData(-5f, 0f, 100f, 0f)]
    [InlineData(15f, 10f, 20f, 50f)]
    [InlineData(5f, 5f, 5f, 100f)]
    [InlineData(4f, 5f, 5f, 0f)]
    public void PercentIsClampedToTheRange(float input, float min, float max, float expected)
    {
        Assert.Equal(expected, PercentHelper.GetPercent(input, min, max), 4);
        Assert.Equal(expected / 100f, PercentHelper.GetPercentNormalized(input, min, max), 4);
    }

    /// <summary>
    /// The value is min + (max - min) * percentage / 100 and is not clamped: 200 percent of 10 to
    /// 20 gives 10 + 20 = 30.
    /// </summary>
    [Theory]
    [InlineData(50f, 10f, 20f, 15f)]
    [InlineData(0f, 10f, 20f, 10f)]
    [InlineData(200f, 10f, 20f, 30f)]
    public void ValuesComeBackFromPercents(float percentage, float min, float max, float expected)
    {
        Assert.Equal(expected, PercentHelper.GetValueFromPercent(percentage, min, max), 4);
        var v = PercentHelper.GetVectorFromPercent(percentage, new Vector3(min, 0f, -min), new Vector3(max, 1f, -max));
        Assert.Equal(new Vector3(expected, percentage / 100f, -expected), v);
    }

    [Fact]
    public void WithoutANavigationMeshThePathIsTheEndPointAlone()
    {
        var end = new Vector3(3f, 0f, -4f);
        // The start point is not part of the fallback path.
        Assert.Equal([end], NavmeshHelper.GetPath(Vector3.Zero, end));
    }
}
