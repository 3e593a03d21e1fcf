using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Quillmoor.Reliability.Bench;

/// <summary>
/// What the client said it finished and stored, read from the SDK's log lines of every start: a progress attempt
/// counts once a line after its "Progress Stopped" says the finished attempts were stored (or a send of them
/// began); a session record counts once a "Sending Session Data" line lists it (its batch is committed before).
/// </summary>
internal sealed partial class ClientLedger
{
    private readonly object _gate = new();
    private readonly List<(string Step, int Status)> _pending = new();
    private readonly HashSet<(string Key, int Duration)> _reused = new();
    private bool _sessionJsonNext;

    /// <summary>Finished attempts the client reported stored, per step and recorded status.</summary>
    public Dictionary<(string Step, int Status), long> Attempts { get; } = new();

    /// <summary>Attempts closed but cut by a kill before the client could report them stored.</summary>
    public int CutAttempts { get; private set; }

    /// <summary>Stored session records: key, seconds, and how many sends carried it.</summary>
    public Dictionary<string, (int Duration, int Sends)> Sessions { get; } = new(StringComparer.Ordinal);

    /// <summary>Keys that a later record took again with other seconds (the backend keeps only the first).</summary>
    public int ReusedKeys { get; private set; }

    /// <summary>Seconds of every distinct record (key and seconds) the client stored.</summary>
    public long RecordSeconds { get; private set; }

    /// <summary>Lines seen per kind that a kill can follow.</summary>
    public Dictionary<string, int> Triggers { get; } = new(StringComparer.Ordinal);

    public const string LevelEnd = "Progress Stopped.Name:";
    public const string ProgressSend = "Sending UpdatePlayerProgress request";
    public const string SessionSend = "Sending Session Data:";

    /// <summary>A new start: attempts still waiting for their stored line were cut by the kill before it.</summary>
    public void BeginStart()
    {
        lock (_gate)
        {
            CutAttempts += _pending.Count;
            _pending.Clear();
            _sessionJsonNext = false;
        }
    }

    public void Read(string line)
    {
        lock (_gate)
        {
            if (_sessionJsonNext && line.StartsWith('{'))
            {
                _sessionJsonNext = false;
                ReadSessionRecords(line);
                return;
            }
            _sessionJsonNext = false;
            if (Stopped().Match(line) is { Success: true } stop)
            {
                Count(LevelEnd);
                int status = int.Parse(stop.Groups[2].Value, CultureInfo.InvariantCulture);
                _pending.Add((stop.Groups[1].Value, status == 1 ? 1 : 0));
            }
            else if (line.Contains(ProgressSend, StringComparison.Ordinal) || line.Contains("Finished progress stored:", StringComparison.Ordinal))
            {
                if (line.Contains(ProgressSend, StringComparison.Ordinal))
                    Count(ProgressSend);
                foreach (var attempt in _pending)
                    Attempts[attempt] = Attempts.GetValueOrDefault(attempt) + 1;
                _pending.Clear();
            }
            else if (line.EndsWith(SessionSend, StringComparison.Ordinal))
            {
                Count(SessionSend);
                _sessionJsonNext = true;
            }
        }
    }

    public int Seen(string trigger)
    {
        lock (_gate)
            return Triggers.GetValueOrDefault(trigger);
    }

    private void Count(string trigger) => Triggers[trigger] = Triggers.GetValueOrDefault(trigger) + 1;

    private void ReadSessionRecords(string json)
    {
        using var document = JsonDocument.Parse(json);
        if (!document.RootElement.TryGetProperty("impressionDataList", out var list))
            return;
        foreach (var record in list.EnumerateArray())
        {
            var key = record.GetProperty("k").GetString()!;
            int duration = record.GetProperty("d").GetInt32();
            if (Sessions.TryGetValue(key, out var known))
            {
                if (known.Duration != duration && _reused.Add((key, duration)))
                {
                    ReusedKeys++;
                    RecordSeconds += duration;
                }
                Sessions[key] = (known.Duration, known.Sends + 1);
            }
            else
            {
                Sessions[key] = (duration, 1);
                RecordSeconds += duration;
            }
        }
    }

    [GeneratedRegex(@"Progress Stopped\.Name:(\S+) Status:(-?\d+)")]
    private static partial Regex Stopped();
}
