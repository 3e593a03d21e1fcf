using Quillmoor.Engine;

namespace Quillmoor.Sdk.Hub.Session;

/// <summary>Watched advertisements of one ad network and unit format; stored and sent under one-letter keys.</summary>
[Serializable]
public struct ImpressionData
{
#pragma warning disable IDE1006 // the one-letter names are the stored and sent JSON keys
    [SerializeField] private string? g;
    [SerializeField] private string? n;
    [SerializeField] private string? f;
    [SerializeField] private int c;
    [SerializeField] private double r;
#pragma warning restore IDE1006

    /// <summary>
    /// Creates the record of <paramref name="watchCount"/> watched advertisements earning <paramref name="adRevenue"/>.
    /// </summary>
    public ImpressionData(string? adGroupType, string? adNetwork, string? adUnitFormat, int watchCount, double adRevenue)
    {
        g = adGroupType;
        n = adNetwork;
        f = adUnitFormat;
        c = watchCount;
        r = adRevenue;
    }

    /// <summary>The ad group type (stored as "g").</summary>
    public readonly string? AdGroupType => g;

    /// <summary>The ad network (stored as "n").</summary>
    public readonly string? AdNetwork => n;

    /// <summary>The ad unit format (stored as "f").</summary>
    public readonly string? AdUnitFormat => f;

    /// <summary>How many advertisements were watched (stored as "c").</summary>
    public readonly int WatchCount => c;

    /// <summary>The revenue they earned (stored as "r").</summary>
    public readonly double AdRevenue => r;
}
