namespace ZettaNavigation.Models;

/// <summary>The content types of the game's own screens, set once when the class is first used.</summary>
public static class GameContentTypes
{
    /// <summary>The game-over panel.</summary>
    public static readonly string GameOverPanel = "GameOverPanel";
    /// <summary>The in-game panel.</summary>
    public static readonly string InGamePanel = "InGamePanel";
    /// <summary>The loading panel.</summary>
    public static readonly string LoadingPanel = "LoadingPanel";
    /// <summary>The no-ads popup.</summary>
    public static readonly string NoAdsPopup = "NoAdsPopup";
}
