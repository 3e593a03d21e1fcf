using System.Numerics;
using Game.ZettaTemplates.UI.Ad;
using Quillmoor.Engine;
using Quillmoor.Engine.Ui;
using ZettaNavigation;
using ZettaNavigation.Models;

namespace Game.ZettaTemplates.UI.Common;

/// <summary>
/// Builds the common screens in one look (cards on a 1080×1920 reference canvas, DejaVu Sans, one palette) and
/// registers them with the navigation managers. Each view is built inactive, ready to be shown and hidden.
/// </summary>
public static class CommonScreens
{
    /// <summary>The content type of the settings popup.</summary>
    public const string SettingsPopup = "SettingsPopup";
    /// <summary>The content type of the consent overlay.</summary>
    public const string ConsentOverlay = "ConsentOverlay";
    /// <summary>The terms-of-service address the consent overlay links to when none is given.</summary>
    public const string DefaultTermsUrl = "https://example.com/terms";
    /// <summary>The privacy-policy address the consent overlay links to when none is given.</summary>
    public const string DefaultPrivacyUrl = "https://example.com/privacy";

    /// <summary>The background of the light cards.</summary>
    public static readonly Color Card = new(0.97f, 0.96f, 0.93f);
    /// <summary>The background of the dark panels and of the secondary button on them.</summary>
    public static readonly Color DarkCard = new(0.13f, 0.16f, 0.25f);
    /// <summary>Titles and text on the light cards.</summary>
    public static readonly Color Ink = new(0.12f, 0.13f, 0.17f);
    /// <summary>Secondary text and neutral buttons on the light cards.</summary>
    public static readonly Color SoftInk = new(0.32f, 0.34f, 0.4f);
    /// <summary>Text on the dark panels.</summary>
    public static readonly Color Pale = new(0.93f, 0.94f, 0.97f);
    /// <summary>The highlight: titles on the dark panels, icons and the purchase button.</summary>
    public static readonly Color Accent = new(0.98f, 0.7f, 0.22f);
    /// <summary>Confirming buttons, the switches' fill and positive icons.</summary>
    public static readonly Color Go = new(0.27f, 0.67f, 0.4f);
    /// <summary>Close buttons and warning icons.</summary>
    public static readonly Color Stop = new(0.85f, 0.3f, 0.3f);
    /// <summary>A link colour; the built screens do not use it.</summary>
    public static readonly Color Link = new(0.2f, 0.45f, 0.9f);
    /// <summary>The font size of titles.</summary>
    public const float TitleSize = 68f;
    /// <summary>The font size of body text.</summary>
    public const float BodySize = 44f;
    /// <summary>The default font size of button labels.</summary>
    public const float ButtonSize = 52f;

    /// <summary>Builds every common screen under the managers' objects and registers it under its content type.</summary>
    public static void AddAll(PopupManager popups, OverlayManager overlays, string termsUrl = DefaultTermsUrl, string privacyUrl = DefaultPrivacyUrl)
    {
        popups.AddDefinition(CommonContentTypes.UpdateRequiredPopup, BuildUpdateRequiredPopup(popups.Transform));
        popups.AddDefinition(SettingsPopup, BuildSettingsPopup(popups.Transform));
        popups.AddDefinition(GameContentTypes.NoAdsPopup, BuildNoAdsPopup(popups.Transform));
        overlays.AddDefinition(CommonContentTypes.LoadingOverlay, BuildLoadingOverlay(overlays.Transform));
        overlays.AddDefinition(CommonContentTypes.NoInternetOverlay, BuildNoInternetOverlay(overlays.Transform));
        overlays.AddDefinition(ConsentOverlay, BuildConsentOverlay(overlays.Transform, termsUrl, privacyUrl));
        overlays.AddDefinition(AdContentTypes.AdsNotReadyOverlay, BuildAdsNotReadyOverlay(overlays.Transform));
        overlays.AddDefinition(CommonContentTypes.IDFAAuthorizationOverlay, BuildIDFAAuthorizationOverlay(overlays.Transform));
    }

