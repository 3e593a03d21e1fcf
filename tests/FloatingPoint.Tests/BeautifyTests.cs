/*
 * Checks the short display form of ScientificFloat: rounding to the wanted decimals, the letter
 * suffix for each step of three powers, and the exponent form beyond the last suffix.
 */
using FloatingPoint;

namespace Quillmoor.FloatingPoint.Tests;

public class BeautifyTests
{
    /// <summary>
    /// The power divided by three picks the suffix and the remainder moves the point: power 7 is
    /// two steps and one over, so 2.5 shows as 25m. Negative powers show as 0, and more than three
    /// decimals are never shown.
    /// </summary>
    [Theory]
    [InlineData(9.99f, 2, 2, "999")]
    [InlineData(1.234f, 3, 2, "1.23k")]
    [InlineData(2.5f, 7, 2, "25m")]
    [InlineData(1.23f, 16, 2, "12.3aa")]
    [InlineData(0f, 0, 2, "0")]
    [InlineData(1.2f, 1, 2, "12")]
    [InlineData(3f, -1, 2, "0")]
    [InlineData(-5f, 1, 2, "-50")]
    [InlineData(1f, 3, 2, "1k")]
    [InlineData(-1.5f, 6, 2, "-1.5m")]
    [InlineData(1.2345f, 6, 2, "1.24m")] // the float is 1.2345000505…: above the tie
    [InlineData(1.2345f, 3, 3, "1.235k")]
    [InlineData(1.2355f, 3, 3, "1.235k")] // 1.2354999780…: below the tie
    [InlineData(2.0015f, 3, 3, "2.001k")]
    [InlineData(1.234f, 3, 0, "1k")]
    [InlineData(1.23456f, 3, 4, "1.235k")]
    [InlineData(4.56789f, 11, 1, "456.8b")]
    [InlineData(1f, 12, 2, "1t")]
    [InlineData(1f, 18, 2, "1ab")]
    [InlineData(1f, 90, 2, "1az")]
    [InlineData(1f, 93, 2, "1ba")]
    [InlineData(1f, 2040, 2, "1zz")]
    [InlineData(1f, 2042, 2, "100zz")]
    [InlineData(1.23456f, 3, 2, "1.24k")] // rounded to three decimals before the two are shown
    [InlineData(1.23456f, 2043, 2, "1.24E+2043")]
    public void DisplayFormat(float prefix, int power, int decimalPlaces, string expected)
    {
        Assert.Equal(expected, new ScientificFloat(prefix, power).Beautify(decimalPlaces));
    }

    [Fact]
    public void SuffixesRunFromAaToZzWithoutGapsOrRepeats()
    {
        var previous = "a";
        // Steps 1 to 4 are k, m, b and t, so pairs start at 5. Up to 680 that makes 676 = 26 * 26
        // strictly rising suffixes, which leaves no room for a gap.
        for (var n = 5; n <= 680; n++)
        {
            var suffix = new ScientificFloat(1f, n * 3).Beautify()[1..];

            Assert.Equal(2, suffix.Length);
            Assert.True(string.CompareOrdinal(previous, suffix) < 0, $"{suffix} after {previous}");
            previous = suffix;
        }

        Assert.Equal("zz", previous);
    }

    [Fact]
    public void PrefixSetOutOfRangeIsShownByItsValue()
    {
        // At power 2 Round keeps two decimals, so 9.9996 becomes 10 while the power stays 2.
        // Beautify must read that as 1000.
        var value = new ScientificFloat(9.9996f, 2).Round();

        Assert.Equal(10f, value.Prefix);
        Assert.Equal("1k", value.Beautify());
    }
}
