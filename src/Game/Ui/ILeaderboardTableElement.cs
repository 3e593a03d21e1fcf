using Quillmoor.Engine.Ui;

namespace Quillmoor.Game.Ui;

/// <summary>The leaderboard table the game-over panel can show instead of the emoji.</summary>
public interface ILeaderboardTableElement
{
    /// <summary>The table's rectangle, placed by the panel.</summary>
    RectTransform RectTransform { get; }

    /// <summary>One-time set-up.</summary>
    void Initialize();

    /// <summary>Moves the player to the new place.</summary>
    void UpdateLeaderboard();

    /// <summary>Plays the move; calls back when it ends.</summary>
    void PlayUpdateAnimation(Action onUpdateAnimationComplete);

    /// <summary>Back to rest for the next opening.</summary>
    void Reset();
}
