using System.Net.NetworkInformation;

namespace Quillmoor.Engine.Platform;

/// <summary>Counts the system's network address and availability changes, so reachability is read again only after one.</summary>
internal static class ReachabilityChanges
{
    private static int _version;

    static ReachabilityChanges()
    {
        try
        {
            NetworkChange.NetworkAddressChanged += (_, _) => Interlocked.Increment(ref _version);
            NetworkChange.NetworkAvailabilityChanged += (_, _) => Interlocked.Increment(ref _version);
        }
        catch (NetworkInformationException)
        {
            // No notifications on this system: the readers' age limit refreshes the answer instead.
        }
    }

    public static int Version => Volatile.Read(ref _version);
}
