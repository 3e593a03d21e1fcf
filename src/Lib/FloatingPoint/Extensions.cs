using System.Globalization;

namespace FloatingPoint;

/// <summary>Conversions, parsing, rounding and the compact display format of <see cref="ScientificFloat"/>.</summary>
public static class Extensions
{
    // PresentationPostFix runs out of two-letter suffixes after "zz" (n = 680, powers 2040 to 2042).
    private const int LastSuffixedPower = 2042;

    /// <summary>The value through its exponential text: one digit, six decimals, "E", the exponent.</summary>
    public static ScientificFloat Scientify(this decimal value)
    {
        if (value == 0m)
        {
            return ScientificFloat.Zero;
        }

        return FromExponentialText(value.ToString("E", CultureInfo.CurrentCulture));
    }

    /// <summary>The value through its exponential text; magnitudes at or below 1e-45 give zero.</summary>
    /// <exception cref="ArgumentException">The value is infinite or not a number.</exception>
    public static ScientificFloat Scientify(this float value)
    {
        if (MathF.Abs(value) <= 1e-45f)
        {
            return ScientificFloat.Zero;
        }

        if (!float.IsFinite(value))
        {
            return new ScientificFloat(value, 0);
        }

        return FromExponentialText(value.ToString("E", CultureInfo.CurrentCulture));
    }

    /// <summary>The value through its exponential text; magnitudes at or below 5e-324 give zero.</summary>
    /// <exception cref="ArgumentException">The value is infinite or not a number.</exception>
    public static ScientificFloat Scientify(this double value)
    {
        if (Math.Abs(value) <= 5e-324)
        {
            return ScientificFloat.Zero;
        }

        if (!double.IsFinite(value))
        {
            return new ScientificFloat((float)value, 0);
        }

        return FromExponentialText(value.ToString("E", CultureInfo.CurrentCulture));
    }

    /// <summary>
    /// A string of decimal digits, read by its first six digits: "1234567" gives 1.23456E+6. Anything that
    /// does not read as a number gives zero.
    /// </summary>
    public static ScientificFloat ParseScientificFloat(this string? s)
    {
        if (string.IsNullOrEmpty(s) || s == "0")
        {
            return ScientificFloat.Zero;
        }

        var head = s[..Math.Min(6, s.Length)];
        if (!float.TryParse(head, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out var a)
            || !float.IsFinite(a))
        {
            return ScientificFloat.Zero;
        }

        var k = Math.Min(5, Math.Max(s.Length - 1, 0));
        return new ScientificFloat(a / MathF.Pow(10f, k), s.Length - 1);
    }

    /// <summary>Reads the text written by <see cref="ScientificFloat.ToString"/>: prefix, "e" or "E", power.</summary>
    /// <exception cref="FormatException">The text is not one finite number, an "e" and one integer.</exception>
    /// <exception cref="OverflowException">The power does not fit a 32-bit integer.</exception>
    public static ScientificFloat ParseScientificFloatString(this string s)
    {
        ArgumentNullException.ThrowIfNull(s);
        var parts = s.ToLowerInvariant().Split('e');
        if (parts.Length != 2)
        {
            throw new FormatException($"\"{s}\" is not a scientific number (prefix, e, power).");
        }

        var culture = CultureInfo.CurrentCulture;
        var prefix = float.Parse(parts[0], NumberStyles.Float, culture);
        var power = int.Parse(parts[1], NumberStyles.AllowLeadingSign, culture);
        if (!float.IsFinite(prefix))
        {
            throw new FormatException($"\"{s}\" has no finite prefix.");
        }

        if (prefix == 0f && power == 0)
        {
            return ScientificFloat.Zero;
        }

        return new ScientificFloat(prefix, power);
    }

    /// <summary>value × a factor drawn uniformly from [1 − min, 1 + max], both ends included.</summary>
    public static ScientificFloat Random(this ScientificFloat value, float min, float max, Random? random = null)
    {
        const int Steps = 1 << 24;
        var unit = (random ?? System.Random.Shared).Next(Steps + 1) / (float)Steps;
        return value * (1f - min + ((min + max) * unit));
    }

