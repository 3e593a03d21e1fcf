using Quillmoor.Engine.Testing;
using Quillmoor.HubServer.Faults;

namespace Quillmoor.Sdk.Tests.Hub;

/// <summary>The real server's held requests (fault mode delays), as the test network counts them.</summary>
internal sealed class ServerHolds(HubFaults faults) : IRequestHolder
{
    public int HeldCount => faults.HeldCount;

    public event Action? Changed
    {
        add => faults.HeldChanged += value;
        remove => faults.HeldChanged -= value;
    }
}
