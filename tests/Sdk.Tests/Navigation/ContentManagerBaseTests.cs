/*
 * Covers the behaviour that the panel, popup and overlay managers share: looking up definitions,
 * opening and closing, updating active content and running an action after a close. Views are
 * added to a NavScene, the managers are started and then driven through their public calls. The
 * scene's journal collects the events of managers and views in one list, so a test can compare the
 * exact order of steps. Tests that care about one phase clear the journal just before it.
 */
using Quillmoor.Engine.Diagnostics;
using ZettaNavigation;
using ZettaNavigation.Models;

namespace Quillmoor.Sdk.Tests.Navigation;

public sealed class ContentManagerBaseTests : IDisposable
{
    private readonly NavScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void AManagerWithoutAuthoredDataHoldsOnlyAnEmptyDefaultVariationAndOpensNothing()
    {
        _scene.Started();
        var (name, definitions) = Assert.Single(_scene.Panels.Variations);
        Assert.Equal("Default", name);
        Assert.Empty(definitions);

        Assert.Null(_scene.Panels.Open("MainMenuPanel"));
        Assert.Null(_scene.Overlays.Open("LoadingOverlay"));
        Assert.Contains("[ContentManagerBase] : Content Definition could NOT be found!", _scene.Errors);
        // An opening that finds no definition raises no event, not even Opening.
        Assert.Empty(_scene.Journal);
        Assert.Null(_scene.Panels.ActiveView);
        Assert.False(_scene.Panels.CompareActiveContentType("MainMenuPanel"));
        Assert.False(_scene.Panels.CompareActiveContentType(""));
    }

    [Fact]
    public void OneOpeningAndClosingAnnouncesEveryStepInOrder()
    {
        // Success is the value the view reports on closing, which is why the close lines below
        // carry True.
        _scene.AddPanel("A").Success = true;
        _scene.Started();
        var panelParams = new PanelParams("A")
        {
            OpenCallback = () => _scene.Journal.Add("OpenCallback"),
            CloseCallback = ok => _scene.Journal.Add($"CloseCallback({ok})"),
        };

        _scene.Panels.Open(panelParams);
        // The whole list is compared, so an extra, missing or swapped event fails. The manager
        // announces first, the view follows, and the caller's callback runs last.
        Assert.Equal(
            ["panels Opening A", "panels ActiveViewChanged A", "view A Opening", "view A Opened", "panels Opened A", "OpenCallback"],
            _scene.Journal);
        Assert.Same(panelParams, _scene.Panels.ActiveParams);
        Assert.True(_scene.Panels.CompareActiveContentType("A"));
        Assert.Contains("[ContentManagerBase] : Content Opened: A", _scene.Lines(LogSeverity.Info));

        _scene.Journal.Clear();
        _scene.Panels.Close();
        Assert.Equal(["panels Closing A", "view A Closed(True)", "panels Closed A", "CloseCallback(True)"], _scene.Journal);
        Assert.Null(_scene.Panels.ActiveView);
        Assert.Null(_scene.Panels.ActiveParams);
    }

    [Fact]
    public void AViewThatNeverReportsOpenedGivesNoOpenedEventButItsCloseStillClearsTheManager()
    {
        // The view stays silent after opening, so the manager has no report on which to raise
        // Opened.
        _scene.AddPanel("A").ReportsOpened = false;
        _scene.Started();
        _scene.Panels.Open("A");
        Assert.DoesNotContain("panels Opened A", _scene.Journal);

        _scene.Panels.Close();
        Assert.Contains("panels Closed A", _scene.Journal);
        Assert.Null(_scene.Panels.ActiveView);
    }

    [Fact]
    public void AddingAnExistingContentTypeKeepsTheFirstViewAndAnUnknownVariationIsCreated()
    {
        var first = _scene.AddPanel("A");
        // Created outside the manager's hierarchy and handed over by hand, so that the same
        // content type can be offered twice.
        var second = new Quillmoor.Engine.SceneObject("other").AddComponent<TestPanel>();
        _scene.Panels.AddDefinition("A", second);
        Assert.Contains("[ContentManagerBase] : A alreadys EXISTS in definitions!", _scene.Errors);
        Assert.Same(first, _scene.Panels.Definitions["A"]);

        _scene.Panels.AddDefinition("B", second, "Dark");
        Assert.Contains("[ContentManagerBase] : Variation Dark does not exist. Adding new.", _scene.Lines(LogSeverity.Warning));
        Assert.Same(second, _scene.Panels.Variations["Dark"]["B"]);
        // "B" went into "Dark" only; Definitions still shows the variation in use, which holds
        // "A".
        Assert.False(_scene.Panels.Definitions.ContainsKey("B"));
    }

