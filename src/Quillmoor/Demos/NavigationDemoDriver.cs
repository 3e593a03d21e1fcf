using Game.ZettaTemplates.UI.Common;
using System.Collections;
using Quillmoor.Engine;
using Quillmoor.Engine.Routines;
using ZettaNavigation;
using ZettaNavigation.Models;

namespace Quillmoor.App.Demos;

/// <summary>Opens the demo's main menu and, on a tour, walks through a popup over the panel and an overlay over the popup.</summary>
internal sealed class NavigationDemoDriver : SceneComponent
{
    public const float PopupAt = 0.5f;
    public const float OverlayAt = 2f;
    public const float OverlayFor = 1.5f;

    /// <summary>Seconds each common screen stays up on the screens tour.</summary>
    public const float ScreenFor = 1.5f;

    /// <summary>The common screens in the order of the screens tour, and whether each is a popup.</summary>
    public static readonly (string ContentType, bool IsPopup)[] ScreensTour =
    [
        (CommonContentTypes.UpdateRequiredPopup, true),
        (CommonScreens.SettingsPopup, true),
        (GameContentTypes.NoAdsPopup, true),
        (CommonContentTypes.NoInternetOverlay, false),
        (CommonContentTypes.LoadingOverlay, false),
        (CommonScreens.ConsentOverlay, false),
        (AdContentTypes.AdsNotReadyOverlay, false),
        (CommonContentTypes.IDFAAuthorizationOverlay, false),
    ];

    /// <summary>Runs the scripted tour after the menu opens.</summary>
    public bool Tour { get; set; } = true;

    /// <summary>Tours the common screens instead of the reward dialog.</summary>
    public bool Screens { get; set; }

    protected override void Start()
    {
        Nav.Panel?.Open(CommonContentTypes.MainMenuPanel);
        if (Screens)
            StartRoutine(ScreensTourSteps());
        else if (Tour)
            StartRoutine(TourSteps());
    }

    /// <summary>The moment the screen at <paramref name="index"/> of <see cref="ScreensTour"/> is asked for.</summary>
    public static float ScreenAt(int index) => PopupAt + index * ScreenFor;

    private static IEnumerator ScreensTourSteps()
    {
        yield return new WaitForSeconds(PopupAt);
        var wait = new WaitForSeconds(ScreenFor);
        foreach (var (contentType, isPopup) in ScreensTour)
        {
            // Whatever the last step showed goes at once, so each screen is seen alone.
            Nav.Popup?.CloseNow();
            if (Nav.Overlay is { ActiveView: not null } overlays)
                overlays.Close();
            if (isPopup)
                Nav.Popup?.Register(contentType);
            else
                Nav.Overlay?.Open(new OverlayParams(contentType, animationEnabled: false));
            yield return wait;
        }
    }

    /// <summary>Shows the loading overlay for <see cref="OverlayFor"/> seconds.</summary>
    public static void ShowLoading()
    {
        if (Nav.Overlay?.Open(new LoadingOverlayParams()) is null)
            return;
        ZettaCoroutine.CoroutineController.DoAfterGivenTime(OverlayFor, () =>
        {
            if (Nav.Overlay is { } overlays && overlays.CompareActiveContentType(CommonContentTypes.LoadingOverlay))
                overlays.Close();
        });
    }

    private static IEnumerator TourSteps()
    {
        yield return new WaitForSeconds(PopupAt);
        Nav.Popup?.Register(NavigationDemoScene.RewardPopup);
        yield return new WaitForSeconds(OverlayAt - PopupAt);
        ShowLoading();
    }
}
