/*
 * Times the engine at several crowd sizes and prints medians, then sets them against bare Jitter2
 * and an idle world. Run builds a host, a room and a Crowd, then times each frame and the queries
 * fired after it; Crowd.FixedUpdate leaves the time of its moves in LastMoveMs, and Run takes that
 * from the frame time to get the world's share. RunRaw does the same with RawJitterCrowd. The
 * comparison needs BuildRoom and Crowd.Build to draw from the seeded Random in the same order as
 * that class's constructor.
 */
using System.Diagnostics;
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Physics;
using PhysicsApi = Quillmoor.Engine.Physics.Physics;

// Measures the engine's physics headless, one fixed step (0.02 s) at a time: character controllers walking in a walled
// room with pillars and trigger areas (two moves each per step: constant gravity, then walking), the physics step, and
// a load of ray casts (some collecting up to 5 hits) and sphere overlaps into buffers. Run with -c Release.
namespace Quillmoor.Bench.PhysicsBench;

internal static class Program
{
    private const float Step = 0.02f;
    private const int WarmupSteps = 400;
    private const int MeasuredSteps = 600;
    private const int GrowthRounds = 5;

    private static int Main()
    {
        Console.WriteLine("Physics benchmark (headless host, one fixed step of 0.02 s per frame; medians after warm-up)");
        Console.WriteLine();
        Console.WriteLine(" characters  rays  overlaps | step total   moves    world    queries |   p95   | bytes/step");
        var small = Run(40, 100, 20);
        Run(200, 500, 100);
        Console.WriteLine();
        Console.WriteLine($"Growth with the number of characters (500 rays and 100 overlaps each step, same crowd density; {GrowthRounds} rounds, sizes in turn, the order reversed every other round):");
        int[] sizes = [50, 200, 800];
        var rounds = new List<Result>[sizes.Length];
        for (int i = 0; i < sizes.Length; i++)
            rounds[i] = [];
        var raw = new List<double>[sizes.Length];
        for (int i = 0; i < sizes.Length; i++)
            (rounds[i], raw[i]) = ([], []);
        // Even rounds go 50, 200, 800 with the raw run first; odd rounds go 800, 200, 50 with the
        // engine first. A slow drift in the machine's speed then does not weigh on one size or one
        // side alone.
        for (int round = 0; round < GrowthRounds; round++)
        {
            for (int k = 0; k < sizes.Length; k++)
            {
                int i = round % 2 == 0 ? k : sizes.Length - 1 - k;
                if (round % 2 == 0)
                    raw[i].Add(RunRaw(sizes[i]));
                rounds[i].Add(Run(sizes[i], 500, 100));
                if (round % 2 != 0)
                    raw[i].Add(RunRaw(sizes[i]));
            }
        }
        Console.WriteLine();
        Console.WriteLine(" characters | medians of the rounds: moves    world   moves + world | raw Jitter2 (same moves, step, trigger scan)  engine/raw");
        var medians = new double[sizes.Length];
        for (int i = 0; i < sizes.Length; i++)
        {
            // The median of each round's sum, so the printed medians of moves and world need not
            // add up to it.
            medians[i] = Median(rounds[i].ConvertAll(r => r.Moves + r.World));
            double rawMedian = Median(raw[i]);
            Console.WriteLine($"{sizes[i],11} | {Median(rounds[i].ConvertAll(r => r.Moves)),29:F3} {Median(rounds[i].ConvertAll(r => r.World)),8:F3} {medians[i],10:F3} ms | {rawMedian,10:F3} ms {medians[i] / rawMedian,36:F2}x");
        }
        for (int i = 1; i < sizes.Length; i++)
        {
            double ratio = medians[i] / medians[i - 1];
            // Each size is four times the last, so linear growth would be 4.00x; n log n gives 4 x
            // ln 200 / ln 50, about 5.42x, for the first pair and about 5.05x for the second.
            double nlogn = sizes[i] * Math.Log(sizes[i]) / (sizes[i - 1] * Math.Log(sizes[i - 1]));
            Console.WriteLine($"{sizes[i - 1]} -> {sizes[i]} characters: moves + world step grew {ratio:F2}x (n log n would be {nlogn:F2}x, n {(double)sizes[i] / sizes[i - 1]:F2}x)");
        }
        Console.WriteLine();
        StaticCost();
        Console.WriteLine($"(the 40-character run: {small.Total:F3} ms per step)");
        return 0;
    }

    /// <summary>The median step of <see cref="RawJitterCrowd"/> after the same warm-up as the engine runs.</summary>
    private static double RunRaw(int characters)
    {
        using var crowd = new RawJitterCrowd(characters);
        var times = new List<double>();
        for (int step = 0; step < WarmupSteps + MeasuredSteps; step++)
        {
            double ms = crowd.Step(Step);
            if (step >= WarmupSteps)
                times.Add(ms);
        }
        return Median(times);
    }

    /// <summary>
    /// Times are median milliseconds per step, save P95, which is taken over the totals; Bytes is a
    /// mean. Each median is picked on its own, so Moves, World and Queries need not sum to Total.
    /// </summary>
    private sealed record Result(int Characters, double Total, double Moves, double World, double Queries, double P95, double Bytes);

