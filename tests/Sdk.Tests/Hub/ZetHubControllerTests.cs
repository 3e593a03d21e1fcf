/*
 * Checks how the hub controller passes on host signals, when it counts as ready, and what it does
 * at that moment: the version check, waiting callbacks and the tracking flow. Most tests start a
 * stub tracker with a chosen initialize answer, add the controller to the bed and step frames
 * until the state they need. Handlers have to be attached before the step that raises their event,
 * because the tests count what arrives.
 */
using Quillmoor.Engine;
using Quillmoor.Engine.Testing;
using Quillmoor.Sdk.Hub;

namespace Quillmoor.Sdk.Tests.Hub;

public sealed class ZetHubControllerTests : IDisposable
{
    private readonly HubTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private StubHttpServer Tracker(string? initialize = null) => _bed.Net.StartStub(HubAnswers.Tracker(initialize: initialize));

    [Fact]
    public void FocusAndPauseOnTheFirstFrameAreNotForwardedButLaterOnesAre()
    {
        var focus = new List<bool>();
        var pause = new List<bool>();
        ZetHubControllerBase.FocusStateChanged += focus.Add;
        ZetHubControllerBase.PauseStateChanged += pause.Add;
        var stub = Tracker();
        var controller = _bed.AddController(stub.Url + "/tracker");
        _bed.Host.Focus(false);
        _bed.Host.Focus(true);
        Assert.True(controller.IsFirstFrame);
        Assert.Empty(focus);

        Assert.True(_bed.Net.StepUntil(() => !controller.IsFirstFrame, 5));
        // The key is deleted before each half, so its presence proves a fresh write: losing focus
        // and pausing must write the last active date, while resuming and regaining focus must
        // not.
        Prefs.DeleteKey("hubLastActiveAt");
        _bed.Host.Focus(false);
        _bed.Host.Pause(true);
        Assert.True(Prefs.HasKey("hubLastActiveAt"));
        Prefs.DeleteKey("hubLastActiveAt");
        _bed.Host.Pause(false);
        _bed.Host.Focus(true);

        Assert.False(Prefs.HasKey("hubLastActiveAt"));
        Assert.Equal([false, true], focus);
        Assert.Equal([true, false], pause);
    }

    [Fact]
    public void QuittingWritesTheLastActiveDateAndIsForwarded()
    {
        int quits = 0;
        ZetHubControllerBase.ApplicationQuit += () => quits++;
        var stub = Tracker();
        _bed.AddController(stub.Url + "/tracker");
        _bed.Net.StepFrames(2);
        // Clears any date written earlier, so that the value read below can only come from
        // quitting. The date is in UTC, with the invariant culture's month name.
        Prefs.DeleteKey("hubLastActiveAt");
        _bed.Host.Quit();

        Assert.Equal(1, quits);
        Assert.Equal(DateTime.UtcNow.ToString("dd MMMM yyyy", System.Globalization.CultureInfo.InvariantCulture), Prefs.GetString("hubLastActiveAt"));
    }

    /// <summary>
    /// The rows place the client's own version at 1.0 or above but below 1.5: an equal minimum asks
    /// for no update, a higher one does.
    /// </summary>
    [Theory]
    [InlineData(1.5, 1)]
    [InlineData(1.0, 0)]
    [InlineData(0.0, 0)]
    public void AHigherMinimumClientVersionRaisesUpdateRequiredOnceWhenReady(double minVersion, int expected)
    {
        int raised = 0;
        ZetHubControllerBase.UpdateRequired += () => raised++;
        var stub = Tracker(HubAnswers.Initialize(gameSettings: new { minClientVersion = minVersion, trackProgress = true }));
        var controller = _bed.AddController(stub.Url + "/tracker");
        _bed.StepUntilReady();
        // The extra frames would reveal an event raised again after readiness.
        _bed.Net.StepFrames(5);

        Assert.Equal(expected, raised);
        Assert.Equal(expected == 1, controller.IsUpdateRequired());
    }

