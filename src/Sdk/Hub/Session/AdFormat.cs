namespace Quillmoor.Sdk.Hub.Session;

/// <summary>The kinds of watched advertisement the session reports count.</summary>
public enum AdFormat
{
    /// <summary>No format.</summary>
    None = 0,
    /// <summary>A banner.</summary>
    Banner = 1,
    /// <summary>An interstitial.</summary>
    Interstitial = 2,
    /// <summary>A rewarded video.</summary>
    RewardedVideo = 3,
    /// <summary>A native advertisement.</summary>
    Native = 4,
}
