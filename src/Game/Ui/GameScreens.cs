/*
 * Creates the game's UI objects once per scene and keeps references to the ones other code talks
 * to. Build is the entry point: it finds or makes the pause controller, builds the input, the
 * tutorials and four panels, registers those panels under their content types, then adds the
 * upgrade choice, the skill bar and the league table, which need finished panels. The building
 * helpers share a pattern: create images and texts under a parent, place them, add the component
 * and assign its references. The panels are left hidden for the panel manager to show, and canvas
 * sorting orders decide what covers what.
 */
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Tweening;
using Quillmoor.Engine.Ui;
using Quillmoor.Game.Flow;
using Quillmoor.Game.Helpers;
using Quillmoor.Game.Upgrades;
using ZettaNavigation;
using ZettaNavigation.Models;

namespace Quillmoor.Game.Ui;

/// <summary>
/// The game's screens as authored: the touch catcher with the floating joystick, the tutorials, and the loading,
/// in-game and game-over panels registered with a panel manager. Built once per scene; the views are shown and
/// hidden by the navigation framework, never created per opening.
/// </summary>
public sealed partial class GameScreens
{
    /// <summary>The UI's reference resolution (portrait).</summary>
    public static readonly Vector2 ReferenceResolution = new(1080f, 1920f);

    /// <summary>Sorting order of the touch catcher's canvas, below the panels.</summary>
    public const int InputOrder = -10;

    /// <summary>Sorting order of the tutorials' canvas, above the panels and below popups.</summary>
    public const int TutorialOrder = 5;

    /// <summary>
    /// Sorting order of what shows while the world stands still (the pause card, the main menu): above the panels and
    /// the tutorials' hints, below popups such as the settings.
    /// </summary>
    public const int MenuOrder = 8;

    /// <summary>The desktop keys, as the main menu lists them.</summary>
    public const string KeysHelp = "Esc  menu  ·  F11 / Alt+Enter  fullscreen\nF12  screenshot  ·  F3  figures, colliders";

    /// <summary>The text that opens every level.</summary>
    public const string DragToMove = "Drag to move";

    /// <summary>The offline badge's text.</summary>
    public const string OfflineText = "<b><color=#F25445>OFFLINE</color></b>  —  progress is kept on this device";

    /// <summary>The damaged-save notice's text.</summary>
    public const string ResetNoticeText = "Your save was damaged and has been set aside; progress starts again.";

    /// <summary>
    /// Stores what Build has ready at this point and does no work itself. UpgradeChoice, SkillBar
    /// and Leaderboard are missing from the parameters because they are built from the finished
    /// panels; they stay null until Build assigns them.
    /// </summary>
    private GameScreens(PauseController pause, InputController input, FloatingJoystick joystick, TutorialController tutorials,
        LoadingPanel loading, InGamePanel inGame, ArrowIndicatorElement arrow, GameOverPanel gameOver, CurrencyElement coins,
        MainMenuPanel mainMenu)
    {
        Pause = pause;
        Input = input;
        Joystick = joystick;
        Tutorials = tutorials;
        LoadingPanel = loading;
        InGamePanel = inGame;
        Arrow = arrow;
        GameOverPanel = gameOver;
        Coins = coins;
        MainMenuPanel = mainMenu;
    }

    /// <summary>The touch facade.</summary>
    public InputController Input { get; }

    /// <summary>The joystick the gunman reads.</summary>
    public FloatingJoystick Joystick { get; }

    /// <summary>The tutorials.</summary>
    public TutorialController Tutorials { get; }

    /// <summary>The loading panel ("LoadingPanel").</summary>
    public LoadingPanel LoadingPanel { get; }

    /// <summary>The in-game panel ("InGamePanel").</summary>
    public InGamePanel InGamePanel { get; }

    /// <summary>The game-over panel ("GameOverPanel").</summary>
    public GameOverPanel GameOverPanel { get; }

    /// <summary>The main menu ("MainMenuPanel"), where the back button leads.</summary>
    public MainMenuPanel MainMenuPanel { get; }

    /// <summary>The off-screen enemy arrow of the in-game panel.</summary>
    public ArrowIndicatorElement Arrow { get; }

    /// <summary>The coin counter of the game-over panel.</summary>
    public CurrencyElement Coins { get; }

    /// <summary>The pause controller the pause and play buttons drive.</summary>
    public PauseController Pause { get; }

    /// <summary>The upgrade choice screen the elevator and the orbs open.</summary>
    public UpgradeContainer UpgradeChoice { get; private set; } = null!;

    /// <summary>The HUD's skill bar.</summary>
    public SkillBarElement SkillBar { get; private set; } = null!;

    /// <summary>The league table of the game-over panel (shown when the panel's leaderboard is active).</summary>
    public LeaderboardTableElement Leaderboard { get; private set; } = null!;

