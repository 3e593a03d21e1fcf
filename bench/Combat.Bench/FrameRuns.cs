using System.Diagnostics;

namespace Quillmoor.Combat.Bench;

/// <summary>
/// The fights' common measure: 7 runs of 600 frames, each timed and its allocations counted, sorted so the median and
/// the spread can be printed.
/// </summary>
internal sealed class FrameRuns
{
    public const int Runs = 7;
    public const int FramesPerRun = 600;

    private readonly double[] _usPerFrame = new double[Runs];
    private readonly double[] _bytesPerFrame = new double[Runs];

    /// <summary>Frames measured in all.</summary>
    public static int Frames => Runs * FramesPerRun;

    /// <summary>Runs <paramref name="frame"/> for every measured frame; <paramref name="afterRun"/> hears each run's end.</summary>
    public static FrameRuns Measure(Action frame, Action? afterRun = null)
    {
        var runs = new FrameRuns();
        for (int r = 0; r < Runs; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            for (int f = 0; f < FramesPerRun; f++)
                frame();
            runs._usPerFrame[r] = Stopwatch.GetElapsedTime(start).TotalMicroseconds / FramesPerRun;
            runs._bytesPerFrame[r] = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)FramesPerRun;
            afterRun?.Invoke();
        }
        Array.Sort(runs._usPerFrame);
        Array.Sort(runs._bytesPerFrame);
        return runs;
    }

    /// <summary>Prints the title, then the median cost and bytes per frame with their spread.</summary>
    public void Print(string title)
    {
        Console.WriteLine(title);
        Console.WriteLine($"  median cost per frame     {_usPerFrame[Runs / 2],10:F1} us   (runs: {_usPerFrame[0]:F1} .. {_usPerFrame[Runs - 1]:F1})");
        Console.WriteLine($"  median bytes per frame    {_bytesPerFrame[Runs / 2],10:F1}      (runs: {_bytesPerFrame[0]:F1} .. {_bytesPerFrame[Runs - 1]:F1})");
    }
}
