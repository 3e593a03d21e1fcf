using System.Diagnostics;
using System.Numerics;
using Quillmoor.Combat.Bench;
using Quillmoor.Engine;
using Quillmoor.Engine.Desktop;
using Quillmoor.Engine.Rendering;
using Quillmoor.Game.Combat;
using Quillmoor.Game.Content;
using Quillmoor.Game.Content.Audio;
using Quillmoor.Game.Helpers;
using Quillmoor.Game.Upgrades;

// Steady-state cost of a busy fight, headless: 4 weapons (with all five special bullets in rotation) firing at
// 100 units that walk in circles around them, while stray shots keep 300 projectiles in flight. Damage numbers,
// knock-backs, poison, chains and explosions all run. After a warm-up the frame loop is measured in 7 runs of
// 600 frames; the median run is printed as time and bytes allocated per frame. No collection is forced between runs:
// after a full collection the runtime rebuilds type caches it holds weakly (about 224 bytes, once), which is the
// runtime's, not the fight's. A second case runs the same fight with its sounds (on the real playback device when
// one opens) and its hit feedback; then the bomb fight (BombFight.cs) is measured the same way.
// The missile fight runs first, on a host of its own.
if (Quillmoor.Combat.Bench.MissileFight.Run() != 0)
    return 1;

const int Units = 100;
const int Weapons = 4;
const int InFlightGoal = 300;
const int Runs = 7;
const int FramesPerRun = 600;
const float Delta = 1f / 60f;

using var host = new EngineHost(new EngineHostOptions { Seed = 1, Console = TextWriter.Null, WriteLogFile = false });
CombatLayers.NameLayers();
var balance = CombatBalance.Load();
if (!balance.IsValid)
{
    Console.Error.WriteLine("The combat data file has errors:\n" + string.Join("\n", balance.Errors));
    return 1;
}
var templates = new CombatTemplates(balance);

var services = new SceneObject("Services");
services.SetActive(false);
var pooling = services.AddComponent<ObjectPooling>();
// Pools sized to the fight: a copy's first use costs a little (its first flight), so every copy is used during the
// warm-up and the measured frames show the steady state.
foreach (var template in templates.PooledTemplates)
{
    int count = template == templates.PlainBullet ? 700 : template == templates.DamageNumber ? 160 : 8;
    pooling.ObjectDatas.Add(new ObjectData { ObjectPrefab = template, Count = count });
}
var numbers = services.AddComponent<FloatingTextController>();
numbers.FloatingTextTemplate = templates.DamageNumber;
numbers.DamageTypeColorDictionary = templates.CreateDamageTypeColors();
// Off for the first case; the second turns it on.
var feedback = services.AddComponent<HitFeedbackController>();
feedback.Enabled = false;
services.SetActive(true);
GameSounds.Install(host.Audio);
var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
camera.AddComponent<Camera>();
camera.AddComponent<CameraBrain>();
camera.Transform.Position = new Vector3(0f, 14f, 12f);

var floor = new SceneObject("Floor") { Layer = CombatLayers.Wall };
floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
floor.AddComponent<Quillmoor.Engine.Physics.BoxCollider>().Size = new Vector3(400f, 1f, 400f);

var factory = templates.CreateFactoryWithEverySpecialBullet("Shooter");

// Stray shots come from a second factory with the base bullet only, fired outwards from beyond the ring of units.
var strayShooter = new SceneObject("StrayShooter");
strayShooter.SetActive(false);
var strayFactory = strayShooter.AddComponent<ProjectileFactory>();
strayFactory.BaseProjectile = templates.PlainBullet.Get<ProjectileBase>();
strayShooter.SetActive(true);

var dummy = CombatTemplates.CreateDummyUnit("Dummy", 1_000_000_000);
var units = new DummyUnitBehaviour[Units];
var phase = new float[Units];
var radius = new float[Units];
for (int i = 0; i < Units; i++)
{
    phase[i] = i * MathF.Tau / Units;
    radius[i] = 7f + i % 5;
    units[i] = Templates.Instantiate(dummy.Get<DummyUnitBehaviour>(), Position(i, 0f), Quaternion.Identity);
}

var weapons = new WeaponBehaviour[Weapons];
var bonus = new BonusStats { FireRate = 0.2f, Damage = 2, Range = 1f };
for (int w = 0; w < Weapons; w++)
{
    var obj = new SceneObject("Weapon" + w);
    obj.SetActive(false);
    obj.Transform.Position = new Vector3(w - 1.5f, 1.2f, 0f);
    var weapon = obj.AddComponent<WeaponBehaviour>();
    weapon.AuthoredData = new WeaponData
    {
        Id = w + 1, Damage = 10, Range = 14f, FireRate = 0.05f, ReloadTime = 0.5f, MagazineSize = 30, WeaponType = WeaponType.OneHanded,
    };
    weapon.SetUpWeapon(factory);
    weapon.ShotSound = SoundId.None;
    weapon.UpdateBonusStats(bonus);
    obj.SetActive(true);
    weapons[w] = weapon;
}

var strays = new ProjectileBase?[InFlightGoal + 64];
int frame = 0;
long inFlightSum = 0;
long engineBytes = 0;

