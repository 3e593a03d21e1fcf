using System.Collections.Concurrent;

namespace Quillmoor.Hub.Load;

/// <summary>What one run sent and how it was answered, counted by every client at once.</summary>
internal sealed class LoadStats
{
    public enum Outcome
    {
        Ok,
        Refused,
        Error,
        NoAnswer,
    }

    public long AttemptsSent;
    public long AttemptsResentAfterLostAnswers;
    public long RecordsSent;
    private readonly ConcurrentQueue<double> _latencies = new();
    private readonly long[] _outcomes = new long[4];

    public long Requests => _latencies.Count;

    public long this[Outcome outcome] => Interlocked.Read(ref _outcomes[(int)outcome]);

    public void Answered(double milliseconds, Outcome outcome)
    {
        _latencies.Enqueue(milliseconds);
        Interlocked.Increment(ref _outcomes[(int)outcome]);
    }

    /// <summary>The latency below which the given share of the requests were answered.</summary>
    public double Percentile(double share)
    {
        var sorted = _latencies.ToArray();
        Array.Sort(sorted);
        return sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(share * sorted.Length))];
    }
}
