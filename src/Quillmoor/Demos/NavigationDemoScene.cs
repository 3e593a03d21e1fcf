/*
 * Builds, entirely in code, a scene that shows panels, popups and overlays on three stacked
 * canvases, each with its own manager. Build creates the Nav object, the canvases and the
 * managers, registers the views by content type, wires the dimming, and adds the driver last,
 * because the driver's Start opens the main menu by its registered name. Each view is built
 * inactive by a private builder that ends by adding the view component to its root. Button
 * handlers look the managers up through Nav when clicked, so the builders hold no reference to
 * them.
 */
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Ui;
using Game.ZettaTemplates.UI.Common;
using ZettaNavigation;
using ZettaNavigation.Models;

namespace Quillmoor.App.Demos;

/// <summary>
/// The navigation framework on screen: a main menu and an in-game panel, a dialog over them with the dimming
/// behind it, and a loading overlay above everything. Escape is the back button.
/// </summary>
internal static class NavigationDemoScene
{
    /// <summary>
    /// Serves as the registration key, the argument of each Register call and the name of the
    /// view's root object. The menu buttons and the driver's tour all use this constant, so the
    /// popup opens only while registration and requests share the same text.
    /// </summary>
    public const string RewardPopup = "DailyRewardPopup";
    /// <summary>
    /// The three orders rise from panels to popups to overlays, which gives the stacking the scene
    /// is meant to show; keep them in that sequence when changing a value.
    /// </summary>
    public const int PanelsOrder = 0;
    public const int PopupsOrder = 10;
    public const int OverlaysOrder = 20;

    private static readonly Color _night = new(0.09f, 0.12f, 0.2f);
    private static readonly Color _field = new(0.1f, 0.22f, 0.17f);
    private static readonly Color _card = new(0.97f, 0.96f, 0.93f);
    private static readonly Color _ink = new(0.12f, 0.13f, 0.17f);
    private static readonly Color _pale = new(0.93f, 0.94f, 0.97f);
    private static readonly Color _accent = new(0.98f, 0.7f, 0.22f);
    private static readonly Color _go = new(0.27f, 0.67f, 0.4f);
    private static readonly Color _muted = new(0.33f, 0.39f, 0.52f);

    /// <summary>
    /// The lambda defers Build until the definition is run. It leaves screens false, so the driver
    /// plays the reward popup tour instead of the common screens.
    /// </summary>
    public static SceneDefinition Definition { get; } = new("NavigationDemo", () => Build(tour: true));

    /// <summary>The same scene touring the SDK's common screens.</summary>
    public static SceneDefinition ScreensDefinition { get; } = new("CommonScreensDemo", () => Build(tour: true, screens: true));

    /// <summary>
    /// Builds the scene into the current one; <paramref name="tour"/> runs the scripted walk-through, of the common
    /// screens when <paramref name="screens"/> is set.
    /// </summary>
    public static void Build(bool tour, bool screens = false)
    {
        // Nav comes first because everything later is reached through it. Callers use Nav.Panel,
        // Nav.Popup and Nav.Overlay with a null check, so a missing manager makes a button do
        // nothing instead of raising an error.
        var navObject = new SceneObject("Navigation");
        var nav = navObject.AddComponent<Nav>();

        var panels = UiFactory.CreateCanvas("Panels", PanelsOrder);
        var panelManager = panels.SceneObject.AddComponent<PanelManager>();
        var popups = UiFactory.CreateCanvas("Popups", PopupsOrder);
        var popupManager = popups.SceneObject.AddComponent<PopupManager>();
        var overlays = UiFactory.CreateCanvas("Overlays", OverlaysOrder);
        var overlayManager = overlays.SceneObject.AddComponent<OverlayManager>();
        nav.PanelManager = panelManager;
        nav.PopupManager = popupManager;
        nav.OverlayManager = overlayManager;

        // Each view is created under the canvas of its own layer and handed over with its key. The
        // main menu has to be registered before the driver starts, since that is the first panel
        // it opens.
        panelManager.AddDefinition(CommonContentTypes.MainMenuPanel, BuildMainMenu(panels.Transform));
        panelManager.AddDefinition(GameContentTypes.InGamePanel, BuildInGame(panels.Transform));
        popupManager.AddDefinition(RewardPopup, BuildRewardPopup(popups.Transform));
        // The SDK's common screens, the loading overlay among them.
        CommonScreens.AddAll(popupManager, overlayManager);

        // An alpha of 0.72 lets 28% of what lies behind show through. The image starts inactive
        // and is handed to the BlackenManager below as its background.
        var dimming = UiFactory.CreateImage(popups.Transform, "Dimming", new Color(0.02f, 0.03f, 0.06f, 0.72f));
        dimming.RectTransform.Stretch();
        dimming.SceneObject.SetActive(false);

        // Wired before it wakes, as the dimming reads its data then.
        var blackenObject = new SceneObject("Blacken");
        // Deactivation has to come before AddComponent: a component added to an active object
        // could wake at once and find its roots and image still unset.
        blackenObject.SetActive(false);
        var blacken = blackenObject.AddComponent<BlackenManager>();
        blacken.PopupRoot = popups.Transform;
        blacken.OverlayRoot = overlays.Transform;
        blacken.BackgroundObject = dimming.SceneObject;
        blacken.BackgroundObjectImage = dimming;
        // Activating the object lets the component wake, so a new property that it reads on waking
        // has to be assigned above this call.
        blackenObject.SetActive(true);

        // The flags are set after the component is added, which works because the driver reads
        // them in Start. Start tests Screens before Tour, so when both are true only the common
        // screens are toured.
        var driver = new SceneObject("Demo").AddComponent<NavigationDemoDriver>();
        driver.Tour = tour;
        driver.Screens = screens;
    }

