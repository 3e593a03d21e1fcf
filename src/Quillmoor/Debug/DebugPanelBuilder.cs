/*
 * Lays out the debug overlay in code and wires it to its DebugPanel. AddTo creates a hidden root,
 * a card and the view, then works down the card row by row, with a running y offset that Row
 * lowers after each one. Clicks call methods on the view, which writes its results into the Text
 * objects assigned to its properties here. The view skips a property left null without an error,
 * so a row whose text is not assigned just stays blank.
 */
using System.Numerics;
using Game.ZettaTemplates.UI.Common;
using Quillmoor.Engine;
using Quillmoor.Engine.Ui;
using ZettaNavigation;

namespace Quillmoor.App.Debug;

/// <summary>Builds the debug panel in the common look: a dark card of labelled rows, each with its buttons.</summary>
internal static class DebugPanelBuilder
{
    private const float CardWidth = 1000f;
    private const float RowHeight = 96f;
    private const float SmallText = 34f;
    private static readonly Color _label = new(0.7f, 0.74f, 0.82f);
    private static readonly Color _button = new(0.24f, 0.29f, 0.42f);

    /// <summary>Builds the panel, inactive, under the overlays' object and registers it.</summary>
    public static DebugPanel AddTo(OverlayManager overlays)
    {
        var root = UiFactory.CreateElement(overlays.Transform, DebugPanel.Type);
        root.Stretch();
        // Hidden before the view is attached, and nothing below shows it again.
        root.SceneObject.SetActive(false);
        var card = UiFactory.CreateImage(root.Transform, "Card", CommonScreens.DarkCard.WithAlpha(0.86f), SpriteLibrary.Get("rounded"), ImageType.Sliced);
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CardWidth, 1760f));
        var t = card.Transform;
        // Created ahead of the rows because their click handlers capture it and their texts are
        // stored on it.
        var view = root.SceneObject.AddComponent<DebugPanel>();

        var title = UiFactory.CreateText(t, "Title", "DEBUG", CommonScreens.TitleSize, CommonScreens.Accent);
        title.Bold = true;
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(600f, 90f));
        view.CloseButton = CommonScreens.ActionButton(t, "Close", "X", CommonScreens.Stop, Color.White, new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(100f, 100f), 46f);
        // Tall enough for the three lines that BuildLine returns.
        view.BuildText = Line(t, "Build", -140f, 150f, 27f);
        view.BuildText.Color = _label;
        view.FiguresText = Line(t, "Figures", -300f, 90f, 32f);

        float y = -410f;
        view.UpgradeText = Row(t, "Upgrade", ref y, out var row);
        Small(row, "<", 0).OnClick.AddListener(() => view.StepUpgrade(-1));
        Small(row, ">", 1).OnClick.AddListener(() => view.StepUpgrade(1));
        Action(row, "GRANT").OnClick.AddListener(view.GrantUpgrade);

        view.LevelText = Row(t, "Player level", ref y, out row);
        Small(row, "-", 0).OnClick.AddListener(() => view.StepLevel(-1));
        Small(row, "+", 1).OnClick.AddListener(() => view.StepLevel(1));
        Action(row, "PLAY IT").OnClick.AddListener(view.PlayLevel);

        // The returned value text is dropped and stays empty, since the two wide buttons cover its
        // column.
        Row(t, "Switches", ref y, out row);
        var god = Wide(row, "God", 0, 300f);
        god.OnClick.AddListener(view.ToggleGodMode);
        // The button's own label doubles as the state display: the view replaces "God" with "GOD:
        // ON" or "GOD: OFF" when it opens and after each command.
        view.GodModeText = LabelOf(god);
        var offline = Wide(row, "Offline", 320f, 300f);
        offline.OnClick.AddListener(view.ToggleOffline);
        view.OfflineText = LabelOf(offline);

        // Id and group share one step method, each row passing 0 for the other's change; SEND on
        // the second row sends both values.
        view.AbIdText = Row(t, "A/B test id", ref y, out row);
        Small(row, "-", 0).OnClick.AddListener(() => view.StepAbTest(-1, 0));
        Small(row, "+", 1).OnClick.AddListener(() => view.StepAbTest(1, 0));
        view.AbGroupText = Row(t, "A/B group", ref y, out row);
        Small(row, "-", 0).OnClick.AddListener(() => view.StepAbTest(0, -1));
        Small(row, "+", 1).OnClick.AddListener(() => view.StepAbTest(0, 1));
        Action(row, "SEND").OnClick.AddListener(view.SendAbTest);

        view.LeagueText = Row(t, "League", ref y, out row);
        Small(row, "-", 0).OnClick.AddListener(() => view.StepLeague(-1, 0));
        Small(row, "+", 1).OnClick.AddListener(() => view.StepLeague(1, 0));
        view.PlaceText = Row(t, "Place", ref y, out row);
        Small(row, "-", 0).OnClick.AddListener(() => view.StepLeague(0, -1));
        Small(row, "+", 1).OnClick.AddListener(() => view.StepLeague(0, 1));
        Action(row, "SET").OnClick.AddListener(view.SetLeague);

        Row(t, "Analytics", ref y, out row);
        Wide(row, "SEND TEST EVENT", 0, 620f).OnClick.AddListener(view.SendTestEvent);

        view.SceneText = Row(t, "Demo scene", ref y, out row);
        Small(row, "<", 0).OnClick.AddListener(() => view.StepScene(-1));
        Small(row, ">", 1).OnClick.AddListener(() => view.StepScene(1));
        Action(row, "OPEN").OnClick.AddListener(view.OpenScene);

        Row(t, "Session", ref y, out row);
        Wide(row, "SAVE RECORDING", 0, 620f).OnClick.AddListener(view.SaveRecording);

        Row(t, "Stored data", ref y, out row);
        var clear = Wide(row, "CLEAR + RESTART", 0, 620f, CommonScreens.Stop);
        clear.OnClick.AddListener(view.PressClear);
        // The view's Update rewrites this label, switching to the confirmation prompt while the
        // clear is armed and then back to its own copy of the caption, so a new caption must be
        // changed there too.
        view.ClearText = LabelOf(clear);

        // Eleven rows of 104 have taken y from -410 to -1554, so this line sits at -1584 on the
        // 1760-high card; another row pushes it down by 104.
        view.StatusText = Line(t, "Status", y - 30f, 80f, 34f);
        view.StatusText.Color = CommonScreens.Accent;
        overlays.AddDefinition(DebugPanel.Type, view);
        return view;
    }

    // A labelled row (940 wide): the label, a value text, two small stepping buttons and an action button.
    private static Text Row(Transform card, string label, ref float y, out RectTransform row)
    {
        // Columns run from the row's left edge: label 10 to 290, value 290 to 560, stepping
        // buttons 560 to 710, action button 730 to 940.
        row = UiFactory.CreateElement(card, label);
        row.Place(new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(CardWidth - 60f, RowHeight));
        var name = UiFactory.CreateText(row.Transform, "Label", label, SmallText, _label, TextAnchor.MiddleLeft);
        name.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(280f, RowHeight));
        var value = UiFactory.CreateText(row.Transform, "Value", "", SmallText, CommonScreens.Pale, TextAnchor.MiddleLeft);
        value.Bold = true;
        value.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(290f, 0f), new Vector2(270f, RowHeight));
        y -= RowHeight + 8f;
        return value;
    }

    /// <summary>
    /// Slot 0 starts at 560 and slot 1 at 640, which leaves a gap of 10 between the 70-wide
    /// buttons.
    /// </summary>
    private static ZetButton Small(RectTransform row, string label, int slot) => Place(row, label, 560f + slot * 80f, 70f, _button);

    private static ZetButton Action(RectTransform row, string label) => Place(row, label, 730f, 210f, CommonScreens.Go);

    // A wide button over the value column and the buttons', from an offset into it.
    private static ZetButton Wide(RectTransform row, string label, float from, float width, Color? colour = null) =>
        Place(row, label, 290f + from, width, colour ?? _button);

    private static ZetButton Place(RectTransform row, string label, float left, float width, Color colour) =>
        CommonScreens.ActionButton(row.Transform, label, label, colour, Color.White,
            new Vector2(0f, 0.5f), new Vector2(left, 0f), new Vector2(width, 80f), SmallText);

    /// <summary>
    /// Inactive objects must be included because the panel is still hidden while it is being built;
    /// without that the label would not be found and this would throw.
    /// </summary>
    private static Text LabelOf(ZetButton button) =>
        button.GetComponentInChildren<Text>(includeInactive: true) ?? throw new InvalidOperationException($"Button '{button.SceneObject.Name}' has no label.");

    private static Text Line(Transform card, string name, float y, float height, float size)
    {
        var text = UiFactory.CreateText(card, name, "", size, CommonScreens.Pale);
        text.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(CardWidth - 80f, height));
        return text;
    }
}
