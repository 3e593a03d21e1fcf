/*
 * Sets a single enemy on bare ground and steps the host to see how it chases, attacks, suffers and
 * dies. Given places the enemy at the origin and an unarmed gunman on the negative Z axis, then
 * links them with SetPlayer, so an approach shows as a falling Z. Tests of knock-back and poison
 * leave the gunman out, so that no chase disturbs the numbers. Waits are chosen to fall just
 * before or just after the event under test.
 */
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Game.Combat;

namespace Quillmoor.Game.Tests.Floor;

/// <summary>An enemy's chase and attack, its melee and ranged events, poison, knock-back, stun and death.</summary>
public sealed class EnemyTests : IDisposable
{
    private readonly FloorScene _scene = new();

    public EnemyTests() => FloorScene.Ground();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Both stand at the same X and height, so the distance passed in is exactly the distance
    /// between them.
    /// </summary>
    private (EnemyBehaviour Enemy, PlayerBehaviour Gunman) Given(EnemyBehaviour template, float distance)
    {
        var gunman = _scene.Gunman(new Vector3(0f, 0.01f, -distance), armed: false);
        var enemy = FloorScene.Enemy(template, new Vector3(0f, 0.01f, 0f));
        enemy.SetPlayer(gunman);
        return (enemy, gunman);
    }

