using Quillmoor.Engine;

namespace Quillmoor.Sdk.Hub.Session;

/// <summary>One session record: its unique key, the seconds of use it covers and its impressions' JSON text.</summary>
[Serializable]
public struct SentSessionData
{
    [SerializeField] private string k;
    [SerializeField] private int d;
    [SerializeField] private string i;

    public SentSessionData(string key, int duration, string impressionData)
    {
        k = key;
        d = duration;
        i = impressionData;
    }

    public readonly string Key => k ?? "";

    public readonly int Duration => d;

    public readonly string ImpressionData => i ?? "{}";
}
