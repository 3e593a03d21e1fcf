namespace Quillmoor.Engine.Platform;

/// <summary>Whether and how the device can reach the network.</summary>
public enum NetworkReachability
{
    /// <summary>No network.</summary>
    NotReachable = 0,

    /// <summary>Through the carrier's mobile data network.</summary>
    ReachableViaCarrierDataNetwork = 1,

    /// <summary>Through a local area network (Wi-Fi or cable).</summary>
    ReachableViaLocalAreaNetwork = 2,
}
