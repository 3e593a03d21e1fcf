using System.Globalization;

namespace Quillmoor.Game.Ui;

/// <summary>
/// Formats coin amounts: below 10 000 with full stops between thousands ("9.999"), from there on in tenths of a
/// thousand, million, billion (and, for <see langword="long"/>, trillion), truncated: "12.3K", "1.9M", "2.5T".
/// </summary>
public static class KiloFormatter
{
    /// <summary>The <see langword="int"/> form: suffixes K, M and B.</summary>
    public static string KiloFormat(int num) => Format(num, allowTrillions: false);

    /// <summary>The <see langword="long"/> form: suffixes K, M, B and T.</summary>
    public static string KiloFormat(long num) => Format(num, allowTrillions: true);

    private static string Format(long num, bool allowTrillions)
    {
        string result;
        if (num >= 10000)
            result = Scaled((ulong)num, allowTrillions);
        else if (num < -9999)
            // The magnitude as unsigned, so the most negative value has one too.
            result = "-" + Scaled(num == long.MinValue ? (ulong)long.MaxValue + 1UL : (ulong)-num, allowTrillions);
        else
            result = num.ToString("N0", CultureInfo.InvariantCulture);
        return result.Replace(',', '.');
    }

    private static string Scaled(ulong magnitude, bool allowTrillions)
    {
        if (magnitude < 1_000_000UL)
            return Tenths(magnitude, 1_000UL, "K");
        if (magnitude < 1_000_000_000UL)
            return Tenths(magnitude, 1_000_000UL, "M");
        if (!allowTrillions || magnitude < 1_000_000_000_000UL)
            return Tenths(magnitude, 1_000_000_000UL, "B");
        return Tenths(magnitude, 1_000_000_000_000UL, "T");
    }

    // Whole-number division keeps the truncation exact (no binary fraction rounds 1 999 999 up to 2.0M).
    private static string Tenths(ulong magnitude, ulong divisor, string suffix)
    {
        decimal value = (magnitude / (divisor / 10UL)) / 10m;
        return value.ToString("0.#", CultureInfo.InvariantCulture) + suffix;
    }
}
