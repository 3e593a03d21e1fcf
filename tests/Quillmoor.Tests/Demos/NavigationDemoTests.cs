/*
 * Follows the navigation demo's two timed tours: a popup over the menu with an overlay on top, and
 * a row of common screens. The first class also checks where the single dimming background hangs,
 * since it moves under whichever manager has the topmost content. Both classes turn on debug
 * logging before they load their scene, and step the host to moments taken from the driver's
 * constants.
 */
using Quillmoor.App.Demos;
using Quillmoor.Engine;
using Quillmoor.Engine.Testing;
using Quillmoor.Engine.Ui;
using Quillmoor.Sdk.Logging;
using ZettaNavigation;
using ZettaNavigation.Models;

namespace Quillmoor.Quillmoor.Tests.Demos;

public sealed class NavigationDemoTests : IDisposable
{
    private readonly TestHost _host = new();

    public NavigationDemoTests()
    {
        ZetLog.IsDebugModeOn = true;
        _host.Host.LoadScene(NavigationDemoScene.Definition);
    }

    public void Dispose() => _host.Dispose();

    private static SceneObject Dimming => Scene.FindFirst<BlackenManager>()!.BackgroundObject!;

    [Fact]
    public void TheTourShowsAPopupOverTheMenuThenAnOverlayOverThePopupWithTheDimmingBehindEach()
    {
        _host.StepSeconds(0.2f);
        Assert.True(Nav.Panel!.CompareActiveContentType(CommonContentTypes.MainMenuPanel));
        Assert.False(Dimming.ActiveSelf);

        // Goes from 0.2 s to half a second after PopupAt. That half second stays as a lead through
        // the next step, which ends half a second after OverlayAt.
        _host.StepSeconds(NavigationDemoDriver.PopupAt + 0.5f - 0.2f);
        Assert.True(Nav.Popup!.CompareActiveContentType(NavigationDemoScene.RewardPopup));
        Assert.True(Dimming.ActiveSelf);
        // Being active is not enough: the background must be a child of the popup manager, or it
        // would dim the wrong layer.
        Assert.Same(Nav.Popup.Transform, Dimming.Transform.Parent);

        _host.StepSeconds(NavigationDemoDriver.OverlayAt - NavigationDemoDriver.PopupAt);
        Assert.True(Nav.Overlay!.CompareActiveContentType(CommonContentTypes.LoadingOverlay));
        Assert.Same(Nav.Overlay.Transform, Dimming.Transform.Parent);

        // The lead of 0.5 s and the extra 0.3 s put this 0.8 s after the overlay's time is up,
        // when the dimming must be back under the popup.
        _host.StepSeconds(NavigationDemoDriver.OverlayFor + 0.3f);
        Assert.Null(Nav.Overlay.ActiveView);
        Assert.Same(Nav.Popup.Transform, Dimming.Transform.Parent);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void ClaimClosesTheDialogWithSuccessAndTheDimmingGoesAway()
    {
        _host.StepSeconds(NavigationDemoDriver.OverlayAt + NavigationDemoDriver.OverlayFor + 0.5f);
        // Starts as null so that a callback that never runs fails the check below, just as one
        // that reports false does.
        bool? result = null;
        var popup = Nav.Popup!.ActivePopupView!;
        // Set before the press, because the popup reports its outcome through this callback as it
        // closes.
        popup.CloseCallback = ok => result = ok;
        Scene.FindAll<Button>().Single(b => b.Name == "Claim").Press();
        _host.StepSeconds(0.5f);
        Assert.True(result);
        Assert.False(Dimming.ActiveSelf);
    }
}

public sealed class CommonScreensDemoTests : IDisposable
{
    private readonly TestHost _host = new();

    public CommonScreensDemoTests()
    {
        ZetLog.IsDebugModeOn = true;
        _host.Host.LoadScene(NavigationDemoScene.ScreensDefinition);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TheToursCommonScreensComeUpOneAfterAnotherWithoutErrors()
    {
        var tour = NavigationDemoDriver.ScreensTour;
        for (int i = 0; i < tour.Length; i++)
        {
            // Measured from the clock and not from the previous step, so small overshoots do not
            // add up over the tour. Unscaled time keeps the sum right whatever the time scale.
            _host.StepSeconds(NavigationDemoDriver.ScreenAt(i) + 1f - Time.UnscaledTime);
            var (contentType, isPopup) = tour[i];
            // Each tour entry says which manager shows it, and only that manager is asked for its
            // active content.
            ContentManagerBase manager = isPopup ? Nav.Popup! : Nav.Overlay!;
            Assert.True(manager.CompareActiveContentType(contentType), contentType);
            Assert.True(manager.ActiveView!.SceneObject.ActiveSelf);
        }
        Assert.Empty(_host.Errors);
    }
}
