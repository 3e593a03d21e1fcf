/*
 * Checks that equal seeds replay equal RandomService draws and that Range keeps to its bounds,
 * even degenerate ones.
 */
using Quillmoor.Engine;

namespace Quillmoor.Engine.Tests.Core;

public sealed class RandomTests
{
    [Fact]
    public void TheSameSeedReplaysTheSameSequence()
    {
        var a = new RandomService(42);
        var b = new RandomService(42);
        for (int i = 0; i < 100; i++)
            Assert.Equal(a.NextUInt(), b.NextUInt());
        Assert.NotEqual(new RandomService(1).NextUInt(), new RandomService(2).NextUInt());
    }

    [Fact]
    public void IntegerRangesExcludeTheMaximumAndFloatRangesIncludeBothEnds()
    {
        var r = new RandomService(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 10_000; i++)
        {
            int v = r.Range(3, 7);
            Assert.InRange(v, 3, 6);
            seen.Add(v);
            float f = r.Range(-1f, 1f);
            Assert.InRange(f, -1f, 1f);
        }
        // With 10,000 draws, all four values 3 to 6 are practically certain to have turned up.
        Assert.Equal(4, seen.Count);
        // An empty or reversed range yields its minimum; (5, 2) gives 5 instead of throwing.
        Assert.Equal(5, r.Range(5, 5));
        Assert.Equal(5, r.Range(5, 2));
        Assert.Equal(int.MaxValue - 1, new RandomService(3).Range(int.MaxValue - 1, int.MaxValue));
    }
}
