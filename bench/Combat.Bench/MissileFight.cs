using System.Diagnostics;
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Game.Combat;
using Quillmoor.Game.Content;
using Quillmoor.Game.Flow;
using Quillmoor.Game.Upgrades;

namespace Quillmoor.Combat.Bench;

/// <summary>
/// Steady-state cost of a missile fight, headless: the gunman with a fully upgraded drone (a missile every 0.5 s)
/// stands in a ring of bosses that each launch a marked missile at him every 2 s. Bosses and gunman are healed every
/// frame, so the fight never ends. Measured like the main case: median of 7 runs of 600 frames after a warm-up.
/// </summary>
internal static class MissileFight
{
    private const int Bosses = 16;
    private const float Delta = 1f / 60f;

    public static int Run()
    {
        using var host = new EngineHost(new EngineHostOptions { Seed = 1, Console = TextWriter.Null, WriteLogFile = false });
        CombatLayers.NameLayers();
        var combatBalance = CombatBalance.Load();
        var floorBalance = FloorBalance.Load();
        if (!combatBalance.IsValid || !floorBalance.IsValid)
        {
            Console.Error.WriteLine("The combat or floor data file has errors.");
            return 1;
        }
        var combat = new CombatTemplates(combatBalance);
        var floors = new FloorTemplates(floorBalance, combat, FloorLook.Load());
        floors.CreateServices(24);
        new SceneObject("Upgrades").AddComponent<UpgradeController>();

        var ground = new SceneObject("Ground") { Layer = CombatLayers.Wall };
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<Quillmoor.Engine.Physics.BoxCollider>().Size = new Vector3(400f, 1f, 400f);

        var level = Templates.Instantiate(floors.Level).GetComponent<LevelBehaviour>()!;
        var gunman = level.PlayerBehaviour!;
        gunman.Transform.Position = new Vector3(0f, 0.05f, 0f);
        for (int i = 0; i < 16; i++)
            UpgradeController.Instance!.Upgrade(MainUpgradeType.Major, MajorUpgradeType.DroneRobot);

        // The gunman's own guns stay out of it: the case measures the drone and the bosses.
        foreach (var weapon in gunman.SceneObject.GetComponentsInChildren<WeaponBehaviour>(includeInactive: true))
            weapon.SceneObject.SetActive(false);
        gunman.MaxHp = 1_000_000_000;

        var bosses = new BossBehaviour[Bosses];
        var bossTemplate = floors.Boss.Get<BossBehaviour>();
        int spawned = 0;
        void SpawnBoss()
        {
            float a = spawned * MathF.Tau / Bosses;
            var boss = Templates.Instantiate(bossTemplate, new Vector3(MathF.Cos(a) * 8f, 0.05f, MathF.Sin(a) * 8f), Quaternion.Identity);
            boss.MaxHp = 1_000_000_000;
            boss.CurrentHp = boss.MaxHp;
            boss.SetPlayer(gunman);
            FloorBehaviour.EnemyBehaviours.Add(boss);
            bosses[spawned++] = boss;
        }

        long explosionsSeen = 0;
        long inFlightSum = 0;
        var explosions = Quillmoor.Game.Helpers.ObjectPooling.Instance!.GetPool(combat.MissileExplosion)!;
        void Frame()
        {
            gunman.CurrentHp = gunman.MaxHp;
            for (int i = 0; i < spawned; i++)
            {
                if (bosses[i].CurrentHp < 500_000_000)
                    bosses[i].CurrentHp = bosses[i].MaxHp;
            }
            host.RunFrame(Delta);
            inFlightSum += MoveQuadraticPosition.RunningCount;
        }

        var warm = Stopwatch.StartNew();
        int frames = 0;
        while (warm.Elapsed.TotalSeconds < 3.0 || frames < 3000)
        {
            // The bosses come in one by one over their fire interval, so their missiles do not leave all at once.
            if (spawned < Bosses && frames % 8 == 0)
                SpawnBoss();
            Frame();
            frames++;
        }

        inFlightSum = 0;
        var runs = FrameRuns.Measure(Frame, () => explosionsSeen += explosions.AllObjects.Count - explosions.PooledObjects.Count);

        runs.Print($"missile frame: the drone (fully upgraded) and {Bosses} bosses firing marked missiles at the gunman");
        Console.WriteLine($"  missiles in flight        {inFlightSum / (double)FrameRuns.Frames,10:F1} on average");
        Console.WriteLine($"  blasts showing            {explosionsSeen / (double)FrameRuns.Runs,10:F1} (sampled at the end of each run)");
        return 0;
    }
}
