using Quillmoor.Engine;

namespace Quillmoor.Sdk.Hub;

/// <summary>The game's own switches for the backend client, set with the controller in the scene.</summary>
[Serializable]
public sealed class GameSettings
{
    /// <summary>The App Store id of the iOS build; empty on the desktop.</summary>
    [SerializeField]
    public string AppStoreId = "";

    /// <summary>Whether open progress steps survive restarts.</summary>
    [SerializeField]
    public bool PersistentProgressEnabled;

    /// <summary>Whether the game sells subscriptions.</summary>
    [SerializeField]
    public bool SubscriptionEnabled;

    /// <summary>Whether the older session reports are sent.</summary>
    [SerializeField]
    public bool LegacyMarketingEnabled;
}
