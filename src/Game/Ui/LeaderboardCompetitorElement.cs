using System.Globalization;
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Tweening;
using Quillmoor.Engine.Ui;

namespace Quillmoor.Game.Ui;

/// <summary>
/// One row of the league table: place, flag and name. While moving it slides down at a steady speed and, past the
/// lower bound, wraps to the top (raising <see cref="SentToTop"/> so the frame refills it). Rows are clipped to the
/// list by living under its mask; the player's row leaves the mask while it is scaled up over its neighbours.
/// </summary>
public sealed class LeaderboardCompetitorElement : SceneComponent
{
    private static readonly Action<LeaderboardCompetitorElement> _noSent = static _ => { };

    private Vector2 _initialAnchorPosition;
    private bool _isMoving;
    private float _lowerBoundYAxisPosition;
    private float _upperBoundYAxisPosition;
    private float _moveSpeed;
    private float _targetedMoveTime;
    private float _totalMoveTime;
    private int _shownPosition;
    private TweenHandle _count;
    private NumberTexts? _positionTexts;

    /// <summary>Raised when the row wrapped from the bottom to the top.</summary>
    public event Action<LeaderboardCompetitorElement> SentToTop = _noSent;

    public Text? PlayerNameText { get; set; }

    public Text? PlayerPositionText { get; set; }

    public Image? Background { get; set; }

    public Image? OuterFrame { get; set; }

    public Image? CountryFlag { get; set; }

    /// <summary>The row's rectangle (authored).</summary>
    public RectTransform? Rect { get; set; }

    /// <summary>The frame's colour on the player's row at first place (authored).</summary>
    public Color OuterFrameForFirstPosition { get; set; } = GamePalette.Gold;

    /// <summary>The frame's colour on the player's row at any other place (authored).</summary>
    public Color OuterFrameForNonFirstPosition { get; set; } = GamePalette.Ink;

    /// <summary>The row's background for a competitor and for the player (authored).</summary>
    public Color CompetitorBackground { get; set; } = new(0.16f, 0.2f, 0.32f);

    public Color PlayerBackground { get; set; } = new(0.2f, 0.5f, 0.32f);

    /// <summary>The masked list the row is clipped by, and the unmasked layer with the same layout (authored).</summary>
    public Transform? MaskedParent { get; set; }

    public Transform? UnmaskedParent { get; set; }

    /// <summary>The texts of the places ("#12"); the frame gives its rows one table, filled before they scroll.</summary>
    public NumberTexts PositionTexts
    {
        get => _positionTexts ??= CreatePositionTexts();
        set => _positionTexts = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The place stored on the row (the label may lag behind it).</summary>
    public int Position { get; set; }

    /// <summary>True on the player's row.</summary>
    public bool IsPlayer { get; private set; }

    /// <summary>True while sliding.</summary>
    public bool IsMoving => _isMoving;

    /// <summary>The place the label shows.</summary>
    public int ShownPosition => _shownPosition;

    /// <summary>Fills the row.</summary>
    public void SetData(string name, int position, Sprite? flag)
    {
        if (PlayerNameText is { } text)
            text.Value = name;
        if (CountryFlag is { } image)
            image.Sprite = flag;
        Position = position;
        ShowPosition(position);
    }

    /// <summary>Stores and shows <paramref name="position"/> at once.</summary>
    public void SetPosition(int position)
    {
        _count.Kill();
        Position = position;
        ShowPosition(position);
    }

    /// <summary>Counts the label from the stored place to <paramref name="newPosition"/> over <paramref name="duration"/> seconds.</summary>
    public void UpdatePosition(int newPosition, float duration)
    {
        _count.Kill();
        int from = Position;
        Position = newPosition;
        PositionTexts.Prepare(from, newPosition);
        _count = Tweens.To(() => from, v =>
        {
            from = v;
            ShowPosition(v);
        }, newPosition, duration).SetEase(Ease.Linear);
    }

    /// <summary>Marks the player's row, which draws over the others.</summary>
    public void SetIsPlayer(bool isPlayer)
    {
        IsPlayer = isPlayer;
        if (Background is { } back)
            back.Color = isPlayer ? PlayerBackground : CompetitorBackground;
    }

    /// <summary>Clips the row to the list (true) or lets it draw over it (false).</summary>
    public void SetElementMask(bool isClipped)
    {
        var parent = isClipped ? MaskedParent : UnmaskedParent;
        if (parent is null || Transform.Parent == parent)
            return;
        Transform.SetParent(parent, worldPositionStays: false);
        if (!isClipped)
            Transform.SetAsLastSibling();
    }

    /// <summary>Shows the frame (the player's row) in the colour for first place or any other.</summary>
    public void SetOuterFrame(bool isFirstPosition)
    {
        if (OuterFrame is not { } frame)
            return;
        frame.SceneObject.SetActive(IsPlayer);
        frame.Color = isFirstPosition ? OuterFrameForFirstPosition : OuterFrameForNonFirstPosition;
    }

    /// <summary>Slides the row down by <paramref name="moveAmount"/> over <paramref name="duration"/> seconds, wrapping between the bounds.</summary>
    public void StartMoving(float moveAmount, float duration, float lowerBound, float upperBound)
    {
        _lowerBoundYAxisPosition = lowerBound;
        _upperBoundYAxisPosition = upperBound;
        _targetedMoveTime = MathF.Max(duration, 1e-4f);
        _moveSpeed = moveAmount / _targetedMoveTime;
        _totalMoveTime = 0f;
        _isMoving = true;
    }

    /// <summary>Back to the starting place, still, at scale 1 and clipped.</summary>
    public void Reset()
    {
        _count.Kill();
        Tweens.Kill(Transform);
        _isMoving = false;
        _totalMoveTime = 0f;
        Transform.LocalScale = Vector3.One;
        SetElementMask(true);
        if (Rect is { } rect)
            rect.AnchoredPosition = _initialAnchorPosition;
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        Rect ??= GetComponent<RectTransform>();
        if (Rect is { } rect)
            _initialAnchorPosition = rect.AnchoredPosition;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (!_isMoving || Rect is not { } rect)
            return;
        float step = MathF.Min(Time.DeltaTime, _targetedMoveTime - _totalMoveTime);
        _totalMoveTime += step;
        float y = rect.AnchoredPosition.Y - _moveSpeed * step;
        bool wrapped = _lowerBoundYAxisPosition - y >= 0f;
        if (wrapped)
            y = _upperBoundYAxisPosition - (_lowerBoundYAxisPosition - y);
        rect.AnchoredPosition = new Vector2(0f, y);
        if (wrapped)
            SentToTop(this);
        if (_totalMoveTime >= _targetedMoveTime)
        {
            _isMoving = false;
            _totalMoveTime = 0f;
            SetElementMask(true);
        }
    }

    private void ShowPosition(int position)
    {
        _shownPosition = position;
        if (PlayerPositionText is { } text)
            text.Value = PositionTexts.Get(position);
    }

    /// <summary>A table of place texts holding up to <paramref name="capacity"/> places.</summary>
    public static NumberTexts CreatePositionTexts(int capacity = NumberTexts.DefaultCapacity) =>
        new(static n => "#" + n.ToString(CultureInfo.InvariantCulture), capacity);
}
