namespace Quillmoor.Sdk.Hub.Session;

/// <summary>The kinds of watched advertisement the session reports count.</summary>
public enum AdFormat
{
    None = 0,
    Banner = 1,
    Interstitial = 2,
    RewardedVideo = 3,
    Native = 4,
}
