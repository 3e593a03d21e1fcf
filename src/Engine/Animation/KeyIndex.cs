namespace Quillmoor.Engine.Animation;

/// <summary>Search helpers over a sorted list of key times.</summary>
internal static class KeyIndex
{
    /// <summary>Where a key at <paramref name="time"/> goes; the bitwise complement of an existing key's index at the same time.</summary>
    public static int Insert(List<float> times, float time)
    {
        if (!float.IsFinite(time))
            throw new ArgumentOutOfRangeException(nameof(time), time, "Key times must be finite.");
        int lo = 0, hi = times.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] < time)
                lo = mid + 1;
            else
                hi = mid;
        }
        if (lo < times.Count && times[lo] == time)
            return ~lo;
        times.Insert(lo, time);
        return lo;
    }

    /// <summary>The key i with times[i] ≤ time &lt; times[i+1] and the fraction between them; −1 before the first key.</summary>
    public static int Segment(List<float> times, float time, out float fraction)
    {
        fraction = 0f;
        int n = times.Count;
        if (time <= times[0])
            return time < times[0] ? -1 : 0;
        if (time >= times[n - 1])
            return n - 1;
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time)
                lo = mid;
            else
                hi = mid;
        }
        float span = times[lo + 1] - times[lo];
        fraction = span > 0f ? (time - times[lo]) / span : 0f;
        return lo;
    }
}
