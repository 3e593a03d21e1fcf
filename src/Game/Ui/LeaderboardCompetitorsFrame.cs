using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Tweening;
using Quillmoor.Engine.Ui;

namespace Quillmoor.Game.Ui;

/// <summary>
/// The scrolling list of the league table: rows of consecutive places around the player's. In the reordering the
/// player's row swells, its place counts down while the other rows slide past it (wrapping to the top with new
/// competitors), and it settles back.
/// </summary>
public sealed class LeaderboardCompetitorsFrame : SceneComponent
{
    public const float CompetitorElementScaleAmount = 1.1f;
    public const float CompetitorElementScaleTime = 0.5f;
    public const float CompetitorElementHeight = 47f;
    public const float GapBetweenCompetitorElements = 8.5f;
    public const float BottomToTopTransferringGap = 138.75f;
    public const float OneUnitMovementAmount = 55.5f;
    public const int CompetitorElementCountAboveTheFirstPosition = 1;

    // Room for the places of a league of up to 500 with the rows' margins (a table prepares at most half its size at
    // once); the leagues' ranges nest, so moving up never starts the table over.
    private const int PlaceTextCapacity = 1024;

    private static readonly Action _noOrdering = static () => { };

    private readonly Action<LeaderboardCompetitorElement> _onSentToTop;
    private readonly Action _startSliding;
    private readonly Action _finishOrdering;
    private readonly NumberTexts _placeTexts = LeaderboardCompetitorElement.CreatePositionTexts(PlaceTextCapacity);
    private float _reorderingTime;
    private int _progressAmount;
    private int _playerNewPosition;
    private int _playerArrayPosition;
    private TweenHandle _sequence;

    public LeaderboardCompetitorsFrame()
    {
        _onSentToTop = OnSentToTop;
        _startSliding = StartSliding;
        _finishOrdering = FinishOrdering;
    }

    /// <summary>Raised when the reordering has finished.</summary>
    public event Action OrderingCompleted = _noOrdering;

    /// <summary>Names and flags (authored).</summary>
    public LeaderboardDatabase Database { get; set; } = new();

    /// <summary>The list's rectangle, its mask (authored).</summary>
    public RectTransform? Rect { get; set; }

    /// <summary>The rows, top to bottom (authored; the constants fit five).</summary>
    public List<LeaderboardCompetitorElement> CompetitorElements { get; } = new();

    /// <summary>The player's row of the current game.</summary>
    public LeaderboardCompetitorElement? PlayerElement { get; private set; }

    /// <summary>The player's row index.</summary>
    public int PlayerArrayPosition => _playerArrayPosition;

    /// <summary>Seconds the rows take to slide.</summary>
    public float ReorderingTime => _reorderingTime;

    /// <summary>Canvas units every row slides for the places gained.</summary>
    public float MovementAmount => CompetitorElements.Count == 0 ? 0f : _progressAmount * (OneUnitMovementAmount * 5f) / CompetitorElements.Count;

    /// <summary>Takes the move of this game: from <paramref name="playerCurrentPosition"/> up by <paramref name="progressAmount"/> places.</summary>
    public void UpdateProgress(int playerCurrentPosition, float movementTime, int progressAmount)
    {
        _reorderingTime = movementTime;
        _progressAmount = progressAmount;
        _playerNewPosition = playerCurrentPosition - progressAmount;
    }

    /// <summary>
    /// Makes the texts of every place a table of <paramref name="placeCount"/> places can show, margins included, so
    /// the rows make none while they scroll; places already made are kept.
    /// </summary>
    public void PreparePlaces(int placeCount)
    {
        int rows = CompetitorElements.Count;
        _placeTexts.Prepare(1 - 2 * rows, placeCount + rows);
    }

    /// <summary>Fills the rows with the places around <paramref name="current"/>; the player's row is the second or third.</summary>
    public void SetCompetitors(int current, int gain)
    {
        int newPosition = current - gain;
        _playerArrayPosition = Math.Clamp(newPosition, 2, 3) - 1;
        PlayerElement = null;
        for (int j = 0; j < CompetitorElements.Count; j++)
        {
            var row = CompetitorElements[j];
            // The rows share the frame's table (the panel fills them before they first wake).
            row.PositionTexts = _placeTexts;
            bool isPlayer = j == _playerArrayPosition;
            row.SetIsPlayer(isPlayer);
            row.SetElementMask(!isPlayer);
            if (isPlayer)
                PlayerElement = row;
            row.SetOuterFrame(newPosition == 1);
            row.SetData(Database.GetName(isPlayer), current + j - _playerArrayPosition, Database.GetFlag(isPlayer));
        }
    }

    /// <summary>Plays the reordering; <paramref name="onSequenceCompleted"/> runs when it has ended.</summary>
    public void ReorderCompetitors(Action? onSequenceCompleted)
    {
        _sequence.Kill();
        if (PlayerElement is not { } player)
        {
            OrderingCompleted();
            onSequenceCompleted?.Invoke();
            return;
        }
        var sequence = Tweens.Sequence();
        sequence.Append(player.Transform.TweenScale(Vector3.One * CompetitorElementScaleAmount, CompetitorElementScaleTime).SetEase(Ease.Linear));
        sequence.AppendCallback(_startSliding);
        sequence.AppendInterval(_reorderingTime);
        sequence.Append(player.Transform.TweenScale(Vector3.One, CompetitorElementScaleTime).SetEase(Ease.Linear));
        sequence.AppendCallback(_finishOrdering);
        if (onSequenceCompleted is not null)
            sequence.OnComplete(onSequenceCompleted);
        _sequence = sequence;
    }

    /// <summary>Stops everything and puts every row back at its starting place.</summary>
    public void Reset()
    {
        _sequence.Kill();
        foreach (var row in CompetitorElements)
            row.Reset();
        // The places show where the climb ended, even when the reordering was cut short: back in their starting
        // slots, the rows read consecutive places around the player's new one (a screen shown again after the menu
        // replays only its entrance, so this is what it shows).
        if (PlayerElement is null)
            return;
        for (int j = 0; j < CompetitorElements.Count; j++)
            CompetitorElements[j].SetPosition(_playerNewPosition + j - _playerArrayPosition);
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        foreach (var row in CompetitorElements)
            row.SentToTop += _onSentToTop;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        _sequence.Kill();
        foreach (var row in CompetitorElements)
            row.SentToTop -= _onSentToTop;
    }

    private void StartSliding()
    {
        if (PlayerElement is not { } player)
            return;
        player.UpdatePosition(_playerNewPosition, _reorderingTime);
        int rows = CompetitorElements.Count;
        int gainMod = Mod(_progressAmount, rows);
        for (int i = 0; i < rows; i++)
        {
            if (i == _playerArrayPosition)
                continue;
            int margin = Mod(_playerArrayPosition - i, rows) <= gainMod ? 1 : 0;
            var row = CompetitorElements[i];
            row.Position += margin;
            row.StartMoving(MovementAmount + margin * OneUnitMovementAmount, _reorderingTime, -BottomToTopTransferringGap, BottomToTopTransferringGap);
        }
    }

    private void FinishOrdering()
    {
        OrderingCompleted();
        PlayerElement?.SetElementMask(true);
    }

    private void OnSentToTop(LeaderboardCompetitorElement row) =>
        row.SetData(Database.GetName(false), row.Position - CompetitorElements.Count, Database.GetFlag(false));

    private static int Mod(int a, int n) => ((a % n) + n) % n;
}
