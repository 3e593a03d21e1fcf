using Quillmoor.Engine;

namespace Quillmoor.Sdk.Hub.Session;

/// <summary>The session records not yet taken by the backend, under the key "impressionDataList".</summary>
[Serializable]
public sealed class SentSessionDataContainer
{
#pragma warning disable IDE1006 // the name is the stored JSON key
    [SerializeField] private List<SentSessionData> impressionDataList = new();
#pragma warning restore IDE1006

    /// <summary>The records, in order; never null.</summary>
    public List<SentSessionData> SentImpressionDataList
    {
        get => impressionDataList ??= new List<SentSessionData>();
        set => impressionDataList = value ?? new List<SentSessionData>();
    }
}
