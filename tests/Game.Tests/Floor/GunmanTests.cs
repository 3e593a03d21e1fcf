/*
 * Exercises PlayerBehaviour on a bare ground slab, and for his death inside a whole level. Target
 * tests either pass a list to GetClosestEnemies or fill the static FloorBehaviour.EnemyBehaviours,
 * which the gunman searches by himself as the host steps. Other tests steer him through the
 * scene's ScriptedSteering, hurt him, upgrade him or give him counting bombs. Positions matter
 * throughout, because he starts at the origin facing -Z and his weapon slots measure from points
 * beside him.
 */
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Game.Combat;
using Quillmoor.Game.Flow;
using Quillmoor.Game.Upgrades;

namespace Quillmoor.Game.Tests.Floor;

/// <summary>The gunman's target search, walking, damage taken, upgrades, bombs and death.</summary>
public sealed class GunmanTests : IDisposable
{
    private readonly FloorScene _scene = new();

    public GunmanTests() => FloorScene.Ground();

    public void Dispose() => _scene.Dispose();

    // Tough enough to outlive the gunman's fire for the whole test.
    private EnemyBehaviour Enemy(float x, float z)
    {
        var enemy = FloorScene.Enemy(_scene.Shooter, new Vector3(x, 0.02f, z));
        // The maximum is raised first, so the current value never stands above it.
        enemy.MaxHp = 100_000;
        enemy.CurrentHp = 100_000;
        return enemy;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OnEqualDistancesTheEarlierListedEnemyIsChosen(bool frontFirst)
    {
        var gunman = _scene.Gunman(Vector3.Zero);
        _scene.Host.Step();
        // Both lie 4 units from slot 0's reference point one unit to the gunman's left.
        var front = Enemy(-1f, -4f);
        // From the reference point (-1, 0, 0) both distances are exactly 4, so the order of the
        // list alone decides; a later enemy must be strictly nearer to win.
        var back = Enemy(-1f, 4f);
        var targets = gunman.GetClosestEnemies(frontFirst ? [front, back] : [back, front], gunman.GetEquippedWeapons);
        Assert.Same(frontFirst ? front : back, targets[0]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithACurrentTargetAnEnemyBehindTheModelIsNeverChosen(bool hadTarget)
    {
        var gunman = _scene.Gunman(Vector3.Zero);
        _scene.Host.Step();
        var ahead = Enemy(0f, -7f);
        // The first search stores a target, which is what makes the next search leave out enemies
        // behind the model.
        if (hadTarget)
        {
            gunman.GetClosestEnemies([ahead], gunman.GetEquippedWeapons);
            _scene.Host.Step();
        }
        // At 2 units behind it is much nearer than the 7 units ahead. Without a current target it
        // wins both slots by distance; with one it is passed over.
        var behind = Enemy(0f, 2f);
        var targets = gunman.GetClosestEnemies([ahead, behind], gunman.GetEquippedWeapons);
        Assert.Same(hadTarget ? ahead : behind, targets[0]);
        Assert.Same(hadTarget ? ahead : behind, targets[1]);
    }

    [Fact]
    public void BothWeaponsMayShareTheNearestEnemyAndThePoseFollowsThePreviousSearch()
    {
        var gunman = _scene.Gunman(Vector3.Zero);
        var only = Enemy(0f, -5f);
        // Put on the list by hand, as no floor runs here; the gunman's own search finds it during
        // the next step.
        FloorBehaviour.EnemyBehaviours.Add(only);
        _scene.Host.Step();
        var weapons = gunman.GetEquippedWeapons;
        Assert.Same(only, weapons[0]!.Target);
        Assert.Same(only, weapons[1]!.Target);
        // The first search that finds enemies still shows the idle pose; the next one aims.
        Assert.Equal(CharacterWeaponState.Idle, PlayerBehaviour.CharacterWeaponState);
        // Long enough for the gunman to search again by himself; the pose changes in that later
        // search, not in the first.
        _scene.Host.StepSeconds(3.05f);
        Assert.Equal(CharacterWeaponState.DualWield, PlayerBehaviour.CharacterWeaponState);
    }

    // The search a death starts runs while the dead enemy is still listed (the floor drops it afterwards).
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheSearchADeathStartsChoosesAmongTheLivingOnly(bool anotherInReach)
    {
        var gunman = _scene.Gunman(Vector3.Zero);
        var near = Enemy(0f, -4f);
        // At 6 units the second enemy can take over as target; at 40 it is out of reach, so both
        // slots must end up null although a living enemy is listed.
        var other = Enemy(0f, anotherInReach ? -6f : -40f);
        FloorBehaviour.EnemyBehaviours.Add(near);
        FloorBehaviour.EnemyBehaviours.Add(other);
        _scene.Host.Step();
        var weapons = gunman.GetEquippedWeapons;
        Assert.Same(near, weapons[0]!.Target);

        // The damage exceeds the 100,000 health given above. No step follows, so the assertions
        // see what the death itself set off, with the dead enemy still on the list.
        near.ApplyDamage(1_000_000, Vector3.Zero);

        var expected = anotherInReach ? other : null;
        // The gunman's own target array and each weapon's Target are checked apart, since both
        // must let go of the dead enemy.
        Assert.Same(expected, gunman.TargetedEnemies[0]);
        Assert.Same(expected, gunman.TargetedEnemies[1]);
        Assert.Same(expected, weapons[0]!.Target);
        Assert.Same(expected, weapons[1]!.Target);
    }

    [Fact]
    public void WithNoEnemiesThePoseIsIdleAndBothTargetsAreCleared()
    {
        var gunman = _scene.Gunman(Vector3.Zero);
        var enemy = Enemy(0f, -5f);
        FloorBehaviour.EnemyBehaviours.Add(enemy);
        // Leaves time for the aiming pose to set in first, so that Idle at the end is a change and
        // not the starting value.
        _scene.Host.StepSeconds(3.05f);
        FloorBehaviour.EnemyBehaviours.Clear();
        var targets = gunman.GetClosestEnemies(FloorBehaviour.EnemyBehaviours, gunman.GetEquippedWeapons);
        // An empty list still gives an array with both slots, each holding null.
        Assert.Null(targets[0]);
        Assert.Null(targets[1]);
        Assert.Equal(CharacterWeaponState.Idle, PlayerBehaviour.CharacterWeaponState);
    }

    /// <summary>
    /// Both axes at 1 give a length of √(1² + 1²) = 1.41421, which a normalized vector would cut to
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0f, 1f, 1f)]
    [InlineData(1f, 1f, 1.41421f)]
    public void TheWalkingVectorIsNotNormalizedSoDiagonalsAreFaster(float h, float v, float factor)
    {
        var gunman = _scene.Gunman(Vector3.Zero);
        _scene.Host.Step();
        gunman.EnableInput();
        _scene.Steering.Horizontal = h;
        _scene.Steering.Vertical = v;
        var start = gunman.Transform.Position;
        _scene.Host.StepSeconds(1f);
        var moved = gunman.Transform.Position - start;
        // Height is left out so that settling on the ground does not count as walking.
        moved.Y = 0f;
        Assert.Equal(gunman.MovementSpeed * factor, moved.Length(), 1);
        // Up the screen is forward, −Z.
        Assert.Equal(-MathF.Sign(v), MathF.Sign(moved.Z));
        // The sign of 0 is 0, so an axis that is not steered must not drift at all.
        Assert.Equal(MathF.Sign(h), MathF.Sign(moved.X));
    }

    /// <summary>
    /// The share taken off is rounded, not what is left: for 5 damage, 5 × 0.3 = 1.5 rounds to 2
    /// and 3 gets through, whereas rounding the remaining 3.5 would give 4.
    /// </summary>
    [Theory]
    [InlineData(10, 7)]
    [InlineData(20, 14)]
    [InlineData(5, 3)]
    public void ADamageReductionOfPoint3TakesItsRoundedShare(int damage, int taken)
    {
        var gunman = _scene.Gunman(Vector3.Zero);
        gunman.BonusStats.DamageReduction = 0.3f;
        int before = gunman.CurrentHp;
        gunman.ApplyDamage(damage, Vector3.Zero);
        Assert.Equal(taken, before - gunman.CurrentHp);
    }

    [Fact]
    public void AHealthUpgradeRaisesTheMaximumAndHealsTheGain()
    {
        var controller = new SceneObject("Upgrades").AddComponent<UpgradeController>();
        var gunman = _scene.Gunman(Vector3.Zero);
        // Hurt first, so that healing by the gain of 10 can be told from a refill to the new
        // maximum.
        gunman.ApplyDamage(50, Vector3.Zero);
        int max = gunman.MaxHp, hp = gunman.CurrentHp;
        controller.Upgrade(MainUpgradeType.Minor, MinorUpgradeType.Health);
        Assert.Equal(max + 10, gunman.MaxHp);
        Assert.Equal(hp + 10, gunman.CurrentHp);
    }

    [Fact]
    public void ADamageUpgradeReachesEveryWeapon()
    {
        var controller = new SceneObject("Upgrades").AddComponent<UpgradeController>();
        var gunman = _scene.Gunman(Vector3.Zero);
        var weapons = gunman.GetEquippedWeapons;
        // Read before the upgrade, because the two weapons may differ in base damage and each is
        // checked against its own.
        int base0 = weapons[0]!.GetDamage(), base1 = weapons[1]!.GetDamage();
        controller.Upgrade(MainUpgradeType.Minor, MinorUpgradeType.Damage);
        Assert.Equal(base0 + 2, weapons[0]!.GetDamage());
        Assert.Equal(base1 + 2, weapons[1]!.GetDamage());
    }

    /// <summary>
    /// Counts ticks and returns 0 for its other values, so it measures the bomb routine's rhythm
    /// alone.
    /// </summary>
    private sealed class CountingBomb : BombBase
    {
        public int Ticks { get; private set; }

        public override void Tick() => Ticks++;

        public override float GetCooldown() => 0f;

        public override float GetAffectRange() => 0f;

        public override float GetHitAreaDuration() => 0f;
    }

    [Fact]
    public void WithoutLaunchersNoBombRoutineRunsAndWithTwoEachTicksEveryPoint2Seconds()
    {
        var gunman = _scene.Gunman(Vector3.Zero);
        // The template carries the four bomb launchers; this gunman has none.
        gunman.Bombs.Clear();
        _scene.Host.Step();
        gunman.EnableInput();
        Assert.False(gunman.IsBombRoutineRunning);
        _scene.Host.StepSeconds(1f);
        Assert.Empty(_scene.Host.Errors);

        // EnableInput decides whether the routine starts, by the launchers present at that moment,
        // so input is stopped and enabled again around the change to the list.
        gunman.StopInput();
        var a = gunman.SceneObject.AddComponent<CountingBomb>();
        var b = gunman.SceneObject.AddComponent<CountingBomb>();
        gunman.Bombs.AddRange([a, b]);
        gunman.EnableInput();
        Assert.True(gunman.IsBombRoutineRunning);
        // Ticks fall at 0, 0.2, 0.4, 0.6 and 0.8 seconds, which makes 5; the time stops just short
        // of the sixth at 1.0.
        _scene.Host.StepSeconds(0.99f);
        Assert.Equal(5, a.Ticks);
        Assert.Equal(5, b.Ticks);
        gunman.StopInput();
        Assert.False(gunman.IsBombRoutineRunning);
    }

    [Fact]
    public void AfterDeathTheLevelCompletesWithFailureOneSecondLaterAndTheGunmanNoLongerMoves()
    {
        var level = _scene.Level();
        level.Initialize(null);
        level.Release();
        _scene.Host.Step();
        var gunman = level.PlayerBehaviour!;
        int deaths = 0;
        var results = new List<bool>();
        // Both events are static and are subscribed to before the fatal hit, since the death is
        // raised inside ApplyDamage.
        PlayerBehaviour.PlayerDead += () => deaths++;
        LevelBehaviour.Completed += results.Add;
        gunman.ApplyDamage(100_000, gunman.Transform.Position + Vector3.UnitZ);
        Assert.Equal(1, deaths);
        // Steering is pushed after the death, so an unchanged position proves that input is
        // ignored and not just absent.
        _scene.Steering.Horizontal = 1f;
        var at = gunman.Transform.Position;
        _scene.Host.StepSeconds(0.9f);
        Assert.Empty(results);
        // Brings the total to 1.1 seconds, past the one-second delay; at 0.9 nothing may have been
        // reported.
        _scene.Host.StepSeconds(0.2f);
        Assert.Equal([false], results);
        Assert.Equal(at, gunman.Transform.Position);
        Assert.False(gunman.CanMove);
    }
}
