/*
 * Tests ScientificFloat with random CsCheck samples instead of fixed rows. Where the result fits a
 * double or decimal, that type supplies the expected value; for powers beyond their range the
 * tests rely on laws such as commutation, identities and a consistent order. The shared generators
 * differ mainly in the powers they allow, so a new property has to pick one whose results its
 * reference can still hold.
 */
using CsCheck;
using FloatingPoint;

namespace Quillmoor.FloatingPoint.Tests;

public class PropertyTests
{
    // Prefixes of every sign; powers kept where the result still fits a double, so a double can judge it.
    private static readonly Gen<ScientificFloat> _signed =
        Gen.Select(Gen.Float[1f, 9.999999f], Gen.Bool, Gen.Int[-140, 140], (p, negative, e) => new ScientificFloat(negative ? -p : p, e));

    /// <summary>
    /// With one operand and no arithmetic, powers up to 300 either way still fit a double.
    /// </summary>
    private static readonly Gen<ScientificFloat> _positive =
        Gen.Select(Gen.Float[1f, 9.999999f], Gen.Int[-300, 300], (p, e) => new ScientificFloat(p, e));

    /// <summary>
    /// Takes powers from the whole int range, far beyond a double, so it suits only checks made on
    /// ScientificFloat itself.
    /// </summary>
    private static readonly Gen<ScientificFloat> _anyPower =
        Gen.Select(Gen.Float[1f, 9.999999f], Gen.Bool, Gen.Int, (p, negative, e) => new ScientificFloat(negative ? -p : p, e));

    /// <summary>
    /// The allowed error is relative to a scale chosen by the caller, not to the expected value. A
    /// scale of 0 demands an exact match.
    /// </summary>
    private static void AssertClose(double expected, double actual, double scale, double relative = 1e-6)
    {
        Assert.True(
            Math.Abs(expected - actual) <= relative * scale,
            $"expected {expected:R}, got {actual:R} (scale {scale:R})");
    }

    [Fact]
    public void TextRoundTripsExactly()
    {
        _anyPower.Sample(value =>
        {
            var back = value.ToString().ParseScientificFloatString();

            Assert.Equal(value.Prefix, back.Prefix);
            Assert.Equal(value.Power, back.Power);
        });
    }

    [Fact]
    public void AdditionAndSubtractionMatchDoubles()
    {
        Gen.Select(_signed, _signed).Sample((a, b) =>
        {
            double x = (double)a, y = (double)b;
            // Subtracting nearly equal values cancels the leading digits, so the error is judged
            // against the larger operand; measured against the tiny result it would look huge.
            var scale = Math.Max(Math.Abs(x), Math.Abs(y));

            AssertClose(x + y, (double)(a + b), scale);
            AssertClose(x - y, (double)(a - b), scale);
        });
    }

    [Fact]
    public void MultiplicationAndDivisionMatchDoubles()
    {
        // Powers up to 140 either way keep products and quotients within about 1E±282, inside the
        // range of a double.
        Gen.Select(_signed, _signed).Sample((a, b) =>
        {
            double x = (double)a, y = (double)b;

            AssertClose(x * y, (double)(a * b), Math.Abs(x * y));
            AssertClose(x / y, (double)(a / b), Math.Abs(x / y));
        });
    }

    [Fact]
    public void AdditionAndMultiplicationCommute()
    {
        Gen.Select(_anyPower, _anyPower).Sample((a, b) =>
        {
            Assert.Equal(a + b, b + a);
            // Skips products whose power would leave the int range, with room for a carry from the
            // prefix. The sum is taken as a long because two int powers could wrap.
            if (Math.Abs((long)a.Power + b.Power) < int.MaxValue - 1)
            {
                Assert.Equal(a * b, b * a);
            }
        });
    }

    [Fact]
    public void ZeroAndOneAreIdentities()
    {
        // These laws hold exactly, without a tolerance, at every power.
        _anyPower.Sample(a =>
        {
            var zero = ScientificFloat.Zero;
            var one = new ScientificFloat(1f, 0);

            Assert.Equal(a, a + zero);
            Assert.Equal(a, zero + a);
            Assert.Equal(a, a - zero);
            Assert.Equal(new ScientificFloat(-a.Prefix, a.Power), zero - a);
            Assert.Equal(zero, a - a);
            Assert.Equal(a, a * one);
            Assert.Equal(zero, a * zero);
        });
    }

    [Fact]
    public void DivisionUndoesMultiplication()
    {
        // Powers are bounded so that the quotient's power, at most about 200 million either way,
        // stays well inside an int.
        var moderate = Gen.Select(Gen.Float[1f, 9.999999f], Gen.Bool, Gen.Int[-100_000_000, 100_000_000],
            (p, negative, e) => new ScientificFloat(negative ? -p : p, e));
        Gen.Select(moderate, moderate).Sample((a, b) =>
        {
            var back = a / b * b;
            // Rounding can carry a prefix across 10, for example from 9.999999E+5 to 1E+6. The
            // power then differs by one, and the shift brings both prefixes to the same scale
            // before they are compared.
            var shift = (long)back.Power - a.Power;

            Assert.InRange(shift, -1, 1);
            AssertClose(a.Prefix, back.Prefix * Math.Pow(10, shift), Math.Abs(a.Prefix));
        });
    }

