using System.Globalization;
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Tweening;
using Quillmoor.Engine.Ui;
using Quillmoor.Game.Data;
using Quillmoor.Game.Flow;
using Quillmoor.Sdk.Logging;
using ZettaCoroutine;
using ZettaNavigation;
using ZettaNavigation.Models;

namespace Quillmoor.Game.Ui;

/// <summary>
/// The end of a level: the result, the coin reward, a spinning emoji (or the leaderboard) and a claim button.
/// Claiming counts the reward down, flies coins to the counter, credits them when the first coin lands and calls the
/// params' completion one second after the last. The ad variant adds a multiplier gauge and a "no thanks" button.
/// Set up once, at the first opening; refreshed at every opening.
/// </summary>
public sealed class GameOverPanel : PanelView
{
    /// <summary>Seconds of the top area's drop.</summary>
    public const float TopPanelDropTime = 0.35f;

    /// <summary>Seconds of each element's pop-in after the drop.</summary>
    public const float ShrinkElementsExpansionTime = 0.2f;

    /// <summary>The top area's anchored y at rest, above its place, ready to drop in.</summary>
    public const float TopAreaRestY = 225f;

    // Level numbers whose end message is made at once, from the one just reached.
    private const int CompletedTextsAhead = 32;

    private readonly ZetLog _log = new(nameof(GameOverPanel), DebugLevels.Debug);
    private readonly List<RectTransform> _shrinkedElements = new();
    private readonly NumberTexts _kiloTexts = NumberTexts.Kilo();
    private readonly NumberTexts _earnedTexts = new(static n => "+" + KiloFormatter.KiloFormat(n));
    private readonly NumberTexts _completedTexts = new(static n => string.Format(CultureInfo.InvariantCulture, "LEVEL {0}\nCOMPLETED!", n), CompletedTextsAhead * 2);
    // The panel's callbacks, made once rather than at every opening or claim.
    private readonly Action _onTopAreaDropped;
    private readonly Action _onLeaderboardMoved;
    private readonly Action _enableInteraction;
    private readonly Action _onGaugeMoved;
    private readonly Action _payClaim;
    private readonly Action _waitAfterClaim;
    private readonly Action _finishClaim;
    private CountingText? _earnedCount;
    private int _claimAmount;
    private Action? _claimExit;
    private Action? _claimCompleted;
    private GameOverPanelParams? _params;
    private Text? _earnedAmountText;
    private Button? _claimButton;
    private TweenHandle _emojiBackgroundTweener;
    private TweenHandle _gauge;
    private bool _isSuccess;
    private bool _isFirstOpen = true;
    private bool _closedNotified = true;
    private bool _isReopening;
    private int _resultEarnedAmount;

    public GameOverPanel()
    {
        _onTopAreaDropped = OnTopAreaDropped;
        _onLeaderboardMoved = OnLeaderboardMoved;
        _enableInteraction = () => TogglePlayerInteraction(true);
        _onGaugeMoved = OnGaugeMoved;
        _payClaim = PayClaim;
        _waitAfterClaim = WaitAfterClaim;
        _finishClaim = FinishClaim;
    }

    /// <summary>The widgets of the ad variant.</summary>
    public sealed class AdGroup
    {
        /// <summary>The gauge and its fields.</summary>
        public RectTransform? MultiplierArea { get; set; }

        /// <summary>The earned-amount area.</summary>
        public RectTransform? EarnedAmountArea { get; set; }

        /// <summary>The group's root object.</summary>
        public SceneObject? GroupMainObject { get; set; }

        /// <summary>The earned-amount text.</summary>
        public Text? EarnedAmountText { get; set; }

        /// <summary>The claim (watch a video) button.</summary>
        public Button? ClaimButton { get; set; }

        /// <summary>The moving marker of the gauge.</summary>
        public RectTransform? MultiplierGauge { get; set; }

        /// <summary>The marker's start.</summary>
        public RectTransform? MultiplierGaugeStartPos { get; set; }

        /// <summary>The marker's end.</summary>
        public RectTransform? MultiplierGaugeEndPos { get; set; }

        /// <summary>Where the coin burst starts.</summary>
        public RectTransform? InitialCoinTransform { get; set; }
    }

