/*
 * Main runs two kinds of measurement, each on a fresh host from NewHost. Running compares the
 * median frame of an empty host with that of the same host under endless tweens and divides the
 * difference by their number. StartAndComplete instead times whole batches, from creating the
 * tweens to the frame in which the last one ends. Both step the host by hand with the fixed Frame
 * length, so tween progress does not depend on the machine's speed.
 */
using System.Diagnostics;
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Tweening;

// Measures the tween engine headless: the frame cost and allocations of many running tweens, and the cost of
// starting and completing a batch of tweens once the pools are warm. Run with -c Release.
namespace Quillmoor.Bench.TweenBench;

internal static class Program
{
    private const float Frame = 1f / 60f;

    private static int Main()
    {
        Console.WriteLine("Tween engine benchmark (headless host, 60 fps frames)");
        Console.WriteLine();
        Running(1_000);
        Running(10_000);
        StartAndComplete(1_000);
        return 0;
    }

    /// <summary>Endless tweens of the usual kinds (moves, scales, spins, float getter/setter), updated every frame.</summary>
    private static void Running(int count)
    {
        using var host = NewHost();
        // Taken before any object or tween exists, as the cost to subtract later.
        var baseline = MeasureFrames(host, 300, out _);

        var nodes = new Transform[count / 4];
        for (int i = 0; i < nodes.Length; i++)
            nodes[i] = new SceneObject("n" + i).Transform;
        var box = new float[count];
        for (int i = 0; i < count; i++)
        {
            // The index wraps round, so four values of i share each node.
            var node = nodes[i % nodes.Length];
            switch (i % 4)
            {
                case 0: node.TweenMove(new Vector3(i, 1f, 2f), 1f + i % 7 * 0.1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutFlash); break;
                case 1: node.TweenScale(1.5f, 0.5f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutBack); break;
                case 2: node.TweenRotateBy(Rotation.Forward, 360f, 5f).SetLoops(-1, LoopType.Incremental).SetEase(Ease.Linear); break;
                default:
                    // A for loop has one variable for all its passes, so the lambdas need their
                    // own copy; with i itself they would later read the final value, count, which
                    // is past the end of box.
                    int k = i;
                    Tweens.To(() => box[k], v => box[k] = v, 1f, 0.6f).SetSnapping().SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
                    break;
            }
        }
        // These frames are thrown away to let the pools and the JIT settle before the measured
        // 600.
        MeasureFrames(host, 2_000, out _);
        var withTweens = MeasureFrames(host, 600, out long bytesPerFrame);
        // Milliseconds become nanoseconds before the division: a 0.5 ms difference over 1,000
        // tweens is 500 ns each.
        Console.WriteLine($"{count,6} running tweens: median frame {withTweens.Median:F3} ms (empty host {baseline.Median:F3} ms), " +
                          $"tween cost {(withTweens.Median - baseline.Median) * 1e6 / count:F0} ns per tween, {bytesPerFrame} bytes allocated per frame");
    }

    /// <summary>Starts a batch of short tweens and steps until they all complete; repeated once the pools are warm.</summary>
    private static void StartAndComplete(int count)
    {
        using var host = NewHost();
        var nodes = new Transform[count];
        for (int i = 0; i < count; i++)
            nodes[i] = new SceneObject("n" + i).Transform;
        var times = new List<double>();
        long bytes = 0;
        const int Rounds = 200, Warmup = 20;
        for (int round = 0; round < Rounds; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < count; i++)
            {
                switch (i % 3)
                {
                    case 0: nodes[i].TweenMove(new Vector3(i, 0f, 0f), Frame * 2f).SetEase(Ease.OutCubic); break;
                    case 1: nodes[i].TweenJump(new Vector3(0f, 0f, i), 2f, 2, Frame * 2f); break;
                    default: nodes[i].TweenScale(2f, Frame * 2f).SetDelay(Frame); break;
                }
            }
            // Three frames are needed because the scale tweens wait one frame and then run for
            // two; the others last two.
            host.RunFrame(Frame);
            host.RunFrame(Frame);
            host.RunFrame(Frame);
            var elapsed = Stopwatch.GetElapsedTime(start);
            long after = GC.GetAllocatedBytesForCurrentThread();
            // A tween still running would leave its cost out of this sample and carry it into the
            // next round.
            if (host.Tweens.ActiveCount != 0)
                throw new InvalidOperationException("tweens did not complete");
            // The first 20 rounds fill the pools and are not counted, which leaves 180 samples and
            // the matching divisor below.
            if (round >= Warmup)
            {
                times.Add(elapsed.TotalMilliseconds);
                bytes += after - before;
            }
        }
        times.Sort();
        Console.WriteLine($"start + complete {count} tweens (3 frames): median {times[times.Count / 2]:F3} ms, " +
                          $"{bytes / (Rounds - Warmup)} bytes allocated per batch after warm-up");
    }

    /// <summary>
    /// Times each frame separately for the median but counts allocations over the whole loop. The
    /// sample array is created before the first reading and sorted after the last, so neither
    /// affects the byte figure, which is rounded down.
    /// </summary>
    private static (double Median, double Max) MeasureFrames(EngineHost host, int frames, out long bytesPerFrame)
    {
        var samples = new double[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            host.RunFrame(Frame);
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / frames;
        Array.Sort(samples);
        return (samples[frames / 2], samples[^1]);
    }

    private static EngineHost NewHost() => new(new EngineHostOptions
    {
        Headless = true,
        Console = TextWriter.Null,
        WriteLogFile = false,
        Seed = 1,
    });
}
