using System.Globalization;
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Tweening;
using Quillmoor.Engine.Ui;
using Quillmoor.Game.Data;
using Quillmoor.Sdk.Hub;
using ZettaNavigation;
using ZettaNavigation.Models;

namespace Quillmoor.Game.Ui;

/// <summary>
/// The in-game HUD panel: the level number, the player's coins, the floor counter, a boss's hit points, after each cleared floor a short
/// banner, a badge while the game plays offline and, once per run, a notice that a damaged save was set aside.
/// </summary>
public sealed class InGamePanel : PanelView
{
    /// <summary>Seconds of the banner's pop-in.</summary>
    public const float BannerPopTime = 1f;

    /// <summary>Seconds the banner stays after popping in (real time).</summary>
    public const float BannerHoldTime = 3f;

    /// <summary>Seconds the damaged-save notice stays unless tapped away (real time).</summary>
    public const float ResetNoticeTime = 8f;

    private IInGameLevelSource? _subscribed;
    private TweenHandle _bannerHide;
    private TweenHandle _resetNoticeHide;
    private Button? _resetNoticeButton;
    private bool _resetNoticeShown;
    private int _shownFloor = -1;
    private int _shownFloorCount = -1;
    // The counter's texts per floor count ("FLOOR n/count" for n from 0 to count) and the banners' texts, made when a
    // level with that many floors first shows rather than at every floor.
    private readonly Dictionary<int, string[]> _floorTexts = new();
    private readonly NumberTexts _clearedTexts = new(static n => string.Format(CultureInfo.InvariantCulture, "FLOOR {0} CLEARED!", n), 64);
    private readonly Action _hideBanner;
    private readonly Action _scheduleBannerHide;
    private readonly Action _hideResetNotice;

    public InGamePanel()
    {
        _hideBanner = HideBanner;
        _scheduleBannerHide = ScheduleBannerHide;
        _hideResetNotice = HideResetNotice;
    }

    /// <summary>The level number text (authored).</summary>
    public Text? LevelText { get; set; }

    /// <summary>The floor-cleared banner, hidden at rest (authored).</summary>
    public Text? FloorClearedText { get; set; }

    /// <summary>The floor counter's text, "FLOOR n/count" (authored).</summary>
    public Text? FloorText { get; set; }

    /// <summary>What holds the floor counter; hidden while no level has floors to count (authored).</summary>
    public SceneObject? FloorCounter { get; set; }

    /// <summary>The coin counter (authored).</summary>
    public CurrencyElement? Coins { get; set; }

    /// <summary>The badge shown while <see cref="ZetHub.IsOffline"/> (authored).</summary>
    public SceneObject? OfflineBadge { get; set; }

    /// <summary>The damaged-save notice, hidden at rest; a button on it dismisses it (authored).</summary>
    public SceneObject? ResetNotice { get; set; }

    /// <summary>The boss's hit points, shown while a boss lives (authored).</summary>
    public BossBarElement? BossBar { get; set; }

    /// <summary>The level being played.</summary>
    public IInGameLevelSource? Level { get; set; }

    /// <summary>
    /// The canvas of the pause card (authored). It lies above the tutorials' hints, outside the panel, so the panel
    /// shows it while open and hides it while closed; the card inside keeps its own state across a close.
    /// </summary>
    public SceneObject? PauseLayer { get; set; }

    /// <summary>The canvas of the upgrade choice (authored), shown with the panel like <see cref="PauseLayer"/>.</summary>
    public SceneObject? ChoiceLayer { get; set; }

    /// <inheritdoc />
    public override void Open(PanelParams panelParams)
    {
        if (LevelText is { } level)
            level.Value = string.Format(CultureInfo.InvariantCulture, "LEVEL {0}", PlayerData.PlayerLevel);
        Subscribe();
        PauseLayer?.SetActive(true);
        ChoiceLayer?.SetActive(true);
        Refresh();
        ShowResetNoticeOnce();
        base.Open(panelParams);
    }

