/*
 * Tests how live tuning picks a quality level from 1 to 10 out of measured frame rates, and how
 * that level becomes a render scale. Frames are stepped with a length of 1 / fps, so the step
 * length is the simulated frame rate. Start brings the client up and lets a quick tune run;
 * Snapshot then measures at the current level and applies the result, which moves the level or
 * ends the search. One test runs two installs against a real tracker to follow a level from report
 * to recommendation, and the last class checks the outlier filter on plain numbers.
 */
using Quillmoor.Engine;
using Quillmoor.Engine.Rendering;
using Quillmoor.Sdk.Hub;
using Source = Quillmoor.Sdk.Hub.ZetHubLiveTune.LiveTuneSource;

namespace Quillmoor.Sdk.Tests.Hub;

/// <summary>Live tuning driven by stepped frame rates against a stub tracker.</summary>
public sealed class ZetHubLiveTuneTests : IDisposable
{
    private readonly HubTestBed _bed = new();
    private readonly List<(int Width, int Height)> _resolutions = new();
    private readonly List<(int Level, int Fps, Source Source)> _completions = new();

    public ZetHubLiveTuneTests() => ZetHubControllerBase.ResolutionChanged += (w, h) => _resolutions.Add((w, h));

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Read this after AddController has run; the null check is suppressed here.
    /// </summary>
    private ZetHubLiveTune Tune => ZetHub.LiveTune!;

    private bool Logged(string text) => _bed.Host.LogLines.Any(l => l.Message.Contains(text, StringComparison.Ordinal));

    /// <summary>
    /// Without a recommendation the qualitySetting key is left out of the answer instead of being
    /// sent as null.
    /// </summary>
    private static string Answer(bool liveTune = true, object? qualitySetting = null) =>
        HubAnswers.Initialize(gameSettings: new { liveTuneEnabled = liveTune },
            extra: qualitySetting is null ? null : new() { ["qualitySetting"] = qualitySetting });

    /// <summary>Starts the client with frames at <paramref name="fps"/> and plays 3 s, long enough for a quick tune.</summary>
    private void Start(float fps, string? answer = null, string? trackerUrl = null)
    {
        var stub = trackerUrl is null ? new TrackerStub(_bed, answer ?? Answer()) : null;
        _bed.AddController(trackerUrl ?? stub!.TrackerUrl);
        // Subscribed before any frame is stepped, so a completion during initialization is
        // recorded too.
        Tune.TuningCompleted += (level, rate, source) => _completions.Add((level, rate, source));
        // The waiting frames also run at the tested rate, so no frame of another length can enter
        // the measurement.
        Assert.True(_bed.Net.StepUntil(() => ZetHubControllerBase.IsInitialized && ZetHub.IsInitialized, 600, 1f / fps));
        _bed.Net.StepSeconds(3f, 1f / fps);
    }

    /// <summary>
    /// The frames between the two calls are the sample: they show the rate at the level in force,
    /// and ApplyResult then chooses the next level from them.
    /// </summary>
    private void Snapshot(float fps)
    {
        Tune.TakeSnapshot(1);
        _bed.Net.StepSeconds(1.5f, 1f / fps);
        Tune.ApplyResult();
    }

    /// <summary>
    /// Maps level 1 to 9 / 18 = 0.5 and level 10 to 18 / 18 = 1, in equal steps between.
    /// </summary>
    private static float ScaleOf(int level) => (level + 8) / 18f;

    /// <summary>
    /// The expected levels fit 1 + 9 * average / target. A rate of 10 against 60 gives 2.5 and
    /// rounds to 2, while 30 against 60 gives 5.5 and rounds to 6, so both halves land on the even
    /// level. A rate of 0 gives level 1, the lowest.
    /// </summary>
    [Theory]
    [InlineData(40f, 60, 7)]
    [InlineData(10f, 60, 2)]
    [InlineData(30f, 60, 6)]
    [InlineData(46f, 60, 8)]
    [InlineData(0f, 60, 1)]
    [InlineData(15f, 30, 6)]
    public void TheQuickTuneLevelRoundsHalvesToEven(float average, int target, int level) =>
        Assert.Equal(level, ZetHubLiveTune.LevelFor(average, target));

    [Theory]
    [InlineData(40f, 7)]
    [InlineData(10f, 2)]
    [InlineData(20f, 4)]
    public void AQuickTuneLowersTheLevelByTheMeasuredRate(float fps, int level)
    {
        Start(fps);

        Assert.Equal(level, Tune.CurrentQualitySetting);
        Assert.False(Tune.IsTuningCompleted);
        Assert.True(Logged("QuickTune is finished. Average FPS: "));
        Assert.Equal(ScaleOf(level), Display.RenderScale, 5);
        // Level 7 scales by 15 / 18, which makes 1080 x 1920 into 900 x 1600. At level 2 the
        // height is 1066.67 and rounds to 1067.
        var expected = ((int)Math.Round(ScaleOf(level) * 1080, MidpointRounding.ToEven), (int)Math.Round(ScaleOf(level) * 1920, MidpointRounding.ToEven));
        // Comparing with a one-item list also proves that the change was announced once.
        Assert.Equal([expected], _resolutions);
        Assert.False(Display.VSync);
        Assert.Equal(60, Application.TargetFrameRate);
    }