    /// <summary>Builds the tracking-authorization overlay, inactive, under <paramref name="parent"/>.</summary>
    public static IDFAAuthorizationOverlay BuildIDFAAuthorizationOverlay(Transform parent)
    {
        var (root, card) = DarkPanel(parent, CommonContentTypes.IDFAAuthorizationOverlay, new Vector2(900f, 900f));
        Icon(card, "shield", Accent, new Vector2(0f, 290f), 150f);
        var header = Body(card, IDFAAuthorizationOverlay.DefaultHeader, Pale, 110f, 780f, 170f);
        header.FontSize = 52f;
        var description = Body(card, IDFAAuthorizationOverlay.DefaultDescription, new Color(0.7f, 0.74f, 0.82f), -30f, 760f, 80f);
        var glow = UiFactory.CreateImage(card, "Glow", new Color(0.15f, 0.85f, 0.45f, 0.85f), SpriteLibrary.Get("soft"));
        glow.RaycastTarget = false;
        glow.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 140f), new Vector2(760f, 280f));
        var allow = ActionButton(card, "Allow", "ALLOW", Go, Color.White, new Vector2(0.5f, 0f), new Vector2(0f, 210f), new Vector2(560f, 140f));
        var later = ActionButton(card, "Later", "Later", DarkCard, new Color(0.62f, 0.66f, 0.76f), new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(400f, 110f), 44f);
        var view = root.SceneObject.AddComponent<IDFAAuthorizationOverlay>();
        view.HeaderText = header;
        view.DescriptionText = description;
        view.AllowButton = allow;
        view.LaterButton = later;
        view.GlowImage = glow;
        return view;
    }

    /// <summary>
    /// Builds the update-required popup, inactive, under <paramref name="parent"/>; its button opens the store page.
    /// </summary>
    public static UpdateRequiredPopup BuildUpdateRequiredPopup(Transform parent)
    {
        var (root, card) = LightCard(parent, CommonContentTypes.UpdateRequiredPopup, new Vector2(880f, 820f));
        Title(card, "UPDATE REQUIRED", Ink, -80f);
        Icon(card, "arrow", Accent, new Vector2(0f, 120f), 170f, 90f);
        Body(card, "A new version of the game is out. Update it to keep playing.", SoftInk, -60f, 720f, 130f);
        var update = ActionButton(card, "Update", "UPDATE", Go, Color.White, new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(540f, 140f));
        var view = root.SceneObject.AddComponent<UpdateRequiredPopup>();
        update.OnClick.AddListener(view.OnOkButtonClicked);
        return view;
    }

    /// <summary>
    /// Builds the settings popup, inactive, under <paramref name="parent"/>, with its switches and buttons bound.
    /// </summary>
    public static SettingsPopup BuildSettingsPopup(Transform parent)
    {
        var (root, card) = LightCard(parent, SettingsPopup, new Vector2(880f, 660f));
        Title(card, "SETTINGS", Ink, -70f);
        RowLabel(card, "SoundLabel", "Sound", 100f);
        var slider = Switch(card, "SoundSwitch", new Vector2(230f, 100f));
        RowLabel(card, "MusicLabel", "Music", -30f);
        var down = ActionButton(card, "MusicDown", "-", SoftInk, Color.White, new Vector2(0.5f, 0.5f), new Vector2(130f, -30f), new Vector2(100f, 100f), 60f);
        var volume = UiFactory.CreateText(card, "MusicVolume", "80%", BodySize, Ink);
        volume.Bold = true;
        volume.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(250f, -30f), new Vector2(140f, 100f));
        var up = ActionButton(card, "MusicUp", "+", SoftInk, Color.White, new Vector2(0.5f, 0.5f), new Vector2(370f, -30f), new Vector2(100f, 100f), 60f);
        RowLabel(card, "FullscreenLabel", "Fullscreen", -160f);
        var fullscreen = Switch(card, "FullscreenSwitch", new Vector2(230f, -160f));
        var restore = ActionButton(card, "Restore", "RESTORE PURCHASES", SoftInk, Color.White, new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(640f, 120f), 44f);
        var view = root.SceneObject.AddComponent<SettingsPopup>();
        view.AudioButton = slider;
        view.RestoreButton = restore;
        view.MusicVolumeText = volume;
        view.FullscreenButton = fullscreen;
        view.CloseButton = CloseButton(card);
        slider.OnEnable.AddListener(() => view.SetVolume(true));
        slider.OnDisable.AddListener(() => view.SetVolume(false));
        down.OnClick.AddListener(() => view.StepMusicVolume(-1));
        up.OnClick.AddListener(() => view.StepMusicVolume(1));
        fullscreen.OnEnable.AddListener(() => view.SetFullscreen(true));
        fullscreen.OnDisable.AddListener(() => view.SetFullscreen(false));
        restore.OnClick.AddListener(view.RestorePurchase);
        return view;
    }

    private static void RowLabel(Transform card, string name, string value, float y)
    {
        var label = UiFactory.CreateText(card, name, value, 52f, Ink, TextAnchor.MiddleLeft);
        label.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-160f, y), new Vector2(400f, 100f));
    }

    /// <summary>Builds the no-ads popup, inactive, under <paramref name="parent"/>.</summary>
    public static NoAdsPopup BuildNoAdsPopup(Transform parent)
    {
        var (root, card) = LightCard(parent, GameContentTypes.NoAdsPopup, new Vector2(880f, 820f));
        Title(card, "NO ADS", Ink, -80f);
        Icon(card, "shield", Go, new Vector2(0f, 120f), 180f);
        Body(card, "Play without any interruptions, for good.", SoftInk, -60f, 720f, 110f);
        var buy = ActionButton(card, "Purchase", "REMOVE ADS", Accent, Ink, new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(540f, 140f));
        var view = root.SceneObject.AddComponent<NoAdsPopup>();
        view.PurchaseButton = buy;
        view.CloseButton = CloseButton(card);
        return view;
    }

    /// <summary>Builds the loading overlay, inactive, under <paramref name="parent"/>.</summary>
    public static LoadingOverlay BuildLoadingOverlay(Transform parent)
    {
        var (root, card) = DarkPanel(parent, CommonContentTypes.LoadingOverlay, new Vector2(640f, 300f));
        Icon(card, "ring", Accent, new Vector2(-190f, 0f), 130f);
        var label = UiFactory.CreateText(card, "Label", "Loading...", 58f, Pale);
        label.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(70f, 0f), new Vector2(380f, 100f));
        return root.SceneObject.AddComponent<LoadingOverlay>();
    }

    /// <summary>Builds the no-internet overlay, inactive, under <paramref name="parent"/>.</summary>
    public static NoInternetOverlay BuildNoInternetOverlay(Transform parent)
    {
        var (root, card) = DarkPanel(parent, CommonContentTypes.NoInternetOverlay, new Vector2(880f, 640f));
        Title(card, "NO CONNECTION", Accent, -110f);
        Icon(card, "bolt", Stop, new Vector2(0f, 60f), 170f);
        Body(card, "Check your internet connection. The game goes on as soon as you are back online.", Pale, -170f, 740f, 160f);
        return root.SceneObject.AddComponent<NoInternetOverlay>();
    }

    /// <summary>
    /// Builds the consent overlay, inactive, under <paramref name="parent"/>; its text links to
    /// <paramref name="termsUrl"/> and <paramref name="privacyUrl"/>.
    /// </summary>
    public static ConsentOverlay BuildConsentOverlay(Transform parent, string termsUrl = DefaultTermsUrl, string privacyUrl = DefaultPrivacyUrl)
    {
        var (root, card) = DarkPanel(parent, ConsentOverlay, new Vector2(900f, 760f));
        Title(card, "YOUR PRIVACY", Accent, -110f);
        string linkColor = "#6FA8FF";
        var links = Body(card,
            "We use your data to improve the game and show ads. By playing you agree to our "
            + "<link=\"" + termsUrl + "\"><color=" + linkColor + ">Terms of Service</color></link> and "
            + "<link=\"" + privacyUrl + "\"><color=" + linkColor + ">Privacy Policy</color></link>.",
            Pale, 20f, 760f, 300f);
        links.RaycastTarget = true;
        var ok = ActionButton(card, "Ok", "ACCEPT", Go, Color.White, new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(540f, 140f));
        var view = root.SceneObject.AddComponent<ConsentOverlay>();
        view.LinkText = links;
        view.CloseButton = ok;
        ok.OnClick.AddListener(view.OnOkButtonClicked);
        return view;
    }

    /// <summary>Builds the ads-not-ready overlay, inactive, under <paramref name="parent"/>.</summary>
    public static AdsNotReadyOverlay BuildAdsNotReadyOverlay(Transform parent)
    {
        var (root, card) = DarkPanel(parent, AdContentTypes.AdsNotReadyOverlay, new Vector2(820f, 600f));
        Title(card, "NOT READY", Accent, -80f);
        Body(card, "No video is ready right now. Please try again in a moment.", Pale, 20f, 700f, 150f);
        var ok = ActionButton(card, "Ok", "OK", Go, Color.White, new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(400f, 130f));
        var view = root.SceneObject.AddComponent<AdsNotReadyOverlay>();
        view.CloseButton = ok;
        return view;
    }

    /// <summary>A button that squeezes when pressed: a rounded background with a bold label.</summary>
    public static ZetButton ActionButton(Transform parent, string name, string label, Color background, Color labelColor, Vector2 anchor, Vector2 position, Vector2 size, float fontSize = ButtonSize)
    {
        var image = UiFactory.CreateImage(parent, name, background, SpriteLibrary.Get("rounded"), ImageType.Sliced);
        image.RectTransform.Place(anchor, position, size);
        // The squeeze scales about the pivot: moved to the middle (the rectangle stays put), an edge-anchored button
        // shrinks in place instead of towards its corner, away from the finger on it.
        image.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        image.RectTransform.AnchoredPosition = position + (new Vector2(0.5f) - anchor) * size;
        var button = image.SceneObject.AddComponent<ZetButton>();
        var text = UiFactory.CreateText(image.Transform, "Label", label, fontSize, labelColor);
        text.Bold = true;
        text.RectTransform.Stretch();
        return button;
    }

    private static (RectTransform Root, Transform Card) LightCard(Transform parent, string name, Vector2 size) =>
        CenteredCard(parent, name, size, Card);

    private static (RectTransform Root, Transform Card) DarkPanel(Transform parent, string name, Vector2 size) =>
        CenteredCard(parent, name, size, DarkCard);

    // An inactive full-screen view root with a rounded card of one colour in its middle.
    private static (RectTransform Root, Transform Card) CenteredCard(Transform parent, string name, Vector2 size, Color color)
    {
        var root = ViewRoot(parent, name);
        var card = UiFactory.CreateImage(root.Transform, "Card", color, SpriteLibrary.Get("rounded"), ImageType.Sliced);
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        return (root, card.Transform);
    }

    private static RectTransform ViewRoot(Transform parent, string name)
    {
        var root = UiFactory.CreateElement(parent, name);
        root.Stretch();
        root.SceneObject.SetActive(false);
        return root;
    }

    private static Text Title(Transform card, string value, Color color, float fromTop)
    {
        var title = UiFactory.CreateText(card, "Title", value, TitleSize, color);
        title.Bold = true;
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, fromTop), new Vector2(780f, 100f));
        return title;
    }

    private static Text Body(Transform card, string value, Color color, float y, float width, float height)
    {
        var body = UiFactory.CreateText(card, "Body", value, BodySize, color);
        body.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(width, height));
        return body;
    }

    private static void Icon(Transform card, string sprite, Color color, Vector2 position, float size, float rotation = 0f)
    {
        var icon = UiFactory.CreateImage(card, "Icon", color, SpriteLibrary.Get(sprite));
        icon.RaycastTarget = false;
        icon.RectTransform.Place(new Vector2(0.5f, 0.5f), position, new Vector2(size, size));
        if (rotation != 0f)
            icon.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rotation * MathF.PI / 180f);
    }

    private static ZetButton CloseButton(Transform card) =>
        ActionButton(card, "Close", "X", Stop, Color.White, new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(110f, 110f), 50f);

    private static SliderButton Switch(Transform card, string name, Vector2 position)
    {
        var track = UiFactory.CreateImage(card, name, new Color(0.75f, 0.77f, 0.82f), SpriteLibrary.Get("rounded"), ImageType.Sliced);
        track.RectTransform.Place(new Vector2(0.5f, 0.5f), position, new Vector2(220f, 110f));
        var fill = UiFactory.CreateImage(track.Transform, "Fill", Go, SpriteLibrary.Get("rounded"), ImageType.Filled);
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        fill.RectTransform.Stretch();
        var on = UiFactory.CreateElement(track.Transform, "On");
        on.Place(new Vector2(0.5f, 0.5f), new Vector2(55f, 0f), new Vector2(90f, 90f));
        var off = UiFactory.CreateElement(track.Transform, "Off");
        off.Place(new Vector2(0.5f, 0.5f), new Vector2(-55f, 0f), new Vector2(90f, 90f));
        var knobOn = UiFactory.CreateImage(track.Transform, "KnobOn", Color.White, SpriteLibrary.Get("circle"));
        knobOn.RaycastTarget = false;
        knobOn.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(55f, 0f), new Vector2(90f, 90f));
        var knobOff = UiFactory.CreateImage(track.Transform, "KnobOff", new Color(0.96f, 0.96f, 0.98f), SpriteLibrary.Get("circle"));
        knobOff.RaycastTarget = false;
        knobOff.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(55f, 0f), new Vector2(90f, 90f));
        var slider = track.SceneObject.AddComponent<SliderButton>();
        slider.ActiveImage = fill;
        slider.EnabledPosition = on;
        slider.DisabledPosition = off;
        slider.EnabledKnob = knobOn.RectTransform;
        slider.DisabledKnob = knobOff.RectTransform;
        return slider;
    }
}
