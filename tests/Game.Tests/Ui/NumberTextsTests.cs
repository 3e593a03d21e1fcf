/*
 * Checks that NumberTexts makes a number's text once and then hands out the same string, both on
 * demand and through Prepare. The formatting functions passed in count their own calls, so the
 * tests see when a text is really made.
 */
using System.Globalization;
using Quillmoor.Game.Ui;

namespace Quillmoor.Game.Tests.Ui;

public sealed class NumberTextsTests
{
    [Fact]
    public void EachNumberIsFormattedOnceUntilTheCacheIsFull()
    {
        int made = 0;
        var texts = new NumberTexts(n =>
        {
            made++;
            return "#" + n.ToString(CultureInfo.InvariantCulture);
        }, capacity: 16);
        Assert.Equal("#7", texts.Get(7));
        Assert.Same(texts.Get(7), texts.Get(7));
        Assert.Equal(1, made);
        // 7 and these 16 other numbers are one more than the cache holds, so it has to start over.
        // The calls add up to 1 + 16 + 1 = 18.
        for (int i = 0; i < texts.Capacity; i++)
            texts.Get(1000 + i);
        // Full: it started over, so 7 is made again.
        Assert.Equal("#7", texts.Get(7));
        Assert.Equal(texts.Capacity + 2, made);
    }

    /// <summary>
    /// Both ends count and may come in either order: 3 to 10 is 8 numbers, just half of 16, while 0
    /// to 8 is 9 and makes nothing.
    /// </summary>
    [Theory]
    [InlineData(10, 3, 8)]
    [InlineData(3, 10, 8)]
    [InlineData(0, 8, 0)]
    public void PrepareMakesACountsTextsAtOnceUnlessTheRangeIsWiderThanHalfTheCache(int from, int to, int madeByPrepare)
    {
        int made = 0;
        var texts = new NumberTexts(n =>
        {
            made++;
            return n.ToString(CultureInfo.InvariantCulture);
        }, capacity: 16);
        texts.Prepare(from, to);
        Assert.Equal(madeByPrepare, made);
        texts.Prepare(from, to);
        Assert.Equal(madeByPrepare, made);
        if (madeByPrepare == 0)
            return;
        // Asks for every prepared number, both ends included; one left out by Prepare would raise
        // the count.
        for (int n = Math.Min(from, to); n <= Math.Max(from, to); n++)
            texts.Get(n);
        Assert.Equal(madeByPrepare, made);
    }

    [Fact]
    public void TheKiloFormIsTheCoinFormatters() => Assert.Equal(KiloFormatter.KiloFormat(12345), NumberTexts.Kilo().Get(12345));
}
