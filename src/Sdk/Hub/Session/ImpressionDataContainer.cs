using Quillmoor.Engine;

namespace Quillmoor.Sdk.Hub.Session;

/// <summary>The impressions of one session record, as the JSON object {"impressionDataList":[...]}.</summary>
[Serializable]
public sealed class ImpressionDataContainer
{
    /// <summary>The impressions.</summary>
    [SerializeField] public List<ImpressionData> impressionDataList = new();

    /// <summary>An empty container.</summary>
    public ImpressionDataContainer()
    {
    }

    /// <summary>A container of <paramref name="impressions"/>, copied in their order.</summary>
    public ImpressionDataContainer(IEnumerable<ImpressionData> impressions) => impressionDataList = impressions.ToList();
}
