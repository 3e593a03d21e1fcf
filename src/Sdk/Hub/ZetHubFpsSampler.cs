using System.Collections;
using Quillmoor.Engine;
using Quillmoor.Engine.Routines;
using Quillmoor.Sdk.Logging;
using ZettaCoroutine;

namespace Quillmoor.Sdk.Hub;

/// <summary>Measures the average frame rate over evenly spaced samples of real time, leaving out the outliers.</summary>
public sealed class ZetHubFpsSampler
{
    private readonly List<float> _snapshots = new();

    /// <summary>Creates the sampler with its logger.</summary>
    public ZetHubFpsSampler()
    {
        Log = new ZetLog(nameof(ZetHubFpsSampler), DebugLevels.Info);
    }

    /// <summary>The sampler's logger.</summary>
    public ZetLog Log { get; }

    /// <summary>The samples of the last measurement, in frames per second.</summary>
    public IReadOnlyList<float> Snapshots => _snapshots;

    /// <summary>Takes <paramref name="sampleCount"/> samples, <paramref name="sampleRate"/> per second, then reports their average.</summary>
    public void TakeSample(int sampleCount, int sampleRate, Action<float> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        _snapshots.Clear();
        CoroutineController.StartCoroutine(Sample(Math.Max(1, sampleCount), Math.Max(1, sampleRate), onComplete));
    }

    private IEnumerator Sample(int sampleCount, int sampleRate, Action<float> onComplete)
    {
        var wait = new WaitForSecondsRealtime(1f / sampleRate);
        while (_snapshots.Count < sampleCount)
        {
            yield return wait;
            float delta = Time.UnscaledDeltaTime;
            if (delta > 0f)
                _snapshots.Add(1f / delta);
        }
        float average = 0f;
        int kept = 0;
        foreach (var value in SkipOutliers(_snapshots, 1.0, static v => v))
        {
            average += value;
            kept++;
        }
        average = kept == 0 ? 0f : average / kept;
        Log.Debug("Average of " + kept + " kept samples: " + average.ToString(System.Globalization.CultureInfo.InvariantCulture));
        onComplete(average);
    }

    /// <summary>The population standard deviation of the selected values; 0 for none.</summary>
    public static double StandardDeviation<T>(IEnumerable<T> values, Func<T, double> selector)
    {
        ArgumentNullException.ThrowIfNull(values);
        ArgumentNullException.ThrowIfNull(selector);
        var list = values.Select(selector).ToList();
        if (list.Count == 0)
            return 0;
        double mean = list.Average();
        double sum = 0;
        foreach (var v in list)
            sum += (v - mean) * (v - mean);
        return Math.Sqrt(sum / list.Count);
    }

    /// <summary>The values whose distance from the mean is at most <paramref name="k"/> standard deviations.</summary>
    public static IEnumerable<T> SkipOutliers<T>(IEnumerable<T> values, double k, Func<T, double> selector)
    {
        ArgumentNullException.ThrowIfNull(values);
        ArgumentNullException.ThrowIfNull(selector);
        var list = values.ToList();
        if (list.Count == 0)
            return list;
        double mean = list.Average(selector);
        double limit = k * StandardDeviation(list, selector);
        return list.Where(v => Math.Abs(selector(v) - mean) <= limit).ToList();
    }
}