    /// <summary>
    /// Rounds the prefix to min(digits, |power|) decimals, ties to even; changes the object itself and returns it.
    /// </summary>
    public static ScientificFloat Round(this ScientificFloat value, int digits = 3)
    {
        ArgumentNullException.ThrowIfNull(value);
        var scale = Decades(value, digits);
        value.Prefix = MathF.Round(value.Prefix * scale, MidpointRounding.ToEven) / scale;
        return value;
    }

    /// <summary>
    /// Floors the prefix to min(digits, |power|) decimals; changes the object itself and returns it.
    /// </summary>
    public static ScientificFloat FloorToInt(this ScientificFloat value, int digits = 3)
    {
        ArgumentNullException.ThrowIfNull(value);
        var scale = Decades(value, digits);
        value.Prefix = MathF.Floor(value.Prefix * scale) / scale;
        return value;
    }

    /// <summary>prefix × 10^power in double precision, infinite beyond its range.</summary>
    public static double ToDouble(this ScientificFloat value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return value.ToDoubleInternal();
    }

    /// <summary>
    /// The compact display form: below 1000 a grouped integer ("999"); above, at most
    /// <paramref name="decimalPlaces"/> decimals and a suffix ("1.23k", "25m", "12.3aa").
    /// </summary>
    public static string Beautify(this ScientificFloat data, int decimalPlaces = 2)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentOutOfRangeException.ThrowIfNegative(decimalPlaces);
        var culture = CultureInfo.CurrentCulture;
        var format = "{0:0." + new string('#', decimalPlaces) + "}";

        // A prefix set out of [1, 10) through its setter is brought back first, so the suffix matches the digits.
        var value = data.Prefix == 0f || MathF.Abs(data.Prefix) is >= 1f and < 10f
            ? data
            : new ScientificFloat(data.Prefix, data.Power);
        if (value.Power < 3)
        {
            return value.ToDoubleInternal().ToString("n0", culture);
        }

        // The float prefix itself, widened to double (exact, and exact again after × 10 or × 100), is rounded to three
        // decimals and then shown: going through a seven-digit decimal first would round twice and move ties.
        double prefix = value.Prefix;
        if (value.Power > LastSuffixedPower)
        {
            return string.Format(culture, format, Math.Round(prefix, 3, MidpointRounding.ToEven))
                + "E+" + value.Power.ToString(culture);
        }

        var shifted = prefix * (value.Power % 3) switch { 0 => 1d, 1 => 10d, _ => 100d };
        var v = Math.Round(shifted, 3, MidpointRounding.ToEven);
        return string.Format(culture, format, v) + PresentationPostFix(value.Power);
    }

    /// <summary>The suffix of a power: "", k, m, b, t, then aa, ab, … zz by thousands.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The power is beyond zz (above 2042) or negative.</exception>
    internal static string PresentationPostFix(int power)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(power);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(power, LastSuffixedPower);
        var n = power / 3;
        return n switch
        {
            0 => string.Empty,
            1 => "k",
            2 => "m",
            3 => "b",
            4 => "t",
            _ => string.Concat((char)('a' + ((n - 5) / 26)), (char)('a' + ((n - 5) % 26))),
        };
    }

    private static ScientificFloat FromExponentialText(string text)
    {
        var culture = CultureInfo.CurrentCulture;
        var e = text.IndexOf('E', StringComparison.Ordinal);
        var prefix = float.Parse(text.AsSpan(0, e), NumberStyles.Float, culture);
        var power = int.Parse(text.AsSpan(e + 1), NumberStyles.AllowLeadingSign, culture);
        return new ScientificFloat(prefix, power);
    }

    private static float Decades(ScientificFloat value, int digits)
    {
        var k = (int)Math.Min(digits, Math.Abs((long)value.Power));
        return MathF.Pow(10f, k);
    }
}
