using System.Globalization;
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Tweening;
using Quillmoor.Engine.Ui;
using Quillmoor.Game.Data;
using ZettaNavigation;
using ZettaNavigation.Models;

namespace Quillmoor.Game.Ui;

/// <summary>The in-game HUD panel: the level number and, after each cleared floor, a short banner.</summary>
public sealed class InGamePanel : PanelView
{
    /// <summary>Seconds of the banner's pop-in.</summary>
    public const float BannerPopTime = 1f;

    /// <summary>Seconds the banner stays after popping in (real time).</summary>
    public const float BannerHoldTime = 3f;

    private IInGameLevelSource? _subscribed;
    private TweenHandle _bannerHide;

    /// <summary>The level number text (authored).</summary>
    public Text? LevelText { get; set; }

    /// <summary>The floor-cleared banner, hidden at rest (authored).</summary>
    public Text? FloorClearedText { get; set; }

    /// <summary>The level being played.</summary>
    public IInGameLevelSource? Level { get; set; }

    /// <summary>
    /// The canvas of the pause card (authored). It lies above the tutorials' hints, outside the panel, so the panel
    /// shows it while open and hides it while closed; the card inside keeps its own state across a close.
    /// </summary>
    public SceneObject? PauseLayer { get; set; }

    /// <inheritdoc />
    public override void Open(PanelParams panelParams)
    {
        if (LevelText is { } level)
            level.Value = string.Format(CultureInfo.InvariantCulture, "LEVEL {0}", PlayerData.PlayerLevel);
        Subscribe();
        PauseLayer?.SetActive(true);
        base.Open(panelParams);
    }

    /// <inheritdoc />
    public override void Close()
    {
        base.Close();
        PauseLayer?.SetActive(false);
        Unsubscribe();
        HideBanner();
    }

    /// <summary>Shows "FLOOR n CLEARED!" with the level's current floor number.</summary>
    public void OnFloorCompleted(bool success)
    {
        if (FloorClearedText is not { } banner)
            return;
        int floor = Level?.CurrentFloorNo ?? 0;
        banner.Value = string.Format(CultureInfo.InvariantCulture, "FLOOR {0} CLEARED!", floor);
        _bannerHide.Kill();
        var t = banner.Transform;
        Tweens.Kill(t);
        banner.SceneObject.SetActive(true);
        t.LocalScale = Vector3.Zero;
        t.TweenScale(Vector3.One, BannerPopTime).SetEase(Ease.InBounce).OnComplete(() =>
            _bannerHide = Tweens.DelayedCall(BannerHoldTime, HideBanner, ignoreTimeScale: true));
    }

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
    }
}
