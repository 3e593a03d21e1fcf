/*
 * Builds one card of the scheduler demo and updates it on request. The constructor lays out the
 * texts, the bar and the restart button under a given parent; afterwards the owner calls Show with
 * fresh values, typically each frame. The row remembers the last count and status it displayed, so
 * the texts are written only on a change, while the bar is set on every call. It keeps no timing
 * of its own.
 */
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Ui;

namespace Quillmoor.App.Demos;

/// <summary>One row of the scheduler demo: what the call is, a progress fill, a counter, a status line and a restart button.</summary>
internal sealed class SchedulerDemoRow
{
    private static readonly Color _card = new(0.13f, 0.16f, 0.25f);
    private static readonly Color _ink = new(0.94f, 0.95f, 0.98f);
    private static readonly Color _muted = new(0.62f, 0.67f, 0.78f);
    private static readonly Color _track = new(0.05f, 0.06f, 0.1f);
    private static readonly Color _button = new(0.33f, 0.39f, 0.52f);

    /// <summary>
    /// The scene also uses this to space the rows, so a new height moves the rows below as well.
    /// </summary>
    public const float Height = 260f;

    private readonly Text _counter;
    private readonly Text _status;
    /// <summary>
    /// No real count is negative, so the first Show writes the counter even when it is zero.
    /// </summary>
    private int _shownCount = -1;
    private string _shownStatus = "";

    /// <summary>
    /// The top argument is the offset from the parent's top edge, negative going down. The fill
    /// colour is shared by the bar and the counter, which ties the two together visually.
    /// </summary>
    public SchedulerDemoRow(Transform parent, string name, string title, string call, Color fill, float top, Action restart)
    {
        var card = UiFactory.CreateImage(parent, name, _card, SpriteLibrary.Get("rounded"), ImageType.Sliced);
        card.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, top), new Vector2(1000f, Height));
        var c = card.Transform;

        var label = UiFactory.CreateText(c, "Title", title, 42f, _ink, TextAnchor.MiddleLeft);
        label.Bold = true;
        label.RectTransform.Place(new Vector2(0f, 1f), new Vector2(36f, -22f), new Vector2(640f, 56f));
        _counter = UiFactory.CreateText(c, "Counter", "", 42f, fill, TextAnchor.MiddleRight);
        _counter.Bold = true;
        _counter.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-36f, -22f), new Vector2(300f, 56f));
        var callText = UiFactory.CreateText(c, "Call", call, 30f, _muted, TextAnchor.MiddleLeft);
        callText.RectTransform.Place(new Vector2(0f, 1f), new Vector2(36f, -82f), new Vector2(930f, 44f));

        var track = UiFactory.CreateImage(c, "Track", _track, SpriteLibrary.Get("rounded"), ImageType.Sliced);
        track.RectTransform.Place(new Vector2(0f, 0f), new Vector2(36f, 84f), new Vector2(700f, 46f));
        Fill = UiFactory.CreateImage(track.Transform, "Fill", fill, null, ImageType.Filled);
        Fill.FillMethod = FillMethod.Horizontal;
        Fill.FillAmount = 0f;
        Fill.RectTransform.Stretch();
        // Insets the fill by 6 on every side after stretching it, so it covers 688 by 34 of the
        // 700 by 46 track and leaves a visible border.
        Fill.RectTransform.SetOffsets(new Vector2(6f, 6f), new Vector2(-6f, -6f));
        _status = UiFactory.CreateText(c, "Status", "", 30f, _muted, TextAnchor.MiddleLeft);
        _status.RectTransform.Place(new Vector2(0f, 0f), new Vector2(36f, 26f), new Vector2(700f, 44f));

        Restart = UiFactory.CreateButton(c, "Restart", "RESTART", _button, _ink, 34f);
        Restart.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-36f, 30f), new Vector2(210f, 100f));
        Restart.OnClick.AddListener(restart);
        // Adds the row's name, giving for example "GameTime Restart", so the buttons of different
        // rows can be told apart by object name.
        Restart.SceneObject.Name = name + " Restart";
    }

    /// <summary>The progress fill.</summary>
    public Image Fill { get; }

    /// <summary>Restarts the row's call.</summary>
    public Button Restart { get; }

    /// <summary>Shows the progress, the counter and the status; texts are only rebuilt when they change.</summary>
    public void Show(float progress, int count, string counterFormat, string status)
    {
        // Callers may pass a value past the end, such as 1.02 on the frame before a call is
        // re-armed; it shows as a full bar.
        Fill.FillAmount = Math.Clamp(progress, 0f, 1f);
        // Only the count is compared, so a different counterFormat with the same count does not
        // redraw the text; each row is expected to keep one format.
        if (count != _shownCount)
        {
            _shownCount = count;
            _counter.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, counterFormat, count);
        }
        // Compares references, which is cheap and enough as long as callers pass constant strings.
        // A status built anew on each call would count as changed every time.
        if (!ReferenceEquals(status, _shownStatus))
        {
            _shownStatus = status;
            _status.Value = status;
        }
    }
}