    /// <summary>The widgets of the plain variant.</summary>
    public sealed class NonAdGroup
    {
        /// <summary>The earned-amount area.</summary>
        public RectTransform? EarnedAmountArea { get; set; }

        /// <summary>The group's root object.</summary>
        public SceneObject? GroupMainObject { get; set; }

        /// <summary>The claim button.</summary>
        public Button? ClaimButton { get; set; }

        /// <summary>The earned-amount text.</summary>
        public Text? EarnedAmountText { get; set; }

        /// <summary>Where the coin burst starts.</summary>
        public RectTransform? InitialCoinTransform { get; set; }
    }

    /// <summary>One field of the gauge.</summary>
    public sealed class MultiplierField
    {
        /// <summary>A field of the gauge.</summary>
        public MultiplierField(RectTransform field, Text fieldText, int multiplierValue)
        {
            Field = field;
            FieldText = fieldText;
            MultiplierValue = multiplierValue;
        }

        /// <summary>The field's rectangle.</summary>
        public RectTransform Field { get; }

        /// <summary>The field's label.</summary>
        public Text FieldText { get; }

        /// <summary>The multiplier of the field.</summary>
        public int MultiplierValue { get; }
    }

    /// <summary>The emoji of a won level (authored).</summary>
    public Sprite? VictoryEmoji { get; set; }

    /// <summary>The emoji of a lost level (authored).</summary>
    public Sprite? DefeatEmoji { get; set; }

    /// <summary>The gauge's fields, left to right (authored).</summary>
    public MultiplierField[] MultiplierFields { get; set; } = [];

    /// <summary>The area that drops in from above (authored).</summary>
    public RectTransform? TopArea { get; set; }

    /// <summary>The coin counter's area on this panel (authored).</summary>
    public RectTransform? CurrencyElementArea { get; set; }

    /// <summary>The emoji area (authored).</summary>
    public RectTransform? EmojiArea { get; set; }

    /// <summary>The end message (authored).</summary>
    public Text? LevelCompleteMessage { get; set; }

    /// <summary>The rays behind the emoji, spinning on a win (authored).</summary>
    public RectTransform? EmojiBackground { get; set; }

    /// <summary>The emoji (authored).</summary>
    public Image? EmojiImage { get; set; }

    /// <summary>The coin flight (authored).</summary>
    public MovingCoinAnimator? MovingCoin { get; set; }

    /// <summary>The "no thanks" button of the ad variant (authored).</summary>
    public Button? RejectButton { get; set; }

    /// <summary>The reward after the multiplier (authored).</summary>
    public Text? MultipliedAmountText { get; set; }

    /// <summary>The widgets of the ad variant (authored).</summary>
    public AdGroup UiGroupWithAd { get; set; } = new();

    /// <summary>The widgets of the plain variant (authored).</summary>
    public NonAdGroup UiGroupWithNoAd { get; set; } = new();

    /// <summary>The leaderboard table, for debug tools (authored).</summary>
    public ILeaderboardTableElement? LeaderboardTableElement { get; set; }

    /// <summary>Show the leaderboard instead of the emoji (authored).</summary>
    public bool IsLeaderboardActive { get; set; }

    /// <summary>Use the ad variant (authored).</summary>
    public bool AdsAvailable { get; set; }

    /// <summary>The params of the current opening.</summary>
    public GameOverPanelParams? CurrentParams => _params;

    /// <summary>The reward that will be paid.</summary>
    public int ResultEarnedAmountValue => _resultEarnedAmount;

    /// <summary>The claim button of the variant in use (after the first opening).</summary>
    public Button? ClaimButton => _claimButton;

    private int ResultEarnedAmount
    {
        get => _resultEarnedAmount;
        set
        {
            _resultEarnedAmount = value;
            if (MultipliedAmountText is { } text)
                text.Value = _kiloTexts.Get(value);
        }
    }

