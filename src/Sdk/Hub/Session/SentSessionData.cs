using Quillmoor.Engine;

namespace Quillmoor.Sdk.Hub.Session;

/// <summary>One session record: its unique key, the seconds of use it covers and its impressions' JSON text.</summary>
[Serializable]
public struct SentSessionData
{
#pragma warning disable IDE1006 // the one-letter names are the stored and sent JSON keys
    [SerializeField] private string k;
    [SerializeField] private int d;
    [SerializeField] private string i;
#pragma warning restore IDE1006

    /// <summary>
    /// Creates a record under <paramref name="key"/> covering <paramref name="duration"/> seconds, with the
    /// impressions' JSON text.
    /// </summary>
    public SentSessionData(string key, int duration, string impressionData)
    {
        k = key;
        d = duration;
        i = impressionData;
    }

    /// <summary>
    /// The record's key: the player id, "_" and the Unix time in seconds it was made (stored as "k"); "" when absent.
    /// </summary>
    public readonly string Key => k ?? "";

    /// <summary>The seconds of use the record covers (stored as "d").</summary>
    public readonly int Duration => d;

    /// <summary>The JSON text of the record's impressions (stored as "i"); "{}" when absent.</summary>
    public readonly string ImpressionData => i ?? "{}";
}
