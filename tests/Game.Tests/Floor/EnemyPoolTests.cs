/*
 * Checks that a pooled enemy can be used twice without carrying anything over from its first life.
 * GivenFloor builds and activates a floor, StepUntilSpawned runs frames until the floor has
 * spawned enough, and the test then kills or returns the enemy and waits for the next spawn. With
 * one copy per kind in the pool, that spawn has to be the same object, so its state can be
 * compared with the template and with the pose recorded earlier. The floor's enemy list and
 * completion event are static and shared by all floors of a test.
 */
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Game.Combat;
using Quillmoor.Game.Flow;
using Quillmoor.Game.Helpers;
using Quillmoor.Game.Tests.Combat;

namespace Quillmoor.Game.Tests.Floor;

/// <summary>Enemies taken from their pool: a killed one goes back, forgets its level and returns as a new one.</summary>
public sealed class EnemyPoolTests : IDisposable
{
    // One brute made in advance, so the floor's second spawn must take the first one again.
    private readonly FloorScene _scene = new(enemiesPerKind: 1);
    private readonly PlayerBehaviour _gunman;
    private int _completions;

    public EnemyPoolTests()
    {
        FloorScene.Ground();
        // The gunman is unarmed, so the enemies are hurt only by the tests' own ApplyDamage calls.
        // He stands far down the negative Z axis, which makes walking towards him a falling Z.
        _gunman = _scene.Gunman(new Vector3(0f, 0.01f, -12f), armed: false);
        FloorBehaviour.OnFloorCompleted += _ => _completions++;
        LevelBehaviour.IsTutorialCompleted = true;
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Without a boss the floor spawns two brutes, one after the other; with one it makes a single
    /// spawn, the boss. Both drop chances are 0, so kills leave no pickups behind.
    /// </summary>
    private FloorBehaviour GivenFloor(BossBehaviour? boss = null)
    {
        var obj = new SceneObject("Floor");
        // The object stays inactive until the fields below are set, so activation finds the
        // prefabs, the counts and the spawn point already in place.
        obj.SetActive(false);
        var spawns = new SceneObject("SpawnPoints", obj.Transform);
        new SceneObject("Point", spawns.Transform).Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
        var floor = obj.AddComponent<FloorBehaviour>();
        floor.EnemyPrefabs = [_scene.Brute];
        floor.EnemyCount = boss is null ? 2 : 1;
        floor.SpawnTime = 3f;
        floor.SpawnPointsParent = spawns.Transform;
        floor.BossPrefab = boss;
        floor.BossSpawnPoint = spawns.Transform.GetChild(0);
        floor.OrbDropChance = floor.FirstAidDropChance = 0f;
        obj.SetActive(true);
        floor.ActivateFloor();
        return floor;
    }

    /// <summary>
    /// Gives up after 600 frames, and the assertion then reports the count reached. It returns the
    /// last entry of the static list, which is the newest spawn as long as floors append to it.
    /// </summary>
    private EnemyBehaviour StepUntilSpawned(FloorBehaviour floor, int count)
    {
        for (int i = 0; i < 600 && floor.SpawnedEnemyCount < count; i++)
            _scene.Host.Step();
        Assert.Equal(count, floor.SpawnedEnemyCount);
        return FloorBehaviour.EnemyBehaviours[^1];
    }

    [Fact]
    public void AKilledEnemyGoesBackToItsPoolAndTheNextSpawnTakesItAgainAsANewOne()
    {
        var floor = GivenFloor();
        var pool = ObjectPooling.Instance!.GetPool(_scene.Templates.Enemies[0])!;
        var first = StepUntilSpawned(floor, 1);
        var ragdoll = (RagdollBehaviour)first.RagdollBehaviour!;
        var hips = ragdoll.RootBody!.Transform;
        // Taken before any damage, because the rag doll moves the hips. The later comparison is
        // exact, so the rest pose must be put back and not merely approached.
        var restHips = (hips.LocalPosition, hips.LocalRotation);

        // Hurt, stunned, slowed and turned on another unit, then killed: everything a fight leaves on an enemy.
        first.ApplyDamage(5, Vector3.Zero);
        // The test never lifts the stun, so an unstunned enemy at the second spawn can only come
        // from the reset.
        first.ToggleStunStatus(true, isBoss: false);
        first.SetTemporaryMovementSpeed(null, 0.5f, 30f, isBoss: false);
        first.SetTarget(_gunman);
        first.ApplyDamage(100_000, new Vector3(0f, 0f, -6f));
        // The two waits add up to 2 seconds, less than the SpawnTime of 3, so the pool can be
        // inspected before the second spawn takes the copy out again.
        _scene.Host.StepSeconds(0.5f);
        Assert.True(ragdoll.Rig!.IsLimp);
        _scene.Host.StepSeconds(1.5f);

        // Back in the pool: hidden under the services, out of the physics world, holding nothing of the level.
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.Same(pool.Parent, first.Transform.Parent);
        Assert.Contains(first.SceneObject, pool.PooledObjects);
        Assert.Null(first.TargetUnit);
        Assert.Null(first.LastEffectorAreaBase);
        Assert.All(ragdoll.Bodies, body => Assert.False(body.IsActiveAndEnabled));

        var second = StepUntilSpawned(floor, 2);
        // The floor asked for a second enemy while the pool held this one copy, so it must be
        // reused instead of a new one being made.
        Assert.Same(first, second);
        Assert.True(second.SceneObject.ActiveInHierarchy);
        Assert.Equal(_scene.Brute.MaxHp, second.MaxHp);
        Assert.Equal(second.MaxHp, second.CurrentHp);
        Assert.True(second.IsAlive);
        Assert.True(second.HpBarElement!.SceneObject.ActiveSelf);
        Assert.False(second.IsStunned);
        Assert.False(second.StunParticle!.IsPlaying);
        Assert.False(second.HasMovementSpeedDebuff);
        Assert.Equal(second.DefaultMovementSpeed, second.MovementSpeed);
        // The target was null in the pool, so it has been assigned anew for this spawn.
        Assert.Same(_gunman, second.TargetUnit);
        // SetTarget can raise this flag, and a copy that kept it would go on hitting other enemies
        // in its next life.
        Assert.False(second.EquippedWeapon!.HitEverythingFlag);
        Assert.True(second.CharacterController!.Enabled);
        Assert.True(second.ModelContainer!.ActiveSelf);
        // Stepping stopped in the frame of the spawn, so no clip may be left over from the first
        // life; "Run" appears only after the further second below.
        Assert.Null(second.ClipPlayer!.CurrentClip);
        Assert.False(ragdoll.SceneObject.ActiveSelf);
        Assert.False(ragdoll.Rig.IsLimp);
        Assert.Equal(restHips, (hips.LocalPosition, hips.LocalRotation));
        Assert.Equal(Vector3.One, hips.LocalScale);
        Assert.Equal(new Vector3(0f, 0.05f, 0f), second.Transform.Position, new Vector3Comparer(0.05f));
        // One entry means that the death took the enemy off the list and the spawn added it once;
        // a missed removal would show the same object twice.
        Assert.Equal([second], FloorBehaviour.EnemyBehaviours);

        // It walks at the gunman as a new one would, and falls as a rag doll again.
        float startZ = second.Transform.Position.Z;
        _scene.Host.StepSeconds(1f);
        Assert.True(second.Transform.Position.Z < startZ - 1f);
        Assert.Equal("Run", second.ClipPlayer.CurrentClipName);
        Assert.True(second.ClipPlayer.IsPlaying);
        second.ApplyDamage(100_000, new Vector3(0f, 0f, -6f));
        _scene.Host.StepSeconds(0.5f);
        Assert.True(ragdoll.Rig.IsLimp);
        Assert.All(ragdoll.Bodies, body => Assert.True(body.IsActiveAndEnabled));
        // The first kill must not complete the floor, since one of its two spawns was still to
        // come; only the second does.
        Assert.Equal(1, _completions);
        Assert.Empty(_scene.Host.Errors);
    }

    [Fact]
    public void ABossReturnedAtTheLevelsEndComesBackStandingWithItsControllerRunning()
    {
        var template = _scene.Templates.Boss.Get<BossBehaviour>();
        var boss = StepUntilSpawned(GivenFloor(template), 1);
        var ragdoll = (RagdollBehaviour)boss.RagdollBehaviour!;
        var animator = ragdoll.Rig!.GetComponent<Quillmoor.Engine.Animation.Animator>()!;
        var hips = ragdoll.RootBody!.Transform;
        var restHips = (hips.LocalPosition, hips.LocalRotation);
        _scene.Host.StepSeconds(0.5f);
        boss.ApplyDamage(100_000, new Vector3(0f, 0f, -6f));
        _scene.Host.StepSeconds(1f);
        Assert.True(ragdoll.Rig.IsLimp);
        // The animator has to be off while the rig is limp, or it would fight the physics over the
        // same bones.
        Assert.False(animator.Enabled);

        // The level's end returns every pooled copy; a boss floor of the next level takes the same one again.
        ObjectPooling.Instance!.ReturnAllObjects();
        Assert.False(boss.SceneObject.ActiveSelf);
        var again = StepUntilSpawned(GivenFloor(template), 1);
        Assert.Same(boss, again);
        Assert.Equal(again.MaxHp, again.CurrentHp);
        Assert.Equal(0f, ((BossBehaviour)again).FireRateTimer);
        Assert.False(ragdoll.Rig.IsLimp);
        Assert.True(animator.Enabled);
        Assert.Equal(restHips, (hips.LocalPosition, hips.LocalRotation));
        // The brute's rag doll is hidden until death, but the boss's bodies stay active while it
        // lives. They must be kinematic again, or physics would pull the walking boss down.
        Assert.All(ragdoll.Bodies, body => Assert.True(body.IsActiveAndEnabled && body.IsKinematic));

        float startZ = again.Transform.Position.Z;
        _scene.Host.StepSeconds(1f);
        Assert.True(again.Transform.Position.Z < startZ - 0.5f);
        // Hips half a unit above the root while it walks show a standing figure and not a
        // collapsed one.
        Assert.True(hips.Position.Y > again.Transform.Position.Y + 0.5f);
        Assert.Empty(_scene.Host.Errors);
    }
}