    /// <inheritdoc />
    public override void Open(PanelParams panelParams)
    {
        if (panelParams is not GameOverPanelParams gameOver)
        {
            _log.Debug("Panel params required for opening the GameOverPanel.");
            return;
        }
        _params = gameOver;
        _isSuccess = gameOver.IsSuccess;
        if (gameOver.EarnedCoin == GameOverPanelParams.DrawReward)
            gameOver.EarnedCoin = Rng.Range(100, 200) * 10;
        if (_isFirstOpen)
        {
            SetUpOnce();
            _isFirstOpen = false;
        }
        TogglePlayerInteraction(false);
        if (gameOver.HasBeenShown)
        {
            // Back from the main menu: the result (and the leaderboard's climb) stays as it was, only the entrance replays.
            _isReopening = true;
            PlayEntrance(gameOver);
        }
        else
        {
            gameOver.HasBeenShown = true;
            _isReopening = false;
            Refresh(gameOver);
        }
        _closedNotified = false;
        base.Open(panelParams);
    }

    /// <inheritdoc />
    public override void Close()
    {
        SceneObject.SetActive(false);
        OnClosed();
    }

    /// <inheritdoc />
    public override void OnClosed()
    {
        // The panel manager also notifies after its Close: one notification per opening.
        if (_closedNotified)
            return;
        _closedNotified = true;
        base.OnClosed();
        if (IsLeaderboardActive)
            LeaderboardTableElement?.Reset();
        for (int i = 0; i < _shrinkedElements.Count; i++)
            _shrinkedElements[i].Transform.LocalScale = Vector3.Zero;
        if (TopArea is { } top)
        {
            Tweens.Kill(top);
            top.AnchoredPosition = new Vector2(0f, TopAreaRestY);
        }
        StopGauge();
        _emojiBackgroundTweener.Kill();
    }

    private void SetUpOnce()
    {
        _claimButton = AdsAvailable ? UiGroupWithAd.ClaimButton : UiGroupWithNoAd.ClaimButton;
        if (_claimButton is { } claim)
        {
            claim.OnClick.AddListener(AdsAvailable ? OnRewardedVideoRequested : OnClaim);
            Shrink(claim.GetComponent<RectTransform>());
        }

        if (RejectButton is { } reject)
        {
            reject.SceneObject.SetActive(AdsAvailable);
            if (AdsAvailable)
            {
                reject.OnClick.AddListener(OnReject);
                reject.Transform.LocalScale = Vector3.Zero;
                if (!IsLeaderboardActive)
                    reject.Transform.TweenScale(Vector3.One, 0.25f).SetDelay(2f);
            }
        }

        if (AdsAvailable)
        {
            Shrink(UiGroupWithAd.MultiplierArea);
            Shrink(UiGroupWithAd.EarnedAmountArea);
            UiGroupWithAd.GroupMainObject?.SetActive(true);
        }
        else
        {
            Shrink(UiGroupWithNoAd.EarnedAmountArea);
            UiGroupWithNoAd.GroupMainObject?.SetActive(true);
        }

        Shrink(CurrencyElementArea);
        _earnedAmountText = AdsAvailable ? UiGroupWithAd.EarnedAmountText : UiGroupWithNoAd.EarnedAmountText;
        if (_earnedAmountText is { } earnedText)
            _earnedCount = new CountingText(earnedText, _earnedTexts);
        // Every reward the level loop draws counts down in texts made here, at the first showing.
        _earnedTexts.Prepare(0, InGameController.MaxRewardExclusive);
        _kiloTexts.Prepare(0, InGameController.MaxRewardExclusive);

        if (AdsAvailable)
        {
            foreach (var field in MultiplierFields)
                field.FieldText.Value = "x" + field.MultiplierValue.ToString(CultureInfo.InvariantCulture);
        }

        Shrink(LevelCompleteMessage?.RectTransform);

        if (IsLeaderboardActive && LeaderboardTableElement is { } board)
        {
            board.RectTransform.AnchoredPosition = new Vector2(0f, AdsAvailable ? 165f : 50f);
            board.RectTransform.SceneObject.SetActive(true);
            board.Initialize();
        }
        else if (EmojiArea is { } emoji)
        {
            emoji.AnchoredPosition = new Vector2(0f, AdsAvailable ? 150f : 50f);
            emoji.SceneObject.SetActive(true);
            Shrink(emoji);
        }

        var initial = AdsAvailable ? UiGroupWithAd.InitialCoinTransform : UiGroupWithNoAd.InitialCoinTransform;
        if (MovingCoin is { } coins && initial is not null)
            coins.SetInitialTransform(initial);
    }

