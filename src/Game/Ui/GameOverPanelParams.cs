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
}
