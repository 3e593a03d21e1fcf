using Quillmoor.Engine;
using Quillmoor.Engine.Devices;
using ZettaNavigation.Models;

namespace ZettaNavigation;

/// <summary>
/// The entry point to the three managers, and the reaction to the device's back button. The managers are found in
/// the loaded scenes on first use and cached until they are destroyed. The component itself, placed in the scene,
/// passes the back button on.
/// </summary>
public class Nav : MoxNavigation
{
    /// <summary>Two back presses on the main menu closer together than this quit.</summary>
    public const double QuitPressWindowMilliseconds = 1000;

    // Real seconds since start-up (the engine's clock) of the last back press on the main menu that did not quit.
    private static double _lastQuitRequested = double.NegativeInfinity;
    private static PopupManager? _popup;
    private static PanelManager? _panel;
    private static OverlayManager? _overlay;

    /// <summary>The popup manager of the loaded scenes, or null when there is none.</summary>
    public static PopupManager? Popup => Find(ref _popup);

    /// <summary>The panel manager of the loaded scenes, or null when there is none.</summary>
    public static PanelManager? Panel => Find(ref _panel);

    /// <summary>The overlay manager of the loaded scenes, or null when there is none.</summary>
    public static OverlayManager? Overlay => Find(ref _overlay);

    /// <summary>
    /// The back button: closes a popup that has a close button; then, off the main menu, goes to the main menu;
    /// on it, quits on the second press within a second.
    /// </summary>
    public static void HandleEscapeButton()
    {
        var popup = Popup;
        if (popup?.ActivePopupView is { } popupView && popupView.CloseButton is not null)
            popup.Close();

        var panel = Panel;
        if (panel?.ActiveView is not { } panelView)
            return;
        if (!string.Equals(panelView.ContentType, CommonContentTypes.MainMenuPanel, StringComparison.Ordinal))
        {
            panel.ChangePanel(CommonContentTypes.MainMenuPanel);
            return;
        }

        double now = EngineHost.Current.Clock.RealtimeSinceStartup;
        if ((now - _lastQuitRequested) * 1000.0 < QuitPressWindowMilliseconds)
            Application.Quit();
        else
            _lastQuitRequested = now;
    }

    /// <summary>The scene's navigation object hands the device's back button (Escape on the desktop) over.</summary>
    protected override void Update()
    {
        if (Input.BackButtonPressed)
            HandleEscapeButton();
    }

    [ResetOnNewHost]
    internal static void ResetStatics()
    {
        _lastQuitRequested = double.NegativeInfinity;
        _popup = null;
        _panel = null;
        _overlay = null;
    }

    private static T? Find<T>(ref T? cached) where T : SceneComponent
    {
        if (cached is null || cached.IsDestroyed)
            cached = Scene.FindFirst<T>();
        return cached;
    }
}
