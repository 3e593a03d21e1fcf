/*
 * Exercises a bare character through a private subclass that fires nothing and counts how often
 * its slowdown ends. Each test builds one walker on the combat scene's floor, calls into it, moves
 * time forward through the scene's host and reads back speed, height or the counter. Time passes
 * only when the host is stepped, so the asserts between steps see exactly the state the last call
 * left. Disposing the scene disposes the host with it.
 */
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Physics;
using Quillmoor.Game.Combat;

namespace Quillmoor.Game.Tests.Combat;

/// <summary>What a walking character adds to a unit: gravity, temporary speeds, the last attacker and its death.</summary>
public sealed class CharacterTests : IDisposable
{
    private readonly CombatScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private static Walker GivenWalker(Vector3 position, float speed = 4f)
    {
        var obj = new SceneObject("Walker");
        // The object stays inactive while its controller and numbers are filled in, so it is
        // activated with them in place. The controller's centre is 1 up with a height of 2, which
        // puts the feet at the object's own position.
        obj.SetActive(false);
        obj.Transform.Position = position;
        var controller = obj.AddComponent<CharacterController>();
        controller.Height = 2f;
        controller.Radius = 0.4f;
        controller.Center = new Vector3(0f, 1f, 0f);
        var walker = obj.AddComponent<Walker>();
        walker.MaxHp = 100;
        walker.MovementSpeed = speed;
        obj.SetActive(true);
        return walker;
    }

    [Fact]
    public void ASecondSlowingAreaReplacesSpeedAndTimeAndTheSpeedReturnsOnlyWhenTheLastOneEnds()
    {
        var walker = GivenWalker(new Vector3(0f, 0f, 0f));
        walker.SetTemporaryMovementSpeed(null, 2f, 1f, false);
        // The first slowdown would end at 1.0 s. The second starts at 0.6 s and lasts until 1.6 s,
        // so the speed is still 1 at 1.2 s and back to 4 at 1.7 s, with a single end counted.
        _scene.Host.StepSeconds(0.6f);
        walker.SetTemporaryMovementSpeed(null, 1f, 1f, false);
        Assert.Equal(1f, walker.MovementSpeed);

        _scene.Host.StepSeconds(0.6f);
        Assert.Equal(1f, walker.MovementSpeed);
        Assert.Equal(0, walker.DebuffEnded);
        _scene.Host.StepSeconds(0.5f);
        Assert.Equal(4f, walker.MovementSpeed);
        Assert.Equal(1, walker.DebuffEnded);
    }

    [Fact]
    public void TheSlowdownRunsOnRealTimeSoAPausedGameStillGetsItsSpeedBack()
    {
        var walker = GivenWalker(Vector3.Zero);
        walker.SetTemporaryMovementSpeed(null, 1f, 0.5f, false);
        // With the scale at zero no game time passes, yet 0.6 s of stepping outlasts the 0.5 s
        // slowdown.
        _scene.Host.TimeScale = 0f;
        _scene.Host.StepSeconds(0.6f);
        Assert.Equal(4f, walker.MovementSpeed);
    }

    [Fact]
    public void DeathEndsTheSlowdownAtOnceAndSwitchesTheControllerOff()
    {
        var walker = GivenWalker(Vector3.Zero);
        walker.SetTemporaryMovementSpeed(null, 1f, 5f, false);
        // No step follows the blow, so the slowdown, with 5 s left, has to end inside this call.
        walker.ApplyDamage(500, new Vector3(3f, 1f, 0f));
        Assert.Equal(4f, walker.MovementSpeed);
        Assert.Equal(1, walker.DebuffEnded);
        Assert.False(walker.CharacterController!.Enabled);
        Assert.Equal(new Vector3(3f, 1f, 0f), walker.LastAttackerPosition);
        Assert.False(walker.HasMovementSpeedDebuff);
    }

    [Fact]
    public void ClearingTheLastSlowdownRestoresTheSpeedNow()
    {
        var walker = GivenWalker(Vector3.Zero);
        walker.SetTemporaryMovementSpeed(null, 1f, 5f, false);
        walker.ClearLastMovementSpeedDebuff();
        Assert.Equal(4f, walker.MovementSpeed);
        Assert.Equal(1, walker.DebuffEnded);
        Assert.Equal(4f, walker.DefaultMovementSpeed);
    }

    [Fact]
    public void GravityIsAConstantDownwardStepUntilTheFloorHoldsTheCharacter()
    {
        var walker = GivenWalker(new Vector3(0f, 3f, 0f));
        _scene.Host.StepFrames(5);
        float fallen = 3f - walker.Transform.Position.Y;
        // Five frames of 0.1962 make 0.981. A speed that built up from frame to frame would give a
        // different sum.
        Assert.Equal(5 * 9.81f * 0.02f, fallen, 2);
        _scene.Host.StepSeconds(2f);
        Assert.InRange(walker.Transform.Position.Y, -0.05f, 0.1f);
    }

    private sealed class Walker : CharacterBase
    {
        public int DebuffEnded { get; private set; }

        public override void FireWeapons(UnitBase?[] targets)
        {
        }

        protected override void OnMovementSpeedDebuffEnded(bool isBoss) => DebuffEnded++;
    }
}
