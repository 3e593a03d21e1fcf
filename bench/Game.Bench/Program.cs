/*
 * Plays the game with a bot on a headless host and reports time and allocation per frame, grouped
 * by level. Main sets up a temporary data folder and Run drives the frame loop, where the game's
 * start and end events mark a frame as a transition. Each frame's figures go to the loads segment,
 * to the current level's segment or, before the first level, nowhere. The segments keep raw
 * values, and percentiles are worked out only when a row is printed.
 */
using System.Diagnostics;
using System.Globalization;
using Quillmoor.App;
using Quillmoor.App.Bot;
using Quillmoor.Engine;
using Quillmoor.Engine.Devices;
using Quillmoor.Engine.Networking;
using Quillmoor.Engine.Ui;
using Quillmoor.Game.Flow;

// The real game as a whole: the main scene played headless by the seeded bot through several levels. Every frame
// is timed and its main-thread allocations counted; frames in which a level loads or ends (and the two after them,
// where the new objects start) are reported apart from play. Run with -c Release: `dotnet run -c Release -- [seed]`.
namespace Quillmoor.Bench.GameBench;

internal static class Program
{
    private const int MaxFrames = 60000;
    private const int SettleFramesAfterLoad = 2;

    private static int Main(string[] args)
    {
        // Only the first argument can be the seed, while --samples is found in any position: "12
        // --samples" runs seed 12, but "--samples 12" runs the default 7.
        int seed = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int s) ? s : 7;
        bool sample = args.Contains("--samples");
        string dataDir = Path.Combine(Path.GetTempPath(), "quillmoor-game-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(dataDir);
        try
        {
            return Run(seed, dataDir, sample);
        }
        finally
        {
            // Runs after Run has returned or thrown, so the host it owns is already disposed when
            // its data folder goes.
            Directory.Delete(dataDir, recursive: true);
        }
    }

    private static int Run(int seed, string dataDir, bool sample)
    {
        using var host = new EngineHost(new EngineHostOptions
        {
            DataDirectory = dataDir,
            Seed = seed,
            Headless = true,
            Console = TextWriter.Null,
        });
        host.LoadScene(MainScene.Create(null));
        // The UI system and the bot's pointer share this one instance, which is how the bot's
        // actions reach the UI.
        var input = new ScriptedInput();
        UiSystem.Install(host, input);
        var bot = new SceneObject("Bot").AddComponent<GameBot>();
        bot.Pointer = new ScriptedBotPointer(input);

        int levelStarts = 0;
        bool transition = false;
        Action started = () => { transition = true; levelStarts++; };
        Action<bool> ended = _ => transition = true;
        // These events are static, so the handlers are removed after the loop; otherwise they
        // would keep this run's captured state reachable.
        InGameController.GameStarted += started;
        InGameController.GameEnded += ended;

        var levels = new List<Segment>();
        var loads = new Segment("level loads and ends");
        Segment? current = null;
        int settle = 0;
        using var settler = new NetworkSettler(WebTransport.Current, host.Log, TimeSpan.FromSeconds(5));
        var clock = new Stopwatch();
        using var sampler = sample ? new AllocationSampler() : null;
        for (int frame = 0; !host.QuitRequested && frame < MaxFrames; frame++)
        {
            // Called before the counter and the clock are read, so its time and allocations stay
            // out of the frame's figures.
            settler.Settle();
            transition = false;
            long before = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            host.RunFrame(1f / 60f);
            clock.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            double ms = clock.Elapsed.TotalMilliseconds;
            // Set to 3: the transition frame itself, used up just below, and the two after it.
            // Another transition while settling starts the count again.
            if (transition)
                settle = SettleFramesAfterLoad + 1;
            if (settle > 0)
            {
                settle--;
                loads.Add(ms, bytes);
                // The segment opens on the loading frame, but that frame's figures have already
                // gone to loads, so the level starts out empty.
                if (levelStarts > levels.Count)
                    levels.Add(current = new Segment("level " + levelStarts));
                continue;
            }
            // Once a level has ended, settled frames still count towards it until the next one
            // starts.
            current?.Add(ms, bytes);
            if (sampler is not null)
                sampler.Recording = current is not null && settle == 0;
        }
        InGameController.GameStarted -= started;
        InGameController.GameEnded -= ended;

        Console.WriteLine(bot.Summary());
        Console.WriteLine($"Game benchmark: seed {seed}, headless, {Time.FrameCount} frames; play frames per level (loads apart)");
        Console.WriteLine(Segment.Header);
        // Merges the raw frames of the levels, since percentiles of separate levels cannot be
        // combined into one for the whole.
        var all = new Segment("all play");
        foreach (var level in levels)
        {
            Console.WriteLine(level.Row());
            all.AddAll(level);
        }
        Console.WriteLine(all.Row());
        if (levels.Count > 1)
        {
            // The first level also bears first-run costs such as JIT compilation, so the later
            // ones get a row of their own.
            var later = new Segment("after level 1");
            for (int i = 1; i < levels.Count; i++)
                later.AddAll(levels[i]);
            Console.WriteLine(later.Row());
        }
        Console.WriteLine(loads.Row());
        if (sampler is not null)
        {
            Console.WriteLine("allocation samples during play (one per ~100 KB), by type:");
            foreach (var (type, count) in sampler.Samples)
                Console.WriteLine($"  {count,5}  {type}");
        }
        return bot.Succeeded ? 0 : 1;
    }

    private sealed class Segment(string name)
    {
        public const string Header = "segment              frames  p50 ms  p95 ms  p99 ms  max ms | bytes/frame mean   p90     p99     max | allocating frames";

        private readonly List<double> _ms = new();
        private readonly List<long> _bytes = new();

        public void Add(double ms, long bytes)
        {
            _ms.Add(ms);
            _bytes.Add(bytes);
        }

        public void AddAll(Segment other)
        {
            _ms.AddRange(other._ms);
            _bytes.AddRange(other._bytes);
        }

        public string Row()
        {
            // A level can start and yet have no settled frame; the average and the last-element
            // look-ups below would throw on empty lists.
            if (_ms.Count == 0)
                return $"{name,-20} {0,6}";
            // Times and bytes are sorted separately, so the p99 time and the p99 bytes in a row
            // may come from different frames.
            var ms = _ms.Order().ToArray();
            var bytes = _bytes.Order().ToArray();
            int allocating = bytes.Count(b => b > 0);
            return string.Create(CultureInfo.InvariantCulture,
                $"{name,-20} {ms.Length,6} {Pick(ms, 0.50),7:F3} {Pick(ms, 0.95),7:F3} {Pick(ms, 0.99),7:F3} {ms[^1],7:F2} | {bytes.Average(),16:F0} {Pick(bytes, 0.90),6} {Pick(bytes, 0.99),7} {bytes[^1],7} | {allocating} ({100.0 * allocating / bytes.Length:F1} %)");
        }

        /// <summary>
        /// Takes an actual sample, without interpolation: for 10 values and q = 0.95 the index is
        /// (int)9.5 = 9, the largest. Needs a non-empty array.
        /// </summary>
        private static T Pick<T>(T[] sorted, double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
    }
}