    /// <inheritdoc />
    public override void Close()
    {
        base.Close();
        PauseLayer?.SetActive(false);
        ChoiceLayer?.SetActive(false);
        Unsubscribe();
        HideBanner();
        HideResetNotice();
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        if (ResetNotice?.GetComponent<Button>() is { } button)
        {
            _resetNoticeButton = button;
            button.OnClick.AddListener(_hideResetNotice);
        }
    }

    /// <inheritdoc />
    protected override void Update() => Refresh();

    // Polled: two ints and a bool a frame; the counter's text is formatted only when a number changes.
    private void Refresh()
    {
        int floor = Level?.FloorNumberInPlay ?? 0;
        int count = Level?.FloorCount ?? 0;
        if (floor != _shownFloor || count != _shownFloorCount)
        {
            _shownFloor = floor;
            _shownFloorCount = count;
            FloorCounter?.SetActive(count > 0);
            if (FloorText is { } text && count > 0)
                text.Value = FloorCounterText(floor, count);
        }
        bool offline = ZetHub.IsOffline;
        if (OfflineBadge is { } badge && badge.ActiveSelf != offline)
            badge.SetActive(offline);
    }

    private void ShowResetNoticeOnce()
    {
        if (_resetNoticeShown || ResetNotice is not { } notice || !Prefs.WasReset)
            return;
        _resetNoticeShown = true;
        notice.SetActive(true);
        _resetNoticeHide.Kill();
        _resetNoticeHide = Tweens.DelayedCall(ResetNoticeTime, _hideResetNotice, ignoreTimeScale: true);
    }

    private void HideResetNotice()
    {
        _resetNoticeHide.Kill();
        ResetNotice?.SetActive(false);
    }

    /// <summary>Shows "FLOOR n CLEARED!" with the level's current floor number.</summary>
    public void OnFloorCompleted(bool success)
    {
        if (FloorClearedText is not { } banner)
            return;
        int floor = Level?.CurrentFloorNo ?? 0;
        banner.Value = _clearedTexts.Get(floor);
        _bannerHide.Kill();
        var t = banner.Transform;
        Tweens.Kill(t);
        banner.SceneObject.SetActive(true);
        t.LocalScale = Vector3.Zero;
        t.TweenScale(Vector3.One, BannerPopTime).SetEase(Ease.InBounce).OnComplete(_scheduleBannerHide);
    }

    private void ScheduleBannerHide() => _bannerHide = Tweens.DelayedCall(BannerHoldTime, _hideBanner, ignoreTimeScale: true);

    private string FloorCounterText(int floor, int count)
    {
        if (!_floorTexts.TryGetValue(count, out var texts))
        {
            texts = new string[count + 1];
            for (int n = 0; n <= count; n++)
                texts[n] = FormatFloorCounter(n, count);
            _floorTexts[count] = texts;
            _clearedTexts.Prepare(0, count);
        }
        return (uint)floor < (uint)texts.Length ? texts[floor] : FormatFloorCounter(floor, count);
    }

    private static string FormatFloorCounter(int floor, int count) =>
        string.Format(CultureInfo.InvariantCulture, "FLOOR {0}/{1}", floor, count);

    private void HideBanner()
    {
        _bannerHide.Kill();
        if (FloorClearedText is { } banner)
        {
            Tweens.Kill(banner.Transform);
            banner.SceneObject.SetActive(false);
        }
    }

    private void Subscribe()
    {
        if (_subscribed == Level)
            return;
        Unsubscribe();
        if (Level is { } level)
        {
            level.FloorCompleted += OnFloorCompleted;
            _subscribed = level;
        }
    }

    private void Unsubscribe()
    {
        if (_subscribed is { } level)
            level.FloorCompleted -= OnFloorCompleted;
        _subscribed = null;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        Unsubscribe();
        _bannerHide.Kill();
        _resetNoticeHide.Kill();
        _resetNoticeButton?.OnClick.RemoveListener(_hideResetNotice);
    }
}
