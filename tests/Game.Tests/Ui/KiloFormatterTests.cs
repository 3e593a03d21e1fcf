/*
 * Pins the short number texts of KiloFormatter, for int and for long, at the amounts where the
 * form changes.
 */
using Quillmoor.Game.Ui;

namespace Quillmoor.Game.Tests.Ui;

public sealed class KiloFormatterTests
{
    /// <summary>
    /// Below 10,000 the digits stay, with a dot between thousands. From there one decimal is cut
    /// off, not rounded (999,999 gives 999.9K), and a zero decimal is dropped. int.MinValue has no
    /// positive int counterpart.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(950, "950")]
    [InlineData(1234, "1.234")]
    [InlineData(9999, "9.999")]
    [InlineData(10000, "10K")]
    [InlineData(12345, "12.3K")]
    [InlineData(999999, "999.9K")]
    [InlineData(1000000, "1M")]
    [InlineData(1999999, "1.9M")]
    [InlineData(1000000000, "1B")]
    [InlineData(int.MaxValue, "2.1B")]
    [InlineData(-9999, "-9.999")]
    [InlineData(-25000, "-25K")]
    [InlineData(int.MinValue, "-2.1B")]
    public void TheIntForm(int amount, string expected) => Assert.Equal(expected, KiloFormatter.KiloFormat(amount));

    /// <summary>
    /// Trillions are the largest unit, so long.MinValue keeps all seven digits before its T.
    /// </summary>
    [Theory]
    [InlineData(2_500_000_000_000L, "2.5T")]
    [InlineData(999_999_999_999L, "999.9B")]
    [InlineData(12_345L, "12.3K")]
    [InlineData(-2_500_000_000_000L, "-2.5T")]
    [InlineData(long.MinValue, "-9223372T")]
    public void TheLongFormAlsoHasTrillions(long amount, string expected) => Assert.Equal(expected, KiloFormatter.KiloFormat(amount));
}
