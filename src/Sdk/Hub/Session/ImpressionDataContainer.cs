using Quillmoor.Engine;

namespace Quillmoor.Sdk.Hub.Session;

/// <summary>The impressions of one session record, as the JSON object {"impressionDataList":[...]}.</summary>
[Serializable]
public sealed class ImpressionDataContainer
{
    [SerializeField] public List<ImpressionData> impressionDataList = new();

    public ImpressionDataContainer()
    {
    }

    public ImpressionDataContainer(IEnumerable<ImpressionData> impressions) => impressionDataList = impressions.ToList();
}
