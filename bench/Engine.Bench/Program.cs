/*
 * Measures frame time, allocation and look-up cost on engine hosts built just for the purpose. Run
 * creates a fresh host per crowd size, so no size inherits objects from the one before, fills it
 * with Spinner objects and hangs all the routines on a single Ticker. Lookup uses its own host and
 * asks for that same Ticker type among the spinners.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Routines;

// Frame cost of the core loop: N components with Update plus 1,000 routines waiting on WaitForSeconds.
// Prints the median frame time and the bytes allocated per frame once warmed up, then the cost of a scene look-up
// (Scene.FindFirst, which game code calls every frame) over the same crowd.
const int Routines = 1_000;
// At 1/60 s a frame this is 5 s of engine time, while the longest wait is 0.14 s, so every routine
// has come round many times before measuring starts.
const int WarmupFrames = 300;
const int MeasuredFrames = 600;

Console.WriteLine("components  routines  median-ms  p95-ms  bytes/frame");
foreach (int components in new[] { 2_500, 5_000, 10_000, 20_000 })
    Run(components);
Console.WriteLine();
Lookup(2_500);

static void Lookup(int objects)
{
    const int Calls = 2_000;
    using var host = new EngineHost(new EngineHostOptions { Seed = 1, Console = TextWriter.Null, WriteLogFile = false });
    for (int i = 0; i < objects; i++)
        new SceneObject("spinner").AddComponent<Spinner>();
    new SceneObject("runner").AddComponent<Ticker>();
    host.RunFrame(1f / 60f);
    // Unmeasured calls keep first-call costs such as JIT compilation out of the figures.
    for (int i = 0; i < 100; i++)
        Scene.FindFirst<Ticker>();

    long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
    long start = Stopwatch.GetTimestamp();
    for (int i = 0; i < Calls; i++)
        Scene.FindFirst<Ticker>();
    double us = Stopwatch.GetElapsedTime(start).TotalMicroseconds / Calls;
    long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
    Console.WriteLine($"Scene.FindFirst past {objects} roots: {us:F1} µs per call, {allocated / (double)Calls:F1} bytes per call");
}

static void Run(int components)
{
    using var host = new EngineHost(new EngineHostOptions { Seed = 1, Console = TextWriter.Null, WriteLogFile = false });
    for (int i = 0; i < components; i++)
    {
        var obj = new SceneObject("spinner");
        obj.AddComponent<Spinner>();
    }
    var runner = new SceneObject("runner").AddComponent<Ticker>();
    // i % 10 gives ten wait lengths from 0.05 to 0.14 s with 100 routines each, so they do not all
    // fall due on the same frame.
    for (int i = 0; i < Routines; i++)
        runner.StartRoutine(Ticker.Wait(0.05f + (i % 10) * 0.01f));

    const float Delta = 1f / 60f;
    for (int i = 0; i < WarmupFrames; i++)
        host.RunFrame(Delta);

    // Created before the allocation counter is read, so the array itself does not count towards
    // bytes/frame.
    var times = new double[MeasuredFrames];
    long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < MeasuredFrames; i++)
    {
        long start = Stopwatch.GetTimestamp();
        host.RunFrame(Delta);
        times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
    long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
    Array.Sort(times);
    // With 600 sorted times the median is index 300 and p95 index 570; the multiplication must
    // come before the integer division.
    Console.WriteLine($"{components,10}  {Routines,8}  {times[MeasuredFrames / 2],9:F3}  {times[MeasuredFrames * 95 / 100],6:F3}  {allocated / (double)MeasuredFrames,11:F1}");
}

internal sealed class Spinner : SceneComponent
{
    private float _angle;

    protected override void Update()
    {
        _angle += 90f * Time.DeltaTime;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle * GameMath.Deg2Rad);
    }
}

internal sealed class Ticker : SceneComponent
{
    public static IEnumerator Wait(float seconds)
    {
        // One wait instance yielded again and again: a waiting routine costs no allocation.
        var wait = new WaitForSeconds(seconds);
        while (true)
            yield return wait;
    }
}