    /// <summary>
    /// Builds every game screen and registers the panels with <paramref name="panels"/> (whose object is a screen
    /// canvas, the panels' parent). <paramref name="level"/> feeds the HUD; it can be set later on the in-game panel
    /// and the arrow. <paramref name="leaderboard"/> shows the league table on the game-over panel instead of the emoji.
    /// </summary>
    public static GameScreens Build(PanelManager panels, IInGameLevelSource? level = null, bool adsAvailable = false, bool leaderboard = false)
    {
        // An active controller is reused and a new one is made only when none is found. With two
        // of them, the buttons wired here could pause one while the game listens to the other.
        var pause = PauseController.FindActive() ?? new SceneObject("PauseController").AddComponent<PauseController>();
        var input = BuildInput(out var joystick);
        var tutorials = BuildTutorials();
        var parent = panels.Transform;
        // The arguments rely on C# evaluating them from left to right: BuildInGame sets arrow
        // before the next argument reads it, and BuildGameOver sets coins likewise. Reordering the
        // constructor's parameters would therefore need the calls moved out into statements.
        var s = new GameScreens(pause, input, joystick, tutorials, BuildLoading(parent), BuildInGame(parent, level, out var arrow), arrow,
            BuildGameOver(parent, adsAvailable, out var coins), coins, BuildMainMenu());
        // Both counters show the player's coins: one table of texts serves them.
        if (s.InGamePanel.Coins is { } hudCoins)
            coins.Texts = hudCoins.Texts;
        // The keys are the same constants PanelRoot gives the panels as object names, so a panel's
        // name in the scene tree equals the content type that opens it.
        panels.AddDefinition(GameContentTypes.LoadingPanel, s.LoadingPanel);
        panels.AddDefinition(GameContentTypes.InGamePanel, s.InGamePanel);
        panels.AddDefinition(GameContentTypes.GameOverPanel, s.GameOverPanel);
        // The menu hangs under a canvas of its own rather than under the manager's transform, yet
        // it is registered like the others so that navigation can open it by its type.
        panels.AddDefinition(CommonContentTypes.MainMenuPanel, s.MainMenuPanel);
        // The order from here on is forced by the data: BuildUpgradeChoice writes its layer into
        // the in-game panel, BuildSkillBar takes the container that call returns, and
        // BuildLeaderboard writes into the game-over panel.
        s.UpgradeChoice = BuildUpgradeChoice(pause, s.InGamePanel);
        s.SkillBar = BuildSkillBar(s.InGamePanel.Transform, s.UpgradeChoice);
        s.Leaderboard = BuildLeaderboard(s.GameOverPanel, leaderboard);
        return s;
    }

    /// <summary>A screen canvas of the game's look: the reference shape kept whole in any window.</summary>
    public static Canvas CreateCanvas(string name, int sortingOrder)
    {
        // Keeping the shape whole means the tighter side sets the scale: a 1920 × 1080 window
        // gives the smaller of 1920 / 1080 and 1080 / 1920, which is 0.5625. The canvas is then
        // wider than 1080 units, so things anchored to the left and right edges move apart while
        // centred ones stay together.
        return UiFactory.CreateCanvas(name, sortingOrder, ReferenceResolution, matchMode: ScreenMatchMode.Expand);
    }