    private void Shrink(RectTransform? element)
    {
        if (element is null)
            return;
        element.Transform.LocalScale = Vector3.Zero;
        _shrinkedElements.Add(element);
    }

    private void Refresh(GameOverPanelParams p)
    {
        if (_earnedAmountText is { } earned)
            earned.Value = EarnedText(p.EarnedCoin);
        ResultEarnedAmount = p.EarnedCoin;
        if (LevelCompleteMessage is { } message)
            message.Value = p.IsSuccess ? CompletedText(PlayerData.PlayerLevel) : "TRY\nAGAIN";
        if (AdsAvailable)
            StartGauge();

        if (IsLeaderboardActive && LeaderboardTableElement is { } board)
        {
            board.UpdateLeaderboard();
        }
        else
        {
            EmojiBackground?.SceneObject.SetActive(p.IsSuccess);
            if (EmojiImage is { } emoji)
                emoji.Sprite = p.IsSuccess ? VictoryEmoji : DefeatEmoji;
            if (p.IsSuccess && EmojiBackground is { } rays)
            {
                rays.Transform.LocalRotation = Quaternion.Identity;
                SpinRays(rays);
            }
        }

        PlayEntrance(p);
    }

    // The emoji's spin, the buttons and the drop of the top area, after which the shrunk elements pop in.
    private void PlayEntrance(GameOverPanelParams p)
    {
        if (_isReopening && p.IsSuccess && !IsLeaderboardActive && EmojiBackground is { } rays)
            SpinRays(rays);

        // An exit hid these; the plain variant never shows its reject button or the gauge.
        bool claimable = !p.IsClaimed;
        _claimButton?.SceneObject.SetActive(claimable);
        if (AdsAvailable)
        {
            RejectButton?.SceneObject.SetActive(claimable);
            UiGroupWithAd.MultiplierArea?.SceneObject.SetActive(claimable);
        }

        if (TopArea is { } top)
        {
            Tweens.Kill(top);
            Tweens.To(top, static o => ((RectTransform)o).AnchoredPosition.Y,
                    static (o, v) => ((RectTransform)o).AnchoredPosition = new Vector2(((RectTransform)o).AnchoredPosition.X, v), 0f, TopPanelDropTime)
                .SetEase(Ease.InExpo).OnComplete(_onTopAreaDropped);
        }
        else
        {
            OnTopAreaDropped();
        }
    }

    private void SpinRays(RectTransform rays)
    {
        _emojiBackgroundTweener.Kill();
        _emojiBackgroundTweener = rays.Transform.TweenRotateBy(Vector3.UnitZ, -360f, 5f, worldAxis: false)
            .SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
    }

    private void OnTopAreaDropped()
    {
        if (_isReopening || !IsLeaderboardActive || LeaderboardTableElement is not { } board)
        {
            ExpandShrinkedElements();
            return;
        }
        board.PlayUpdateAnimation(_onLeaderboardMoved);
    }

    private void OnLeaderboardMoved()
    {
        RejectButton?.Transform.TweenScale(Vector3.One, 0.25f).SetDelay(2f);
        ExpandShrinkedElements();
    }

    private void ExpandShrinkedElements()
    {
        for (int i = 0; i < _shrinkedElements.Count; i++)
        {
            var t = _shrinkedElements[i].Transform;
            t.TweenScale(Vector3.One, ShrinkElementsExpansionTime).SetEase(Ease.OutExpo)
                .OnComplete(_enableInteraction);
        }
    }

    /// <summary>Lets the player press the buttons (and, in the ad variant, runs the gauge) or stops both.</summary>
    public void TogglePlayerInteraction(bool can)
    {
        if (AdsAvailable)
        {
            if (can)
                StartGauge();
            else
                StopGauge();
        }
        if (_claimButton is { } claim)
            claim.Interactable = can;
        if (RejectButton is { } reject)
            reject.Interactable = can;
    }

