namespace ZettaNavigation.Models;

/// <summary>The content types of the advertising notices.</summary>
public static class AdContentTypes
{
    public const string AdsNotReadyOverlay = "AdsNotReadyOverlay";
}
