using System.Diagnostics;
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Game.Combat;
using Quillmoor.Game.Content;
using Quillmoor.Game.Data;
using Quillmoor.Game.Flow;
using Quillmoor.Game.Helpers;
using Quillmoor.Game.Upgrades;

namespace Quillmoor.Combat.Bench;

/// <summary>
/// Steady-state cost of a fight with all four bomb launchers at level 10, headless: the gunman walks in a circle
/// while 40 enemies chase and attack him; fog, stun, sticky and molotov volleys keep areas, bursts and flying bombs
/// going the whole time. Units are healed before they can die, so the crowd stays the same. Measured like the
/// shooting case: 7 runs of 600 frames after a warm-up, median time and bytes allocated per frame.
/// </summary>
internal static class BombFight
{
    private const int Enemies = 40;
    private const float Delta = 1f / 60f;

    public static int Run()
    {
        using var host = new EngineHost(new EngineHostOptions { Seed = 2, Console = TextWriter.Null, WriteLogFile = false });
        CombatLayers.NameLayers();
        var combat = new CombatTemplates(CombatBalance.Load());
        var floor = new FloorTemplates(FloorBalance.Load(), combat, FloorLook.Load());
        // Pools sized to the fight, so no copy is made during the measured frames.
        floor.CreateServices(48);

        var ground = new SceneObject("Ground") { Layer = CombatLayers.Wall };
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<Quillmoor.Engine.Physics.BoxCollider>().Size = new Vector3(400f, 1f, 400f);

        var steering = new CircleSteering();
        var gunman = Templates.Instantiate(floor.Gunman.Get<PlayerBehaviour>(), new Vector3(0f, 0.01f, 0f), Quaternion.Identity);
        gunman.MovementInput = steering;
        foreach (var type in new[] { MajorUpgradeType.FogBomb, MajorUpgradeType.StunBomb, MajorUpgradeType.StickyBomb, MajorUpgradeType.MolotovBomb })
            PlayerData.MajorUpgrades[type] = 10;

        var enemies = new EnemyBehaviour[Enemies];
        for (int i = 0; i < Enemies; i++)
        {
            float a = i * MathF.Tau / Enemies;
            float r = 5f + i % 4 * 1.5f;
            var template = floor.Enemies[i % floor.Enemies.Count].Get<EnemyBehaviour>();
            enemies[i] = Templates.Instantiate(template, new Vector3(MathF.Cos(a) * r, 0.01f, MathF.Sin(a) * r), Quaternion.Identity);
            enemies[i].SetPlayer(gunman);
            FloorBehaviour.EnemyBehaviours.Add(enemies[i]);
        }
        host.RunFrame(Delta);
        gunman.EnableInput();

        var areaPools = new List<ObjectData>();
        foreach (var kind in combat.Bombs.Kinds)
            areaPools.Add(ObjectPooling.Instance!.GetPool(kind.Area)!);
        long areaSum = 0;
        long affectedSum = 0;

        void Frame()
        {
            steering.Advance(Time.GameTime);
            if (gunman.CurrentHp < gunman.MaxHp / 2)
                gunman.CurrentHp = gunman.MaxHp;
            foreach (var enemy in enemies)
            {
                if (enemy.CurrentHp < enemy.MaxHp / 2)
                    enemy.CurrentHp = enemy.MaxHp;
            }
            host.RunFrame(Delta);
            foreach (var pool in areaPools)
            {
                var all = pool.AllObjects;
                for (int i = 0; i < all.Count; i++)
                {
                    if (all[i].ActiveSelf && all[i].GetComponent<HitAreaBase>() is { IsActive: true } area)
                    {
                        areaSum++;
                        affectedSum += area.InRangeEnemyBehaviours.Count;
                    }
                }
            }
        }

        // A long warm-up: every pooled copy must have been used (and its particle buffers grown) before measuring.
        var warm = Stopwatch.StartNew();
        for (int f = 0; warm.Elapsed.TotalSeconds < 3.0 || f < 15000; f++)
            Frame();

        areaSum = 0;
        affectedSum = 0;
        var runs = FrameRuns.Measure(Frame);
        int frames = FrameRuns.Frames;
        int dead = enemies.Count(e => !e.IsAlive);
        runs.Print($"bomb fight: the gunman with all four launchers at level 10, {Enemies} enemies chasing him");
        Console.WriteLine($"  areas active              {areaSum / (double)frames,10:F1} on average, holding {affectedSum / (double)frames:F1} enemies");
        Console.WriteLine($"  enemies dead at the end   {dead,10}");
        return dead == 0 ? 0 : 1;
    }

    // Walks the gunman round a circle of about 6 m, so the fight keeps moving over fresh ground.
    private sealed class CircleSteering : IMovementInput
    {
        public float Horizontal { get; private set; }

        public float Vertical { get; private set; }

        public void Advance(float time)
        {
            Horizontal = MathF.Cos(time * 0.35f) * 0.6f;
            Vertical = MathF.Sin(time * 0.35f) * 0.6f;
        }
    }
}