    private static Result Run(int characters, int rays, int overlaps)
    {
        using var host = new EngineHost(new EngineHostOptions { Headless = true, Console = TextWriter.Null, WriteLogFile = false, Seed = 7 });
        // RawJitterCrowd starts from the same seed, which gives both the same pillars, areas,
        // starting places and first headings. Afterwards this generator serves both the queries
        // and the crowd's turns, so an added draw in the loop changes where characters walk.
        var random = new Random(12345);
        // Allows 6.25 square units per character, which keeps the density equal: 50 characters get
        // a side of about 17.7 and 800 about 70.7. Up to 23 characters the minimum of 12 applies.
        float side = MathF.Max(12f, MathF.Sqrt(characters) * 2.5f);
        BuildRoom(side, random);
        var crowd = new SceneObject("Crowd").AddComponent<Crowd>();
        crowd.Build(characters, side, random);

        var hits = new RaycastHit[5];
        var found = new Collider[5];
        int unitMask = 1 << Crowd.UnitLayer;
        var totals = new List<double>();
        var moves = new List<double>();
        var worlds = new List<double>();
        var queries = new List<double>();
        long bytes = 0;
        for (int step = 0; step < WarmupSteps + MeasuredSteps; step++)
        {
            bool measure = step >= WarmupSteps;
            // This counter covers the calling thread alone, so allocations on other threads do not
            // show. It is read again before the samples are stored, which keeps the growth of the
            // lists out of the figure.
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            host.RunFrame(Step);
            long afterFrame = Stopwatch.GetTimestamp();
            for (int i = 0; i < rays; i++)
            {
                var from = crowd.Units[random.Next(characters)].Transform.Position + new Vector3(0f, 1.2f, 0f);
                float angle = random.NextSingle() * MathF.Tau;
                var dir = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
                // Start past the shooter's own capsule, as a muzzle does.
                from += dir * 0.5f;
                // One ray in five fills the buffer and looks at the unit layer alone; of 500 rays
                // that is 100, while the other 400 ask for a single hit and pass no mask.
                if (i % 5 == 0)
                    PhysicsApi.RaycastNonAlloc(from, dir, hits, 40f, unitMask);
                else
                    PhysicsApi.Raycast(from, dir, out _, 40f);
            }
            for (int i = 0; i < overlaps; i++)
            {
                var at = crowd.Units[random.Next(characters)].Transform.Position;
                PhysicsApi.OverlapSphereNonAlloc(at, 2.5f, found, unitMask);
            }
            long end = Stopwatch.GetTimestamp();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            if (!measure)
                continue;
            bytes += allocated;
            double frameMs = Stopwatch.GetElapsedTime(start, afterFrame).TotalMilliseconds;
            totals.Add(Stopwatch.GetElapsedTime(start, end).TotalMilliseconds);
            moves.Add(crowd.LastMoveMs);
            // Whatever the frame did besides the moves lands here, host overhead included: a 3 ms
            // frame with 1 ms of moves gives 2 ms. This relies on one FixedUpdate per frame, since
            // LastMoveMs keeps only the latest call's time.
            worlds.Add(frameMs - crowd.LastMoveMs);
            queries.Add(Stopwatch.GetElapsedTime(afterFrame, end).TotalMilliseconds);
        }
        var result = new Result(characters, Median(totals), Median(moves), Median(worlds), Median(queries), Percentile(totals, 0.95), (double)bytes / MeasuredSteps);
        Console.WriteLine($"{characters,11} {rays,5} {overlaps,9} | {result.Total,8:F3} ms {result.Moves,6:F3} {result.World,8:F3} {result.Queries,9:F3}  | {result.P95,6:F3}  | {result.Bytes,6:F1}");
        return result;
    }

