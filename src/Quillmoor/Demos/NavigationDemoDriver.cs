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

    /// <summary>Runs the scripted tour after the menu opens.</summary>
    public bool Tour { get; set; } = true;

    protected override void Start()
    {
        Nav.Panel?.Open(CommonContentTypes.MainMenuPanel);
        if (Tour)
            StartRoutine(TourSteps());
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
