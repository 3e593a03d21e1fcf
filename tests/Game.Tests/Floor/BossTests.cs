/*
 * Puts a boss and a gunman on a bare floor and follows the fight in simulated time. The
 * constructor places the gunman six units from the boss, within firing distance, and hands him
 * over with SetPlayer. Watch advances the scene through the LaunchLog, which records the time of
 * each missile in _launches. Tests move or kill the gunman between watches, then check launch
 * times, the animator's state and the boss's position. All times count from the start of the test,
 * so the watches in one test add up.
 */
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Ui;
using Quillmoor.Game.Combat;
using Quillmoor.Game.Flow;
using Quillmoor.Game.Ui;

namespace Quillmoor.Game.Tests.Floor;

/// <summary>The boss: its missile interval, its animation state, the gunman's death, a stun and its own death.</summary>
public sealed class BossTests : IDisposable
{
    private readonly FloorScene _scene = new();
    private readonly BossBehaviour _boss;
    private readonly PlayerBehaviour _gunman;
    private readonly LaunchLog _log;
    private readonly List<float> _launches;

    public BossTests()
    {
        FloorScene.Ground();
        // Unarmed, he can't hurt the boss, and 100,000 hit points keep him alive under the
        // missiles, so deaths happen only where a test causes them.
        _gunman = _scene.Gunman(new Vector3(0f, 0.01f, -6f), armed: false);
        _gunman.MaxHp = 100_000;
        _gunman.CurrentHp = 100_000;
        _boss = FloorScene.Enemy(_scene.Templates.Boss.Get<BossBehaviour>(), new Vector3(0f, 0.01f, 0f)) as BossBehaviour
            ?? throw new InvalidOperationException("the boss template has no boss");
        _boss.SetPlayer(_gunman);
        _log = new LaunchLog(_scene.Host, () => _boss.FireRateTimer, () => _boss.BossFireRate);
        // This must be the log's live list: tests read it after later watches and clear it to drop
        // earlier launches.
        _launches = _log.Times;
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Reads the number the animator was given, so it checks what is played rather than a field of
    /// the boss.
    /// </summary>
    private BossAnimationState State => (BossAnimationState)_boss.BossAnimationBehaviour!.Animator!.GetInteger(BossAnimationBehaviour.StateParameter);

    private void Watch(float seconds) => _log.Watch(seconds);

    [Fact]
    public void WhileTheGunmanStaysInRangeAMissileLeavesEveryTwoSecondsTheFirstAtOnce()
    {
        Watch(5f);
        // With two seconds between missiles, five seconds hold launches at 0, 2 and 4; the next
        // would be due at 6.
        Assert.Equal(3, _launches.Count);
        for (int i = 0; i < 3; i++)
            Assert.InRange(_launches[i], 2f * i, 2f * i + 0.05f);
        Assert.Equal(BossAnimationState.SHOOTING, State);
        Assert.True(_boss.IsAttacking);
        Assert.True(_gunman.CurrentHp < _gunman.MaxHp, "the missiles hit the gunman");
    }

    [Theory]
    [InlineData(1.2f, 2f)]
    [InlineData(2.6f, 2.6f)]
    public void SteppingOutOfRangeAndBackFiresNothingNewBeforeTheTimerHasPassed(float backAt, float secondAt)
    {
        // The timer keeps running while the gunman is away. Back at 1.2, he is fired on when the
        // two seconds are up; back at 2.6, the wait is already over and the missile leaves at
        // once.
        Watch(0.5f);
        _gunman.Transform.Position = new Vector3(0f, 0.01f, -30f);
        Watch(0.2f);
        Assert.False(_boss.IsAttacking);
        Assert.Equal(BossAnimationState.RUN, State);
        // 0.7 seconds have passed by now, so this ends at backAt and the last watch ends at 3.6,
        // before a third missile is due.
        Watch(backAt - 0.7f);
        // Placed relative to the boss, which has walked after him in the meantime.
        _gunman.Transform.Position = _boss.Transform.Position + new Vector3(0f, 0f, -6f);
        Watch(3.6f - backAt);
        Assert.Equal(2, _launches.Count);
        // Within a step or two of the time: the gunman is put back between steps.
        Assert.InRange(_launches[1], secondAt, secondAt + 0.08f);
    }

    [Fact]
    public void ABossWhoseGunmanDiedStandsIdleAndNeitherMovesNorFires()
    {
        _gunman.Transform.Position = new Vector3(0f, 0.01f, -20f);
        Watch(0.5f);
        _gunman.CurrentHp = 0;
        _launches.Clear();
        // Gives the boss a moment to notice the death before its position is noted.
        Watch(0.1f);
        var at = _boss.Transform.Position;
        // The dead gunman is moved close to the boss, so that distance can't be the reason it
        // stays still and holds its fire.
        _gunman.Transform.Position = new Vector3(0f, 0.01f, -4f);
        Watch(3f);
        Assert.Equal(BossAnimationState.IDLE, State);
        Assert.Equal(at, _boss.Transform.Position);
        Assert.Empty(_launches);
        Assert.True(_boss.IsPlayerDead);
    }

    [Fact]
    public void AStunClearsTheAttackFlagButTheBossKeepsChasing()
    {
        Watch(0.3f);
        Assert.True(_boss.IsAttacking);
        _boss.ToggleStunStatus(true, true);
        Assert.False(_boss.IsAttacking);
        Assert.True(_boss.IsStunned);
        _gunman.Transform.Position = new Vector3(0f, 0.01f, -25f);
        var at = _boss.Transform.Position;
        Watch(1f);
        // The gunman stands at negative Z, so walking towards him lowers Z. The stun flag alone
        // doesn't stop movement; the temporary speed in the next test does.
        Assert.True(at.Z - _boss.Transform.Position.Z > 1.5f, "it walks on while stunned");
        Assert.Equal(BossAnimationState.RUN, State);
    }

    [Fact]
    public void AStunAreasCallsHoldTheBossForTheStunAndThenGiveItsSpeedBack()
    {
        Watch(0.3f);
        // What a stun area does to every enemy inside it.
        _boss.SetTemporaryMovementSpeed(null, 0f, 2f, false);
        _boss.ToggleStunStatus(true, true);
        Assert.False(_boss.IsAttacking);
        _gunman.Transform.Position = new Vector3(0f, 0.01f, -25f);
        var at = _boss.Transform.Position;
        // 1.5 seconds lie within the two-second hold, so the position must not change at all. One
        // more second passes its end and leaves about half a second of chasing.
        Watch(1.5f);
        Assert.Equal(at, _boss.Transform.Position);
        Watch(1f);
        Assert.False(_boss.IsStunned);
        Assert.Equal(_boss.DefaultMovementSpeed, _boss.MovementSpeed);
        Assert.True(at.Z - _boss.Transform.Position.Z > 0.5f, "it chases again");
    }

    [Fact]
    public void TheBossCollapsesAsARagDollAndStays()
    {
        int deaths = 0;
        UnitBase.Dead += u => deaths += u == _boss ? 1 : 0;
        Watch(0.5f);
        _boss.ApplyDamage(_boss.MaxHp, _gunman.Transform.Position);
        _launches.Clear();
        var hips = ((RagdollBehaviour)_boss.RagdollBehaviour!).RootBody!.Transform;
        // Taken after the killing blow but before the next step, while the body is still upright.
        float standing = hips.Position.Y;
        // Long enough for the body to settle on the ground: it must stay a sound body there.
        Watch(10f);
        Assert.Empty(_scene.Host.Errors);
        Assert.True(hips.Position.Y < standing - 0.5f, $"the hips stayed at {hips.Position.Y} (standing {standing})");
        // Ten seconds after the blow the count is still one: a death is announced once, however
        // long the body lies there.
        Assert.Equal(1, deaths);
        Assert.False(_boss.IsDestroyed);
        Assert.True(_boss.SceneObject.ActiveInHierarchy);
        Assert.True(((RagdollBehaviour)_boss.RagdollBehaviour!).Rig!.IsLimp);
        Assert.False(_boss.CharacterController!.Enabled);
        Assert.Empty(_launches);
    }

    [Fact]
    public void TheHudsBossBarShowsALivingBossesShareOfHitPoints()
    {
        var holder = new SceneObject("Boss Bar");
        var bar = new SceneObject("Bar", holder.Transform);
        // The element sits on the holder and switches its child, the bar, on and off. With no boss
        // listed yet, the first step hides the bar.
        var element = holder.AddComponent<BossBarElement>();
        element.Bar = bar;
        element.FillImage = bar.AddComponent<Image>();
        _scene.Host.Step();
        Assert.False(bar.ActiveSelf);

        FloorBehaviour.EnemyBehaviours.Add(_boss);
        _boss.ApplyDamage(_boss.MaxHp / 4, Vector3.Zero);
        _scene.Host.Step();
        Assert.True(bar.ActiveSelf);
        // A quarter of the hit points is gone, so 0.75 is left, compared to two decimals.
        Assert.Equal(0.75f, element.FillImage.FillAmount, 2);

        _boss.ApplyDamage(_boss.MaxHp, Vector3.Zero);
        _scene.Host.Step();
        Assert.False(bar.ActiveSelf);
    }
}
