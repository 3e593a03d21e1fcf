using Quillmoor.Engine;

namespace Quillmoor.Sdk.Hub.Session;

/// <summary>The session records not yet taken by the backend, under the key "impressionDataList".</summary>
[Serializable]
public sealed class SentSessionDataContainer
{
    [SerializeField] private List<SentSessionData> impressionDataList = new();

    /// <summary>The records, in order; never null.</summary>
    public List<SentSessionData> SentImpressionDataList
    {
        get => impressionDataList ??= new List<SentSessionData>();
        set => impressionDataList = value ?? new List<SentSessionData>();
    }
}