    /// <summary>
    /// A coin counter of the game's look (a dark pill, the coin on its left, the gold amount on its right), 120 units
    /// high and <paramref name="width"/> wide, placed at <paramref name="anchor"/> of <paramref name="parent"/>.
    /// </summary>
    public static CurrencyElement CreateCoinCounter(Transform parent, Vector2 anchor, Vector2 position, float width, out Image coin, out Text amount,
        float fontSize = GamePalette.Heading)
    {
        // The image takes no raycasts, so a touch that starts on the counter goes through to what
        // lies beneath it. The coin and the amount below are set up the same way for the same
        // reason.
        var counter = UiFactory.CreateImage(parent, "Coin Counter", GamePalette.Shade, SpriteLibrary.Get("rounded"), ImageType.Sliced);
        counter.RaycastTarget = false;
        counter.RectTransform.Place(anchor, position, new Vector2(width, 120f));
        coin = UiFactory.CreateImage(counter.Transform, "Coin", Color.White, SpriteLibrary.Get("coin"));
        coin.RaycastTarget = false;
        coin.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(84f, 84f));
        amount = UiFactory.CreateText(counter.Transform, "Amount", "0", fontSize, GamePalette.Gold, TextAnchor.MiddleRight);
        amount.Bold = true;
        // One line whatever the amount: a long one grows leftwards over the pill rather than breaking in two.
        amount.Wrap = false;
        // The 136 is what the amount can't use: 24 of margin and 84 of coin on the left, a gap of
        // 4, and 24 of margin on the right. A width of 280 leaves 144 for the digits and 420
        // leaves 284; the width has to be above 136 for any room at all.
        amount.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(width - 136f, 100f));
        // Texts isn't set here, since a counter alone doesn't know of others; Build later points
        // the game-over counter at the HUD counter's table.
        var element = counter.SceneObject.AddComponent<CurrencyElement>();
        element.CurrencyText = amount;
        element.CoinContainer = counter.RectTransform;
        return element;
    }

    /// <summary>A hit-point bar on a world canvas above a unit, facing the camera.</summary>
    public static HpBarElement CreateHpBar(Transform unit, float height, Color fillColor)
    {
        var canvas = UiFactory.CreateWorldCanvas("HP Bar", new Vector2(150f, 22f), Vector3.Zero, 0.01f, unit);
        // The canvas is a child of the unit, so this local height is what lifts the bar above it
        // and makes it follow when the unit moves.
        canvas.Transform.LocalPosition = new Vector3(0f, height, 0f);
        canvas.SceneObject.AddComponent<BillboardHelper>();
        var back = UiFactory.CreateImage(canvas.Transform, "Back", new Color(0.05f, 0.05f, 0.08f, 0.85f));
        back.RectTransform.Stretch();
        var fill = UiFactory.CreateImage(canvas.Transform, "Fill", fillColor, null, ImageType.Filled);
        fill.FillMethod = FillMethod.Horizontal;
        fill.RectTransform.Stretch();
        // A 3-unit inset leaves a dark rim of the back plate visible: the fill is 144 × 16 inside
        // 150 × 22. It comes after Stretch, which gives the offsets the full plate to count from.
        fill.RectTransform.SetOffsets(new Vector2(3f, 3f), new Vector2(-3f, -3f));
        var bar = canvas.SceneObject.AddComponent<HpBarElement>();
        bar.FillImage = fill;
        return bar;
    }

    /// <summary>
    /// Builds the lowest canvas and returns the controller, with the joystick as a second result.
    /// Both components sit on the same full-screen catcher image, so a touch that hits it concerns
    /// both of them.
    /// </summary>
    private static InputController BuildInput(out FloatingJoystick joystick)
    {
        var canvas = CreateCanvas("Input", InputOrder);
        // The image is fully transparent but still a raycast target, which is its whole purpose.
        // Because its canvas sorts at -10, a touch reaches it when no raycast target on a higher
        // canvas is in the way.
        var catcher = UiFactory.CreateImage(canvas.Transform, "Touch Catcher", new Color(0f, 0f, 0f, 0f));
        catcher.RectTransform.Stretch();
        var background = UiFactory.CreateImage(catcher.Transform, "Joystick Background", new Color(1f, 1f, 1f, 0.22f), SpriteLibrary.Get("circle"));
        // The joystick's pictures take no raycasts; otherwise a finger on the background or the
        // handle would hit them instead of the catcher that carries the components.
        background.RaycastTarget = false;
        background.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 300f));
        var ring = UiFactory.CreateImage(background.Transform, "Ring", new Color(1f, 1f, 1f, 0.55f), SpriteLibrary.Get("ring"));
        ring.RaycastTarget = false;
        ring.RectTransform.Stretch();
        var handle = UiFactory.CreateImage(background.Transform, "Handle", new Color(1f, 1f, 1f, 0.8f), SpriteLibrary.Get("circle"));
        handle.RaycastTarget = false;
        // The handle is 130 wide in a background of 300, so its centre can move 150 - 65 = 85 from
        // the middle before its rim crosses the background's edge.
        handle.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(130f, 130f));

        var input = catcher.SceneObject.AddComponent<InputController>();
        input.RaycastCatcher = catcher;
        joystick = catcher.SceneObject.AddComponent<FloatingJoystick>();
        joystick.Background = background.RectTransform;
        joystick.Handle = handle.RectTransform;
        return input;
    }

    /// <summary>
    /// Builds three hints that differ in their component and hand position, and files them in the
    /// controller's dictionary by type. TutorialRoot makes the shared parts and returns each root
    /// hidden, while the canvas with the controller stays active.
    /// </summary>
    private static TutorialController BuildTutorials()
    {
        var canvas = CreateCanvas("Tutorials", TutorialOrder);
        var tutorials = canvas.SceneObject.AddComponent<TutorialController>();

        // Drag: the hand sweeps along the bottom of the screen, where the thumb steers.
        var drag = TutorialRoot(canvas.Transform, "Drag Tutorial", DragToMove, out var dragHand, out var dragText);
        var dragTutorial = drag.SceneObject.AddComponent<DragTutorial>();
        dragTutorial.HandImage = dragHand.Transform;
        dragTutorial.Text = dragText;
        // The path is a closed triangle: the last point repeats the first, so a hand that starts
        // the list over doesn't jump. Keep the two equal when changing the shape.
        Vector2[] points = [new(-240f, 260f), new(240f, 260f), new(0f, 400f), new(-240f, 260f)];
        var path = new RectTransform[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            // The points become small empty objects under the tutorial's root, anchored to the
            // bottom centre like the hand, so path and hand share one frame of reference at any
            // window size.
            path[i] = UiFactory.CreateElement(drag.Transform, "Path " + i);
            path[i].Place(new Vector2(0.5f, 0f), points[i], new Vector2(10f, 10f));
        }
        dragTutorial.PathTransforms = path;
        tutorials.TutorialDictionary[TutorialType.Drag] = dragTutorial;

        var tap = TutorialRoot(canvas.Transform, "Tap Tutorial", "Tap to play", out var tapHand, out var tapText);
        var tapTutorial = tap.SceneObject.AddComponent<TapTutorial>();
        tapTutorial.HandImage = tapHand.Transform;
        tapTutorial.Text = tapText;
        // Raises the hand from the 290 that TutorialRoot gives it to 380. The drag hint needs no
        // such line, as it has path points to follow.
        tapHand.RectTransform.AnchoredPosition = new Vector2(0f, 380f);
        tutorials.TutorialDictionary[TutorialType.Tap] = tapTutorial;

        var hold = TutorialRoot(canvas.Transform, "Hold Tutorial", "Hold to aim", out var holdHand, out var holdText);
        var point = UiFactory.CreateImage(hold.Transform, "Hold Point", new Color(1f, 0.82f, 0.25f, 0.5f), SpriteLibrary.Get("circle"));
        point.RaycastTarget = false;
        point.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(-10f, 380f), new Vector2(120f, 120f));
        // The point is created after the label and the hand, so it would cover them. Moving it to
        // the first place among its siblings puts it behind both.
        point.Transform.SetSiblingIndex(0);
        var holdTutorial = hold.SceneObject.AddComponent<HoldTutorial>();
        holdTutorial.HandImage = holdHand.Transform;
        holdTutorial.HoldPoint = point.Transform;
        holdTutorial.Text = holdText;
        holdHand.RectTransform.AnchoredPosition = new Vector2(0f, 380f);
        tutorials.TutorialDictionary[TutorialType.Hold] = holdTutorial;
        return tutorials;
    }

    /// <summary>
    /// Makes what the tutorials have in common, a full-screen root with a label pill and a hand,
    /// and passes hand and label back for the caller's component. The root is returned inactive, so
    /// callers add and wire their components on a hidden object.
    /// </summary>
    private static RectTransform TutorialRoot(Transform parent, string name, string text, out Image hand, out Text label)
    {
        var root = UiFactory.CreateElement(parent, name);
        root.Stretch();
        var pill = UiFactory.CreateImage(root.Transform, "Label Back", GamePalette.Shade, SpriteLibrary.Get("rounded"), ImageType.Sliced);
        pill.RaycastTarget = false;
        pill.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 560f), new Vector2(620f, 130f));
        label = UiFactory.CreateText(pill.Transform, "Label", text, GamePalette.Heading, GamePalette.Ink);
        label.Bold = true;
        label.RectTransform.Stretch();
        hand = UiFactory.CreateImage(root.Transform, "Hand", Color.White, GameSprites.Hand);
        hand.RaycastTarget = false;
        // The pivot assigned below comes after Place, so its value is the one that stays. In a
        // picture 190 wide and high it lies 89.3 from the left and 171 from the bottom, and that
        // point is what any later position moves.
        hand.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 290f), new Vector2(190f, 190f));
        // The fingertip, not the picture's centre, sits on the path.
        hand.RectTransform.Pivot = new Vector2(0.47f, 0.9f);
        root.SceneObject.SetActive(false);
        return root;
    }

    /// <summary>
    /// Common start of the four panels: a stretched root that is already inactive. Callers fill it
    /// while it is hidden, so nothing half built is seen, and nothing in this class activates it
    /// afterwards.
    /// </summary>
    private static RectTransform PanelRoot(Transform parent, string name)
    {
        var root = UiFactory.CreateElement(parent, name);
        root.Stretch();
        root.SceneObject.SetActive(false);
        return root;
    }

    /// <summary>
    /// The panel component needs no references, so it is simply added at the end; the one moving
    /// part, the spinner, is driven by the tween started here.
    /// </summary>
    private static LoadingPanel BuildLoading(Transform parent)
    {
        var root = PanelRoot(parent, GameContentTypes.LoadingPanel);
        var back = UiFactory.CreateImage(root.Transform, "Background", GamePalette.Night);
        back.RectTransform.Stretch();
        var title = UiFactory.CreateText(root.Transform, "Title", "QUILLMOOR", GamePalette.Title, GamePalette.Gold);
        title.Bold = true;
        title.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 260f), new Vector2(1000f, 170f));
        var tagline = UiFactory.CreateText(root.Transform, "Tagline", "Clear every floor of the tower", GamePalette.Body, GamePalette.Muted);
        tagline.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 140f), new Vector2(1000f, 80f));
        var ringBack = UiFactory.CreateImage(root.Transform, "Spinner Back", new Color(1f, 1f, 1f, 0.12f), SpriteLibrary.Get("ring"));
        ringBack.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -110f), new Vector2(170f, 170f));
        var ring = UiFactory.CreateImage(ringBack.Transform, "Spinner", GamePalette.Gold, SpriteLibrary.Get("ring"), ImageType.Filled);
        ring.FillMethod = FillMethod.Radial360;
        // A fill of 0.28 shows an arc of about 101 degrees, and the faint full ring behind it
        // marks the track the arc runs on.
        ring.FillAmount = 0.28f;
        ring.RectTransform.Stretch();
        // One turn takes 1.2 seconds, which is 300 degrees a second, and the negative angle turns
        // it clockwise. Linear easing matters: any other curve would slow down or speed up at the
        // seam between two turns and make the spinner pulse.
        ring.Transform.TweenRotateBy(Vector3.UnitZ, -360f, 1.2f, worldAxis: false).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental).SetUpdate(true);
        var label = UiFactory.CreateText(root.Transform, "Label", "Loading...", GamePalette.Body, GamePalette.Ink);
        label.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -270f), new Vector2(800f, 80f));
        return root.SceneObject.AddComponent<LoadingPanel>();
    }

    /// <summary>
    /// Builds the HUD and, on a separate canvas, the pause card. The level may be null and is
    /// handed as it is to both the arrow and the panel; whoever supplies it later has to set both.
    /// </summary>
    private static InGamePanel BuildInGame(Transform parent, IInGameLevelSource? level, out ArrowIndicatorElement arrow)
    {
        var root = PanelRoot(parent, GameContentTypes.InGamePanel);
        var r = root.Transform;

        // The top row: coins (left), level with the floor counter beneath (centre), pause (right), all in the band
        // above the enemy arrow's track; the offline badge sits below that track, at the bottom.
        var levelBack = UiFactory.CreateImage(r, "Level Back", GamePalette.Shade, SpriteLibrary.Get("rounded"), ImageType.Sliced);
        levelBack.RaycastTarget = false;
        // The centre column is stacked from the top edge: the level pill takes 45 to 165, the
        // floor counter 177 to 257, and the boss bar starts at 262. A taller pill means moving the
        // two below it.
        levelBack.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -45f), new Vector2(340f, 120f));
        var levelText = UiFactory.CreateText(levelBack.Transform, "Level Text", "LEVEL 1", GamePalette.Heading, GamePalette.Ink);
        levelText.Bold = true;
        Outline(levelText);
        levelText.RectTransform.Stretch();

        var floorBack = UiFactory.CreateImage(r, "Floor Counter", GamePalette.Shade, SpriteLibrary.Get("rounded"), ImageType.Sliced);
        floorBack.RaycastTarget = false;
        floorBack.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -177f), new Vector2(300f, 80f));
        var floorText = UiFactory.CreateText(floorBack.Transform, "Floor Text", "FLOOR 1/1", GamePalette.Small + 8f, GamePalette.Gold);
        floorText.Bold = true;
        Outline(floorText);
        floorText.RectTransform.Stretch();
        // Hidden from the start, and handed to the panel below as FloorCounter, so the pill and
        // its text appear and vanish together.
        floorBack.SceneObject.SetActive(false);

        var bossBar = BuildBossBar(r);

        // The font is 50 instead of the default because this pill is narrow and leaves 144 units
        // for the amount. The coin picture isn't needed here and is discarded, unlike in
        // BuildGameOver.
        var coins = CreateCoinCounter(r, new Vector2(0f, 1f), new Vector2(40f, -45f), 280f, out _, out var coinAmount, fontSize: 50f);
        Outline(coinAmount);

        // The badge is as wide as its line: the dot, the text and a margin each side.
        var offline = UiFactory.CreateImage(r, "Offline Badge", GamePalette.Shade, SpriteLibrary.Get("rounded"), ImageType.Sliced);
        offline.RaycastTarget = false;
        var offlineDot = UiFactory.CreateImage(offline.Transform, "Dot", GamePalette.Danger, SpriteLibrary.Get("circle"));
        offlineDot.RaycastTarget = false;
        offlineDot.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(24f, 24f));
        var offlineText = UiFactory.CreateText(offline.Transform, "Text", OfflineText, GamePalette.Small, GamePalette.Muted, TextAnchor.MiddleLeft);
        offlineText.Wrap = false;
        Outline(offlineText);
        offlineText.RectTransform.Stretch();
        offlineText.RectTransform.SetOffsets(new Vector2(70f, 0f), new Vector2(-30f, 0f));
        // The text and its wrapping are set before this, since the measured width depends on them.
        // The 100 is the 70 to the left of the text plus the 30 to its right. A line of 700 gives
        // a badge of 800, while one of 1000 is capped at 1040 so that 20 stays free on either side
        // of the reference width.
        float badgeWidth = MathF.Min(offlineText.PreferredWidth + 100f, ReferenceResolution.X - 40f);
        offline.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(badgeWidth, 72f));
        offline.SceneObject.SetActive(false);

        // A card under the top row, tapped away or gone by itself.
        var notice = UiFactory.CreateImage(r, "Reset Notice", new Color(0.07f, 0.09f, 0.16f, 0.92f), SpriteLibrary.Get("rounded"), ImageType.Sliced);
        notice.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -290f), new Vector2(940f, 230f));
        // The notice's image is left a raycast target, unlike the pills around it, because the
        // button needs the taps. The button isn't kept in a variable: the panel gets just the
        // scene object as ResetNotice.
        notice.SceneObject.AddComponent<Button>();
        var noticeText = UiFactory.CreateText(notice.Transform, "Text", ResetNoticeText, GamePalette.Small + 4f, GamePalette.Ink);
        noticeText.RaycastTarget = false;
        noticeText.RectTransform.Stretch();
        // The 60 at the bottom is kept for the hint, which starts at 16 and is 44 high. With 24 at
        // the top, the message has 146 of the card's 230.
        noticeText.RectTransform.SetOffsets(new Vector2(40f, 60f), new Vector2(-40f, -24f));
        var noticeHint = UiFactory.CreateText(notice.Transform, "Hint", "Tap to dismiss", GamePalette.Small - 6f, GamePalette.Muted);
        noticeHint.RaycastTarget = false;
        noticeHint.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(860f, 44f));
        notice.SceneObject.SetActive(false);

        var banner = UiFactory.CreateText(r, "Floor Cleared", "FLOOR 1 CLEARED!", GamePalette.Banner, GamePalette.Gold);
        banner.Bold = true;
        // The banner shows over the bright floor: a dark outline keeps the gold readable.
        banner.OutlineColor = new Color(0.16f, 0.1f, 0.04f, 0.95f);
        // Set by hand instead of through Outline, because the banner has its own colour and a
        // width of 5 where the helper uses 3.
        banner.OutlineWidth = 5f;
        banner.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 380f), new Vector2(1040f, 170f));
        banner.SceneObject.SetActive(false);

        var arrowRoot = UiFactory.CreateElement(r, "Enemy Arrow");
        // The component goes on this full-screen parent and the picture is its child, so the
        // parent's rectangle can serve as the area the arrow moves in.
        arrowRoot.Stretch();
        var arrowImage = UiFactory.CreateImage(arrowRoot.Transform, "Arrow", GamePalette.Danger, GameSprites.Chevron);
        arrowImage.RaycastTarget = false;
        arrowImage.RectTransform.Place(new Vector2(0f, 0f), Vector2.Zero, new Vector2(150f, 150f));
        // With the anchor in the lower left corner and the pivot in the middle, a position is read
        // as the arrow's centre measured from that corner, and a rotation turns the arrow on the
        // spot.
        arrowImage.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        arrow = arrowRoot.SceneObject.AddComponent<ArrowIndicatorElement>();
        arrow.Level = level;

        // The pause button (top right) and, while paused, a full-screen pause card whose play button resumes.
        var pauseButton = UiFactory.CreateImage(r, "Pause Button", GamePalette.Shade, SpriteLibrary.Get("circle"));
        pauseButton.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-40f, -40f), new Vector2(130f, 130f));
        pauseButton.SceneObject.AddComponent<Button>();
        var bars = UiFactory.CreateImage(pauseButton.Transform, "Pause Icon", GamePalette.Ink, GameSprites.PauseBars);
        bars.RaycastTarget = false;
        bars.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70f, 70f));

        // The card sits on a canvas of its own above the tutorials' hints; the panel shows that canvas only while it is open.
        var pauseLayer = CreateCanvas("Pause Card", MenuOrder);
        // Two switches have to be on for the card to show: this canvas, held by the panel as
        // PauseLayer, and the card inside it, held by the two button elements as PlayIcon. Both
        // start off.
        pauseLayer.SceneObject.SetActive(false);
        var paused = UiFactory.CreateImage(pauseLayer.Transform, "Paused", new Color(0.03f, 0.04f, 0.08f, 0.72f));
        paused.RectTransform.Stretch();
        var pausedTitle = UiFactory.CreateText(paused.Transform, "Title", "PAUSED", GamePalette.Title, GamePalette.Ink);
        pausedTitle.Bold = true;
        pausedTitle.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 250f), new Vector2(900f, 170f));
        var play = UiFactory.CreateImage(paused.Transform, "Play Button", GamePalette.Go, SpriteLibrary.Get("circle"));
        play.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(260f, 260f));
        play.SceneObject.AddComponent<Button>();
        var triangle = UiFactory.CreateImage(play.Transform, "Play Icon", GamePalette.Ink, GameSprites.PlayTriangle);
        triangle.RaycastTarget = false;
        // Moved 12 to the right because a triangle carries most of its area near its flat side and
        // looks off-centre when its box is centred.
        triangle.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(12f, 0f), new Vector2(140f, 140f));
        var resume = UiFactory.CreateText(paused.Transform, "Hint", "Tap to resume", GamePalette.Body, GamePalette.Muted);
        resume.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -230f), new Vector2(900f, 80f));
        paused.SceneObject.SetActive(false);

        var pauseElement = pauseButton.SceneObject.AddComponent<PauseButtonElement>();
        pauseElement.PauseIcon = bars.SceneObject;
        // PlayIcon is the whole pause card here, not the small triangle, and PauseIcon is the bars
        // without their round button. Both elements get the same two objects, so pausing and
        // resuming switch the same pair.
        pauseElement.PlayIcon = paused.SceneObject;
        var playElement = play.SceneObject.AddComponent<PlayButtonElement>();
        playElement.PauseIcon = bars.SceneObject;
        playElement.PlayIcon = paused.SceneObject;

        var panel = root.SceneObject.AddComponent<InGamePanel>();
        panel.LevelText = levelText;
        panel.FloorClearedText = banner;
        panel.FloorText = floorText;
        panel.FloorCounter = floorBack.SceneObject;
        panel.Coins = coins;
        panel.OfflineBadge = offline.SceneObject;
        panel.ResetNotice = notice.SceneObject;
        panel.Level = level;
        panel.PauseLayer = pauseLayer.SceneObject;
        panel.BossBar = bossBar;
        return panel;
    }

    // Under the floor counter: "BOSS" over a wide red bar, shown only while a boss lives.
    private static BossBarElement BuildBossBar(Transform parent)
    {
        // The holder stays active and carries the component, while the inner bar is what gets
        // hidden. If the component sat on the hidden object itself, it would be inactive along
        // with it.
        var holder = UiFactory.CreateElement(parent, "Boss Bar");
        // The height of 92 is the label's 40 at the top, the bar's 46 at the bottom and a gap of 6
        // between them.
        holder.Place(new Vector2(0.5f, 1f), new Vector2(0f, -262f), new Vector2(760f, 92f));
        var bar = UiFactory.CreateElement(holder.Transform, "Bar");
        bar.Stretch();
        var label = UiFactory.CreateText(bar.Transform, "Label", "BOSS", GamePalette.Small, GamePalette.Danger);
        label.Bold = true;
        Outline(label);
        label.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, 0f), new Vector2(760f, 40f));
        var back = UiFactory.CreateImage(bar.Transform, "Back", GamePalette.Shade, SpriteLibrary.Get("rounded"), ImageType.Sliced);
        back.RaycastTarget = false;
        back.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(760f, 46f));
        var fill = UiFactory.CreateImage(back.Transform, "Fill", GamePalette.Danger);
        fill.RaycastTarget = false;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RectTransform.Stretch();
        // Set in by 8 on each side, the fill is 744 × 30 at full health, with the dark plate as
        // its border.
        fill.RectTransform.SetOffsets(new Vector2(8f, 8f), new Vector2(-8f, -8f));
        bar.SceneObject.SetActive(false);
        var element = holder.SceneObject.AddComponent<BossBarElement>();
        element.Bar = bar.SceneObject;
        element.FillImage = fill;
        return element;
    }

    /// <summary>
    /// The canvas stays active and empty to the eye; it is the panel root under it that is hidden
    /// and later shown. It shares MenuOrder with the pause card, above the tutorials and the
    /// upgrade choice.
    /// </summary>
    private static MainMenuPanel BuildMainMenu()
    {
        var canvas = CreateCanvas("Main Menu", MenuOrder);
        var root = PanelRoot(canvas.Transform, CommonContentTypes.MainMenuPanel);
        var r = root.Transform;
        // The frozen level stays faintly visible behind the menu; the background also keeps clicks off the world.
        var back = UiFactory.CreateImage(r, "Background", GamePalette.Night.WithAlpha(0.96f));
        back.RectTransform.Stretch();
        var title = UiFactory.CreateText(r, "Title", "QUILLMOOR", GamePalette.Title, GamePalette.Gold);
        title.Bold = true;
        title.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 560f), new Vector2(1000f, 170f));
        var tagline = UiFactory.CreateText(r, "Tagline", "Clear every floor of the tower", GamePalette.Body, GamePalette.Muted);
        tagline.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 440f), new Vector2(1000f, 80f));

        // The buttons are 150 high and 180 apart, at 200, 20 and -160, so the gaps are 30. The
        // lowest ends at -235, well above the keys box, which starts at -320.
        var resume = MenuButton(r, "Resume", "RESUME", GamePalette.Go, 200f);
        var settings = MenuButton(r, "Settings", "SETTINGS", new Color(0.22f, 0.3f, 0.5f), 20f);
        var quit = MenuButton(r, "Quit", "QUIT", GamePalette.Danger, -160f);

        var keysBack = UiFactory.CreateImage(r, "Keys Back", GamePalette.Shade, SpriteLibrary.Get("rounded"), ImageType.Sliced);
        keysBack.RaycastTarget = false;
        keysBack.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -470f), new Vector2(940f, 300f));
        var steer = UiFactory.CreateText(keysBack.Transform, "Steer", "Drag, WASD, arrows or a stick to move", 42f, GamePalette.Ink);
        steer.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(900f, 70f));
        var keys = UiFactory.CreateText(keysBack.Transform, "Keys", KeysHelp, 38f, GamePalette.Muted);
        keys.LineSpacing = 1.15f;
        // The box is 300 high: the steering line takes 40 to 110 from the top and these two lines
        // of keys 40 to 170 from the bottom, which leaves 20 between them. A third line in
        // KeysHelp would need a taller box.
        keys.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(900f, 130f));
        var hint = UiFactory.CreateText(r, "Quit Hint", "Press Esc twice to quit", 38f, GamePalette.Muted);
        hint.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -700f), new Vector2(900f, 70f));

        var panel = root.SceneObject.AddComponent<MainMenuPanel>();
        panel.ResumeButton = resume;
        panel.SettingsButton = settings;
        panel.QuitButton = quit;
        return panel;
    }

    /// <summary>
    /// Fixes the size, the column and the font, so the menu's buttons differ in name, label, colour
    /// and height on the screen alone.
    /// </summary>
    private static Button MenuButton(Transform parent, string name, string label, Color color, float y)
    {
        var button = UiFactory.CreateButton(parent, name, label, color, GamePalette.Ink, GamePalette.Heading);
        button.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(640f, 150f));
        return button;
    }

    /// <summary>
    /// Gives HUD texts the same thin dark edge, since they lie over the moving level with little or
    /// no background.
    /// </summary>
    private static void Outline(Text text)
    {
        text.OutlineColor = GamePalette.Outline;
        text.OutlineWidth = 3f;
    }

    /// <summary>
    /// Builds both reward groups whatever adsAvailable says; the flag is passed on to the panel,
    /// and both groups stay hidden here. The coin counter is returned as well, because Build has to
    /// share its texts with the HUD.
    /// </summary>
    private static GameOverPanel BuildGameOver(Transform parent, bool adsAvailable, out CurrencyElement coins)
    {
        var root = PanelRoot(parent, GameContentTypes.GameOverPanel);
        var r = root.Transform;
        var back = UiFactory.CreateImage(r, "Background", new Color(0.05f, 0.06f, 0.12f, 0.9f));
        back.RectTransform.Stretch();
        // Added early, unlike in the in-game panel, because BuildPlainGroup and BuildAdGroup write
        // their objects straight into it.
        var panel = root.SceneObject.AddComponent<GameOverPanel>();
        panel.AdsAvailable = adsAvailable;
        panel.IsLeaderboardActive = false;
        panel.VictoryEmoji = GameSprites.HappyFace;
        panel.DefeatEmoji = GameSprites.SadFace;

        // Top area: the coin counter, dropping in from above.
        var top = UiFactory.CreateElement(r, "Top Area");
        top.AnchorMin = new Vector2(0f, 1f);
        top.AnchorMax = new Vector2(1f, 1f);
        top.Pivot = new Vector2(0.5f, 1f);
        // The anchors span the full width, so the 0 means "as wide as the parent" and not an empty
        // strip; the 200 is a real height, as both vertical anchors are the same. The pivot at the
        // top edge makes the vertical position count from there.
        top.SizeDelta = new Vector2(0f, 200f);
        top.AnchoredPosition = new Vector2(0f, GameOverPanel.TopAreaRestY);
        panel.TopArea = top;
        coins = CreateCoinCounter(top.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -10f), 420f, out var counterCoin, out _);
        panel.CurrencyElementArea = coins.CoinContainer;

        var message = UiFactory.CreateText(r, "End Message", "LEVEL 1\nCOMPLETED!", GamePalette.Title, GamePalette.Ink);
        message.Bold = true;
        message.LineSpacing = 0.95f;
        message.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 560f), new Vector2(1040f, 300f));
        panel.LevelCompleteMessage = message;

        var emojiArea = UiFactory.CreateElement(r, "Emoji Area");
        emojiArea.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520f, 520f));
        // The area switches rays and face together. It starts hidden, like the league table, which
        // can take its place.
        emojiArea.SceneObject.SetActive(false);
        var rays = UiFactory.CreateImage(emojiArea.Transform, "Rays", new Color(1f, 0.85f, 0.35f, 0.55f), GameSprites.Rays);
        rays.RaycastTarget = false;
        rays.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620f, 620f));
        var emoji = UiFactory.CreateImage(emojiArea.Transform, "Emoji", Color.White, GameSprites.HappyFace);
        emoji.RaycastTarget = false;
        emoji.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(340f, 340f));
        panel.EmojiArea = emojiArea;
        panel.EmojiBackground = rays.RectTransform;
        panel.EmojiImage = emoji;

        BuildPlainGroup(r, panel);
        BuildAdGroup(r, panel);

        // Created after the two reward groups, so the flying coins pass in front of their amounts
        // and buttons.
        var flight = UiFactory.CreateElement(r, "Moving Coins");
        flight.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10f, 10f));
        var animator = flight.SceneObject.AddComponent<MovingCoinAnimator>();
        // A fixed set of twelve coins is made in advance and kept hidden, so a flight can reuse
        // them instead of creating objects while the panel is animating.
        for (int i = 0; i < 12; i++)
        {
            var coin = UiFactory.CreateImage(flight.Transform, "Coin " + i, Color.White, SpriteLibrary.Get("coin"));
            coin.RaycastTarget = false;
            coin.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(76f, 76f));
            coin.SceneObject.SetActive(false);
            animator.Coins.Add(coin);
        }
        // The target is the coin picture inside the top counter, not the counter itself, so the
        // flight ends on the coin.
        animator.TargetPosition = counterCoin.RectTransform;
        panel.MovingCoin = animator;
        return panel;
    }

    /// <summary>
    /// The group for a claim without an ad. Its parts are handed over in one NonAdGroup object, and
    /// showing the group is a matter of switching GroupMainObject, since the amount and the button
    /// are its children.
    /// </summary>
    private static void BuildPlainGroup(Transform r, GameOverPanel panel)
    {
        var group = UiFactory.CreateElement(r, "Plain Group");
        group.Stretch();
        group.SceneObject.SetActive(false);
        var earned = UiFactory.CreateElement(group.Transform, "Earned Amount");
        earned.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -380f), new Vector2(560f, 130f));
        var coin = UiFactory.CreateImage(earned.Transform, "Coin", Color.White, SpriteLibrary.Get("coin"));
        coin.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(110f, 110f));
        var text = UiFactory.CreateText(earned.Transform, "Amount", "+0", GamePalette.Reward, GamePalette.Gold, TextAnchor.MiddleLeft);
        text.Bold = true;
        text.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(180f, 0f), new Vector2(380f, 130f));
        var claim = UiFactory.CreateButton(group.Transform, "Claim", "CLAIM", GamePalette.Go, GamePalette.Ink, GamePalette.Heading);
        claim.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -600f), new Vector2(600f, 170f));
        panel.UiGroupWithNoAd = new GameOverPanel.NonAdGroup
        {
            EarnedAmountArea = earned,
            GroupMainObject = group.SceneObject,
            ClaimButton = claim,
            EarnedAmountText = text,
            InitialCoinTransform = coin.RectTransform,
        };
    }

    private static void BuildAdGroup(Transform r, GameOverPanel panel)
    {
        var group = UiFactory.CreateElement(r, "Ad Group");
        group.Stretch();
        group.SceneObject.SetActive(false);

        var area = UiFactory.CreateElement(group.Transform, "Multiplier Area");
        area.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -260f), new Vector2(900f, 110f));
        // The values rise to the middle and fall again, so the best one is a single field in the
        // centre. The colours are matched by index, so both arrays must have the same length; a
        // shorter colour list would throw in the loop.
        int[] values = [2, 3, 5, 3, 2];
        Color[] colors = [GamePalette.Muted, GamePalette.Go, GamePalette.Gold, GamePalette.Go, GamePalette.Muted];
        var fields = new GameOverPanel.MultiplierField[values.Length];
        for (int i = 0; i < values.Length; i++)
        {
            var f = UiFactory.CreateImage(area.Transform, "Field " + i, colors[i], SpriteLibrary.Get("rounded"), ImageType.Sliced);
            // The five centres are at 90, 270, 450, 630 and 810, which fills the area's 900. A
            // field is 172 wide, so 8 stays free between neighbours. The centred pivot on the next
            // line is what makes these numbers centres.
            f.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(90f + i * 180f, 0f), new Vector2(172f, 100f));
            f.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
            var label = UiFactory.CreateText(f.Transform, "Label", "x" + values[i], GamePalette.Body, GamePalette.Night);
            label.Bold = true;
            label.RectTransform.Stretch();
            // The multiplier is stored as a number next to its field and label, so the panel
            // needn't read it back from the "x2" text.
            fields[i] = new GameOverPanel.MultiplierField(f.RectTransform, label, values[i]);
        }
        var start = UiFactory.CreateElement(area.Transform, "Gauge Start");
        // The two ends are 440 to either side of the middle. The outer fields reach to 446, so a
        // gauge between the ends stays above the fields. The gauge itself starts on the left end.
        start.Place(new Vector2(0.5f, 0.5f), new Vector2(-440f, 80f), new Vector2(10f, 10f));
        var end = UiFactory.CreateElement(area.Transform, "Gauge End");
        end.Place(new Vector2(0.5f, 0.5f), new Vector2(440f, 80f), new Vector2(10f, 10f));
        var gauge = UiFactory.CreateImage(area.Transform, "Gauge", GamePalette.Ink, GameSprites.Chevron);
        gauge.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-440f, 80f), new Vector2(70f, 70f));
        // A quarter turn clockwise: what points to the right in the picture points down at the
        // fields afterwards.
        gauge.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);

        var earned = UiFactory.CreateElement(group.Transform, "Earned Amount");
        earned.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -420f), new Vector2(560f, 110f));
        var coin = UiFactory.CreateImage(earned.Transform, "Coin", Color.White, SpriteLibrary.Get("coin"));
        coin.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(90f, 90f));
        var text = UiFactory.CreateText(earned.Transform, "Amount", "+0", GamePalette.Heading, GamePalette.Gold, TextAnchor.MiddleLeft);
        text.Bold = true;
        text.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(180f, 0f), new Vector2(360f, 110f));

        var claim = UiFactory.CreateButton(group.Transform, "Claim", "", GamePalette.Go, GamePalette.Ink, GamePalette.Heading);
        claim.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -590f), new Vector2(600f, 160f));
        // UiFactory.CreateButton always gives a button its label text.
        var claimLabel = claim.GetComponentInChildren<Text>(includeInactive: true)!;
        claimLabel.Value = "CLAIM";
        // The large inset on the right pushes the word to the left and keeps the right part of the
        // button for the multiplied amount, which is a second text aligned to the right.
        claimLabel.RectTransform.SetOffsets(new Vector2(30f, 0f), new Vector2(-230f, 0f));
        var multiplied = UiFactory.CreateText(claim.Transform, "Multiplied", "0", GamePalette.Heading, GamePalette.Ink, TextAnchor.MiddleRight);
        multiplied.Bold = true;
        multiplied.RectTransform.Stretch();
        multiplied.RectTransform.SetOffsets(new Vector2(300f, 0f), new Vector2(-40f, 0f));
        panel.MultipliedAmountText = multiplied;

        // A child of the panel and not of the ad group, so it has its own switch and can appear at
        // another moment than the group. The button's colour has no opacity, which leaves just the
        // words visible.
        var reject = UiFactory.CreateButton(r, "No Thanks", "NO THANKS", new Color(0f, 0f, 0f, 0f), GamePalette.Muted, GamePalette.Body);
        reject.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -760f), new Vector2(420f, 100f));
        reject.SceneObject.SetActive(false);
        panel.RejectButton = reject;

        panel.MultiplierFields = fields;
        // Start and end are passed as objects rather than numbers, so the gauge's path can be read
        // from the layout and follows it if the area is moved.
        panel.UiGroupWithAd = new GameOverPanel.AdGroup
        {
            MultiplierArea = area,
            EarnedAmountArea = earned,
            GroupMainObject = group.SceneObject,
            EarnedAmountText = text,
            ClaimButton = claim,
            MultiplierGauge = gauge.RectTransform,
            MultiplierGaugeStartPos = start,
            MultiplierGaugeEndPos = end,
            InitialCoinTransform = coin.RectTransform,
        };
    }
}
