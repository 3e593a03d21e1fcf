/*
 * Covers the popup manager's waiting line and the rules that decide when its front entry may come
 * up. Registered popups wait while another popup is shown, while opening is held back, while the
 * panel blacklists them or while the panel's animations run; Open goes past the line. Tests
 * register popups, step the host and compare the order of the views' Opening lines in the journal.
 * The last tests check two helper types on their own: the double-ended line and the equality of
 * popup params.
 */
using System.Numerics;
using Quillmoor.Engine.Diagnostics;
using ZettaNavigation;
using ZettaNavigation.Models;

namespace Quillmoor.Sdk.Tests.Navigation;

public sealed class PopupManagerTests : IDisposable
{
    private readonly NavScene _scene = new();

    public PopupManagerTests()
    {
        foreach (var name in _popupNames)
            _scene.AddPopup(name);
        _scene.AddPanel("Menu");
        _scene.AddPanel("Shop");
        _scene.AddPanel<AnimatedPanel>("Intro");
        _scene.Started();
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Cuts the name out of the journal lines: "view A Opening" without its first 5 and last 8
    /// characters is "A". Panels write such lines too and are dropped by the name filter. The query
    /// runs anew on each use, so it reflects the journal at that moment.
    /// </summary>
    private IEnumerable<string> Shown => _scene.Journal.Where(l => l.StartsWith("view ") && l.EndsWith(" Opening")).Select(l => l[5..^8]).Where(_popupNames.Contains);

    /// <summary>
    /// Static, so it is filled before the constructor loops over it.
    /// </summary>
    private static readonly string[] _popupNames = ["A", "B", "C", "D"];

    /// <summary>Closes whatever popup is shown and lets the next one come up fully.</summary>
    private void CloseAndSettle()
    {
        _scene.Popups.Close();
        // Covers the 0.2 s closing, the wait for the next popup and its 0.3 s opening.
        _scene.Host.StepSeconds(0.8f);
    }

    [Fact]
    public void QueuedPopupsComeUpInRegistrationOrderAndAStackedOneComesNext()
    {
        _scene.Popups.Register("A", NavigationType.Queue);
        _scene.Popups.Register("B", NavigationType.Queue);
        _scene.Popups.Register("C", NavigationType.Queue);
        _scene.Host.StepSeconds(0.5f);
        Assert.Equal(["A"], Shown);

        _scene.Popups.Register("D", NavigationType.Stack);
        // "A" is already shown and no longer part of the line. The stacked "D" goes ahead of the
        // queued ones but does not interrupt "A".
        Assert.Equal(["D", "B", "C"], _scene.Popups.WaitingLine.Select(i => i.Params.ContentType));
        CloseAndSettle();
        CloseAndSettle();
        CloseAndSettle();
        Assert.Equal(["A", "D", "B", "C"], Shown);
    }

    [Fact]
    public void ARegisteredPopupComesUpAtTheEndOfTheNextFrameAndReportsOpenedAfterItsAnimation()
    {
        _scene.Popups.Register("A");
        // One frame is enough for the popup to become active, though not for its animation to end.
        _scene.Host.Step();
        var view = _scene.Popups.GetPopupView("A")!;
        Assert.Same(view, _scene.Popups.ActivePopupView);
        // The manager writes its current sorting order into the params of the popup it opens.
        Assert.Equal(_scene.Popups.CurrentOrder, ((PopupParams)_scene.Popups.ActiveParams!).SortingOrder);
        Assert.Equal(5, _scene.Popups.CurrentOrder);

        // Frames of 0.02 s: the tweens sum float deltas, so the last frame of a duration may land a hair short.
        _scene.Host.StepSeconds(0.28f);
        Assert.DoesNotContain("popups Opened A", _scene.Journal);
        _scene.Host.StepSeconds(0.04f);
        Assert.Contains("popups Opened A", _scene.Journal);
        Assert.Equal(Vector3.One, view.Transform.LocalScale);

        _scene.Popups.Close();
        _scene.Host.StepSeconds(0.18f);
        Assert.True(view.SceneObject.ActiveSelf);
        _scene.Host.StepSeconds(0.04f);
        Assert.False(view.SceneObject.ActiveSelf);
        Assert.Contains("popups Closed A", _scene.Journal);
        // The closing animation leaves the view at the scale from which the next opening grows.
        Assert.Equal(new Vector3(0.3f), view.Transform.LocalScale);
    }

    [Fact]
    public void WhileHeldBackEveryRegistrationGoesToTheFrontAndOnlyAForcedFrontEntryComesUp()
    {
        _scene.Popups.ShouldOpenPopup = false;
        _scene.Popups.Register("A", NavigationType.Queue);
        _scene.Popups.Register("C", NavigationType.Queue);
        // Both asked for the queue, yet the later "C" stands first: while popups are held back,
        // each registration is put at the front.
        Assert.Equal(["C", "A"], _scene.Popups.WaitingLine.Select(i => i.Params.ContentType));
        _scene.Host.StepSeconds(1f);
        Assert.Empty(Shown);

        // The forced entry goes to the front as well, and that is the place from which it may come
        // up despite the hold.
        _scene.Popups.Register(new PopupParams("B", NavigationType.Queue, forceShow: true));
        Assert.Equal(["B", "C", "A"], _scene.Popups.WaitingLine.Select(i => i.Params.ContentType));
        _scene.Host.StepSeconds(0.5f);
        Assert.Equal(["B"], Shown);
        CloseAndSettle();
        // The front is now "C", which is not forced, so the hold applies again.
        Assert.Equal(["B"], Shown);

        _scene.Popups.ShouldOpenPopup = true;
        // Lifting the hold is enough; nothing has to be registered again for the line to move on.
        _scene.Host.StepSeconds(0.5f);
        Assert.Equal(["B", "C"], Shown);
    }

    [Fact]
    public void ABlacklistedPopupWaitsUntilAnotherPanelOpens()
    {
        _scene.Popups.PanelBlackList.Add("Shop", new PopupManager.ListContainer("A"));
        _scene.Panels.Open("Shop");
        _scene.Popups.Register("A", NavigationType.Queue);
        // A whole second with no other popup in the way, so only the blacklist of the "Shop" panel
        // can be holding "A" back.
        _scene.Host.StepSeconds(1f);
        Assert.Empty(Shown);

        _scene.Panels.ChangePanel("Menu");
        _scene.Host.StepSeconds(0.5f);
        Assert.Equal(["A"], Shown);
    }

    [Fact]
    public void ANoDuplicatePopupIsNotRegisteredTwice()
    {
        _scene.Popups.NoDuplicateList = new PopupManager.ListContainer("B");
        int incoming = 0;
        _scene.Popups.IncomingPopupScreen += () => incoming++;
        _scene.Popups.Register("A", NavigationType.Queue);
        _scene.Popups.Register("B", NavigationType.Queue);
        _scene.Popups.Register("B", NavigationType.Queue);
        Assert.Equal(["A", "B"], _scene.Popups.WaitingLine.Select(i => i.Params.ContentType));
        // Three registrations but two announcements: the discarded duplicate raises no event.
        Assert.Equal(2, incoming);
        Assert.Contains("[PopupManager] : Same content with type B exists in queue. Discarding...", _scene.Errors);

        _scene.Host.StepSeconds(0.5f);
        CloseAndSettle();
        Assert.Equal(["A", "B"], Shown);
        // "B" has left the line by now but is the popup on show, and that also counts as a
        // duplicate.
        _scene.Popups.Register("B", NavigationType.Queue);
        Assert.True(_scene.Popups.IsQueueStackEmpty);
        Assert.Equal(2, incoming);
    }

    [Fact]
    public void AllPopupsClosedIsRaisedOnePhysicsStepAndOneFrameAfterTheLastClose()
    {
        int raised = 0;
        _scene.Popups.AllPopupsClosed += () => raised++;
        _scene.Popups.Open("A");
        _scene.Host.StepSeconds(0.4f);
        // CloseNow skips the closing animation, so the close is in the journal without a step.
        _scene.Popups.CloseNow();
        Assert.Contains("popups Closed A", _scene.Journal);

        // This frame completes the physics step; the event still needs the frame after it.
        _scene.Host.Step(0.02f);
        Assert.Equal(0, raised);
        _scene.Host.Step(0.02f);
        Assert.Equal(1, raised);
        _scene.Host.StepSeconds(0.5f);
        // The event is raised once and is not repeated while the line stays empty.
        Assert.Equal(1, raised);
    }

    [Fact]
    public void ARestoreComesUpNextWithItsArgumentsAndThePopupsLastParams()
    {
        var a = (TestPopup)_scene.Popups.GetPopupView("A")!;
        var first = new PopupParams("A");
        // Opened and closed once first, because a popup can be restored only if it was opened
        // before.
        _scene.Popups.Register(first);
        _scene.Host.StepSeconds(0.5f);
        CloseAndSettle();

        _scene.Popups.Register("B", NavigationType.Queue);
        _scene.Popups.Register("C", NavigationType.Queue);
        Assert.True(_scene.Popups.Restore("A", 42));
        _scene.Host.StepSeconds(0.5f);
        // The restored view gets the very params object of its first showing, not a new one.
        Assert.Same(first, a.Params);
        // The restored "A" went in front of "B" and "C", so "C" is still waiting.
        Assert.True(_scene.Popups.ExistsInQueue("C"));
        Assert.Equal([42], a.RestoredWith.Cast<int>());
    }

    [Fact]
    public void RestoringAPopupNeverOpenedIsRefused()
    {
        Assert.False(_scene.Popups.Restore("B", "x"));
        Assert.Contains("[PopupManager] : ATTEMPTED TO RESTORE A POPUP NEVER OPENED BEFORE! THIS IS NOT ALLOWED!", _scene.Errors);
        // A refused restore leaves no entry in the line.
        Assert.True(_scene.Popups.IsQueueStackEmpty);
    }

    /// <summary>
    /// With the hold on, the line reads C, B, A, so the cases cover the front, the middle, the back
    /// and a missing entry.
    /// </summary>
    [Theory]
    [InlineData("A", true)]
    [InlineData("B", true)]
    [InlineData("C", true)]
    [InlineData("D", false)]
    public void ExistsInQueueFindsAnEntryAnywhereInTheLine(string contentType, bool exists)
    {
        _scene.Popups.ShouldOpenPopup = false;
        _scene.Popups.Register("A");
        _scene.Popups.Register("B");
        _scene.Popups.Register("C");
        Assert.Equal(exists, _scene.Popups.ExistsInQueue(contentType));
    }

    [Fact]
    public void PopupsWaitForThePanelsOwnAnimations()
    {
        var intro = (AnimatedPanel)_scene.Panels.GetPanelView("Intro")!;
        _scene.Panels.Open("Intro");
        _scene.Popups.Register("A");
        _scene.Host.StepSeconds(1f);
        // The open panel has not finished its animations, so the popup stays in the line however
        // long it takes.
        Assert.Empty(Shown);

        intro.FinishAnimations();
        _scene.Host.StepSeconds(0.1f);
        Assert.Equal(["A"], Shown);
    }

    [Fact]
    public void ClosingAPopupThatIsNotShownOnlyWarns()
    {
        _scene.Popups.Open("A");
        _scene.Popups.Close("B");
        _scene.Popups.CloseNow("B");
        // One warning from Close and one from CloseNow; neither call touches the popup that is
        // shown.
        Assert.Equal(2, _scene.Lines(LogSeverity.Warning).Count(l => l == "[PopupManager] : Popup is NOT active: B"));
        _scene.Host.StepSeconds(0.5f);
        Assert.Contains("popups Opened A", _scene.Journal);

        _scene.Popups.CloseNow("A");
        Assert.Contains("popups Closed A", _scene.Journal);
        Assert.Contains("[PopupManager] [Close]: Closing active view Now!", _scene.Lines(LogSeverity.Warning));
    }

    [Fact]
    public void TheCloseButtonComesWithTheFullyOpenPopupAndClosesIt()
    {
        var view = _scene.Popups.GetPopupView("A")!;
        _scene.Popups.Register("A");
        _scene.Host.Step();
        Assert.False(view.CloseButton!.SceneObject.ActiveSelf);
        // The popup is still growing, so the press is ignored. Were it obeyed, the button would
        // not be visible after the next 0.4 s.
        _scene.Popups.CloseButtonClicked();
        Assert.Same(view, _scene.Popups.ActiveView);

        _scene.Host.StepSeconds(0.4f);
        Assert.True(view.CloseButton.SceneObject.ActiveSelf);
        Assert.True(view.CloseButtonElements[0].ActiveSelf);
        view.CloseButton.Press();
        Assert.False(view.CloseButton.SceneObject.ActiveSelf);
        _scene.Host.StepSeconds(0.3f);
        Assert.Contains("popups Closed A", _scene.Journal);
        // The listener was removed on closing, so reopening the popup cannot add up handlers.
        Assert.Equal(0, view.CloseButton.OnClick.ListenerCount);
    }

    [Fact]
    public void OpenShowsAPopupAtOncePastTheLineAndTheBlacklist()
    {
        _scene.Popups.PanelBlackList.Add("Shop", new PopupManager.ListContainer("A"));
        _scene.Panels.Open("Shop");
        // Hold and blacklist both speak against "A" here, and Open ignores them without needing a
        // step.
        _scene.Popups.ShouldOpenPopup = false;
        Assert.Same(_scene.Popups.GetPopupView("A"), _scene.Popups.Open("A"));
        Assert.Equal(["A"], Shown);
        Assert.Null(_scene.Popups.Open("Nope"));
    }

    [Fact]
    public void ARestoreIsAnnouncedLikeARegistration()
    {
        int incoming = 0;
        _scene.Popups.Register("A");
        _scene.Host.StepSeconds(0.5f);
        CloseAndSettle();
        // Subscribed after the first registration of "A", so the count covers only "B" and the
        // restore.
        _scene.Popups.IncomingPopupScreen += () => incoming++;
        _scene.Popups.ShouldOpenPopup = false;
        _scene.Popups.Register("B");
        _scene.Popups.Restore("A");
        Assert.Equal(2, incoming);
        Assert.Equal(["A", "B"], _scene.Popups.WaitingLine.Select(i => i.Params.ContentType));
        // The flag on the entry tells a restore from a normal registration.
        Assert.True(_scene.Popups.WaitingLine.First().Restore);
    }

    [Fact]
    public void ADestroyedManagerLeavesNoRoutineBehind()
    {
        // The hold keeps "A" waiting, so the manager still has work pending when it is destroyed.
        _scene.Popups.ShouldOpenPopup = false;
        _scene.Popups.Register("A");
        _scene.Host.StepFrames(3);
        _scene.Popups.SceneObject.Destroy();
        _scene.Host.StepFrames(3);
        // The controller's table of routines is static and outlives the manager. The manager's
        // routines have keys that start with its class name, so none of those may remain.
        Assert.DoesNotContain(ZettaCoroutine.CoroutineController.Coroutines.Keys, k => k.StartsWith(nameof(PopupManager), StringComparison.Ordinal));
        Assert.Empty(_scene.Errors);
    }

    [Fact]
    public void ACloseButtonPressWithNoPopupIsAnError()
    {
        _scene.Popups.CloseButtonClicked();
        Assert.Contains("[PopupManager] : ActivePopupView is NULL!", _scene.Errors);
    }

    [Fact]
    public void StackQueueKeepsItsFrontAndBack()
    {
        // Push adds at the front and Enqueue at the back, which turns [b] into [a, b, c].
        var line = new StackQueue<string>(["b"]);
        line.Push("a");
        line.Enqueue("c");
        Assert.Equal(["a", "b", "c"], line);
        Assert.Equal("a", line.PeekStack());
        Assert.Equal("c", line.PeekQueue());
        Assert.True(line.CheckIfExists("b"));
        // Dequeue takes from the back, the end at which Enqueue adds, while Pop takes from the
        // front. After "c" and "a" are gone, "b" is the last one.
        Assert.Equal("c", line.Dequeue());
        Assert.Equal("a", line.Pop());
        Assert.Equal("b", line.Pop());
        // Taking from an empty line gives null at either end and does not throw.
        Assert.Null(line.Pop());
        Assert.Null(line.Dequeue());
        Assert.Equal(0, line.Count);
    }

    [Fact]
    public void PopupParamsAreEqualByContentType()
    {
        var a = new PopupParams("A");
        Assert.True(a.Equals(new PopupParams("A", NavigationType.Stack)));
        Assert.Equal(a.GetHashCode(), new PopupParams("A").GetHashCode());
        // The cast picks the overload for objects, which also compares the type, so a derived
        // params object is not equal. The typed overload below compares the content type alone.
        Assert.False(a.Equals((object)new AsyncPopupParams("A")));
        Assert.True(a.Equals((PopupParams)new AsyncPopupParams("A")));
        Assert.False(a.Equals(new PopupParams("B")));
    }
}
