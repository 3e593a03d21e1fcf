using System.Globalization;
using System.Numerics;

namespace FloatingPoint;

/// <summary>
/// A number far beyond the range of machine integers: value = <see cref="Prefix"/> × 10^<see cref="Power"/>,
/// with the prefix normalised to 1 ≤ |prefix| &lt; 10 (or exactly 0) by the constructor.
/// </summary>
/// <remarks>
/// A mutable reference object: <see cref="Extensions.Round"/>-style helpers and animators change it in place, and
/// some operators hand back one of their operands rather than a copy. An exponent that leaves the
/// 32-bit range is a programming error and throws <see cref="OverflowException"/>.
/// </remarks>
public sealed class ScientificFloat : IEquatable<ScientificFloat>
{
    private const string BelowOneMessage = "Prefix of a scientific expression should be higher than 1!";

    // Beyond this many decades apart the smaller operand no longer shows in a float prefix.
    private const int AdditionReach = 30;

    private float _prefix;
    private int _power;

    /// <summary>Zero (prefix 0, power 0).</summary>
    public ScientificFloat()
    {
    }

    /// <summary>Builds prefix × 10^power, normalising the prefix to 1 ≤ |prefix| &lt; 10.</summary>
    /// <exception cref="ArgumentException">The prefix is infinite or not a number.</exception>
    /// <exception cref="OverflowException">The normalised power leaves the 32-bit range.</exception>
    public ScientificFloat(float prefix, int power)
    {
        if (prefix == 0f)
        {
            return;
        }

        if (!float.IsFinite(prefix))
        {
            throw new ArgumentException(BelowOneMessage, nameof(prefix));
        }

        var a = MathF.Abs(prefix);
        if (a >= 10f || a < 1f)
        {
            var k = (int)MathF.Floor(MathF.Log10(a));
            power = checked(power + k);
            a = (float)(a / Math.Pow(10d, k));

            // The single-precision logarithm rounds to the next integer just below a decade
            // (log10(999.99994) gives 3), which leaves the prefix a hair outside [1, 10).
            if (a < 1f)
            {
                a *= 10f;
                power = checked(power - 1);
            }
            else if (a >= 10f)
            {
                a /= 10f;
                power = checked(power + 1);
            }
        }

        if (a < 1f)
        {
            throw new ArgumentException(BelowOneMessage, nameof(prefix));
        }

        _prefix = prefix < 0f ? -a : a;
        _power = power;
    }

    /// <summary>Raised when <see cref="Prefix"/> or <see cref="Power"/> is set to a different value.</summary>
    public event Action? PropertyChanged;

    /// <summary>The mantissa. Setting it does not normalise.</summary>
    public float Prefix
    {
        get => _prefix;
        set
        {
            if (_prefix == value)
            {
                return;
            }

            _prefix = value;
            PropertyChanged?.Invoke();
        }
    }

    /// <summary>The decimal exponent. Setting it does not normalise.</summary>
    public int Power
    {
        get => _power;
        set
        {
            if (_power == value)
            {
                return;
            }

            _power = value;
            PropertyChanged?.Invoke();
        }
    }

    /// <summary>A new zero.</summary>
    public static ScientificFloat Zero => new();

    /// <summary>A new 9.99999 × 10^2147483647, the largest value.</summary>
    public static ScientificFloat MaxValue => new(9.99999f, int.MaxValue);

    /// <summary>A new 9.99999 × 10^-2147483648, at the bottom of the exponent range.</summary>
    public static ScientificFloat MinValue => new(9.99999f, int.MinValue);

    /// <summary>The sum; when the powers are more than 30 apart, the operand of larger magnitude itself.</summary>
    public static ScientificFloat operator +(ScientificFloat a, ScientificFloat b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);

        if (PowerGap(a, b) <= AdditionReach)
        {
            return AddInternal(a._prefix, b._prefix, a._power, b._power);
        }

        // Zero sits at power 0 and orders above every value below 1, so it must not win the shortcut.
        if (a._prefix == 0f)
        {
            return b;
        }

