namespace Quillmoor.HubServer.Store;

/// <summary>One legacy session report: time in use and watched advertisements since the last one.</summary>
internal sealed record LegacySession(
    int Duration,
    int RewardedWatched,
    int InterstitialWatched,
    int BannerWatched,
    int EstBannerRevenue,
    int EstInterstitialRevenue,
    int EstRewardedRevenue);
