using System.Globalization;
using System.Text;
using Quillmoor.App.Bot;
using Quillmoor.Engine;
using Quillmoor.Game.Helpers;

namespace Quillmoor.App.Soak;

/// <summary>
/// Watches a long bot run in one process: every <see cref="SampleEvery"/> game-over screens it takes a
/// <see cref="SoakSample"/> (managed heap after a full compacting collection, scene objects, live components, every
/// pool's size and copies in use, the median cost of the frames since the last sample) and hands its line to the
/// report.
/// </summary>
internal sealed class SoakRun
{
    public const int SampleEvery = 10;

    private readonly EngineHost _host;
    private readonly GameBot _bot;
    private readonly List<double> _frameMs = new(1 << 16);
    private readonly List<SoakSample> _samples = new();
    private int _sampledLevels;

    public SoakRun(EngineHost host, GameBot bot)
    {
        _host = host;
        _bot = bot;
    }

    public IReadOnlyList<SoakSample> Samples => _samples;

    /// <summary>Records one frame's cost; returns the sample's line when this frame completed a sampling interval.</summary>
    public string? AfterFrame(double frameMs)
    {
        _frameMs.Add(frameMs);
        int levels = _bot.LevelsEnded;
        if (levels < _sampledLevels + SampleEvery)
            return null;
        _sampledLevels = levels - levels % SampleEvery;
        var sample = Take(levels);
        _samples.Add(sample);
        _frameMs.Clear();
        return Describe(sample);
    }

    private SoakSample Take(int levels)
    {
        _frameMs.Sort();
        double median = _frameMs.Count == 0 ? 0 : _frameMs[_frameMs.Count / 2];
        // Twice, around the finalizers: objects kept only by a finalizer are gone before the heap is read.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        long heap = GC.GetTotalMemory(forceFullCollection: true);
        return new SoakSample(levels, heap, Scene.ObjectCount(), _host.LiveComponentCount, Pools(), median);
    }

    private List<PoolFigure> Pools()
    {
        var pools = new List<PoolFigure>();
        var tweens = _host.Tweens;
        pools.Add(new PoolFigure("tweens", tweens.PooledCount + tweens.ActiveCount, tweens.ActiveCount));
        if (ObjectPooling.Instance is not { } pooling)
            return pools;
        foreach (var data in pooling.ObjectDatas)
        {
            var name = data.ObjectPrefab?.Name ?? "?";
            while (pools.Exists(p => p.Name == name))
                name += "'";
            pools.Add(new PoolFigure(name, data.AllObjects.Count, data.AllObjects.Count - data.PooledObjects.Count));
        }
        return pools;
    }

    public static string Describe(SoakSample sample)
    {
        var inv = CultureInfo.InvariantCulture;
        var line = new StringBuilder();
        line.Append(inv, $"soak: {sample.Levels,4} levels  heap {sample.HeapBytes / (1024.0 * 1024.0),6:0.00} MB  ");
        line.Append(inv, $"scene objects {sample.SceneObjects,5}  components {sample.LiveComponents,5}  frame median {sample.MedianFrameMs:0.000} ms  pools");
        foreach (var pool in sample.Pools)
            line.Append(inv, $" {pool.Name} {pool.Size}/{pool.InUse}");
        return line.ToString();
    }
}
