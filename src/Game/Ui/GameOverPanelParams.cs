using ZettaNavigation.Models;

namespace Quillmoor.Game.Ui;

/// <summary>What the game-over panel shows and pays: the result, the reward, and who to tell once it is paid.</summary>
public class GameOverPanelParams : PanelParams
{
    /// <summary>A reward of −1 asks the panel to draw one.</summary>
    public const int DrawReward = -1;

    /// <summary>Params for the panel "GameOverPanel".</summary>
    public GameOverPanelParams(bool isSuccess, int earnedCoin, Action? onCompleted = null)
        : base(GameContentTypes.GameOverPanel)
    {
        IsSuccess = isSuccess;
        EarnedCoin = earnedCoin;
        OnCompleted = onCompleted;
    }

    /// <summary>The level was won.</summary>
    public bool IsSuccess { get; set; }

    /// <summary>The reward in coins; −1 asks the panel to draw one.</summary>
    public int EarnedCoin { get; set; }

    /// <summary>Called once the reward has been paid.</summary>
    public Action? OnCompleted { get; set; }

    /// <summary>
    /// The panel has shown this result once. Copies keep it, so coming back to the panel with a copy (from the main
    /// menu) replays the entrance without refreshing the result a second time.
    /// </summary>
    public bool HasBeenShown { get; internal set; }

    /// <summary>The reward of this result was claimed; a panel shown again keeps its claim buttons hidden.</summary>
    public bool IsClaimed { get; internal set; }
}
