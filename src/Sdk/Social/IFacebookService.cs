namespace Quillmoor.Sdk.Social;

/// <summary>The calls the social start-up makes on the Facebook SDK.</summary>
public interface IFacebookService
{
    /// <summary>Whether the SDK finished initializing.</summary>
    bool IsInitialized { get; }

    /// <summary>
    /// Starts the SDK; <paramref name="onInitComplete"/> follows when it is done, <paramref name="onHideUnity"/>
    /// whenever the SDK's own screens hide (false) or show (true) the game.
    /// </summary>
    void Init(Action onInitComplete, Action<bool> onHideUnity);

    /// <summary>Sets whether the advertiser may track this user.</summary>
    void SetAdvertiserTrackingEnabled(bool enabled);

    /// <summary>Reports an app activation.</summary>
    void ActivateApp();
}