    private void StartGauge()
    {
        StopGauge();
        if (UiGroupWithAd.MultiplierGauge is not { } gauge || UiGroupWithAd.MultiplierGaugeStartPos is not { } from
            || UiGroupWithAd.MultiplierGaugeEndPos is not { } to)
            return;
        gauge.AnchoredPosition = from.AnchoredPosition;
        _gauge = Tweens.To(gauge, static o => ((RectTransform)o).AnchoredPosition,
                static (o, v) => ((RectTransform)o).AnchoredPosition = v, to.AnchoredPosition, 0.6f)
            .SetEase(Ease.Linear).SetSnapping().SetLoops(-1, LoopType.Yoyo).SetUpdate(true)
            .OnUpdate(_onGaugeMoved);
    }

    private void StopGauge()
    {
        _gauge.Kill();
        if (UiGroupWithAd.MultiplierGauge is { } gauge)
            Tweens.Kill(gauge);
    }

    private void OnGaugeMoved()
    {
        if (_params is null || UiGroupWithAd.MultiplierGauge is not { } gauge)
            return;
        ResultEarnedAmount = CurrentMultiplier(gauge.ScreenPosition.X) * _params.EarnedCoin;
    }

    /// <summary>The multiplier under a gauge at screen x: the first field right of it, else the last field.</summary>
    public int CurrentMultiplier(float gaugeX)
    {
        if (MultiplierFields.Length == 0)
            return 1;
        for (int i = 0; i < MultiplierFields.Length; i++)
        {
            if (MultiplierFields[i].Field.ScreenPosition.X > gaugeX)
                return MultiplierFields[i].MultiplierValue;
        }
        return MultiplierFields[^1].MultiplierValue;
    }

    private void OnClaim()
    {
        TogglePlayerInteraction(false);
        _earnedCount?.Play(ResultEarnedAmount, 0);
        OnPopupExit();
    }

    private void OnReject()
    {
        TogglePlayerInteraction(false);
        ResultEarnedAmount = _params?.EarnedCoin ?? 0;
        _earnedCount?.Play(ResultEarnedAmount, 0);
        OnPopupExit();
    }

    /// <summary>The ad variant's claim: asks for a rewarded video. No ad service is wired, so nothing happens.</summary>
    private void OnRewardedVideoRequested()
    {
    }

    /// <summary>The ad service's answer; no ad service is wired.</summary>
    public void OnAdResulted(bool isRewardedWatched)
    {
    }

    private void OnPopupExit(Action? eventToTrigger = null)
    {
        if (_params is { } claimed)
            claimed.IsClaimed = true;
        UiGroupWithAd.MultiplierArea?.SceneObject.SetActive(false);
        _claimButton?.SceneObject.SetActive(false);
        RejectButton?.SceneObject.SetActive(false);
        PlayMovingCoinAnimation(ResultEarnedAmount, eventToTrigger);
    }

    private void PlayMovingCoinAnimation(int amount, Action? eventToTrigger)
    {
        _claimAmount = amount;
        _claimExit = eventToTrigger;
        _claimCompleted = _params?.OnCompleted;
        if (MovingCoin is not { } coins)
        {
            // Without the flight the reward is still paid and the caller told.
            PayClaim();
            FinishClaim();
            return;
        }
        coins.Move(_payClaim, _waitAfterClaim);
    }

    // The claim's steps; its amount and callbacks are kept in fields, so a claim makes no closures.
    private void PayClaim() => PlayerData.CurrencyAmount += _claimAmount;

    private void WaitAfterClaim() => CoroutineController.DoAfterGivenTime(1f, _finishClaim, ignoreTimeScale: false);

    private void FinishClaim()
    {
        var exit = _claimExit;
        var completed = _claimCompleted;
        _claimExit = null;
        _claimCompleted = null;
        exit?.Invoke();
        completed?.Invoke();
    }

    private string EarnedText(int amount) =>
        amount is >= 0 and < 1000 ? _earnedTexts.Get(amount) : "+" + amount.ToString(CultureInfo.InvariantCulture);

    // The end message of a won level: made in blocks, so a run of levels makes them at the first showing only.
    private string CompletedText(int level)
    {
        if (!_completedTexts.Contains(level))
            _completedTexts.Prepare(level, level + CompletedTextsAhead - 1);
        return _completedTexts.Get(level);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        _emojiBackgroundTweener.Kill();
        StopGauge();
        _log.Debug(_isSuccess ? "destroyed after a win" : "destroyed");
    }
}