    [Fact]
    public void ReadyOfflineMakesNoVersionCheck()
    {
        int raised = 0;
        ZetHubControllerBase.UpdateRequired += () => raised++;
        _bed.Host.Platform.Reachability = Quillmoor.Engine.Platform.NetworkReachability.NotReachable;
        var controller = _bed.AddController("http://127.0.0.1:9/tracker");
        _bed.StepUntilReady(maxFrames: 10);

        // The answer has three states: without an initialization it is null, meaning unknown,
        // rather than false, and an error is logged.
        Assert.Null(controller.IsUpdateRequired());
        Assert.Equal(0, raised);
        Assert.Contains(_bed.Errors, e => e.Contains("Zetta HUB is not initialized yet!", StringComparison.Ordinal));
    }

    [Fact]
    public void DoAfterInitializedRunsOnceWhenReadyAndAtOnceAfterwards()
    {
        var stub = Tracker();
        _bed.AddController(stub.Url + "/tracker");
        int before = 0, after = 0;
        ZetHubControllerBase.DoAfterInitialized(() => before++);
        _bed.StepUntilReady();
        // The first callback is queued and runs at readiness; these frames would show a repeat.
        // The second one is registered when the controller is already ready and must run without
        // any further step.
        _bed.Net.StepFrames(3);
        ZetHubControllerBase.DoAfterInitialized(() => after++);

        Assert.Equal(1, before);
        Assert.Equal(1, after);
    }

    [Fact]
    public void TheControllerIsReadyOnePhysicsStepAfterASuccessfulInitialization()
    {
        var stub = Tracker();
        _bed.AddController(stub.Url + "/tracker");
        // This wait ends when initialization has succeeded, which comes before the controller's
        // own IsInitialized flag turns true. Code that needs the flag must step on, here at most 3
        // times.
        _bed.StepUntilInitialized();

        Assert.False(ZetHubControllerBase.IsInitialized);
        Assert.True(_bed.Net.StepUntil(() => ZetHubControllerBase.IsInitialized, 3));
    }

    /// <summary>
    /// The rows fit a factor of 0.5 + (level - 1) / 18, applied to the initial 1080 x 1920. Level 1
    /// gives one half, level 10 gives 1 and so raises no event, and level 5 gives 0.7222: 780 wide,
    /// and 1386.67 high, rounded to 1387.
    /// </summary>
    [Theory]
    [InlineData(10, 1080, 1920, false)]
    [InlineData(1, 540, 960, true)]
    [InlineData(5, 780, 1387, true)]
    public void AQualityLevelScalesTheInitialScreen(int level, int width, int height, bool raised)
    {
        _bed.Host.Platform.SetScreen(1080, 1920, 0f);
        var changes = new List<(int, int)>();
        ZetHubControllerBase.ResolutionChanged += (w, h) => changes.Add((w, h));
        var controller = _bed.AddController("http://127.0.0.1:9/tracker");
        // No frame is stepped afterwards, so the event has to be raised within this call.
        controller.OnQualitySettingsApplied(level);

        Assert.Equal(raised ? [(width, height)] : [], changes);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void TheTrackingFlowRunsAtReadinessUnlessTheRemoteSwitchIsOff(bool onInitialize, int expectedChecks)
    {
        var stub = Tracker(HubAnswers.Initialize(settings: new Dictionary<string, object> { ["idfaAuthenticationOnInitialize"] = onInitialize }));
        _bed.AddController(stub.Url + "/tracker");
        _bed.StepUntilReady();
        _bed.Net.StepFrames(2);

        // The flow leaves this log line when it runs outside iOS, so counting the line counts the
        // runs. The status is NotNecessary whether or not the flow ran.
        int checks = _bed.Host.LogLines.Count(l => l.Message.Contains("Request Authorization is ONLY avaliable in iOS", StringComparison.Ordinal));
        Assert.Equal(expectedChecks, checks);
        Assert.Equal(IDFAAuthorizationStatus.NotNecessary, ZetHubIDFAController.IDFAAuthorizationStatus);
    }
}
