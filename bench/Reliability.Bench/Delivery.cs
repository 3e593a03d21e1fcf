/*
 * Judges a finished run by setting the client's claims against the server's summary and what is
 * still unsent in the client's store. Compare first indexes both sides, attempts by step and
 * status and session records by key, then walks the pairs and keys to add up losses, surpluses and
 * resends. Unsent items count as delivered, so the store has to be read after the last start has
 * ended. NothingLost turns the totals into the verdict and ToString into the report line.
 */
using System.Globalization;
using System.Text.Json;

namespace Quillmoor.Reliability.Bench;

/// <summary>The client's ledger set against what the backend holds after the last start drained the store.</summary>
internal sealed record Delivery(long AttemptsStored, long AttemptsKept, long AttemptsLost, long AttemptsExtra, int Records, int RecordsLost,
    int RecordsResent, int ReusedKeys, long SecondsStored, long SecondsOnServer, int UnconfirmedOnServer, string Differences)
{
    /// <param name="ledger">What the client reported stored.</param>
    /// <param name="summary">The server's admin summary.</param>
    /// <param name="unsentProgress">The client's stored "hubPlayerProgress" after the last start: still there, so not lost.</param>
    /// <param name="unsentRecords">The client's stored "hubSentImpressionData" after the last start.</param>
    public static Delivery Compare(ClientLedger ledger, JsonDocument summary, string? unsentProgress, string? unsentRecords)
    {
        var root = summary.RootElement;
        var server = new Dictionary<(string, int), long>();
        // Assignment replaces, so this relies on the summary giving one row per step and status.
        foreach (var row in root.GetProperty("progress").EnumerateArray())
            server[(row.GetProperty("stepName").GetString()!, row.GetProperty("status").GetInt32())] = row.GetProperty("stepCount").GetInt64();
        var kept = new Dictionary<(string, int), long>();
        long keptCount = 0;
        if (!string.IsNullOrEmpty(unsentProgress))
        {
            using var progress = JsonDocument.Parse(unsentProgress);
            foreach (var row in progress.RootElement.GetProperty("m_values").EnumerateArray())
            {
                var key = (row.GetProperty("stepName").GetString()!, row.GetProperty("status").GetInt32());
                long count = row.GetProperty("stepCount").GetInt64();
                // Rows for the same step and status add up here, so several stored batches of one
                // step are all counted.
                kept[key] = kept.GetValueOrDefault(key) + count;
                keptCount += count;
            }
        }
        var keptRecords = new HashSet<string>(StringComparer.Ordinal);
        if (!string.IsNullOrEmpty(unsentRecords))
        {
            using var storedRecords = JsonDocument.Parse(unsentRecords);
            if (storedRecords.RootElement.TryGetProperty("impressionDataList", out var list))
            {
                foreach (var row in list.EnumerateArray())
                    keptRecords.Add(row.GetProperty("k").GetString()!);
            }
        }
        long stored = 0, lost = 0, extra = 0;
        var differences = new List<string>();
        // The union brings in pairs that only the server knows; they count as zero on the client's
        // side and end up in extra. Sorting keeps the order of the differences stable between
        // runs.
        foreach (var key in ledger.Attempts.Keys.Union(server.Keys).Order())
        {
            long mine = ledger.Attempts.GetValueOrDefault(key);
            long theirs = server.GetValueOrDefault(key) + kept.GetValueOrDefault(key);
            if (mine != theirs)
                differences.Add(string.Create(CultureInfo.InvariantCulture, $"{key.Item1} status {key.Item2}: client {mine}, server and store {theirs}"));
            stored += mine;
            // Clamping per pair stops a surplus on one step from hiding a loss on another. With
            // client 5, server 3 and store 1, theirs is 4 and lost grows by 1; with server 6 and
            // store 0, extra grows by 1 instead.
            lost += Math.Max(0, mine - theirs);
            extra += Math.Max(0, theirs - mine);
        }

        var records = new Dictionary<string, (int Duration, bool Confirmed)>(StringComparer.Ordinal);
        var sessionRecords = root.GetProperty("sessionRecords");
        foreach (var row in sessionRecords.GetProperty("list").EnumerateArray())
            records[row.GetProperty("key").GetString()!] = (row.GetProperty("duration").GetInt32(), row.GetProperty("confirmed").GetBoolean());
        int recordsLost = 0, resent = 0, unconfirmed = 0;
        long secondsStored = 0, secondsOnServer = 0;
        // Includes the seconds of records that reused a key, so it can exceed the server's sum
        // although no key is missing.
        secondsStored = ledger.RecordSeconds;
        foreach (var (key, (_, sends)) in ledger.Sessions)
        {
            // The first send is not a resend: a record sent three times adds 2.
            resent += sends - 1;
            // Only the key is looked up; a later record under the same key with other seconds
            // shows up in ReusedKeys instead.
            if (!records.ContainsKey(key) && !keptRecords.Contains(key))
                recordsLost++;
        }
        foreach (var (key, (duration, confirmed)) in records)
        {
            // Reported as a difference only, without touching the loss counts.
            if (!ledger.Sessions.ContainsKey(key))
                differences.Add(string.Create(CultureInfo.InvariantCulture, $"record {key} ({duration} s) on the server, not in the client's lines"));
            secondsOnServer += duration;
            if (!confirmed)
                unconfirmed++;
        }
        return new Delivery(stored, keptCount, lost, extra, ledger.Sessions.Count, recordsLost, resent, ledger.ReusedKeys, secondsStored, secondsOnServer, unconfirmed,
            string.Join("; ", differences));
    }

    /// <summary>
    /// Extra attempts, resends and unconfirmed records do not fail a run: duplicates are tolerated,
    /// losses are not.
    /// </summary>
    public bool NothingLost => AttemptsLost == 0 && RecordsLost == 0 && ReusedKeys == 0;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"progress attempts stored by the client {AttemptsStored}, still in its store {AttemptsKept}, lost {AttemptsLost}, extra on the server {AttemptsExtra}; " +
        $"session records {Records}, lost {RecordsLost}, resent {RecordsResent} (the server keeps the first of a key), keys reused by a later record {ReusedKeys}, " +
        $"seconds {SecondsStored} stored / {SecondsOnServer} on the server, unconfirmed on the server {UnconfirmedOnServer}")
        + (Differences.Length > 0 ? "; per step: " + Differences : "");
}
