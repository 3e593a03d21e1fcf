namespace ZettaNavigation.Models;

/// <summary>The content types of the advertising notices.</summary>
public static class AdContentTypes
{
    /// <summary>The ads-not-ready overlay.</summary>
    public const string AdsNotReadyOverlay = "AdsNotReadyOverlay";
}
