using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Game.Helpers;
using ZettaCoroutine;

// Steady-state cost of the SDK foundation's busiest paths:
//  - 1,000 keyed routines started through CoroutineController and run to their end;
//  - 1,000 delayed calls (timed and conditional, half of them keyed) scheduled in bursts of 32 and fired;
//  - 10,000 spawn/return cycles through ObjectPooling (bursts of 32, like a volley of projectiles).
// Each is warmed up until the JIT has settled, then measured 7 times; the median run is printed as
// nanoseconds and bytes allocated per operation.
const int KeyedRoutines = 1_000;
const int PoolCycles = 10_000;
const int Runs = 7;
const float Delta = 1f / 60f;

using var host = new EngineHost(new EngineHostOptions { Seed = 1, Console = TextWriter.Null, WriteLogFile = false });

var keys = new string[KeyedRoutines];
for (int i = 0; i < KeyedRoutines; i++)
    keys[i] = "routine-" + i;

void RoutineRound()
{
    for (int i = 0; i < KeyedRoutines; i++)
        CoroutineController.StartCoroutine(Work.TwoFrames(), keys[i]);
    while (CoroutineController.Coroutines.Count > 0)
        host.RunFrame(Delta);
}

int fired = 0;
Action onFired = () => fired++;
Func<bool> always = () => true;
void DelayedCallRound()
{
    for (int i = 0; i < KeyedRoutines; i++)
    {
        switch (i % 4)
        {
            case 0: CoroutineController.DoAfterGivenTime(Delta, onFired); break;
            case 1: CoroutineController.DoAfterFixedUpdate(onFired, keys[i]); break;
            case 2: CoroutineController.DoAfterCondition(always, onFired); break;
            default: CoroutineController.DoAfterCondition(always, onFired, keys[i]); break;
        }
        if (i % 32 == 31 || i == KeyedRoutines - 1)
        {
            while (fired <= i || CoroutineController.Coroutines.Count > 0)
                host.RunFrame(Delta);
        }
    }
    fired = 0;
}

var template = new ObjectTemplate("Bullet", root =>
{
    root.AddComponent<Projectile>();
    new SceneObject("Trail", root.Transform).AddComponent<Projectile>();
});
var poolObject = new SceneObject("Pooling");
poolObject.SetActive(false);
var pooling = poolObject.AddComponent<ObjectPooling>();
pooling.ObjectDatas.Add(new ObjectData { ObjectPrefab = template, Count = 64 });
poolObject.SetActive(true);

var inUse = new SceneObject[32];
void PoolRound()
{
    for (int done = 0; done < PoolCycles; done += inUse.Length)
    {
        for (int k = 0; k < inUse.Length; k++)
            inUse[k] = pooling.Spawn(template, new Vector3(k, 0f, 0f), Quaternion.Identity);
        for (int k = 0; k < inUse.Length; k++)
            inUse[k].DestroyByPooling();
    }
}

var (routineNs, routineBytes) = Measure(RoutineRound, KeyedRoutines);
var (callNs, callBytes) = Measure(DelayedCallRound, KeyedRoutines);
var (poolNs, poolBytes) = Measure(PoolRound, PoolCycles);

Console.WriteLine("operation                                     ns/op   bytes/op");
Console.WriteLine($"keyed routine start+run+finish (x{KeyedRoutines,5})  {routineNs,9:F0}  {routineBytes,9:F1}");
Console.WriteLine($"delayed call schedule+fire (x{KeyedRoutines,5})     {callNs,9:F0}  {callBytes,9:F1}");
Console.WriteLine($"pool spawn+return (x{PoolCycles,6})               {poolNs,9:F0}  {poolBytes,9:F1}");

static (double Ns, double Bytes) Measure(Action round, int operations)
{
    // Tiered JIT: the first rounds run unoptimised code; a second of warm-up lets it settle.
    var warm = Stopwatch.StartNew();
    while (warm.Elapsed.TotalSeconds < 1.0)
        round();
    var ns = new double[Runs];
    var bytes = new double[Runs];
    for (int r = 0; r < Runs; r++)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        round();
        ns[r] = Stopwatch.GetElapsedTime(start).TotalNanoseconds / operations;
        bytes[r] = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)operations;
    }
    Array.Sort(ns);
    Array.Sort(bytes);
    return (ns[Runs / 2], bytes[Runs / 2]);
}

internal static class Work
{
    public static IEnumerator TwoFrames()
    {
        yield return null;
        yield return null;
    }
}

internal sealed class Projectile : SceneComponent
{
    public int Uses;

    protected override void OnEnable() => Uses++;
}
