/*
 * Checks how overlays open, animate and close, and that one overlay at a time speaks for the
 * manager. The constructor defines a loading overlay without a close button and an offline overlay
 * with one, then starts the scene. Tests either switch the animation off and check results right
 * after the call, or step the host to just before and just after the expected end of an animation.
 * Events are read from the journal and refusals from the error lines.
 */
using System.Numerics;
using ZettaNavigation;
using ZettaNavigation.Models;

namespace Quillmoor.Sdk.Tests.Navigation;

public sealed class OverlayManagerTests : IDisposable
{
    private readonly NavScene _scene = new();
    private readonly TestOverlay _loading;
    private readonly TestOverlay _offline;

    public OverlayManagerTests()
    {
        _loading = _scene.AddOverlay(CommonContentTypes.LoadingOverlay);
        _offline = NavScene.WithCloseButton(_scene.AddOverlay(CommonContentTypes.NoInternetOverlay));
        _scene.Started();
    }

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void WithoutAnimationAnOverlayReportsOpenedInTheOpenCallAndClosedInTheCloseCall()
    {
        _scene.Overlays.Open(new LoadingOverlayParams(animationEnabled: false));
        // No step is taken between opening and this check, so the report must have come during the
        // call.
        Assert.Contains("overlays Opened LoadingOverlay", _scene.Journal);
        Assert.Equal(Vector3.One, _loading.Transform.LocalScale);

        _scene.Overlays.Close();
        Assert.Contains("overlays Closed LoadingOverlay", _scene.Journal);
        Assert.False(_loading.SceneObject.ActiveSelf);
        Assert.Same(_loading, _scene.Overlays.PreviousOverlayView);
    }

    [Fact]
    public void WithAnimationItGrowsFromAThirdOverThreeTenthsAndShrinksOverTwoTenthsOfRealTimeEvenWhilePaused()
    {
        // With game time stopped, stepping the host still moves the animation; one running on
        // scaled time would stay at its first frame.
        _scene.Host.TimeScale = 0f;
        _scene.Overlays.Open("LoadingOverlay");
        // The starting scale is set in the Open call itself, before any step.
        Assert.Equal(new Vector3(0.3f), _loading.Transform.LocalScale);
        // Stops at 0.28 s, short of the 0.3 s opening; the next 0.04 s bring it to 0.32 s and past
        // the end.
        _scene.Host.StepSeconds(0.28f);
        Assert.DoesNotContain("overlays Opened LoadingOverlay", _scene.Journal);
        _scene.Host.StepSeconds(0.04f);
        Assert.Contains("overlays Opened LoadingOverlay", _scene.Journal);

        _scene.Overlays.Close();
        // The same bracket for closing: 0.18 s is short of 0.2 s, 0.22 s is past it.
        _scene.Host.StepSeconds(0.18f);
        Assert.True(_loading.SceneObject.ActiveSelf);
        _scene.Host.StepSeconds(0.04f);
        Assert.Contains("overlays Closed LoadingOverlay", _scene.Journal);
        Assert.False(_loading.SceneObject.ActiveSelf);
    }

    [Fact]
    public void OnlyOneOverlayOpensByContentType()
    {
        Assert.Same(_loading, _scene.Overlays.Open("LoadingOverlay"));
        // A refused opening returns null and leaves the active overlay as it was.
        Assert.Null(_scene.Overlays.Open("NoInternetOverlay"));
        Assert.Contains("[OverlayManager] : Can NOT open NoInternetOverlay overlay because LoadingOverlay is ALREADY active!", _scene.Errors);
        Assert.Same(_loading, _scene.Overlays.ActiveOverlayView);
        Assert.False(_offline.SceneObject.ActiveSelf);
    }

    [Fact]
    public void OpeningByParamsSkipsTheCheckAndTheOldOverlayNoLongerSpeaksForTheManager()
    {
        _scene.Overlays.Open(new OverlayParams("LoadingOverlay", animationEnabled: false));
        // Opening by params replaces the active view without closing the old overlay, so both
        // objects are active now.
        _scene.Overlays.Open(new OverlayParams("NoInternetOverlay", animationEnabled: false));
        Assert.True(_loading.SceneObject.ActiveSelf);
        Assert.Same(_offline, _scene.Overlays.ActiveOverlayView);

        // The overlay that was pushed aside closes by itself; the active one stays the manager's.
        _loading.Close();
        Assert.Same(_offline, _scene.Overlays.ActiveOverlayView);
        // The old overlay did close, but the manager passes on reports of its active view only.
        Assert.DoesNotContain("overlays Closed LoadingOverlay", _scene.Journal);
    }

    [Fact]
    public void TheCloseButtonShowsOnlyWhileFullyOpenAndClosesTheOverlay()
    {
        var button = _offline.CloseButton!;
        _scene.Overlays.Open("NoInternetOverlay");
        Assert.False(button.SceneObject.ActiveSelf);
        Assert.False(_offline.CloseButtonElements[0].ActiveSelf);
        _scene.Host.StepSeconds(0.4f);
        Assert.True(button.SceneObject.ActiveSelf);
        Assert.True(_offline.CloseButtonElements[0].ActiveSelf);
        // Exactly one listener: the handler is attached once the overlay is fully open.
        Assert.Equal(1, button.OnClick.ListenerCount);

        button.Press();
        Assert.Contains("overlays Closing NoInternetOverlay", _scene.Journal);
        Assert.False(button.SceneObject.ActiveSelf);
        // The listener goes with the press, before the closing animation ends, so a second press
        // cannot start another close.
        Assert.Equal(0, button.OnClick.ListenerCount);
        _scene.Host.StepSeconds(0.3f);
        Assert.Null(_scene.Overlays.ActiveView);
    }

    [Fact]
    public void ForwardingACloseButtonPressWithNothingActiveIsAnError()
    {
        // Called with no overlay open; the press is logged as an error and does not throw.
        _scene.Overlays.CloseButtonClicked();
        Assert.Contains("[OverlayManager] : ActiveOverlayView is NULL!", _scene.Errors);
    }

    [Fact]
    public void AnUndefinedOverlayIsNotOpened()
    {
        // This content type has no definition in the scene, so the lookup fails before anything
        // becomes active.
        Assert.Null(_scene.Overlays.Open(AdContentTypes.AdsNotReadyOverlay));
        Assert.Contains("[ContentManagerBase] : Content Definition could NOT be found!", _scene.Errors);
        Assert.Null(_scene.Overlays.ActiveView);
    }
}
