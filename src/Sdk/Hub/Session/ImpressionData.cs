using Quillmoor.Engine;

namespace Quillmoor.Sdk.Hub.Session;

/// <summary>Watched advertisements of one ad network and unit format; stored and sent under one-letter keys.</summary>
[Serializable]
public struct ImpressionData
{
    [SerializeField] private string? g;
    [SerializeField] private string? n;
    [SerializeField] private string? f;
    [SerializeField] private int c;
    [SerializeField] private double r;

    public ImpressionData(string? adGroupType, string? adNetwork, string? adUnitFormat, int watchCount, double adRevenue)
    {
        g = adGroupType;
        n = adNetwork;
        f = adUnitFormat;
        c = watchCount;
        r = adRevenue;
    }

    public readonly string? AdGroupType => g;

    public readonly string? AdNetwork => n;

    public readonly string? AdUnitFormat => f;

    public readonly int WatchCount => c;

    public readonly double AdRevenue => r;
}
