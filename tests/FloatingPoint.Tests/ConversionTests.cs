/*
 * Checks the ways in and out of ScientificFloat: conversions from the built-in number types
 * through seven-digit exponential text, conversions back to ulong and double, and the operations
 * that shorten or vary a value. Rounding and flooring change the object they are called on,
 * whereas Random leaves it alone.
 */
using FloatingPoint;

namespace Quillmoor.FloatingPoint.Tests;

public class ConversionTests
{
    [Fact]
    public void ImplicitConversionsGoThroughTheExponentialText()
    {
        Assert.Equal("1.5E+3", ((ScientificFloat)1500).ToString());
        Assert.Equal("1.5E+3", ((ScientificFloat)1500f).ToString());
        Assert.Equal("1.5E+3", ((ScientificFloat)1500d).ToString());
        Assert.Equal("1.5E+3", ((ScientificFloat)1500m).ToString());
        Assert.Equal("1.844674E+19", ((ScientificFloat)ulong.MaxValue).ToString());
        Assert.Equal("-2.5E-2", ((ScientificFloat)(-0.025)).ToString());
        Assert.Equal("1E+300", ((ScientificFloat)1e300).ToString());
    }

    [Fact]
    public void ExponentialTextKeepsSevenSignificantDigits()
    {
        Assert.Equal("1.234568E+6", ((ScientificFloat)1234567.89m).ToString());
    }

    /// <summary>
    /// 1e-45f is stored as the smallest float above zero, so the threshold itself counts as zero
    /// and not only what lies below it.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1e-45f)]
    [InlineData(-1e-45f)]
    public void FloatsAtOrBelowTheSmallestMagnitudeAreZero(float value)
    {
        Assert.Equal(ScientificFloat.Zero, value.Scientify());
    }

    [Fact]
    public void DoublesAtOrBelowTheSmallestMagnitudeAreZero()
    {
        Assert.Equal(ScientificFloat.Zero, 5e-324.Scientify());
        Assert.Equal(ScientificFloat.Zero, 0m.Scientify());
        // The next double after the smallest one is the first to be kept.
        Assert.Equal("9.881313E-324", (2 * double.Epsilon).Scientify().ToString());
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void NonFiniteNumbersAreRejected(double value)
    {
        Assert.Throws<ArgumentException>(() => value.Scientify());
        // NaN and infinity survive the cast to float, so the float overload meets the same inputs.
        Assert.Throws<ArgumentException>(() => ((float)value).Scientify());
    }

    /// <summary>
    /// Truncation goes towards zero, so -5 with power -1, which is -0.5, gives 0 instead of an
    /// overflow.
    /// </summary>
    [Theory]
    [InlineData(2.3f, 1, 23ul)]
    [InlineData(1.1f, 1, 11ul)]
    [InlineData(9.99999f, 5, 999999ul)]
    [InlineData(1.5f, -1, 0ul)]
    [InlineData(-5f, -1, 0ul)]
    [InlineData(1.8f, 19, 18000000000000000000ul)]
    [InlineData(0f, 0, 0ul)]
    public void ToUnsignedTruncatesTheWrittenDigits(float prefix, int power, ulong expected)
    {
        // Read by the prefix's decimal digits: 2.3 × 10 is 23, not 22.9999995 truncated to 22.
        Assert.Equal(expected, (ulong)new ScientificFloat(prefix, power));
    }

    /// <summary>
    /// 1.9E+19 is just above the largest ulong, about 1.8447E+19, and -1.5 still truncates to -1,
    /// which has no unsigned form.
    /// </summary>
    [Theory]
    [InlineData(1.9f, 19)]
    [InlineData(1f, 400)]
    [InlineData(-1.5f, 0)]
    public void ToUnsignedOutOfRangeThrows(float prefix, int power)
    {
        Assert.Throws<OverflowException>(() => (ulong)new ScientificFloat(prefix, power));
    }

    /// <summary>
    /// Too large a power gives an infinity with the prefix's sign and too small a one gives 0;
    /// neither throws. The int.MaxValue row would catch power arithmetic that wraps round.
    /// </summary>
    [Theory]
    [InlineData(1.1f, 1, 11d)]
    [InlineData(2.5f, -2, 0.025)]
    [InlineData(1.5f, 400, double.PositiveInfinity)]
    [InlineData(-1.5f, 400, double.NegativeInfinity)]
    [InlineData(1.5f, -400, 0d)]
    [InlineData(9.99999f, int.MaxValue, double.PositiveInfinity)]
    public void ToDoubleReadsTheWrittenDigits(float prefix, int power, double expected)
    {
        var value = new ScientificFloat(prefix, power);

        Assert.Equal(expected, (double)value);
        Assert.Equal(expected, value.ToDouble());
    }

    [Fact]
    public void RoundChangesTheObjectItself()
    {
        var value = new ScientificFloat(1.23456f, 5);

        // The same object comes back, so a caller that still needs the unrounded value has to keep
        // a separate one.
        Assert.Same(value, value.Round());
        Assert.Equal(1.235f, value.Prefix);
    }

    /// <summary>
    /// The smaller of digits and power limits the decimals: 1.23456 with power 1 keeps one and
    /// gives 1.2. Power 0 keeps none, where the ties 2.5 and 3.5 go to the even 2 and 4.
    /// int.MinValue has no positive counterpart in an int, so the last row catches code that
    /// negates the power.
    /// </summary>
    [Theory]
    [InlineData(1.23456f, 5, 3, 1.235f)]
    [InlineData(1.23456f, 1, 3, 1.2f)]
    [InlineData(2.5f, 0, 3, 2f)]
    [InlineData(3.5f, 0, 3, 4f)]
    [InlineData(1.23456f, -2, 1, 1.2f)]
    [InlineData(1.23456f, int.MinValue, 3, 1.235f)]
    public void RoundKeepsAtMostPowerDecimalsTiesToEven(float prefix, int power, int digits, float expected)
    {
        Assert.Equal(expected, new ScientificFloat(prefix, power).Round(digits).Prefix);
    }

    /// <summary>
    /// Flooring works on the prefix with at most three decimals, so power 5 gives 1.234, and a
    /// negative prefix moves away from zero to -1.235.
    /// </summary>
    [Theory]
    [InlineData(1.23456f, 5, 1.234f)]
    [InlineData(-1.23456f, 5, -1.235f)]
    [InlineData(9.99999f, 2, 9.99f)]
    public void FloorToIntFloorsThePrefix(float prefix, int power, float expected)
    {
        var value = new ScientificFloat(prefix, power);

        Assert.Same(value, value.FloorToInt());
        Assert.Equal(expected, value.Prefix);
    }

    [Fact]
    public void RandomStaysWithinItsFactorsAndReachesBothEnds()
    {
        // The fixed seed makes the draws, and so the test, repeatable.
        var random = new Random(7);
        var value = new ScientificFloat(2f, 10);
        double low = double.MaxValue, high = double.MinValue;
        for (var i = 0; i < 2000; i++)
        {
            // The factors reach from 1 - 0.25 to 1 + 0.5, so 2E+10 gives 1.5E+10 to 3E+10. The
            // same value is drawn from each time; if Random changed it, the range would drift.
            var drawn = value.Random(0.25f, 0.5f, random).ToDouble();
            low = Math.Min(low, drawn);
            high = Math.Max(high, drawn);
        }

        // The outer bounds allow for float rounding; the inner ones demand a draw close to each
        // end.
        Assert.InRange(low, 1.5e10 * (1 - 1e-6), 1.52e10);
        Assert.InRange(high, 2.98e10, 3e10 * (1 + 1e-6));
    }
}
