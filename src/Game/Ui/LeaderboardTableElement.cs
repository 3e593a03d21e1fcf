using Quillmoor.Engine;
using Quillmoor.Engine.Ui;
using Quillmoor.Game.Data;

namespace Quillmoor.Game.Ui;

/// <summary>
/// The league table of the game-over panel. There is no server: each game moves the stored place up by a number
/// drawn from the league's range, never past first place; a game that starts at first place promotes the player to
/// the bottom of the next league. At first place of the last league the table is complete and stays still.
/// </summary>
public sealed class LeaderboardTableElement : SceneComponent, ILeaderboardTableElement
{
    public const float PlayerElementMoveMinTime = 0.5f;
    public const float PlayerElementMoveMaxTime = 2.0f;

    private static readonly Action _noProgress = static () => { };

    private readonly Action _onOrderingCompleted;
    private int _playerCurrentPosition;
    private int _progressAmount;
    private int _currentLeagueDataIndex;
    private LeagueData? _currentLeagueData;
    private LeaderboardCompetitorsFrame? _listenedFrame;
    private bool _awaitsOrdering;
    private string[] _leagueTitles = [];
    private LeagueData?[]? _titledLeagues;

    public LeaderboardTableElement() => _onOrderingCompleted = OnOrderingCompleted;

    /// <summary>Raised when the reordering has finished.</summary>
    public event Action ProgressUpdateCompleted = _noProgress;

    /// <summary>The scrolling list (authored).</summary>
    public LeaderboardCompetitorsFrame? CompetitorsFrame { get; set; }

    /// <summary>One cup per league, left to right (authored).</summary>
    public List<LeaderboardLeagueIndicatorElement> LeagueIndicatorElements { get; } = new();

    /// <summary>The league's title (authored).</summary>
    public Text? LeagueIndicatorText { get; set; }

    /// <summary>The leagues, lowest first (authored).</summary>
    public LeagueData[] LeagueData { get; set; } = [];

    /// <inheritdoc />
    public RectTransform RectTransform => GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>Places gained in this game.</summary>
    public int ProgressAmount => _progressAmount;

    /// <summary>The player's place before this game's climb.</summary>
    public int PlayerCurrentPosition => _playerCurrentPosition;

    /// <summary>The league shown.</summary>
    public int CurrentLeagueIndex => _currentLeagueDataIndex;

    /// <summary>True at first place of the last league.</summary>
    public bool IsCompleted => Completed(PlayerData.LeaderboardLeagueIndex, PlayerData.LeaderboardPosition);

    /// <inheritdoc />
    public void Initialize()
    {
        // The league and place are stats of the player data, so they always exist: a fresh player's defaults
        // (league −1 at place 1) turn into the first league at its bottom place in the first update.
    }

    /// <inheritdoc />
    public void UpdateLeaderboard()
    {
        if (LeagueData.Length == 0)
            return;
        int position = PlayerData.LeaderboardPosition;
        int league = PlayerData.LeaderboardLeagueIndex;
        if (position == 1 && !Completed(league, position))
        {
            league = Math.Min(league + 1, LeagueData.Length - 1);
            PlayerData.LeaderboardLeagueIndex = league;
            position = LeagueData[league].PlayerCount;
        }
        league = Math.Clamp(league, 0, LeagueData.Length - 1);
        _currentLeagueDataIndex = league;
        var data = _currentLeagueData = LeagueData[league];
        for (int i = 0; i < LeagueIndicatorElements.Count; i++)
        {
            LeagueIndicatorElements[i].SetState(i < league ? LeagueIndicatorState.Passed
                : i == league ? LeagueIndicatorState.Current : LeagueIndicatorState.Locked);
        }
        if (LeagueIndicatorText is { } title)
            title.Value = LeagueTitle(league);

        int gain = Completed(league, position) ? 0 : Rng.Range(data.MINProgressAmount, data.MAXProgressAmount + 1);
        if (position - gain < 2)
            gain = position - 1;
        _playerCurrentPosition = position;
        _progressAmount = gain;
        float time = (Math.Clamp(gain, 1, 20) - 1) * 1.5f / 19f + PlayerElementMoveMinTime;
        if (CompetitorsFrame is { } frame)
        {
            frame.PreparePlaces(data.PlayerCount);
            frame.UpdateProgress(position, time, gain);
            frame.SetCompetitors(position, gain);
        }
        // A promotion's new place is kept at once, so quitting before the animation loses nothing.
        PlayerData.LeaderboardPosition = position;
    }

    /// <inheritdoc />
    public void PlayUpdateAnimation(Action onUpdateAnimationComplete)
    {
        if (IsCompleted || CompetitorsFrame is not { } frame)
        {
            onUpdateAnimationComplete();
            return;
        }
        PlayerData.LeaderboardPosition = _playerCurrentPosition - _progressAmount;
        // Subscribed once per frame rather than at every game: adding a handler to an event makes a new delegate.
        if (!ReferenceEquals(_listenedFrame, frame))
        {
            StopListening();
            frame.OrderingCompleted += _onOrderingCompleted;
            _listenedFrame = frame;
        }
        _awaitsOrdering = true;
        frame.ReorderCompetitors(onUpdateAnimationComplete);
    }

    /// <inheritdoc />
    public void Reset()
    {
        _awaitsOrdering = false;
        CompetitorsFrame?.Reset();
    }

    /// <inheritdoc />
    protected override void OnDestroy() => StopListening();

    // Each league's title is made once, not at every game's end.
    private string LeagueTitle(int league)
    {
        if (_titledLeagues is null || _titledLeagues.Length != LeagueData.Length)
        {
            _titledLeagues = new LeagueData?[LeagueData.Length];
            _leagueTitles = new string[LeagueData.Length];
        }
        var data = LeagueData[league];
        if (!ReferenceEquals(_titledLeagues[league], data))
        {
            _titledLeagues[league] = data;
            _leagueTitles[league] = data.LeagueName + " LEAGUE";
        }
        return _leagueTitles[league];
    }

    private bool Completed(int league, int position) => LeagueData.Length > 0 && league >= LeagueData.Length - 1 && position == 1;

    private void OnOrderingCompleted()
    {
        if (!_awaitsOrdering)
            return;
        _awaitsOrdering = false;
        ProgressUpdateCompleted();
    }

    private void StopListening()
    {
        _awaitsOrdering = false;
        if (_listenedFrame is null)
            return;
        _listenedFrame.OrderingCompleted -= _onOrderingCompleted;
        _listenedFrame = null;
    }
}