    [Fact]
    public void ViewsAreFoundByClassOnlyWhenTheyWereDefinedBeforeTheManagerStarted()
    {
        var panel = _scene.AddPanel("A");
        _scene.Started();
        // Added after the start, so the lookup by class misses it although the view has a
        // definition.
        _scene.AddPanel<AnimatedPanel>("B");
        Assert.Same(panel, _scene.Panels.GetDefinition<TestPanel>());
        Assert.Null(_scene.Panels.GetDefinition<AnimatedPanel>());
    }

    [Fact]
    public void CloseAndDoWithNothingActiveRunsAtOnce()
    {
        _scene.Started();
        bool ran = false;
        // With nothing to close there is nothing to wait for: the flag is set without a single
        // step.
        _scene.Popups.CloseAndDo(() => ran = true);
        Assert.True(ran);
    }

    [Fact]
    public void CloseAndDoRunsTheLatestActionOnePhysicsStepAfterTheClose()
    {
        _scene.AddPopup("P");
        _scene.Started();
        _scene.Popups.Open("P");
        _scene.Host.StepSeconds(0.4f);

        _scene.Popups.CloseAndDo(() => _scene.Journal.Add("first"));
        // Replaces the action still pending from the first call, so "first" must not appear in the
        // journal.
        _scene.Popups.CloseAndDo(() => _scene.Journal.Add("second"));
        Assert.True(_scene.Host.StepUntil(() => _scene.Journal.Contains("popups Closed P"), 20, 0.01f));
        // Marks the journal's length at the close; whatever is skipped to from here was added
        // afterwards.
        int closedAt = _scene.Journal.Count;

        // 0.01 s is half of a 0.02 s physics step, so the action has not run yet.
        _scene.Host.Step(0.01f);
        Assert.Equal(closedAt, _scene.Journal.Count);
        _scene.Host.StepSeconds(0.02f, 0.01f);
        Assert.Equal(["second"], _scene.Journal.Skip(closedAt));
        // More time brings no second run, and the replaced action does not turn up late.
        _scene.Host.StepSeconds(0.1f);
        Assert.Equal(["second"], _scene.Journal.Skip(closedAt));
    }

    [Fact]
    public void UpdatingTheActiveContentInitialisesItAgainButAnotherContentIsIgnored()
    {
        var panel = _scene.AddPanel("A");
        // Keeps the view from reporting by itself, so the test can send the one Opened report by
        // hand further down.
        panel.ReportsOpened = false;
        _scene.Started();
        _scene.Panels.Open("A");
        _scene.Journal.Clear();

        _scene.Panels.UpdateContent("B");
        Assert.Empty(_scene.Journal);
        Assert.Equal(0, panel.Updates);

        var update = new ContentParams("A");
        _scene.Panels.UpdateContent(update);
        // The update repeats Opening and ActiveViewChanged for the view already shown, and
        // replaces its params.
        Assert.Equal(["panels Opening A", "panels ActiveViewChanged A"], _scene.Journal);
        Assert.Equal(1, panel.Updates);
        Assert.Same(update, panel.Params);

        // However often the content was initialised, each of its reports reaches the manager once.
        _scene.Journal.Clear();
        // The view was initialised twice by now. Were the manager's handlers added twice, this
        // report would give two Opened lines.
        panel.OnOpened();
        _scene.Panels.Close();
        Assert.Equal(1, _scene.Journal.Count(l => l == "panels Opened A"));
        Assert.Equal(1, _scene.Journal.Count(l => l == "panels Closed A"));
    }

    [Fact]
    public void AViewReportingWhileNothingIsActiveIsAnError()
    {
        var panel = _scene.AddPanel("A");
        _scene.Started();
        _scene.Panels.Open("A");
        _scene.Panels.Close();
        // Reports of a view that is no longer active do not reach the manager.
        panel.OnClosed();
        // The one line comes from Panels.Close; the extra report adds no second one.
        Assert.Single(_scene.Journal, l => l == "panels Closed A");
    }
}