void Frame()
{
    float t = Time.GameTime;
    for (int i = 0; i < Units; i++)
    {
        var unit = units[i];
        if (!Quillmoor.Engine.Tweening.Tweens.IsTweening(unit.Transform))
            unit.Transform.Position = Position(i, t);
        // Healing keeps every dummy alive for the whole run.
        if (unit.CurrentHp < 500_000_000)
            unit.CurrentHp = unit.MaxHp;
    }
    if (frame % 30 == 0)
    {
        for (int w = 0; w < Weapons; w++)
            weapons[w].PullTrigger(units[(frame / 30 * 7 + w * 25) % Units]);
    }
    int inFlight = CountInFlight();
    for (int s = 0; s < strays.Length && inFlight < InFlightGoal; s++)
    {
        if (strays[s] is { InFlight: true })
            continue;
        var p = strayFactory.GetProjectile()!;
        float angle = (frame * 37 + s * 11) % 360 * (MathF.PI / 180f);
        var outwards = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
        p.Transform.Position = outwards * 16f + new Vector3(0f, 1.2f, 0f);
        p.Shoot(outwards * 30f, 5, false);
        strays[s] = p;
        inFlight++;
    }
    long engineBefore = GC.GetAllocatedBytesForCurrentThread();
    host.RunFrame(Delta);
    engineBytes += GC.GetAllocatedBytesForCurrentThread() - engineBefore;
    inFlightSum += CountInFlight();
    frame++;
}

int CountInFlight()
{
    int n = 0;
    var pools = pooling.ObjectDatas;
    for (int k = 0; k < pools.Count; k++)
    {
        var all = pools[k].AllObjects;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i].ActiveSelf && all[i].GetComponent<ProjectileBase>() is { InFlight: true })
                n++;
        }
    }
    return n;
}

Vector3 Position(int i, float t)
{
    float a = phase[i] + t * 0.3f * (i % 2 == 0 ? 1f : -1f);
    return new Vector3(MathF.Cos(a) * radius[i], 0f, MathF.Sin(a) * radius[i]);
}

// Warm-up: pools settle at their working size and the JIT tiers up.
var warm = Stopwatch.StartNew();
while (warm.Elapsed.TotalSeconds < 3.0 || frame < 6000)
    Frame();
Measure($"combat frame: {Weapons} weapons, {Units} moving units, {InFlightGoal} projectiles in flight (kept topped up)");

// The same fight with its sound and feedback: every shot and hit starts a sound, units flash, sparks fly and the
// camera shakes. A real playback device is used when one opens (a sound server's null sink in CI).
var device = RaylibSoundDevice.TryOpen(host.Log);
if (device is not null)
    host.Audio.Attach(device);
SoundId[] guns = [SoundId.ShotPistol, SoundId.ShotUzi, SoundId.ShotRifle, SoundId.ShotShotgun];
for (int w = 0; w < Weapons; w++)
    weapons[w].ShotSound = guns[w % guns.Length];
feedback.Enabled = true;
warm.Restart();
int warmFrom = frame;
while (warm.Elapsed.TotalSeconds < 2.0 || frame < warmFrom + 3000)
    Frame();
int startsBefore = host.Audio.TotalStarts;
int droppedBefore = host.Audio.DroppedStarts;
int framesBefore = frame;
Measure($"with sound and hit feedback ({(device is not null ? "playing on the real device" : "no playback device: mixed for none")})");
double measured = frame - framesBefore;
int started = host.Audio.TotalStarts - startsBefore, dropped = host.Audio.DroppedStarts - droppedBefore;
Console.WriteLine($"  sounds asked per frame    {(started + dropped) / measured,10:F1}   (started {started / measured:F1}, dropped as too close {dropped / measured:F1})");
host.Audio.Detach();
host.Dispose();

// The same kind of measure for a fight with the gunman's four bomb launchers.
return BombFight.Run();

void Measure(string title)
{
    var usPerFrame = new double[Runs];
    var bytesPerFrame = new double[Runs];
    var insidePerFrame = new double[Runs];
    long hitsBefore = 0;
    foreach (var u in units)
        hitsBefore += u.HitCount;
    inFlightSum = 0;
    engineBytes = 0;
    int measuredFrames = 0;
    for (int r = 0; r < Runs; r++)
    {
        long insideBefore = engineBytes;
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int f = 0; f < FramesPerRun; f++)
            Frame();
        usPerFrame[r] = Stopwatch.GetElapsedTime(start).TotalMicroseconds / FramesPerRun;
        bytesPerFrame[r] = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)FramesPerRun;
        insidePerFrame[r] = (engineBytes - insideBefore) / (double)FramesPerRun;
        measuredFrames += FramesPerRun;
    }
    long hits = -hitsBefore;
    foreach (var u in units)
        hits += u.HitCount;
    Array.Sort(usPerFrame);
    Array.Sort(bytesPerFrame);
    Array.Sort(insidePerFrame);

    Console.WriteLine(title);
    Console.WriteLine($"  median cost per frame     {usPerFrame[Runs / 2],10:F1} us   (runs: {usPerFrame[0]:F1} .. {usPerFrame[Runs - 1]:F1})");
    Console.WriteLine($"  median bytes per frame    {bytesPerFrame[Runs / 2],10:F1}      (runs: {bytesPerFrame[0]:F1} .. {bytesPerFrame[Runs - 1]:F1})");
    Console.WriteLine($"  of which inside the frame {insidePerFrame[Runs / 2],10:F1}      (runs: {insidePerFrame[0]:F1} .. {insidePerFrame[Runs - 1]:F1}; the rest is the benchmark's driving)");
    Console.WriteLine($"  projectiles in flight     {inFlightSum / (double)measuredFrames,10:F1} on average");
    Console.WriteLine($"  unit hits per frame       {hits / (double)measuredFrames,10:F1}");
}
