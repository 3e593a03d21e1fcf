namespace ZettaNavigation.Models;

/// <summary>The content types of the game's own screens, set once when the class is first used.</summary>
public static class GameContentTypes
{
    public static readonly string GameOverPanel = "GameOverPanel";
    public static readonly string InGamePanel = "InGamePanel";
    public static readonly string LoadingPanel = "LoadingPanel";
    public static readonly string NoAdsPopup = "NoAdsPopup";
}