    /// <summary>A floor, four walls, pillars, and a few trigger areas on the floor.</summary>
    private static void BuildRoom(float side, Random random)
    {
        Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(side + 2f, 1f, side + 2f));
        // Adds half the wall's thickness of 0.5, so the inner faces stand side / 2 from the
        // middle.
        float h = side / 2f + 0.25f;
        Box("WallN", new Vector3(0f, 1.5f, -h), new Vector3(side + 1f, 3f, 0.5f));
        Box("WallS", new Vector3(0f, 1.5f, h), new Vector3(side + 1f, 3f, 0.5f));
        Box("WallW", new Vector3(-h, 1.5f, 0f), new Vector3(0.5f, 3f, side + 1f));
        Box("WallE", new Vector3(h, 1.5f, 0f), new Vector3(0.5f, 3f, side + 1f));
        // One pillar for each 25 square units, rounded down: a side of 12 gives 144 / 25 = 5.76,
        // so 5.
        int pillars = (int)(side * side / 25f);
        for (int i = 0; i < pillars; i++)
            Box("Pillar", RandomPoint(side - 2f, random) + new Vector3(0f, 1.5f, 0f), new Vector3(0.6f, 3f, 0.6f));
        for (int i = 0; i < 10; i++)
        {
            var area = new SceneObject("Area");
            area.Transform.Position = RandomPoint(side - 4f, random);
            var sphere = area.AddComponent<SphereCollider>();
            sphere.Radius = 2.5f;
            sphere.IsTrigger = true;
            area.AddComponent<AreaCounter>();
        }
    }

    private static void Box(string name, Vector3 position, Vector3 size)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>
    /// X is drawn before Z, each from -extent / 2 up to extent / 2, so an extent of 10 gives -5 to
    /// 5. Both crowds place things through this method, so a change here moves them together.
    /// </summary>
    internal static Vector3 RandomPoint(float extent, Random random) =>
        new((random.NextSingle() - 0.5f) * extent, 0f, (random.NextSingle() - 0.5f) * extent);

    /// <summary>Idle steps of a world full of static boxes, against an empty world.</summary>
    private static void StaticCost()
    {
        double empty = IdleStep(0);
        double full = IdleStep(1000);
        Console.WriteLine($"Idle step: empty world {empty * 1000:F1} µs, 1000 static boxes {full * 1000:F1} µs (unmoving static colliders cost nothing per step)");
    }

    private static double IdleStep(int boxes)
    {
        using var host = new EngineHost(new EngineHostOptions { Headless = true, Console = TextWriter.Null, WriteLogFile = false });
        var random = new Random(3);
        for (int i = 0; i < boxes; i++)
            Box("Crate", RandomPoint(60f, random) + new Vector3(0f, random.NextSingle() * 3f, 0f), Vector3.One);
        var times = new List<double>();
        for (int i = 0; i < 1000; i++)
        {
            long start = Stopwatch.GetTimestamp();
            host.RunFrame(Step);
            // The first 300 frames are warm-up, which leaves 700 samples for the median.
            if (i >= 300)
                times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        return Median(times);
    }

    private static double Median(List<double> values) => Percentile(values, 0.5);

    /// <summary>
    /// Picks an actual sample by nearest rank, without averaging: the median of 600 values falls at
    /// 299.5, which Math.Round takes to the even 300, and that of 5 rounds is the third. The list
    /// must hold a value, as an empty one leads to index -1 and throws.
    /// </summary>
    private static double Percentile(List<double> values, double q)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[(int)Math.Min(sorted.Length - 1, Math.Round(q * (sorted.Length - 1)))];
    }
}

/// <summary>Walks every character each fixed step: constant gravity, then a straight walk that turns on hitting a wall.</summary>
internal sealed class Crowd : SceneComponent
{
    public const int UnitLayer = 8;
    /// <summary>
    /// Entry i is the heading of Units[i], a horizontal unit vector; Build sizes both arrays
    /// together.
    /// </summary>
    private Vector3[] _directions = [];
    private Random _random = new(1);

    public CharacterController[] Units { get; private set; } = [];

    public double LastMoveMs { get; private set; }

    /// <summary>
    /// Until this is called Units is empty and FixedUpdate moves nobody. Each unit's place is drawn
    /// before its heading, the order RawJitterCrowd keeps too.
    /// </summary>
    public void Build(int count, float side, Random random)
    {
        _random = random;
        Units = new CharacterController[count];
        _directions = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            var unit = new SceneObject("Unit") { Layer = UnitLayer };
            unit.Transform.Position = Program.RandomPoint(side - 2f, random) + new Vector3(0f, 0.05f, 0f);
            var cc = unit.AddComponent<CharacterController>();
            cc.Radius = 0.4f;
            cc.Height = 2f;
            // Lifts the capsule's middle by half its height, so the object's position is at the
            // feet.
            cc.Center = new Vector3(0f, 1f, 0f);
            Units[i] = cc;
            _directions[i] = NewDirection();
        }
    }

    protected override void FixedUpdate()
    {
        long start = Stopwatch.GetTimestamp();
        float dt = Time.DeltaTime;
        for (int i = 0; i < Units.Length; i++)
        {
            var cc = Units[i];
            // Speed does not build up: each step asks for the same drop, 9.81 x 0.02 = 0.1962
            // units.
            cc.Move(new Vector3(0f, -9.81f * dt, 0f));
            // The walk is 3 x 0.02 = 0.06 units a step. Only its flags decide on a turn, those of
            // the gravity move being ignored, and the new heading is used from the next step.
            if ((cc.Move(_directions[i] * (3f * dt)) & CollisionFlags.Sides) != 0)
                _directions[i] = NewDirection();
        }
        LastMoveMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private Vector3 NewDirection()
    {
        float angle = _random.NextSingle() * MathF.Tau;
        return new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
    }
}

/// <summary>Counts the units inside a trigger area, as the bomb areas keep their lists.</summary>
internal sealed class AreaCounter : SceneComponent
{
    /// <summary>
    /// Enters minus exits, so it is the number inside as long as each enter is later matched by one
    /// exit.
    /// </summary>
    public int Inside { get; private set; }

    protected override void OnTriggerEnter(Collider other) => Inside++;

    protected override void OnTriggerExit(Collider other) => Inside--;
}
