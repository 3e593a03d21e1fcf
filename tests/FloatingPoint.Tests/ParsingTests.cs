/*
 * Checks the two text readers of ScientificFloat: the lenient one for plain digits, which gives
 * zero for what it cannot read, and the strict one for exponential text, which throws.
 */
using FloatingPoint;

namespace Quillmoor.FloatingPoint.Tests;

public class ParsingTests
{
    /// <summary>
    /// Digits after the sixth are cut, not rounded, and the power comes from the digit count
    /// without leading zeros: 0123 has three digits, so power 2.
    /// </summary>
    [Theory]
    [InlineData("1234567", "1.23456E+6")]
    [InlineData("5", "5E+0")]
    [InlineData("999", "9.99E+2")]
    [InlineData("100000000000000000000000000000", "1E+29")]
    [InlineData("0123", "1.23E+2")]
    public void DigitsAreReadByTheirFirstSix(string digits, string expected)
    {
        Assert.Equal(expected, digits.ParseScientificFloat().ToString());
    }

    [Theory]
    [InlineData("0")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("abc")]
    [InlineData("NaN")]
    [InlineData("0000")]
    public void DigitsThatDoNotReadGiveZero(string? digits)
    {
        Assert.Equal(ScientificFloat.Zero, digits.ParseScientificFloat());
    }

    /// <summary>
    /// A prefix outside 1 to 10 is normalised, so 15E+1 becomes 1.5 with power 2.
    /// </summary>
    [Theory]
    [InlineData("1.5E+3", 1.5f, 3)]
    [InlineData("2.5e-2", 2.5f, -2)]
    [InlineData("1e5", 1f, 5)]
    [InlineData("-7.25E+10", -7.25f, 10)]
    [InlineData("0E+0", 0f, 0)]
    [InlineData("15E+1", 1.5f, 2)]
    public void ScientificTextIsRead(string text, float prefix, int power)
    {
        var value = text.ParseScientificFloatString();

        Assert.Equal(prefix, value.Prefix);
        Assert.Equal(power, value.Power);
    }

    /// <summary>
    /// There must be exactly one E, with a finite number before it and an integer after it.
    /// </summary>
    [Theory]
    [InlineData("15")]
    [InlineData("1.5E+3E+2")]
    [InlineData("x.5E+3")]
    [InlineData("1.5E+x")]
    [InlineData("NaNE+3")]
    [InlineData("")]
    public void MalformedScientificTextIsAFormatError(string text)
    {
        Assert.Throws<FormatException>(() => text.ParseScientificFloatString());
    }

    [Fact]
    public void PowerBeyondTheIntegerRangeIsAnOverflow()
    {
        // One more than int.MaxValue: well formed, so not a FormatException.
        Assert.Throws<OverflowException>(() => "1E+2147483648".ParseScientificFloatString());
    }
}
