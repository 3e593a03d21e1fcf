/*
 * Drives the shared popups and overlays through a NavScene, in which most tests register a view
 * under a content type, call Started, open something and then read the active view, the waiting
 * line or the journal. Registration comes before Started in each of those tests. Transitions take
 * host time, so a test has to step the scene's host before it can see an overlay gone or its
 * successor up. The consent test works without navigation: it builds a canvas and feeds scripted
 * pointer input to a link.
 */
using System.Numerics;
using Game.ZettaTemplates.UI.Common;
using Quillmoor.Engine;
using Quillmoor.Engine.Devices;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Ui;
using Quillmoor.Sdk.Tests.Navigation;
using Quillmoor.Sdk.Utils;
using ZettaNavigation;
using ZettaNavigation.Models;

namespace Quillmoor.Sdk.Tests.UiTemplates;

public sealed class CommonScreensTests : IDisposable
{
    private readonly NavScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Switches the object off before adding the component, so that the view's creation callback
    /// waits for the first activation instead of running here. The content type doubles as the
    /// object's name and as the key the overlay is later opened by.
    /// </summary>
    private T AddOverlay<T>(string contentType) where T : OverlayView, new()
    {
        var obj = new SceneObject(contentType, _scene.Overlays.Transform);
        obj.SetActive(false);
        var view = obj.AddComponent<T>();
        _scene.Overlays.AddDefinition(contentType, view);
        return view;
    }

    [Fact]
    public void AnUpdateRequirementPutsTheUpdatePopupAtTheFrontOfTheLine()
    {
        _scene.Popups.AddDefinition(CommonContentTypes.UpdateRequiredPopup, new SceneObject("Update").AddComponent<UpdateRequiredPopup>());
        _scene.Started();
        // Holds the line back, so that both requests stay in WaitingLine where their order can be
        // read.
        _scene.Popups.ShouldOpenPopup = false;
        _scene.Popups.Register("Other", NavigationType.Queue);
        CommonUiController.UpdateRequired();
        // "Other" was registered first, so finding the update popup ahead of it shows that
        // UpdateRequired jumps the line and does not just join its end.
        Assert.Equal([CommonContentTypes.UpdateRequiredPopup, "Other"], _scene.Popups.WaitingLine.Select(i => i.Params.ContentType));
    }

    [Fact]
    public void ATrackingRequestWaitsForTheOverlayInTheWayAndKeepsItsArguments()
    {
        // A plain OverlayView is enough here, because the test looks at which view opens and with
        // what arguments, not at what the overlay does.
        var tracking = AddOverlay<OverlayView>(CommonContentTypes.IDFAAuthorizationOverlay);
        AddOverlay<NoInternetOverlay>(CommonContentTypes.NoInternetOverlay);
        _scene.Started();
        _scene.Overlays.Open(CommonContentTypes.NoInternetOverlay);

        // The two flags differ on purpose: if they were swapped on the way to the parameters, both
        // checks at the end would fail.
        CommonUiController.CustomAuthorizationInitiated(openedAtStart: true, isInitial: false);
        Assert.False(_scene.Overlays.CompareActiveContentType(CommonContentTypes.IDFAAuthorizationOverlay));

        _scene.Overlays.Close();
        // Gives the first overlay time to finish closing; the waiting request is served without
        // another call.
        _scene.Host.StepSeconds(0.3f);
        Assert.Same(tracking, _scene.Overlays.ActiveView);
        var opened = Assert.IsType<IDFAAuthorizationOverlayParams>(_scene.Overlays.ActiveParams);
        Assert.True(opened.OpenedAtStart);
        Assert.False(opened.IsInitial);
    }

    [Fact]
    public void TheNoInternetOverlayClosesWhenTheConnectionComesBack()
    {
        var offline = AddOverlay<NoInternetOverlay>(CommonContentTypes.NoInternetOverlay);
        _scene.Started();
        // The setter reports changes only, so the state has to be offline for the later write of
        // true to reach the overlay.
        InternetConnectionController.HasConnection = false;
        _scene.Overlays.Open(CommonContentTypes.NoInternetOverlay);
        _scene.Host.StepSeconds(0.4f);

        InternetConnectionController.HasConnection = true;
        // Read before any step: the closing starts inside the write to HasConnection, and the 0.3
        // seconds below only let it finish.
        Assert.Contains("overlays Closing NoInternetOverlay", _scene.Journal);
        _scene.Host.StepSeconds(0.3f);
        Assert.Null(_scene.Overlays.ActiveView);
        Assert.False(offline.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData("https://example.com/privacy", true)]
    [InlineData("javascript:alert(1)", false)]
    public void TheConsentOverlayOpensOnlyWebLinks(string link, bool opened)
    {
        // Display and reference resolution are both 1000 by 1000, so layout units and screen
        // pixels match.
        Display.Set(1000, 1000, 96f);
        var input = new ScriptedInput();
        UiSystem.Install(_scene.Host.Host, input);
        var canvas = UiFactory.CreateCanvas("Consent", referenceResolution: new Vector2(1000f, 1000f));
        var root = UiFactory.CreateElement(canvas.Transform, "ConsentOverlay");
        root.Stretch();
        var text = UiFactory.CreateText(root.Transform, "Links", "<link=\"" + link + "\">PRIVACY POLICY</link>", 60f, Color.White);
        text.RaycastTarget = true;
        text.RectTransform.Stretch();
        var consent = root.SceneObject.AddComponent<ConsentOverlay>();
        consent.LinkText = text;
        _scene.Host.Step();

        var at = text.RectTransform.ScreenRect.Center;
        // Press and release fall in separate steps, so that the input system sees both halves of
        // the click.
        input.PointerDown(1, at);
        _scene.Host.Step();
        input.PointerUp(1);
        _scene.Host.Step();
        Assert.Equal(opened, _scene.Host.Platform.OpenedUrls.Contains(link));
        // Each case has two sides: an opened link logs no error, and a refused one must log an
        // error as well as stay out of OpenedUrls.
        Assert.Equal(!opened, _scene.Errors.Any());
    }

    [Fact]
    public void TheSettingsPopupHidesItsRestoreButtonOnEveryOpening()
    {
        var obj = new SceneObject(nameof(SettingsPopup), _scene.Popups.Transform);
        obj.SetActive(false);
        var settings = obj.AddComponent<SettingsPopup>();
        settings.RestoreButton = new SceneObject("Restore", obj.Transform).AddComponent<Button>();
        _scene.Popups.AddDefinition("SettingsPopup", settings);
        _scene.Started();
        _scene.Popups.Open("SettingsPopup");
        // The button's own object starts active, so a false here can only come from the opening.
        Assert.False(settings.RestoreButton.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheBuiltSettingsPopupShowsTheStoredSoundChoiceAndItsSwitchSetsIt()
    {
        var settings = CommonScreens.BuildSettingsPopup(_scene.Popups.Transform);
        _scene.Popups.AddDefinition(CommonScreens.SettingsPopup, settings);
        _scene.Started();
        // Stored before the popup opens, because the opening is what copies the choice to the
        // switch and, as the volume of 0 shows, to the audio.
        SettingsPopup.SoundSetting.SoundEnabled = false;
        _scene.Popups.Open(CommonScreens.SettingsPopup);
        Assert.False(settings.AudioButton!.IsEnabled);
        Assert.Equal(0f, Application.AudioVolume);

        settings.AudioButton.SwitchState();
        Assert.True(SettingsPopup.SoundSetting.SoundEnabled);
        Assert.Equal(1f, Application.AudioVolume);
    }
}