    [Theory]
    [InlineData(-0.05f, true)]
    [InlineData(0f, false)]
    [InlineData(0.5f, false)]
    public void ATargetExactlyAtTheRangeIsOutOfRange(float offset, bool attacks)
    {
        // The range is read from the template's weapon, so the three offsets stay on either side
        // of the limit when the data changes.
        float range = _scene.Brute.EquippedWeapon!.WeaponData.Range;
        var (enemy, gunman) = Given(_scene.Brute, range + offset);
        // Guards the premise of the test: the comparison at the limit means something only if the
        // distance equals the range to the last bit. With offset 0 the enemy must walk, so the
        // range check is a strict "less than".
        Assert.Equal(range + offset, Vector3.Distance(enemy.Transform.Position, gunman.Transform.Position));
        Assert.Equal(attacks, enemy.TargetInAttackRange());

        var start = enemy.Transform.Position;
        _scene.Host.Step();
        Assert.Equal(attacks, enemy.IsAttacking);
        // An attacker keeps its Z exactly, while a chaser has already moved after one frame.
        Assert.Equal(attacks, enemy.Transform.Position.Z == start.Z);
        if (!attacks)
            Assert.True(enemy.Transform.Position.Z < start.Z, "it walks at the gunman");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AMeleeHitMissesATargetThatLeftDuringTheSwing(bool leaves)
    {
        var (enemy, gunman) = Given(_scene.Brute, 1.2f);
        _scene.Host.Step();
        Assert.True(enemy.IsAttacking);
        Assert.Equal("MeleeAttack", enemy.ClipPlayer!.CurrentClipName);
        // The gunman leaves after the swing has begun, so a miss proves that the reach is checked
        // again when the blow lands and not only at the start.
        if (leaves)
            gunman.Transform.Position = new Vector3(0f, 0.01f, -6f);
        int hp = gunman.CurrentHp;
        _scene.Host.StepSeconds(0.6f);
        // Comparing with one GetDamage also rules out a second hit within the 0.6 seconds.
        Assert.Equal(leaves ? 0 : enemy.EquippedWeapon!.GetDamage(), hp - gunman.CurrentHp);
    }

    [Fact]
    public void TheShooterFiresAtItsClipsShotEventAndHitsTheGunman()
    {
        var (enemy, gunman) = Given(_scene.Shooter, 5f);
        int hp = gunman.CurrentHp;
        _scene.Host.Step();
        Assert.True(enemy.IsAttacking);
        // At 0.3 seconds the attack is running but nothing has struck yet; by 0.85 seconds exactly
        // one bullet has.
        _scene.Host.StepSeconds(0.3f);
        Assert.Equal(hp, gunman.CurrentHp);
        // The clip's shot event pulls the trigger; the bullet flies and strikes once.
        _scene.Host.StepSeconds(0.55f);
        Assert.Equal(enemy.EquippedWeapon!.GetDamage(), hp - gunman.CurrentHp);
    }

    [Theory]
    [InlineData(true, -2.5f)]
    [InlineData(false, -6f)]
    public void AKnockbackTowardsAWallStopsAtTheWall(bool wall, float endZ)
    {
        var enemy = FloorScene.Enemy(_scene.Brute, new Vector3(0f, 0.01f, 0f));
        // The wall is centred at Z -3 and 1 deep, so its near face is at -3 + 0.5 = -2.5, the
        // expected end. Without it the enemy reaches the full -6.
        if (wall)
            FloorScene.Wall(new Vector3(0f, 1f, -3f), new Vector3(4f, 2f, 1f));
        // The character controller is off during the push and must be back on afterwards; 0.4
        // seconds outlast the 0.3 of the push.
        enemy.Knockback(new Vector3(0f, 0.01f, -6f), 0.3f, CombatLayers.WallMask);
        Assert.False(enemy.CharacterController!.Enabled);
        _scene.Host.StepSeconds(0.4f);
        Assert.Equal(endZ, enemy.Transform.Position.Z, 3);
        Assert.True(enemy.CharacterController!.Enabled);
    }

    [Fact]
    public void APoisonDealsItsDamageAtOnceThenEverySecondAndSeveralRunSideBySide()
    {
        var enemy = FloorScene.Enemy(_scene.Brute, new Vector3(0f, 0.01f, 0f));
        int hp = enemy.CurrentHp;
        // The second argument counts the hits, the immediate one included. The first poison hits
        // for 5 at about 0, 1 and 2 seconds, the second for 1 at 0.5 and 1.5, so the loss runs 5,
        // 6, 11, 12, 17 and then stops.
        enemy.Poison(5, 3);
        Assert.Equal(hp - 5, enemy.CurrentHp);
        _scene.Host.StepSeconds(0.5f);
        enemy.Poison(1, 2);
        Assert.Equal(hp - 6, enemy.CurrentHp);
        // The extra 0.02 seconds put this check and the later ones just after a tick instead of
        // right on it.
        _scene.Host.StepSeconds(0.52f);
        Assert.Equal(hp - 11, enemy.CurrentHp);
        _scene.Host.StepSeconds(0.5f);
        Assert.Equal(hp - 12, enemy.CurrentHp);
        _scene.Host.StepSeconds(0.5f);
        Assert.Equal(hp - 17, enemy.CurrentHp);
        _scene.Host.StepSeconds(2f);
        Assert.Equal(hp - 17, enemy.CurrentHp);
    }

    [Fact]
    public void AnEnemyWithoutSpeedPlaysIdleAndNeverMoves()
    {
        var (enemy, _) = Given(_scene.Brute, 6f);
        enemy.MovementSpeed = 0f;
        var start = enemy.Transform.Position;
        _scene.Host.StepSeconds(1f);
        Assert.Equal("Idle", enemy.ClipPlayer!.CurrentClipName);
        Assert.Equal(start.X, enemy.Transform.Position.X, 4);
        Assert.Equal(start.Z, enemy.Transform.Position.Z, 4);
    }

    [Fact]
    public void AStunnedEnemyNeitherTurnsNorMovesUntilReleased()
    {
        var (enemy, gunman) = Given(_scene.Brute, 6f);
        enemy.ToggleStunStatus(true, isBoss: false);
        // Moving the gunman to the side makes even a turn on the spot visible, and after the
        // release the enemy has to head for the new place along X.
        gunman.Transform.Position = new Vector3(6f, 0.01f, 0f);
        var start = enemy.Transform.Position;
        var facing = enemy.Transform.Rotation;
        _scene.Host.StepSeconds(0.5f);
        Assert.Equal(start.Z, enemy.Transform.Position.Z, 4);
        Assert.Equal(facing, enemy.Transform.Rotation);
        enemy.ToggleStunStatus(false, isBoss: false);
        _scene.Host.StepSeconds(0.5f);
        Assert.True(enemy.Transform.Position.X > start.X + 0.5f);
    }

    [Fact]
    public void ADeadEnemyFallsAsARagDollThenShrinksAwayAndIsDestroyed()
    {
        var (enemy, _) = Given(_scene.Brute, 6f);
        int deaths = 0;
        // The event is static and reports every unit, so the counter filters for this enemy. The
        // second lethal hit must not raise it again.
        UnitBase.Dead += u => deaths += u == enemy ? 1 : 0;
        _scene.Host.StepSeconds(0.3f);
        enemy.ApplyDamage(100_000, new Vector3(0f, 0f, -6f));
        enemy.ApplyDamage(100_000, new Vector3(0f, 0f, -6f));
        Assert.Equal(1, deaths);
        Assert.False(enemy.ModelContainer!.ActiveSelf);
        var ragdoll = (RagdollBehaviour)enemy.RagdollBehaviour!;
        Assert.True(ragdoll.SceneObject.ActiveInHierarchy);
        _scene.Host.StepSeconds(0.2f);
        Assert.True(ragdoll.Rig!.IsLimp);
        _scene.Host.StepSeconds(1.4f);
        // The body is still there 1.6 seconds after the death and gone at 2. This enemy does not
        // come from a pool, so it is destroyed instead of returned.
        Assert.False(enemy.IsDestroyed);
        _scene.Host.StepSeconds(0.4f);
        Assert.True(enemy.IsDestroyed);
        Assert.Empty(_scene.Host.Errors);
    }

    [Fact]
    public void WhileConfusedAnEnemyStrikesAnotherEnemyAndItsShotsHitEverything()
    {
        var (brute, gunman) = Given(_scene.Brute, 8f);
        var other = FloorScene.Enemy(_scene.Shooter, new Vector3(1.2f, 0.01f, 0f));
        // The other enemy stands 1.2 away, within the brute's reach, and the gunman 8 away, so
        // only the chosen target can be struck.
        brute.SetTarget(other);
        Assert.True(brute.EquippedWeapon!.HitEverythingFlag);
        int hp = other.CurrentHp, gunmanHp = gunman.CurrentHp;
        _scene.Host.StepSeconds(0.7f);
        Assert.Equal(brute.EquippedWeapon.GetDamage(), hp - other.CurrentHp);
        Assert.Equal(gunmanHp, gunman.CurrentHp);

        // Null ends the confusion: the brute goes back to the player given by SetPlayer, and the
        // weapon stops hitting everything.
        brute.SetTarget(null);
        Assert.Same(gunman, brute.TargetUnit);
        Assert.False(brute.EquippedWeapon.HitEverythingFlag);
    }
}