    /// <summary>
    /// A width of 0 marks the row that expects no event: level 10 keeps the full scale, so there is
    /// no new resolution to announce.
    /// </summary>
    [Theory]
    [InlineData(1, 0.5f, 540, 960)]
    [InlineData(10, 1f, 0, 0)]
    public void TheControllerScalesTheRenderNotTheWindow(int level, float scale, int width, int height)
    {
        var controller = _bed.AddController(new TrackerStub(_bed).TrackerUrl);
        _bed.Host.Platform.SetScreen(1080, 1920, 96f);
        controller.OnQualitySettingsApplied(level);

        Assert.Equal(scale, Display.RenderScale, 5);
        Assert.Equal(width == 0 ? [] : [(width, height)], _resolutions);
        Assert.Equal((1080, 1920), (Display.Width, Display.Height));
        Assert.Equal(((int)Math.Round(1080 * scale), (int)Math.Round(1920 * scale)), (Display.RenderWidth, Display.RenderHeight));
    }

    [Fact]
    public void ARateWellAboveThreeQuartersOfTheTargetNeedsNoTuning()
    {
        // 46 / 60 is about 0.77, just over the 0.75 limit, so level 10 stays although LevelFor
        // would give 8 for this rate.
        Start(46f);

        Assert.Equal(10, Tune.CurrentQualitySetting);
        Assert.True(Logged(", No need to QuickTune!"));
        Assert.Empty(_resolutions);
        Assert.Equal(1f, Display.RenderScale);
    }

    [Fact]
    public void AStoredLevelIsAppliedAtStartAndNeverTuned()
    {
        // Stored before the start, because the saved level is picked up while the client comes up.
        // At 20 fps a quick tune would also give 4, so the missing log line is what proves that
        // none ran.
        Prefs.SetInt("qualitySetting", 4);
        Start(20f);

        Assert.Equal(4, Tune.CurrentQualitySetting);
        Assert.True(Tune.IsTuningCompleted);
        Assert.False(Logged("QuickTune is started"));
        Assert.Equal(ScaleOf(4), Display.RenderScale, 5);
        Tune.TakeSnapshot(1);
        Assert.True(Logged("Tuning is already completed"));
    }