        if (b._prefix == 0f)
        {
            return a;
        }

        return a > b ? a : b;
    }

    /// <summary>The difference; when the powers are more than 30 apart, <paramref name="a"/> itself or −b.</summary>
    public static ScientificFloat operator -(ScientificFloat a, ScientificFloat b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);

        if (PowerGap(a, b) <= AdditionReach)
        {
            return AddInternal(a._prefix, -b._prefix, a._power, b._power);
        }

        // As in addition, Zero must not win the far-apart shortcut by its place in the order.
        if (b._prefix == 0f)
        {
            return a;
        }

        if (a._prefix == 0f)
        {
            return new ScientificFloat(-b._prefix, b._power);
        }

        return a >= b ? a : new ScientificFloat(-b._prefix, b._power);
    }

    /// <summary>The product.</summary>
    /// <exception cref="OverflowException">The power of the product leaves the 32-bit range.</exception>
    public static ScientificFloat operator *(ScientificFloat a, ScientificFloat b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);

        if (a._prefix == 0f || b._prefix == 0f)
        {
            return Zero;
        }

        return MultiplyInternal(a._prefix, b._prefix, a._power, b._power);
    }

    /// <summary>The quotient.</summary>
    /// <exception cref="DivideByZeroException"><paramref name="b"/> is zero.</exception>
    /// <exception cref="OverflowException">The power of the quotient leaves the 32-bit range.</exception>
    public static ScientificFloat operator /(ScientificFloat a, ScientificFloat b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);

        // Checked first: zero divided by zero is as undefined as anything else divided by zero.
        if (b._prefix == 0f)
        {
            throw new DivideByZeroException();
        }

        if (a._prefix == 0f)
        {
            return Zero;
        }

        // a / b = a × (10 / b.prefix) × 10^(−b.power − 1); the top of the range saturates
        // rather than overflowing when divided by a small value.
        var power = a._power == int.MaxValue && b._power < 0 ? -1 : -(b._power + 1);
        return MultiplyInternal(a._prefix, 10f / b._prefix, a._power, power);
    }

    /// <summary>
    /// The remainder of a truncated division, carrying the sign of <paramref name="a"/>: a − b × trunc(a / b),
    /// computed exactly on the decimal digits of both prefixes, then rounded to a float prefix.
    /// </summary>
    /// <exception cref="DivideByZeroException"><paramref name="b"/> is zero.</exception>
    public static ScientificFloat operator %(ScientificFloat a, ScientificFloat b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);

        if (b._prefix == 0f)
        {
            throw new DivideByZeroException();
        }

        if (a._prefix == 0f)
        {
            return Zero;
        }

        var (aDigits, aExponent) = ExactDigits(a);
        var (bDigits, bExponent) = ExactDigits(b);
        var negative = aDigits.Sign < 0;
        aDigits = BigInteger.Abs(aDigits);
        bDigits = BigInteger.Abs(bDigits);

        // Both digit strings are at most nine digits long, so b this many decades above a is larger than a.
        if (bExponent - aExponent > 10)
        {
            return new ScientificFloat(a._prefix, a._power);
        }

        var common = Math.Min(aExponent, bExponent);
        var divisor = bDigits * BigInteger.Pow(10, checked((int)(bExponent - common)));
        var scale = BigInteger.ModPow(10, aExponent - common, divisor);
        var remainder = aDigits % divisor * scale % divisor;
        if (remainder.IsZero)
        {
            return Zero;
        }

        return FromDigits(negative ? -remainder : remainder, common);
    }

    /// <summary>True when both are null, both are zero, or power and prefix are equal.</summary>
    public static bool operator ==(ScientificFloat? a, ScientificFloat? b)
    {
        if (a is null || b is null)
        {
            return a is null && b is null;
        }

        if (a._prefix == 0f && b._prefix == 0f)
        {
            return true;
        }

        return a._power == b._power && a._prefix == b._prefix;
    }

    /// <summary>The negation of ==.</summary>
    public static bool operator !=(ScientificFloat? a, ScientificFloat? b) => !(a == b);

    /// <summary>Orders by power first, then by prefix; a numeric order only for positive values.</summary>
    public static bool operator >(ScientificFloat a, ScientificFloat b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        return a._power > b._power || (a._power == b._power && a._prefix > b._prefix);
    }

    /// <summary>Orders by power first, then by prefix; a numeric order only for positive values.</summary>
    public static bool operator <(ScientificFloat a, ScientificFloat b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        return a._power < b._power || (a._power == b._power && a._prefix < b._prefix);
    }

    /// <summary>== or &gt;.</summary>
    public static bool operator >=(ScientificFloat a, ScientificFloat b) => a == b || a > b;

    /// <summary>== or &lt;.</summary>
    public static bool operator <=(ScientificFloat a, ScientificFloat b) => a == b || a < b;

    /// <summary>Through <see cref="Extensions.Scientify(float)"/>.</summary>
    public static implicit operator ScientificFloat(float value) => value.Scientify();

    /// <summary>Through <see cref="Extensions.Scientify(double)"/>.</summary>
    public static implicit operator ScientificFloat(double value) => value.Scientify();

    /// <summary>Through <see cref="Extensions.Scientify(decimal)"/>.</summary>
    public static implicit operator ScientificFloat(int value) => ((decimal)value).Scientify();

    /// <summary>Through <see cref="Extensions.Scientify(decimal)"/>.</summary>
    public static implicit operator ScientificFloat(ulong value) => ((decimal)value).Scientify();

    /// <summary>Through <see cref="Extensions.Scientify(decimal)"/>.</summary>
    public static implicit operator ScientificFloat(decimal value) => value.Scientify();

    /// <summary>prefix × 10^power, infinite beyond the range of a double.</summary>
    public static explicit operator double(ScientificFloat value) => value.ToDouble();

    /// <summary>prefix × 10^power truncated towards zero.</summary>
    /// <exception cref="OverflowException">The value lies outside the range of the integer.</exception>
    public static explicit operator ulong(ScientificFloat value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (value._prefix == 0f)
        {
            return 0;
        }

        var (mantissa, exponent) = DecimalText(value);

        // ulong.MaxValue is below 10^20; anything this far up cannot fit, anything this far down truncates to 0.
        if (exponent > 20)
        {
            throw new OverflowException("The value is too large for an unsigned 64-bit integer.");
        }

        if (exponent < -30)
        {
            return 0;
        }

        var exact = decimal.Parse(
            mantissa + "E" + exponent.ToString(CultureInfo.InvariantCulture),
            NumberStyles.Float,
            CultureInfo.InvariantCulture);
        return checked((ulong)decimal.Truncate(exact));
    }

    /// <summary>a if a &gt; b, else b.</summary>
    public static ScientificFloat Max(ScientificFloat a, ScientificFloat b) => a > b ? a : b;

    /// <summary>b if a &gt; b, else a.</summary>
    public static ScientificFloat Min(ScientificFloat a, ScientificFloat b) => a > b ? b : a;

    /// <summary>The prefix's default text, "E" or "E+", and the power: 1.5E+3, 2.5E-2.</summary>
    public override string ToString()
    {
        var culture = CultureInfo.CurrentCulture;
        return _prefix.ToString(culture) + (_power < 0 ? "E" : "E+") + _power.ToString(culture);
    }

    /// <inheritdoc/>
    public bool Equals(ScientificFloat? other) => this == other;

    /// <inheritdoc/>
    public override bool Equals(object? obj) => obj is ScientificFloat other && this == other;

    /// <inheritdoc/>
    public override int GetHashCode() => _prefix == 0f ? 0 : HashCode.Combine(_prefix, _power);

    internal double ToDoubleInternal()
    {
        if (_prefix == 0f)
        {
            return 0d;
        }

        if (!float.IsFinite(_prefix))
        {
            return _prefix;
        }

        // Read the prefix by its shortest decimal digits, so 1.1 × 10^1 gives 11 rather than 11.0000002.
        var (mantissa, exponent) = DecimalText(this);
        return double.Parse(
            mantissa + "E" + exponent.ToString(CultureInfo.InvariantCulture),
            NumberStyles.Float,
            CultureInfo.InvariantCulture);
    }

    internal static float ClampPrefix(float prefix)
    {
        if (prefix >= float.MaxValue)
        {
            return 9.99f;
        }

        if (prefix <= -float.MaxValue)
        {
            return -9.99f;
        }

        return prefix;
    }

    internal static ScientificFloat AddInternal(float aPrefix, float bPrefix, int aPower, int bPower)
    {
        // Scaling to the common power would round the other prefix; adding zero must give it back exactly.
        if (aPrefix == 0f || bPrefix == 0f)
        {
            return new ScientificFloat(aPrefix == 0f ? bPrefix : aPrefix, aPrefix == 0f ? bPower : aPower);
        }

        var m = Math.Min(aPower, bPower);
        var p1 = ClampPrefix(MathF.Pow(10f, aPower - m) * aPrefix);
        var p2 = ClampPrefix(MathF.Pow(10f, bPower - m) * bPrefix);
        if (p1 + p2 == 0f)
        {
            return Zero;
        }

        double s = p1 + p2;
        var d = (int)Math.Floor(Math.Log10(Math.Abs(s)));
        return new ScientificFloat(ClampPrefix((float)(s / Math.Pow(10d, d))), checked(m + d));
    }

    private static ScientificFloat MultiplyInternal(float aPrefix, float bPrefix, int aPower, int bPower)
    {
        var q = aPrefix * bPrefix;
        var k = (int)MathF.Truncate(MathF.Log10(MathF.Abs(q)));
        return new ScientificFloat(ClampPrefix(q / MathF.Pow(10f, k)), checked(aPower + bPower + k));
    }

    private static long PowerGap(ScientificFloat a, ScientificFloat b) => Math.Abs((long)a._power - b._power);

    // The shortest decimal digits of the prefix and the exponent that goes with them, without the
    // exponent overflowing for a prefix set out of range.
    private static (string Mantissa, long Exponent) DecimalText(ScientificFloat value)
    {
        var text = value._prefix.ToString("R", CultureInfo.InvariantCulture);
        var e = text.IndexOf('E', StringComparison.Ordinal);
        if (e < 0)
        {
            return (text, value._power);
        }

        var inner = long.Parse(text.AsSpan(e + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        return (text[..e], value._power + inner);
    }

    // value = digits × 10^exponent exactly, reading the prefix by its shortest decimal digits.
    private static (BigInteger Digits, long Exponent) ExactDigits(ScientificFloat value)
    {
        if (!float.IsFinite(value._prefix))
        {
            throw new ArgumentException(BelowOneMessage, nameof(value));
        }

        var (mantissa, exponent) = DecimalText(value);
        var parsed = decimal.Parse(mantissa, NumberStyles.Float, CultureInfo.InvariantCulture);
        var scale = parsed.Scale;
        var digits = new BigInteger(parsed * Pow10(scale));
        return (digits, exponent - scale);
    }

    private static decimal Pow10(int n)
    {
        var result = 1m;
        for (var i = 0; i < n; i++)
        {
            result *= 10m;
        }

        return result;
    }

    private static ScientificFloat FromDigits(BigInteger digits, long exponent)
    {
        var text = BigInteger.Abs(digits).ToString(CultureInfo.InvariantCulture);
        var head = text.Length > 9 ? text[..9] : text;
        var prefix = float.Parse(head, NumberStyles.None, CultureInfo.InvariantCulture) / MathF.Pow(10f, head.Length - 1);
        if (digits.Sign < 0)
        {
            prefix = -prefix;
        }

        return new ScientificFloat(prefix, checked((int)(exponent + text.Length - 1)));
    }
}