    [Fact]
    public void OrderOfPositiveValuesIsNumeric()
    {
        Gen.Select(_positive, _positive).Sample((a, b) =>
        {
            double x = (double)a, y = (double)b;

            Assert.Equal(x > y, a > b);
            Assert.Equal(x < y, a < b);
            // Equality has to agree as well, so two different values may not turn into the same
            // double.
            Assert.Equal(x == y, a == b);
            Assert.Equal(x >= y, a >= b);
            Assert.Equal(x <= y, a <= b);
        });
    }

    [Fact]
    public void OrderIsConsistent()
    {
        Gen.Select(_anyPower, _anyPower).Sample((a, b) =>
        {
            // Exactly one of less, equal and greater must hold for any pair.
            var relations = (a < b ? 1 : 0) + (a == b ? 1 : 0) + (a > b ? 1 : 0);

            Assert.Equal(1, relations);
            Assert.Equal(a < b, b > a);
            Assert.Equal(a >= b, !(a < b));
            Assert.Equal(a == b, a.Equals(b));
            if (a == b)
            {
                // Equal values need equal hash codes, or lookups in hash-based collections would
                // miss them.
                Assert.Equal(a.GetHashCode(), b.GetHashCode());
            }

            Assert.True(ScientificFloat.Max(a, b) >= ScientificFloat.Min(a, b));
        });
    }

    [Fact]
    public void ModulusMatchesDecimalRemainder()
    {
        // The dividends have at most seven significant digits, which the conversion keeps, so the
        // remainder can be compared exactly with decimal. With two decimals, 1234567 becomes
        // 12345.67.
        var dividend = Gen.Int[-10_000_000, 10_000_000];
        var divisor = Gen.Int[-100_000, 100_000].Where(b => b != 0);
        Gen.Select(dividend, divisor, Gen.Int[0, 4]).Sample((a, b, decimals) =>
        {
            var scale = (decimal)Math.Pow(10, decimals);
            decimal x = a / scale, y = b / scale;

            Assert.Equal((double)(x % y), (double)((ScientificFloat)x % y));
        });
    }

    [Fact]
    public void ModulusOfHugeValuesStaysBelowTheDivisor()
    {
        var huge = Gen.Select(Gen.Float[1f, 9.999999f], Gen.Bool, Gen.Int[-1_000_000, 1_000_000],
            (p, negative, e) => new ScientificFloat(negative ? -p : p, e));
        Gen.Select(huge, huge).Sample((a, b) =>
        {
            var r = a % b;
            var magnitude = new ScientificFloat(MathF.Abs(r.Prefix), r.Power);
            var limit = new ScientificFloat(MathF.Abs(b.Prefix), b.Power);

            // A remainder is zero or takes the sign of the dividend, as with the built-in %
            // operator.
            Assert.True(r == ScientificFloat.Zero || MathF.Sign(r.Prefix) == MathF.Sign(a.Prefix), $"{a} % {b} = {r}");
            Assert.True(r == ScientificFloat.Zero || magnitude < limit, $"{a} % {b} = {r}");
            // A dividend already smaller than the divisor must come back untouched.
            if (new ScientificFloat(MathF.Abs(a.Prefix), a.Power) < limit)
            {
                Assert.Equal(a, r);
            }
        });
    }

    [Fact]
    public void UnsignedIntegersRoundTrip()
    {
        // Up to seven digits nothing is lost. Larger numbers are rounded to seven, an error of at
        // most 5e-7 of the value; ulong.MaxValue rounds down, so the way back does not overflow.
        Gen.ULong[0, 9_999_999].Sample(n => Assert.Equal(n, (ulong)(ScientificFloat)n));
        Gen.ULong.Sample(n =>
        {
            var back = (ulong)(ScientificFloat)n;
            AssertClose(n, back, n, 5e-7);
        });
    }

    [Fact]
    public void DoublesAndIntegersRoundTripToSevenDigits()
    {
        Gen.Double[-1e300, 1e300].Sample(d => AssertClose(d, d.Scientify().ToDouble(), Math.Abs(d), 5e-7));
        // The cast comes before Math.Abs because the absolute value of int.MinValue does not fit
        // an int.
        Gen.Int.Sample(n => AssertClose(n, ((ScientificFloat)n).ToDouble(), Math.Abs((double)n), 5e-7));
        // The float generator can yield NaN and infinities, which Scientify rejects.
        Gen.Float.Where(float.IsFinite).Sample(f => AssertClose(f, f.Scientify().ToDouble(), Math.Abs(f), 5e-7));
    }

    [Fact]
    public void DigitStringsReadToSixDigits()
    {
        Gen.Select(Gen.Char['1', '9'], Gen.Char['0', '9'].Array[0, 40], (first, rest) => first + new string(rest)).Sample(digits =>
        {
            var value = digits.ParseScientificFloat();
            var exact = double.Parse(digits, System.Globalization.CultureInfo.InvariantCulture);

            // Cutting after six digits can lose almost one unit of the sixth, up to 1e-5 of the
            // value when the number starts with 1.00000.
            AssertClose(exact, value.ToDouble(), exact, 1e-5);
        });
    }

    [Fact]
    public void ArbitraryTextNeverBreaksTheReaders()
    {
        Gen.String.Sample(text =>
        {
            // Outside the try on purpose: this reader may not throw for any text, while the strict
            // one may throw only the two types caught below.
            _ = text.ParseScientificFloat();
            try
            {
                _ = text.ParseScientificFloatString();
            }
            catch (FormatException)
            {
            }
            catch (OverflowException)
            {
            }
        });
    }
}