    /// <summary>
    /// Numeric text and whole numbers are both taken. For "high" the quick tune decides instead,
    /// and 10 fps against 60 gives level 2.
    /// </summary>
    [Theory]
    [InlineData("5", 5, false)]
    [InlineData(8L, 8, false)]
    [InlineData("high", 2, true)]
    public void TheBackendsRecommendationIsAppliedAndAMalformedOneFallsBackToAQuickTune(object recommendation, int level, bool malformed)
    {
        Start(10f, Answer(qualitySetting: recommendation));

        Assert.Equal(level, Tune.CurrentQualitySetting);
        Assert.False(Tune.IsTuningCompleted);
        Assert.Equal(malformed ? Source.None : Source.Remote, Tune.Source);
        Assert.Equal(malformed, _bed.Errors.Any(e => e.EndsWith("Server returned MALFORMED QualitySetting", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Each row turns off one switch and leaves the other on, so live tuning needs both.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void EitherSwitchOffMeansNothingIsTuned(bool backendSwitch, int localSwitch)
    {
        Prefs.SetInt("LiveTuneEnabled", localSwitch);
        Start(10f, Answer(liveTune: backendSwitch));

        Assert.False(Tune.IsLiveTuneEnabled);
        Assert.Equal(10, Tune.CurrentQualitySetting);
        Assert.False(Logged("QuickTune is started"));
        Assert.Equal(1f, Display.RenderScale);
    }

    /// <summary>
    /// The first snapshot is measured at level 10 and later ones at the level chosen before. In the
    /// first row 40 fps leads to level 7, and 55 fps measured there ends the search. In the fifth
    /// row the target has dropped to 30, so 18 fps gives 1 + 9 * 18 / 30 = 6.4, level 6. In the
    /// last row 35 fps at level 7 is worse than 40 fps at level 10, so the search ends on 10.
    /// </summary>
    public static TheoryData<float[], int[], bool, string, int> Searches => new()
    {
        // Snapshot rates, the level after each result, whether the search ended, the last decision, the final target.
        { [40f, 55f], [7, 7], true, "Target FPS is reached", 60 },
        { [40f, 41f], [7, 7], true, "Nothing changed on last try, stay!", 60 },
        { [31f, 58f], [6, 8], false, "Target FPS is reached. But There was too big difference try higher value", 60 },
        { [40f, 20f], [7, 8], false, "Gone too bad, try lower value", 30 },
        { [18f], [6], false, "Got better", 30 },
        { [40f, 35f], [7, 10], true, "## BEST SAMPLE: QualitySetting: 10, FPS: ", 60 },
    };

    [Theory]
    [MemberData(nameof(Searches))]
    public void TheSearchMovesTheLevelByEachSnapshot(float[] rates, int[] levels, bool ended, string decision, int target)
    {
        // At 60 fps the quick tune leaves level 10 alone, which gives each search the same
        // starting point.
        Start(60f);
        var seen = new List<int>();
        foreach (var rate in rates)
        {
            Snapshot(rate);
            seen.Add(Tune.CurrentQualitySetting);
        }

        Assert.Equal(levels, seen);
        Assert.Equal(ended, Tune.IsTuningCompleted);
        Assert.True(Logged(decision), decision);
        Assert.Equal(target, Tune.TargetFps);
        // The level is stored only when the search ends. A stored level stops tuning on the next
        // start, so saving an unfinished one would freeze it.
        if (ended)
        {
            var completion = Assert.Single(_completions);
            Assert.Equal(levels[^1], completion.Level);
            Assert.Equal(levels[^1], Prefs.GetInt("qualitySetting"));
            Assert.Equal(completion.Fps, Application.TargetFrameRate);
            Assert.Equal(Source.Runtime, completion.Source);
        }
        else
        {
            Assert.Empty(_completions);
            Assert.False(Prefs.HasKey("qualitySetting"));
        }
    }
}

/// <summary>Live tuning against the real tracker.</summary>
public sealed class HubServerLiveTuneTests : IDisposable
{
    /// <summary>
    /// Shared by both installs, since the second one depends on what the first has reported.
    /// </summary>
    private readonly TestHubServer _server = new();

    public void Dispose() => _server.Dispose();

    [Fact]
    public void AFinalLevelIsReportedAndRecommendedToTheNextInstallOfTheSameModel()
    {
        long firstPlayer;
        using (var first = new HubTestBed())
        {
            first.Host.Platform.DeviceModelText = "Tuned Desk";
            first.AddController(_server.TrackerUrl);
            Assert.True(first.Net.StepUntil(() => ZetHub.IsInitialized && ZetHubControllerBase.IsInitialized, 600, 1f / 60f));
            first.Net.StepSeconds(3f, 1f / 60f);
            var tune = ZetHub.LiveTune!;
            // The rates 40 and 55 end the search at level 7, as in the first row of Searches.
            tune.TakeSnapshot(1);
            first.Net.StepSeconds(1.5f, 1f / 40f);
            tune.ApplyResult();
            tune.TakeSnapshot(1);
            first.Net.StepSeconds(1.5f, 1f / 55f);
            tune.ApplyResult();
            Assert.True(tune.IsTuningCompleted);
            Assert.True(first.Net.StepUntil(() => first.Host.LogLines.Any(l => l.Message.Contains("Performance report is sent!")), 20));
            // Read before the block disposes the first bed, because ZetHub is static and the next
            // install replaces its player.
            firstPlayer = ZetHub.PlayerId;
        }

        using var next = new HubTestBed();
        // A different device id makes the tracker create a new player, while the equal model text
        // is what links the recommendation to the first install's report.
        next.Host.Platform.DeviceId = "another-device";
        next.Host.Platform.DeviceModelText = "Tuned Desk";
        next.AddController(_server.TrackerUrl);
        Assert.True(next.Net.StepUntil(() => ZetHub.IsInitialized && ZetHubControllerBase.IsInitialized, 600, 1f / 60f));
        next.Net.StepFrames(5, 1f / 60f);

        Assert.NotEqual(firstPlayer, ZetHub.PlayerId);
        Assert.Equal(7, ZetHub.LiveTune!.CurrentQualitySetting);
        Assert.Equal(ZetHubLiveTune.LiveTuneSource.Remote, ZetHub.LiveTune.Source);
        Assert.Equal(15f / 18f, Quillmoor.Engine.Rendering.Display.RenderScale, 5);
    }
}

public sealed class ZetHubFpsSamplerTests
{
    /// <summary>
    /// The deviation divides by the full count: 10, 10, 10, 40 has mean 17.5 and variance 675 / 4,
    /// so values from about 4.5 to 30.5 stay and 40 goes. For 30 and 60 both values lie exactly one
    /// deviation from the mean and are kept, so the limit is inclusive.
    /// </summary>
    [Theory]
    [InlineData(new double[] { }, 0.0, new double[] { })]
    [InlineData(new double[] { 10, 10, 10, 40 }, 12.990381, new double[] { 10, 10, 10 })]
    [InlineData(new double[] { 58, 60, 62 }, 1.632993, new double[] { 60 })]
    [InlineData(new double[] { 30, 60 }, 15.0, new double[] { 30, 60 })]
    public void OutliersBeyondOneStandardDeviationAreLeftOut(double[] values, double deviation, double[] kept)
    {
        Assert.Equal(deviation, ZetHubFpsSampler.StandardDeviation(values, v => v), 5);
        Assert.Equal(kept, ZetHubFpsSampler.SkipOutliers(values, 1.0, v => v));
    }
}
