/*
 * Checks which growth patterns in a soak run count as a problem. Run builds ten artificial samples
 * in which one measure rises by a chosen step, Case gives such runs a readable name, and the
 * theory compares the verdict with the expected message, or with none. Names are used because the
 * sample lists cannot be written as attribute arguments.
 */
using Quillmoor.App.Soak;

namespace Quillmoor.Quillmoor.Tests.Soak;

public sealed class SoakVerdictTests
{
    private const long Mb = 1024 * 1024;

    // Ten samples; each column changes one measure from sample to sample by the given step.
    private static List<SoakSample> Run(long heapStep = 0, double frameStep = 0, int poolStep = 0, int poolGrowsFrom = 0, int objectStep = 0)
    {
        var samples = new List<SoakSample>();
        for (int i = 0; i < 10; i++)
        {
            // The pool holds 24 until poolGrowsFrom and then rises: with step 2 from sample 6,
            // samples 6 to 9 hold 24, 26, 28 and 30, which is three growing intervals.
            int pool = 24 + (i >= poolGrowsFrom ? (i - poolGrowsFrom) * poolStep : 0);
            samples.Add(new SoakSample((i + 1) * 10, 40 * Mb + i * heapStep, 900 + i * objectStep, 60,
                [new PoolFigure("PlainBullet", pool, 2)], 0.8 + i * frameStep));
        }
        return samples;
    }

    /// <summary>
    /// The settled pool goes 24, 32, 40, 48 and is then overwritten with 56 from index 4 on, so its
    /// last intervals are flat. The leaking heap runs from 40 to 49 MB, yet the message names 41.0
    /// and 48.0: the verdict does not report the bare first and last samples.
    /// </summary>
    private static List<SoakSample> Case(string name) => name switch
    {
        "flat" => Run(),
        "heap within noise" => Run(heapStep: Mb / 4),
        "heap leaking" => Run(heapStep: Mb),
        "frame cost creeping" => Run(frameStep: 0.15),
        "frame cost noise" => Run(frameStep: 0.04),
        "a pool that grew early and settled" => Run(poolStep: 8, poolGrowsFrom: 0).Select((s, i) => i >= 4 ? s with { Pools = [new("PlainBullet", 56, 1)] } : s).ToList(),
        "a pool that keeps growing" => Run(poolStep: 2, poolGrowsFrom: 6),
        "scene objects that keep growing" => Run(objectStep: 5),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [InlineData("flat", null)]
    [InlineData("heap within noise", null)]
    [InlineData("heap leaking", "managed heap grew from 41.0 MB to 48.0 MB")]
    [InlineData("frame cost creeping", "median frame cost grew")]
    [InlineData("frame cost noise", null)]
    [InlineData("a pool that grew early and settled", null)]
    [InlineData("a pool that keeps growing", "pool 'PlainBullet' grew in each of the last 3 intervals (now 30)")]
    [InlineData("scene objects that keep growing", "scene objects grew in each of the last 3 intervals")]
    public void ARunFailsOnlyWhenAMeasureGrowsBeyondItsBound(string name, string? problem)
    {
        var problems = SoakVerdict.Problems(Case(name));

        // Null demands an empty list. Otherwise one problem must begin with the text, so figures
        // after that prefix are left unchecked.
        if (problem is null)
            Assert.True(problems.Count == 0, name + ": " + string.Join("; ", problems));
        else
            Assert.Contains(problems, p => p.StartsWith(problem, StringComparison.Ordinal));
    }
}
