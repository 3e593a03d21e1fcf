/*
 * Runs FloorBehaviour on a small hand-built floor, and once inside a whole level, and checks when
 * enemies arrive, when the floor counts as cleared and what it drops. GivenFloor builds the floor
 * asleep, ActivateFloor starts it, the scene's host steps time forward and KillAll ends the living
 * enemies. The live enemy list, the completion event and the tutorial flag are static, so floors
 * in one test share them. That is why most tests set the flag before they activate a floor.
 */
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Game.Combat;
using Quillmoor.Game.Flow;

namespace Quillmoor.Game.Tests.Floor;

/// <summary>A floor's spawning, bookkeeping, clearing, drops and the first floor's progress rule.</summary>
public sealed class FloorTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the host already exists when the
    /// constructor creates the ground.
    /// </summary>
    private readonly FloorScene _scene = new();
    private int _completions;

    public FloorTests()
    {
        FloorScene.Ground();
        // The event is static, so the counter takes in the completion of any floor, not of one
        // chosen instance.
        FloorBehaviour.OnFloorCompleted += _ => _completions++;
    }

    public void Dispose() => _scene.Dispose();

    private FloorBehaviour GivenFloor(int enemyCount = 5, float spawnTime = 2f, Action<FloorBehaviour>? configure = null)
    {
        var obj = new SceneObject("Floor");
        // Kept inactive while it is filled in, so the floor's waking code finds its prefabs, spawn
        // points and timings already set.
        obj.SetActive(false);
        var spawns = new SceneObject("SpawnPoints", obj.Transform);
        // Three points in a row at x = 0, 3 and 6, just above the ground.
        for (int i = 0; i < 3; i++)
            new SceneObject("Point", spawns.Transform).Transform.LocalPosition = new Vector3(i * 3f, 0.05f, 0f);
        var floor = obj.AddComponent<FloorBehaviour>();
        floor.EnemyPrefabs = [_scene.Brute, _scene.Shooter];
        floor.EnemyCount = enemyCount;
        floor.SpawnTime = spawnTime;
        floor.SpawnPointsParent = spawns.Transform;
        floor.OrbPrefab = _scene.Templates.Pickups.UpgradeOrb;
        floor.FirstAidPrefab = _scene.Templates.Pickups.FirstAidKit;
        // Runs after the defaults, so a test can override any of them, and still before the object
        // wakes.
        configure?.Invoke(floor);
        obj.SetActive(true);
        // The floor switches itself off on waking and sleeps until ActivateFloor; a floor that
        // stayed active here would break that order.
        Assert.False(obj.ActiveSelf);
        return floor;
    }

    private static void KillAll()
    {
        // Loops over a copy, because a death takes the enemy off the live list and changing a list
        // during its enumeration throws.
        foreach (var enemy in FloorBehaviour.EnemyBehaviours.ToArray())
            enemy.ApplyDamage(100_000, Vector3.Zero);
    }

    [Fact]
    public void FiveEnemiesArriveOneEveryIntervalAndKillingAllBeforeTheLastDoesNotClear()
    {
        LevelBehaviour.IsTutorialCompleted = true;
        var floor = GivenFloor();
        float start = Time.GameTime;
        floor.ActivateFloor();
        var arrivals = new List<float>();
        // With an interval of 2 seconds the arrivals fall at 2, 4, 6 and 8, so four have come by
        // second 9 and the fifth is due at 10.
        while (Time.GameTime - start < 9f)
        {
            _scene.Host.Step();
            if (floor.SpawnedEnemyCount > arrivals.Count)
                arrivals.Add(Time.GameTime - start);
        }
        Assert.Equal(4, FloorBehaviour.EnemyBehaviours.Count);
        // Nobody is left alive, but one enemy is still to come, so an empty list alone must not
        // complete the floor.
        KillAll();
        _scene.Host.Step();
        Assert.Equal(0, _completions);

        while (Time.GameTime - start < 12f)
        {
            _scene.Host.Step();
            if (floor.SpawnedEnemyCount > arrivals.Count)
                arrivals.Add(Time.GameTime - start);
        }
        Assert.Equal(5, arrivals.Count);
        // The first window is 1.999 to 2.03 seconds and the last 9.999 to 10.03; the wider upper
        // side allows for an arrival noticed a step late.
        for (int i = 0; i < 5; i++)
            Assert.InRange(arrivals[i], 2f * (i + 1) - 0.001f, 2f * (i + 1) + 0.03f);
        Assert.Equal(0, _completions);
        KillAll();
        _scene.Host.Step();
        Assert.Equal(1, _completions);
        Assert.Empty(FloorBehaviour.EnemyBehaviours);
    }

    /// <summary>
    /// At chance 1 each of the five deaths would drop both kinds, so the 2 and 2 come from the
    /// limits; at chance 0 nothing may drop.
    /// </summary>
    [Theory]
    [InlineData(1f, 2, 2)]
    [InlineData(0f, 0, 0)]
    public void DropsStayWithinTheirLimits(float chance, int orbs, int kits)
    {
        LevelBehaviour.IsTutorialCompleted = true;
        var floor = GivenFloor(enemyCount: 5, spawnTime: 0.1f, configure: f =>
        {
            f.OrbDropChance = chance;
            f.FirstAidDropChance = chance;
        });
        floor.ActivateFloor();
        // A pass of 0.12 seconds is longer than the 0.1 second interval, so five passes cover 0.6
        // seconds and all five arrivals, due by 0.5.
        for (int i = 0; i < 5; i++)
        {
            _scene.Host.StepSeconds(0.12f);
            KillAll();
        }
        // Leaves time for the last jumps to end, as the heights are checked below.
        _scene.Host.StepSeconds(1f);
        Assert.Equal(1, _completions);
        Assert.Equal(orbs, floor.DroppedOrbCount);
        Assert.Equal(kits, floor.DroppedFirstAidCount);
        Assert.Equal(orbs, Scene.Roots.Count(r => r.Name == "UpgradeOrb" && !r.IsDestroyed));
        Assert.Equal(kits, Scene.Roots.Count(r => r.Name == "FirstAidKit" && !r.IsDestroyed));
        // Each drop jumped onto the ground.
        foreach (var pickup in Scene.Roots.Where(r => r.Name is "UpgradeOrb" or "FirstAidKit"))
            Assert.Equal(0f, pickup.Transform.Position.Y, 3);
    }

    [Fact]
    public void GroundIsFoundOnAnotherSideNextToAnEdgeAndAVoidGivesThePositionItself()
    {
        var floor = GivenFloor();
        // The slab reaches from z = -10 to z = 0.5 and from x = 295 to 305, with its top at y = 0,
        // well away from the main ground.
        FloorScene.Wall(new Vector3(300f, -0.5f, -4.75f), new Vector3(10f, 1f, 10.5f));
        // The ledge ends at z = 0.5: the first tries (towards +z) look into the void.
        var near = floor.FindGroundNear(new Vector3(300f, 0.01f, 0f));
        // The point found lies one unit from the start, turned 80 degrees away from +z: z = cos
        // 80° = 0.174, inside the edge at 0.5, and x = 300 + sin 80° = 300.985.
        float a = 80f * MathF.PI / 180f;
        Assert.Equal(300f + MathF.Sin(a), near.X, 3);
        Assert.Equal(MathF.Cos(a), near.Z, 3);
        Assert.Equal(0f, near.Y, 3);

        // This is (280, 0.01, 80): the main ground ends at x = 100 and the ledge starts at 295.
        // The result must equal the input exactly, its height of 0.01 included.
        var overVoid = new Vector3(80f, 0.01f, 80f) + new Vector3(200f, 0f, 0f);
        Assert.Equal(overVoid, floor.FindGroundNear(overVoid));
    }

    [Fact]
    public void TheFirstFloorWaitsForTheTutorialAndCutsNoProgressStepWhileEveryLaterFloorCutsOne()
    {
        var level = _scene.Level();
        // The opening hint, left unanswered, keeps the level locked.
        var tutorials = new SceneObject("Tutorials").AddComponent<TutorialController>();
        tutorials.TutorialDictionary[TutorialType.Drag] = new SceneObject("Drag", tutorials.Transform).AddComponent<Flow.TestTutorial>();
        level.Initialize(null);
        // Longer than the wait for a first enemy, so a count of 0 means that the floor is held
        // back and not merely slow.
        _scene.Host.StepSeconds(3f);
        Assert.Equal(0, level.GetCurrentFloor!.SpawnedEnemyCount);

        level.Release();
        _scene.Host.StepSeconds(2.2f);
        Assert.Equal(1, level.GetCurrentFloor!.SpawnedEnemyCount);
        Assert.DoesNotContain(_scene.Host.LogLines, l => l.Message == "Progress stop-start");

        // The later floor is activated directly, without clearing the first, and adds the one
        // message that was missing until now.
        level.Floors[1].ActivateFloor();
        Assert.Single(_scene.Host.LogLines, l => l.Message == "Progress stop-start");
    }

    [Fact]
    public void AFloorLeftBehindNeitherDropsPickupsNorAnswersTheLevelsEnd()
    {
        LevelBehaviour.IsTutorialCompleted = true;
        // With both chances at 1 this floor would drop something at any death it still listened
        // to.
        var left = GivenFloor(configure: f => f.OrbDropChance = f.FirstAidDropChance = 1f);
        left.ActivateFloor();
        left.SceneObject.SetActive(false);
        // The list object is kept for comparison: a floor that answers the level's end replaces
        // the list, so the same object afterwards means that the sleeping floor did nothing.
        var before = FloorBehaviour.EnemyBehaviours;
        LevelBehaviour.RaiseCompleted(false);
        Assert.Same(before, FloorBehaviour.EnemyBehaviours);

        // The second floor drops nothing itself, so any pickup found at the end would come from
        // the floor left behind.
        var next = GivenFloor(spawnTime: 0.1f, configure: f => f.OrbDropChance = f.FirstAidDropChance = 0f);
        next.ActivateFloor();
        _scene.Host.StepSeconds(0.35f);
        Assert.NotEmpty(FloorBehaviour.EnemyBehaviours);
        KillAll();
        _scene.Host.Step();

        Assert.Equal(0, left.DroppedOrbCount);
        Assert.Equal(0, left.DroppedFirstAidCount);
        Assert.DoesNotContain(Scene.Roots, r => r.Name is "UpgradeOrb" or "FirstAidKit" && !r.IsDestroyed);
    }

    [Fact]
    public void ALevelCompletionEmptiesTheLiveEnemyList()
    {
        LevelBehaviour.IsTutorialCompleted = true;
        var floor = GivenFloor(spawnTime: 0.1f);
        floor.ActivateFloor();
        _scene.Host.StepSeconds(0.35f);
        Assert.NotEmpty(FloorBehaviour.EnemyBehaviours);
        // Completion puts a new list in place instead of clearing the old one, so code must read
        // EnemyBehaviours afresh and not hold on to it.
        var before = FloorBehaviour.EnemyBehaviours;
        LevelBehaviour.RaiseCompleted(false);
        Assert.Empty(FloorBehaviour.EnemyBehaviours);
        Assert.NotSame(before, FloorBehaviour.EnemyBehaviours);
    }
}
