using System.Globalization;

namespace Quillmoor.App.Soak;

/// <summary>
/// Judges a long run's samples. The first sample is the baseline (JIT, pools and caches warmed by its levels); the
/// run fails when the heap after a full collection or the median frame cost of the last samples has grown beyond
/// what repeated runs show as noise, or when a pool (or the scene's object count) grew in each of the last three
/// intervals.
/// </summary>
internal static class SoakVerdict
{
    /// <summary>Heap growth allowed: the larger of this many bytes and <see cref="HeapShare"/> of the baseline.</summary>
    public const long HeapSlackBytes = 4 * 1024 * 1024;

    /// <summary>Heap growth allowed as a share of the baseline.</summary>
    public const double HeapShare = 0.10;

    /// <summary>The last median frame cost may be this many times the first...</summary>
    public const double FrameRatio = 1.5;

    /// <summary>...and must also exceed it by this many milliseconds to count as growth.</summary>
    public const double FrameSlackMs = 0.5;

    private const int GrowthIntervals = 3;

    /// <summary>Every rule the samples break, as lines for the report; none when the run holds.</summary>
    public static List<string> Problems(IReadOnlyList<SoakSample> samples)
    {
        var problems = new List<string>();
        if (samples.Count < 2)
            return problems;
        var inv = CultureInfo.InvariantCulture;
        var first = Edge(samples, fromStart: true);
        var last = Edge(samples, fromStart: false);

        long heapBefore = Median(first, s => s.HeapBytes);
        long heapAfter = Median(last, s => s.HeapBytes);
        long heapAllowed = Math.Max(HeapSlackBytes, (long)(heapBefore * HeapShare));
        if (heapAfter - heapBefore > heapAllowed)
            problems.Add(string.Create(inv, $"managed heap grew from {Mb(heapBefore)} to {Mb(heapAfter)} (allowed +{Mb(heapAllowed)})"));

        double frameBefore = Median(first, s => s.MedianFrameMs);
        double frameAfter = Median(last, s => s.MedianFrameMs);
        if (frameAfter > frameBefore * FrameRatio && frameAfter - frameBefore > FrameSlackMs)
            problems.Add(string.Create(inv, $"median frame cost grew from {frameBefore:0.000} ms to {frameAfter:0.000} ms"));

        if (KeepsGrowing(samples, s => s.SceneObjects))
            problems.Add(string.Create(inv, $"scene objects grew in each of the last {GrowthIntervals} intervals (now {samples[^1].SceneObjects})"));
        foreach (var pool in samples[^1].Pools)
        {
            if (KeepsGrowing(samples, s => SizeOf(s, pool.Name)))
                problems.Add(string.Create(inv, $"pool '{pool.Name}' grew in each of the last {GrowthIntervals} intervals (now {pool.Size})"));
        }
        return problems;
    }

    // The first (or last) three samples when there are six or more, else the single first (or last) one.
    private static SoakSample[] Edge(IReadOnlyList<SoakSample> samples, bool fromStart)
    {
        int n = samples.Count >= 6 ? 3 : 1;
        var edge = new SoakSample[n];
        for (int i = 0; i < n; i++)
            edge[i] = fromStart ? samples[i] : samples[samples.Count - n + i];
        return edge;
    }

    private static T Median<T>(SoakSample[] samples, Func<SoakSample, T> value)
    {
        var values = new T[samples.Length];
        for (int i = 0; i < samples.Length; i++)
            values[i] = value(samples[i]);
        Array.Sort(values);
        return values[values.Length / 2];
    }

    private static bool KeepsGrowing(IReadOnlyList<SoakSample> samples, Func<SoakSample, int> value)
    {
        if (samples.Count <= GrowthIntervals)
            return false;
        for (int i = samples.Count - GrowthIntervals; i < samples.Count; i++)
        {
            if (value(samples[i]) <= value(samples[i - 1]))
                return false;
        }
        return true;
    }

    private static int SizeOf(SoakSample sample, string pool)
    {
        foreach (var figure in sample.Pools)
        {
            if (figure.Name == pool)
                return figure.Size;
        }
        return 0;
    }

    private static string Mb(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.0", CultureInfo.InvariantCulture) + " MB";
}
