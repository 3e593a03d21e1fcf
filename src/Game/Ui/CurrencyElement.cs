using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Tweening;
using Quillmoor.Engine.Ui;
using Quillmoor.Game.Data;
using Quillmoor.Game.Flow;
using ZettaCoroutine;

namespace Quillmoor.Game.Ui;

/// <summary>The coin counter: shows the player's coins and counts every change up (or down) over a second.</summary>
public sealed class CurrencyElement : SceneComponent
{
    /// <summary>Seconds of a count after a change.</summary>
    public const float CountTime = 1f;

    /// <summary>How many amounts above the current one have their texts made when the counter wakes.</summary>
    public const int PreparedAhead = 1000;

    private BaseStat? _stat;
    private CoinBarPos _coinBarPos;
    private int _currentCoin;
    private int _shownCoin;
    private TweenHandle _count;
    private NumberTexts _texts = NumberTexts.Kilo(4 * PreparedAhead);
    private Action? _settle;

    /// <summary>
    /// The texts of the amounts. Counters showing the same coins share one (authored), so a text one of them made
    /// is not made again by the other.
    /// </summary>
    public NumberTexts Texts
    {
        get => _texts;
        set => _texts = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The amount text (authored).</summary>
    public Text? CurrencyText { get; set; }

    /// <summary>The counter's node (authored).</summary>
    public RectTransform? CoinContainer { get; set; }

    /// <summary>The left resting place (authored).</summary>
    public RectTransform? TweenLeftParent { get; set; }

    /// <summary>The right resting place (authored).</summary>
    public RectTransform? TweenRightParent { get; set; }

    /// <summary>The last amount shown at rest.</summary>
    public int CurrentCoin => _currentCoin;

    /// <summary>Where the counter rests now.</summary>
    public CoinBarPos CoinBarPosition => _coinBarPos;

    /// <inheritdoc />
    protected override void Awake()
    {
        // Set up when the counter first shows, as its screen is built up, rather than in its first frame: the texts
        // of the amounts a session will count through (a shared table another counter has filled already holds
        // them) and the subscriptions.
        _currentCoin = PlayerData.CurrencyAmount;
        if (!_texts.Contains(_currentCoin))
            _texts.Prepare(_currentCoin, _currentCoin + PreparedAhead);
        Show(_currentCoin);
        if (PlayerData.Stats.TryGetValue(StatKeys.CurrencyAmount, out var stat))
        {
            _stat = stat;
            stat.Changed += OnCoinChanged;
        }
        GameController.InsufficientFundOccured += ShakeElement;
    }

    /// <inheritdoc />
    protected override void Start()
    {
        // Again, for a counter whose text was wired after it woke.
        if (!_count.IsActive)
            Show(_currentCoin);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (_stat is not null)
            _stat.Changed -= OnCoinChanged;
        _stat = null;
        GameController.InsufficientFundOccured -= ShakeElement;
        _count.Kill();
    }

    private void OnCoinChanged()
    {
        // Every count starts from the amount last shown at rest, so two changes within a second count again from it.
        _count.Kill();
        _shownCoin = _currentCoin;
        _texts.Prepare(_shownCoin, PlayerData.CurrencyAmount);
        Show(_shownCoin);
        _count = Tweens.To(this, static o => ((CurrencyElement)o)._shownCoin, static (o, v) =>
        {
            var e = (CurrencyElement)o;
            e._shownCoin = v;
            e.Show(v);
        }, PlayerData.CurrencyAmount, CountTime);
        Tweens.DelayedCall(CountTime, _settle ??= Settle, ignoreTimeScale: true).SetTarget(this);
    }

    private void Settle() => _currentCoin = PlayerData.CurrencyAmount;

    private void Show(int amount)
    {
        if (CurrencyText is { } text)
            text.Value = _texts.Get(amount);
    }

    /// <summary>Shakes the counter (three swings of ±5 degrees).</summary>
    public void ShakeElement()
    {
        if (CoinContainer is not { } container)
            return;
        var t = container.Transform;
        Tweens.Kill(t, complete: true);
        t.LocalRotation = Quaternion.Identity;
        t.LocalRotation = Rotation.Euler(0f, 0f, 5f);
        t.TweenLocalRotate(new Vector3(0f, 0f, -5f), 0.1f).SetLoops(3, LoopType.Yoyo)
            .OnComplete(() => t.LocalRotation = Quaternion.Identity);
    }

    /// <summary>Slides the counter 300 units to the left, then settles it on the left resting place.</summary>
    public void TweenLeftCoinView() => Slide(CoinBarPos.CoinBarLeft, -300f, Ease.OutBack, TweenLeftParent);

    /// <summary>Slides the counter 300 units to the right, then settles it on the right resting place.</summary>
    public void TweenRightCoinView() => Slide(CoinBarPos.CoinBarRight, 300f, Ease.InBack, TweenRightParent);

    private void Slide(CoinBarPos to, float by, Ease ease, RectTransform? restingPlace)
    {
        if (_coinBarPos == to || CoinContainer is not { } container)
            return;
        _coinBarPos = to;
        Tweens.To(container, static o => ((RectTransform)o).AnchoredPosition.X,
                static (o, v) => ((RectTransform)o).AnchoredPosition = new Vector2(v, ((RectTransform)o).AnchoredPosition.Y),
                container.AnchoredPosition.X + by, 0.75f)
            .SetEase(ease).SetSnapping()
            .OnComplete(() => CoroutineController.DoAfterGivenTime(0.1f, () =>
            {
                if (restingPlace is not null && !container.IsDestroyed)
                    container.ScreenPosition = restingPlace.ScreenPosition;
            }));
    }
}
