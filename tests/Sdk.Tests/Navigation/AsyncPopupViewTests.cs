/*
 * Exercises a popup that prepares its content before it is shown, while the loading overlay covers
 * the wait. A slow popup is registered with the popup manager, the host is stepped in small slices
 * of time, and the results are read from the manager, the overlay manager and the scene's journal.
 * The cases differ in how the wait ends: the content arrives, the wait time runs out, a condition
 * fails or the popup is closed from outside. Each test gets its own scene, already started by the
 * constructor and disposed afterwards.
 */
using Quillmoor.Engine.Diagnostics;
using ZettaNavigation;
using ZettaNavigation.Models;

namespace Quillmoor.Sdk.Tests.Navigation;

public sealed class AsyncPopupViewTests : IDisposable
{
    private readonly NavScene _scene = new();
    private readonly SlowPopup _slow;
    private readonly TestOverlay _loading;

    public AsyncPopupViewTests()
    {
        _slow = NavScene.WithCloseButton(_scene.AddPopup<SlowPopup>("Slow"));
        _scene.AddPopup("Next");
        _loading = _scene.AddOverlay(CommonContentTypes.LoadingOverlay);
        _scene.Started();
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Steps 0.01 s at a time and returns the time stepped: 0 if the line is already in the
    /// journal, about the limit if it does not come. Callers therefore check against a range that
    /// ends below the limit, so that a missing line fails.
    /// </summary>
    private float SecondsUntil(string journalLine, float limit)
    {
        float elapsed = 0f;
        while (!_scene.Journal.Contains(journalLine) && elapsed < limit)
        {
            _scene.Host.Step(0.01f);
            elapsed += 0.01f;
        }
        return elapsed;
    }

    [Fact]
    public void APreparationThatOutlastsItsWaitTimeIsGivenUpWithItsLoadingOverlay()
    {
        _slow.PreparationSeconds = 5f;
        // The wait time of 3 s is shorter than the 5 s of preparation, so the timer has to win.
        _scene.Popups.Register(new AsyncPopupParams("Slow", waitTimeInSeconds: 3));
        _scene.Host.Step(0.01f);
        Assert.Same(_slow, _scene.Popups.ActiveView);
        Assert.False(_slow.SceneObject.ActiveSelf);
        Assert.Same(_loading, _scene.Overlays.ActiveView);
        Assert.Contains("overlays Opened LoadingOverlay", _scene.Journal);

        const string TimedOut = "[AsyncPopupView] : Waiting timer has finished. Closing popup!";
        // Starts at 0.01 because one step was already taken after the registration.
        float givenUpAfter = 0.01f;
        while (!_scene.Lines(LogSeverity.Info).Contains(TimedOut) && givenUpAfter < 6f)
        {
            _scene.Host.Step(0.01f);
            givenUpAfter += 0.01f;
        }
        Assert.InRange(givenUpAfter, 2.99f, 3.11f);
        Assert.Null(_scene.Overlays.ActiveView);

        // The popup plays its closing animation (hidden as it is) and reports the close.
        Assert.InRange(SecondsUntil("popups Closed Slow", 1f), 0.15f, 0.25f);
        Assert.DoesNotContain("view Slow Opening", _scene.Journal);

        // About 6.2 s have now passed since the registration, more than the 5 s of preparation, so
        // content arriving late would have shown the popup by now.
        _scene.Host.StepSeconds(3f);
        Assert.False(_slow.SceneObject.ActiveSelf);
    }

    [Fact]
    public void WithoutAWaitTimeThePopupWaitsForItsContentThenShowsOnceTheLoadingOverlayHasClosed()
    {
        _slow.PreparationSeconds = 5f;
        _scene.Popups.Register(new AsyncPopupParams("Slow"));
        float openingAfter = SecondsUntil("view Slow Opening", 8f);
        Assert.InRange(openingAfter, 4.9f, 5.2f);
        int overlayClosed = _scene.Journal.IndexOf("overlays Closed LoadingOverlay");
        // IndexOf gives -1 for a missing line, so the lower bound of 0 also proves that the
        // overlay's close was recorded at all.
        Assert.InRange(overlayClosed, 0, _scene.Journal.IndexOf("view Slow Opening"));

        Assert.False(_slow.CloseButton!.SceneObject.ActiveSelf);
        _scene.Host.StepSeconds(0.4f);
        Assert.Contains("popups Opened Slow", _scene.Journal);
        Assert.True(_slow.CloseButton.SceneObject.ActiveSelf);
    }

    [Fact]
    public void APopupWhoseConditionsFailReportsItsCloseWithoutShowingAndTheLineGoesOn()
    {
        _slow.Allowed = false;
        _scene.Popups.Register(new AsyncPopupParams("Slow", navigationType: NavigationType.Queue));
        _scene.Popups.Register("Next", NavigationType.Queue);
        _scene.Host.StepSeconds(1f);
        Assert.Contains("popups Closed Slow", _scene.Journal);
        Assert.DoesNotContain("view Slow Opening", _scene.Journal);
        // Zero preparations show that the conditions are checked before any content is prepared.
        Assert.Equal(0, _slow.Preparations);
        Assert.Null(_scene.Overlays.ActiveView);
        Assert.Contains("view Next Opening", _scene.Journal);
    }

    [Fact]
    public void PlainPopupParamsAreConvertedAndTheCallersCallbacksStillRun()
    {
        bool? closedWith = null;
        _slow.PreparationSeconds = 0.2f;
        _scene.Popups.Register(new PopupParams("Slow") { CloseCallback = ok => closedWith = ok });
        _scene.Host.StepSeconds(0.05f);
        Assert.Null(_slow.CheckedWith);
        Assert.Same(_loading, _scene.Overlays.ActiveView);

        _scene.Host.StepSeconds(1f);
        Assert.Contains("popups Opened Slow", _scene.Journal);
        _scene.Popups.CloseNow();
        // On a nullable bool this fails for null as well, so it proves that the callback ran and
        // that it received false.
        Assert.False(closedWith);
    }

    [Fact]
    public void ClosingDuringThePreparationStopsItAndTheLoadingOverlay()
    {
        _slow.PreparationSeconds = 2f;
        _scene.Popups.Register(new AsyncPopupParams("Slow"));
        _scene.Host.StepSeconds(0.5f);
        // A close button press has no effect during the preparation; the popup stays active until
        // Close is called.
        _scene.Popups.CloseButtonClicked();
        Assert.Same(_slow, _scene.Popups.ActiveView);

        _scene.Popups.Close();
        Assert.Null(_scene.Overlays.ActiveView);
        // Together with the first 0.5 s this goes well past the 2 s of preparation, so a
        // preparation still running would have finished.
        _scene.Host.StepSeconds(3f);
        Assert.Contains("popups Closed Slow", _scene.Journal);
        Assert.False(_slow.ContentReady);
        Assert.DoesNotContain("view Slow Opening", _scene.Journal);
    }
}