    /// <summary>
    /// Makes the full-size root each view hangs its elements on. It is inactive from the start, so
    /// registering a view does not put it on screen.
    /// </summary>
    private static RectTransform ViewRoot(Transform parent, string name)
    {
        var root = UiFactory.CreateElement(parent, name);
        root.Stretch();
        root.SceneObject.SetActive(false);
        return root;
    }

    /// <summary>
    /// Places a 640 by 150 button around the centre of its parent, with y as the vertical offset.
    /// The main menu uses 120, -70 and -260, a step of 190, which leaves 40 between neighbours.
    /// </summary>
    private static Button MenuButton(Transform parent, string name, string label, Color color, float y, Action onClick)
    {
        // The accent colour is bright and gets dark label text; other colours get pale text. The
        // test compares colour values, so a new bright colour needs its own case here.
        var button = UiFactory.CreateButton(parent, name, label, color, color == _accent ? _ink : _pale, 54f);
        button.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(640f, 150f));
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>
    /// Fills the root with the background, texts and buttons, and adds DemoPanel only at the end,
    /// when the children it may need are in place.
    /// </summary>
    private static DemoPanel BuildMainMenu(Transform parent)
    {
        var root = ViewRoot(parent, CommonContentTypes.MainMenuPanel);
        var back = UiFactory.CreateImage(root.Transform, "Background", _night);
        back.RectTransform.Stretch();
        var title = UiFactory.CreateText(root.Transform, "Title", "QUILLMOOR", 120f, _accent);
        title.Bold = true;
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -280f), new Vector2(1000f, 180f));
        var subtitle = UiFactory.CreateText(root.Transform, "Subtitle", "Main menu", 56f, _pale);
        subtitle.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -410f), new Vector2(1000f, 90f));

        MenuButton(root.Transform, "Play", "PLAY", _accent, 120f, () => Nav.Panel?.ChangePanel(GameContentTypes.InGamePanel));
        MenuButton(root.Transform, "Reward", "DAILY REWARD", _muted, -70f, () => Nav.Popup?.Register(RewardPopup));
        // Passes the driver's method directly, so the button runs the same steps as the tour: open
        // the loading overlay, then close it after OverlayFor (1.5 seconds) if it is still the
        // active one.
        MenuButton(root.Transform, "Loading", "LOADING", _muted, -260f, NavigationDemoDriver.ShowLoading);
        var hint = UiFactory.CreateText(root.Transform, "Hint", "Esc twice to quit", 40f, new Color(0.6f, 0.65f, 0.75f));
        hint.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(1000f, 70f));
        return root.SceneObject.AddComponent<DemoPanel>();
    }

    /// <summary>
    /// Follows the main menu's pattern. Its reward button registers the same key as the main
    /// menu's, so one popup view serves both panels.
    /// </summary>
    private static DemoPanel BuildInGame(Transform parent)
    {
        var root = ViewRoot(parent, GameContentTypes.InGamePanel);
        var back = UiFactory.CreateImage(root.Transform, "Background", _field);
        back.RectTransform.Stretch();
        var title = UiFactory.CreateText(root.Transform, "Title", "FLOOR 1", 96f, _pale);
        title.Bold = true;
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -300f), new Vector2(1000f, 150f));
        MenuButton(root.Transform, "Reward", "DAILY REWARD", _muted, 0f, () => Nav.Popup?.Register(RewardPopup));
        var hint = UiFactory.CreateText(root.Transform, "Hint", "Esc goes back to the main menu", 40f, new Color(0.7f, 0.8f, 0.75f));
        hint.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(1000f, 70f));
        return root.SceneObject.AddComponent<DemoPanel>();
    }

    /// <summary>
    /// Builds the card first and parents the rest to it, so the positions below are relative to the
    /// 880 by 820 card and move with it.
    /// </summary>
    private static DemoPopup BuildRewardPopup(Transform parent)
    {
        var root = ViewRoot(parent, RewardPopup);
        var card = UiFactory.CreateImage(root.Transform, "Card", _card, SpriteLibrary.Get("rounded"), ImageType.Sliced);
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(880f, 820f));
        var c = card.Transform;
        var title = UiFactory.CreateText(c, "Title", "DAILY REWARD", 70f, _ink);
        title.Bold = true;
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(700f, 100f));
        var coin = UiFactory.CreateImage(c, "Coin", Color.White, SpriteLibrary.Get("coin"));
        coin.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 70f), new Vector2(200f, 200f));
        var body = UiFactory.CreateText(c, "Body", "500 coins are waiting for you.", 46f, new Color(0.3f, 0.32f, 0.38f));
        body.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -110f), new Vector2(760f, 80f));
        var claim = UiFactory.CreateButton(c, "Claim", "CLAIM", _go, Color.White, 54f);
        claim.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(520f, 140f));

        var close = UiFactory.CreateButton(c, "Close", "X", new Color(0.85f, 0.3f, 0.3f), Color.White, 50f);
        // Anchored to the card's top right corner and inset by 20 on both axes.
        close.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(110f, 110f));

        // Unlike the menu buttons, claim and close get no click listener here; they are handed to
        // the view through its properties, so both have to be assigned before the popup is used.
        var view = root.SceneObject.AddComponent<DemoPopup>();
        view.ConfirmButton = claim;
        view.CloseButton = close;
        return view;
    }
}
