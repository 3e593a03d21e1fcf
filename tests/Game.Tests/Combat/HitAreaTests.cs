/*
 * Drops bomb areas onto a test floor and follows the enemies around them by their speed, target or
 * hit points. An area searches its surroundings as soon as it is initialized, so enemies already
 * standing there are affected before any step; later arrivals and departures are noticed when the
 * host steps. Tests therefore move an enemy, step once and then assert. A distant unarmed gunman
 * serves as the target that enemies return to when a fog lets them go. Areas come from the shared
 * object pool and go back to it, which the last test checks.
 */
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Game.Combat;
using Quillmoor.Game.Helpers;
using Quillmoor.Game.Tests.Floor;

namespace Quillmoor.Game.Tests.Combat;

/// <summary>What each bomb area does to the enemies that are inside, enter, leave or die, and how it ends.</summary>
public sealed class HitAreaTests : IDisposable
{
    private readonly FloorScene _scene = new();
    private readonly PlayerBehaviour _gunman;

    public HitAreaTests()
    {
        FloorScene.Ground();
        // Far enough that nobody reaches him during a test.
        _gunman = _scene.Gunman(new Vector3(0f, 0.01f, 60f), armed: false);
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Spawns the area that belongs to the bomb of this kind and starts it. T must be a component
    /// that the area's template carries; HitAreaBase suits each of the kinds used here.
    /// </summary>
    private T Area<T>(string kind, Vector3 at, float range, float duration, int level) where T : HitAreaBase
    {
        var area = ObjectPooling.Instance!.Spawn(_scene.Combat.Bombs[kind].Area, at).GetComponent<T>()!;
        area.Initialize(range, duration, level);
        return area;
    }

    /// <summary>
    /// With the gunman set, the enemy has a target but a speed of 0. Tests that read the movement
    /// speed leave him out, because a slow could not be told from standing still.
    /// </summary>
    private EnemyBehaviour Enemy(float x, float z = 0f, bool shooter = false, bool withGunman = false)
    {
        var enemy = FloorScene.Enemy(shooter ? _scene.Shooter : _scene.Brute, new Vector3(x, 0.01f, z));
        if (withGunman)
        {
            // Chasing and fighting, but standing where the test puts it.
            enemy.SetPlayer(_gunman);
            enemy.MovementSpeed = 0f;
        }
        return enemy;
    }

    /// <summary>
    /// Sets the position directly, without walking. Areas learn of it only at the next step, and z
    /// goes back to 0 whatever it was.
    /// </summary>
    private static void Move(EnemyBehaviour enemy, float x) => enemy.Transform.Position = new Vector3(x, 0.01f, 0f);

    /// <summary>
    /// Each level adds 0.2 s to a base of 2 s, so level 3 gives 2.6 s. Level 20 would reach 6 s at
    /// that rate but is held at 4 s.
    /// </summary>
    [Theory]
    [InlineData(0, 2f)]
    [InlineData(3, 2.6f)]
    [InlineData(20, 4f)]
    public void AStunFreezesTheEnemiesCaughtInItForItsDurationThoughTheAreaEndsAtOnce(int level, float stun)
    {
        var caught = Enemy(0.5f);
        var outside = Enemy(6f);
        // The duration is 0, so the search on starting is the area's one chance to catch anyone.
        var area = Area<StunBombHitAreaBehaviour>("Stun", Vector3.Zero, 2f, 0f, level);
        Assert.True(caught.IsStunned);
        Assert.Equal(0f, caught.MovementSpeed);
        Assert.Same(area, caught.LastEffectorAreaBase);
        Assert.False(outside.IsStunned);

        // One step ends the area. The stun has to run on without it, and the two waits check 0.1 s
        // before and after its expected end.
        _scene.Host.Step();
        Assert.False(area.IsActive);
        _scene.Host.StepSeconds(stun - 0.1f);
        Assert.True(caught.IsStunned);
        _scene.Host.StepSeconds(0.2f);
        Assert.False(caught.IsStunned);
        Assert.Equal(caught.DefaultMovementSpeed, caught.MovementSpeed);
        Assert.False(outside.IsStunned);
    }

    /// <summary>
    /// Levels add 0.05 to the slow and 0.2 s to its length: level 2 gives 0.3 and 2.4 s. At level
    /// 10 the slow would be 0.7 but stops at 0.5, while the length reaches 4 s.
    /// </summary>
    [Theory]
    [InlineData(0, 0.2f, 2f)]
    [InlineData(2, 0.3f, 2.4f)]
    [InlineData(10, 0.5f, 4f)]
    public void AStickyAreaSlowsAnEnemyInsideForItsSlowDuration(int level, float fraction, float duration)
    {
        var enemy = Enemy(0.5f);
        // The area lasts 10 s, longer than any of the slows, so the speed returns while the enemy
        // is still inside.
        Area<StickyBombHitAreaBehaviour>("Sticky", Vector3.Zero, 2f, 10f, level);
        Assert.Equal(enemy.DefaultMovementSpeed * (1f - fraction), enemy.MovementSpeed, 4);
        _scene.Host.StepSeconds(duration - 0.1f);
        Assert.True(enemy.MovementSpeed < enemy.DefaultMovementSpeed);
        _scene.Host.StepSeconds(0.2f);
        Assert.Equal(enemy.DefaultMovementSpeed, enemy.MovementSpeed);
    }

    [Fact]
    public void LeavingAStickyAreaEndsTheSlowAndComingBackDoesNotSlowAgain()
    {
        var area = Area<StickyBombHitAreaBehaviour>("Sticky", Vector3.Zero, 2f, 10f, 1);
        var enemy = Enemy(6f);
        _scene.Host.Step();
        Assert.Equal(enemy.DefaultMovementSpeed, enemy.MovementSpeed);

        // Entering takes a step to be noticed, unlike standing there when the area starts.
        Move(enemy, 0.5f);
        _scene.Host.Step();
        Assert.Contains(enemy, area.InRangeEnemyBehaviours);
        Assert.True(enemy.MovementSpeed < enemy.DefaultMovementSpeed);

        Move(enemy, 6f);
        _scene.Host.Step();
        Assert.Empty(area.InRangeEnemyBehaviours);
        Assert.Equal(enemy.DefaultMovementSpeed, enemy.MovementSpeed);

        // Being listed and being slowed are separate: the enemy is inside again, but this area
        // does not slow it a second time.
        Move(enemy, 0.5f);
        _scene.Host.Step();
        Assert.Contains(enemy, area.InRangeEnemyBehaviours);
        Assert.Equal(enemy.DefaultMovementSpeed, enemy.MovementSpeed);
    }

    [Fact]
    public void LeavingOnlyTheAreaThatLastChangedTheSpeedCutsAStunShort()
    {
        // Two overlapping areas: sticky on the left, a lasting stun on the right; the enemy stands in both.
        var sticky = Area<StickyBombHitAreaBehaviour>("Sticky", new Vector3(-1.5f, 0f, 0f), 2.5f, 10f, 1);
        // The sticky area reaches from x -4 to 1 and the stun from -1 to 4. So 0 lies in both, 3
        // only in the stun and 6 in neither.
        var enemy = Enemy(0f);
        _scene.Host.Step();
        Assert.Same(sticky, enemy.LastEffectorAreaBase);
        // The later area finds the enemy on starting and takes over as the last one to change its
        // speed.
        var stun = Area<StunBombHitAreaBehaviour>("Stun", new Vector3(1.5f, 0f, 0f), 2.5f, 10f, 1);
        Assert.True(enemy.IsStunned);
        Assert.Same(stun, enemy.LastEffectorAreaBase);

        // The enemy leaves the sticky area, but that is no longer its last effector, so the stun
        // must hold.
        Move(enemy, 3f);
        _scene.Host.Step();
        Assert.DoesNotContain(enemy, sticky.InRangeEnemyBehaviours);
        Assert.True(enemy.IsStunned);

        // Only a few steps have passed, far less than the stun's own length, so its end here comes
        // from leaving.
        Move(enemy, 6f);
        _scene.Host.Step();
        Assert.False(enemy.IsStunned);
        Assert.Equal(enemy.DefaultMovementSpeed, enemy.MovementSpeed);
    }

    [Fact]
    public void EnemiesInTheFogTargetTheNearestOtherAndTheGunmanWhenAlone()
    {
        // Listed nearest the centre first: a, then b and c at equal distances, so a's nearest is the later one, c.
        var a = Enemy(0f, withGunman: true);
        var b = Enemy(-1f, withGunman: true);
        var c = Enemy(1f, withGunman: true);
        var far = Enemy(8f, withGunman: true);
        var fog = Area<FogBombHitAreaBehaviour>("Fog", Vector3.Zero, 2.5f, 3f, 1);
        Assert.Equal(new[] { a, b, c }, fog.InRangeEnemyBehaviours);
        // Both b and c are 1 unit from a, and the tie goes to the one listed later. For b and c
        // the nearest is a, at 1 unit, since they are 2 apart.
        Assert.Same(c, a.TargetUnit);
        Assert.Same(a, b.TargetUnit);
        Assert.Same(a, c.TargetUnit);
        Assert.Same(_gunman, far.TargetUnit);

        // The death takes effect within the call: c leaves the list and a turns to b with no step
        // between.
        c.ApplyDamage(100_000, Vector3.Zero);
        Assert.Equal(new[] { a, b }, fog.InRangeEnemyBehaviours);
        Assert.Same(b, a.TargetUnit);
        Assert.Same(a, b.TargetUnit);

        // Found by the search at the explosion, b walks out before any physics step has seen it inside.
        Move(b, 5.5f);
        _scene.Host.Step();
        Assert.Equal(new[] { a }, fog.InRangeEnemyBehaviours);
        // With b gone a is alone in the fog, and an enemy alone there aims at the gunman.
        Assert.Same(_gunman, a.TargetUnit);
        Assert.Same(_gunman, b.TargetUnit);

        Move(b, -1f);
        _scene.Host.Step();
        Assert.Same(b, a.TargetUnit);
        // These 3 s outlast what remains of the fog, and its end must give both enemies their old
        // target back.
        _scene.Host.StepSeconds(3f);
        Assert.False(fog.IsActive);
        Assert.Same(_gunman, a.TargetUnit);
        Assert.Same(_gunman, b.TargetUnit);
    }

    [Fact]
    public void TwoShootersAloneInTheFogShootEachOtherAndTheSurvivorTurnsBackToTheGunman()
    {
        // The two stand 4 units apart inside a radius of 3. Each is the other's only neighbour, so
        // both must lose hit points while the gunman keeps all of his.
        var left = Enemy(-2f, shooter: true, withGunman: true);
        var right = Enemy(2f, shooter: true, withGunman: true);
        Area<FogBombHitAreaBehaviour>("Fog", Vector3.Zero, 3f, 10f, 1);
        _scene.Host.StepSeconds(2.5f);
        Assert.True(left.CurrentHp < left.MaxHp);
        Assert.True(right.CurrentHp < right.MaxHp);
        Assert.Equal(_gunman.MaxHp, _gunman.CurrentHp);

        left.ApplyDamage(100_000, Vector3.Zero);
        Assert.Same(_gunman, right.TargetUnit);
    }

    [Fact]
    public void AMolotovAtLevelSevenBurnsEachEnemyInsideForSevenFourTimesASecond()
    {
        var inside = Enemy(0.5f);
        var other = Enemy(-0.5f, 1f);
        var outside = Enemy(6f);
        var fire = Area<MolotovBombHitAreaBehaviour>("Molotov", Vector3.Zero, 2f, 5f, 7);
        // The first burn of 7 comes with the start of the fire, before any step.
        Assert.Equal(inside.MaxHp - 7, inside.CurrentHp);

        // Burns at 0, 0.25, 0.5 and 0.75 s make 4 times 7, or 28.
        _scene.Host.StepSeconds(0.9f);
        Assert.Equal(inside.MaxHp - 28, inside.CurrentHp);
        Assert.Equal(other.MaxHp - 28, other.CurrentHp);
        Assert.Equal(outside.MaxHp, outside.CurrentHp);

        // Only the enemy still inside takes the four burns between 0.9 and 1.9 s, which brings it
        // to 56.
        Move(inside, 6f);
        _scene.Host.StepSeconds(1f);
        Assert.Equal(inside.MaxHp - 28, inside.CurrentHp);
        Assert.Equal(other.MaxHp - 56, other.CurrentHp);

        // This passes 5.1 s in all, just beyond the fire's 5 s. Another second without damage
        // shows that no burn is left running.
        _scene.Host.StepSeconds(3.2f);
        Assert.False(fire.IsBurning);
        int left = other.CurrentHp;
        _scene.Host.StepSeconds(1f);
        Assert.Equal(left, other.CurrentHp);
    }

    [Theory]
    [InlineData("Fog")]
    [InlineData("Stun")]
    [InlineData("Sticky")]
    [InlineData("Molotov")]
    public void AnEnemyThatDiesInsideIsLetGo(string kind)
    {
        var victim = Enemy(0f, withGunman: true);
        var survivor = Enemy(1f, withGunman: true);
        // A duration of 10 s keeps each kind of area alive through the test, so its list can only
        // shrink because of the death.
        var area = Area<HitAreaBase>(kind, Vector3.Zero, 2.5f, 10f, 1);
        victim.ApplyDamage(100_000, Vector3.Zero);
        _scene.Host.StepSeconds(0.5f);

        Assert.Equal(new[] { survivor }, area.InRangeEnemyBehaviours);
        Assert.Empty(_scene.Host.Errors);
    }

    /// <summary>
    /// The enemy's centre is at 2.75, outside both ranges. The 2.6 area still holds it because its
    /// body reaches inward, while 2 is too small for that.
    /// </summary>
    [Theory]
    [InlineData(2f, false)]
    [InlineData(2.6f, true)]
    public void AnEnemyStandingJustBeyondTheSmallAreaIsInsideTheWideOne(float range, bool inside)
    {
        var area = Area<FogBombHitAreaBehaviour>("Fog", Vector3.Zero, range, 10f, 1);
        var enemy = Enemy(2.75f);
        _scene.Host.Step();
        Assert.Equal(inside, area.InRangeEnemyBehaviours.Contains(enemy));
        // The visible effect is scaled with the range, so what is drawn matches what is hit.
        Assert.Equal(range, area.Particle!.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void AnAreaThatEndsGoesBackToItsPoolThreeSecondsLaterAndAnAreaPooledMidwayLetsGoOfItsEnemies()
    {
        var enemy = Enemy(0f, withGunman: true);
        var friend = Enemy(1f, withGunman: true);
        var ending = Area<FogBombHitAreaBehaviour>("Fog", Vector3.Zero, 2.5f, 1f, 1);
        Assert.Same(friend, enemy.TargetUnit);
        // At 1.1 s the fog has let go, but its object stays active until the return delay has
        // passed as well.
        _scene.Host.StepSeconds(1.1f);
        Assert.False(ending.IsActive);
        Assert.True(ending.SceneObject.ActiveSelf);
        _scene.Host.StepSeconds(HitAreaBase.ReturnDelay);
        Assert.False(ending.SceneObject.ActiveSelf);

        var pooled = Area<FogBombHitAreaBehaviour>("Fog", Vector3.Zero, 2.5f, 10f, 1);
        Assert.Same(friend, enemy.TargetUnit);
        // The pool takes the area back long before its 10 s are up. It has to free its enemies in
        // that same call, or they would keep aiming at each other.
        ObjectPooling.Instance!.ReturnAllObjects();
        Assert.False(pooled.IsActive);
        Assert.Empty(pooled.InRangeEnemyBehaviours);
        Assert.Same(_gunman, enemy.TargetUnit);
        Assert.Same(_gunman, friend.TargetUnit);
    }
}
