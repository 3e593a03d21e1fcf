/*
 * Parses the JSON text that carries session records, so that tests compare tuples instead of
 * strings. Read yields the key, the seconds and the nested impression text of each record;
 * Impressions takes that nested text, or the stored impression data, and yields network, format,
 * count and revenue. Both return an empty list when the impressionDataList property is absent.
 */
using System.Text.Json;

namespace Quillmoor.Sdk.Tests.Hub.Session;

/// <summary>Reads the records of a "sessionData" field or of the stored "hubSentImpressionData".</summary>
internal static class SessionRecords
{
    /// <summary>
    /// Null or empty text counts as no records, while broken JSON or a record without k, d or i
    /// throws and so fails the calling test.
    /// </summary>
    public static List<(string Key, int Duration, string Impressions)> Read(string? json)
    {
        var records = new List<(string, int, string)>();
        if (string.IsNullOrEmpty(json))
            return records;
        using var doc = JsonDocument.Parse(json);
        if (!doc.RootElement.TryGetProperty("impressionDataList", out var list))
            return records;
        foreach (var item in list.EnumerateArray())
            records.Add((item.GetProperty("k").GetString()!, item.GetProperty("d").GetInt32(), item.GetProperty("i").GetString()!));
        return records;
    }

    public static List<(string? Network, string? Format, int Count, double Revenue)> Impressions(string json)
    {
        var impressions = new List<(string?, string?, int, double)>();
        using var doc = JsonDocument.Parse(json);
        if (!doc.RootElement.TryGetProperty("impressionDataList", out var list))
            return impressions;
        foreach (var item in list.EnumerateArray())
            impressions.Add((item.GetProperty("n").GetString(), item.GetProperty("f").GetString(), item.GetProperty("c").GetInt32(), item.GetProperty("r").GetDouble()));
        return impressions;
    }
}
