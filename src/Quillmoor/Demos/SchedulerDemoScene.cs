/*
 * Lays out the scheduler demo's screen and connects it to its driver. Build creates the canvas and
 * headings, then the driver, and then the controls, since the pause button and the rows take the
 * driver's methods as click handlers. The created texts and rows are handed back to the driver
 * through its properties, and from then on the driver alone updates them.
 */
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Ui;

namespace Quillmoor.App.Demos;

/// <summary>
/// The SDK's routine scheduler on screen: one live row per kind of call (a delayed call in game time and one in real
/// time, a keyed routine stopped by its key, a condition wait, end-of-frame work), a button that pauses game time
/// so the two delayed calls part ways, and a restart button on every row.
/// </summary>
internal static class SchedulerDemoScene
{
    public const string TimeScaleButton = "TimeScale";

    /// <summary>
    /// The first row sits 430 below the top edge. With a height of 260 and a gap of 20, the rows
    /// follow at -710, -990, -1270 and -1550, and the last one ends at -1810.
    /// </summary>
    private const float RowsTop = -430f;
    private const float RowGap = 20f;

    private static readonly Color _night = new(0.07f, 0.09f, 0.15f);
    private static readonly Color _ink = new(0.94f, 0.95f, 0.98f);
    private static readonly Color _muted = new(0.62f, 0.67f, 0.78f);
    private static readonly Color _accent = new(0.98f, 0.7f, 0.22f);
    private static readonly Color _sky = new(0.35f, 0.7f, 1f);
    private static readonly Color _go = new(0.35f, 0.85f, 0.5f);
    private static readonly Color _rose = new(1f, 0.45f, 0.5f);
    private static readonly Color _violet = new(0.7f, 0.55f, 1f);

    public static SceneDefinition Definition { get; } = new("SchedulerDemo", Build);

    private static void Build()
    {
        var canvas = UiFactory.CreateCanvas("Scheduler");
        var root = canvas.Transform;
        var back = UiFactory.CreateImage(root, "Background", _night);
        back.RectTransform.Stretch();

        var title = UiFactory.CreateText(root, "Title", "ROUTINE SCHEDULER", 78f, _accent);
        title.Bold = true;
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(1000f, 100f));
        var subtitle = UiFactory.CreateText(root, "Subtitle", "CoroutineController runs every routine on one persistent worker", 34f, _muted);
        subtitle.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(1000f, 50f));

        var driver = new SceneObject("Demo").AddComponent<SchedulerDemoDriver>();
        // Starts empty; the driver writes the first reading in its Update.
        var clock = UiFactory.CreateText(root, "Clock", "", 36f, _ink);
        clock.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -215f), new Vector2(1000f, 50f));
        driver.Clock = clock;
        // The label has to match what ToggleTimeScale writes at a running time scale, as the
        // driver does not set it until the first toggle.
        var scale = UiFactory.CreateButton(root, TimeScaleButton, "PAUSE GAME TIME", _accent, _night, 44f);
        scale.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -290f), new Vector2(620f, 110f));
        scale.OnClick.AddListener(driver.ToggleTimeScale);
        // Fetches the text the button factory created inside the button, so the driver can reword
        // it without knowing the button itself.
        driver.ScaleLabel = scale.GetComponentInChildren<Text>();

        float top = RowsTop;
        // Local function that shares the top variable with Build: each call places a row and then
        // moves top down by 280, so the order of the calls below is the order on screen.
        SchedulerDemoRow Row(string name, string label, string call, Color fill, Action restart)
        {
            var row = new SchedulerDemoRow(root, name, label, call, fill, top, restart);
            top -= SchedulerDemoRow.Height + RowGap;
            return row;
        }
        // The title takes its seconds from the driver's constant, without decimals, but the call
        // text spells out the 2. Changing GameDelay, or RealDelay for the next row, means editing
        // that text too.
        driver.GameRow = Row("GameTime", $"Wait {SchedulerDemoDriver.GameDelay:0} s of game time",
            "DoAfterGivenTime(2, action, key, ignoreTimeScale: false)", _accent, driver.RestartGameTime);
        driver.RealRow = Row("RealTime", $"Wait {SchedulerDemoDriver.RealDelay:0} s of real time",
            "DoAfterGivenTime(2, action, key)  ·  goes on while paused", _sky, driver.RestartRealTime);
        driver.KeyedRow = Row("Keyed", "Keyed routine, stopped by key",
            "StartCoroutine(routine, key)  ·  StopCoroutine(key)", _rose, driver.RestartKeyed);
        // The call text paraphrases the driver's condition, which tests _charge >= 1; keep the two
        // in agreement.
        driver.ConditionRow = Row("Condition", "Wait until the bar is full",
            "DoAfterCondition(() => charge >= 1, action, key)", _go, driver.RestartCondition);
        driver.FrameEndRow = Row("FrameEnd", "Work at the end of each frame",
            "yield return WaitForEndOfFrame  ·  keyed routine", _violet, driver.RestartFrameEnd);

        // Anchored to the bottom edge, unlike the rows, so it does not move when rows are added or
        // resized.
        var hint = UiFactory.CreateText(root, "Hint", "Esc restarts every row at time scale 1", 34f, _muted);
        hint.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(1000f, 50f));
        DemoOverlays.Add();
    }
}
