namespace Quillmoor.Sdk.Utils;

/// <summary>Unix timestamps as UTC dates.</summary>
public static class DateTimeExtensions
{
    private static readonly DateTime _max = DateTime.UnixEpoch.AddSeconds(int.MaxValue);

    /// <summary>The date of the largest 32-bit timestamp (2038-01-19 03:14:07 UTC).</summary>
    public static DateTime MaxTimestampDate => _max;

    /// <summary>Seconds since 1970-01-01 UTC; 0 or less gives <see cref="DateTime.MinValue"/>.</summary>
    public static DateTime FromUnixTimestamp(this int seconds) =>
        seconds <= 0 ? DateTime.MinValue : DateTime.UnixEpoch.AddSeconds(seconds);

    /// <summary>
    /// Milliseconds since 1970-01-01 UTC; 0 or less gives <see cref="DateTime.MinValue"/>, and a value past the
    /// last representable date gives <see cref="DateTime.MaxValue"/> instead of failing.
    /// </summary>
    public static DateTime FromUnixTimestamp(this long milliseconds)
    {
        if (milliseconds <= 0)
            return DateTime.MinValue;
        long maxMilliseconds = (DateTime.MaxValue - DateTime.UnixEpoch).Ticks / TimeSpan.TicksPerMillisecond;
        if (milliseconds > maxMilliseconds)
            return DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc);
        return DateTime.UnixEpoch.AddMilliseconds(milliseconds);
    }
}
