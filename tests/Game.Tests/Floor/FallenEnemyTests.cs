/*
 * Drops a living enemy to a given height and checks after a few frames whether it has died and
 * been reported dead exactly once.
 */
using System.Numerics;
using Quillmoor.Game.Combat;

namespace Quillmoor.Game.Tests.Floor;

/// <summary>An enemy that drops out of the building cannot keep its floor from being cleared.</summary>
public sealed class FallenEnemyTests : IDisposable
{
    private readonly FloorScene _scene = new();

    public FallenEnemyTests() => FloorScene.Ground();

    public void Dispose() => _scene.Dispose();

    [Theory]
    [InlineData(-5f, true)]
    [InlineData(-EnemyBehaviour.FallLimit - 1f, false)]
    public void AnEnemyFarBelowItsSpawnHeightCountsAsDead(float drop, bool alive)
    {
        var gunman = _scene.Gunman(new Vector3(0f, 0.01f, -6f), armed: false);
        var enemy = FloorScene.Enemy(_scene.Shooter, new Vector3(0f, 0.01f, 0f));
        enemy.SetPlayer(gunman);
        var deaths = new List<UnitBase>();
        UnitBase.Dead += deaths.Add;
        _scene.Host.StepFrames(3);

        enemy.Transform.Position = new Vector3(0f, drop, 0f);
        _scene.Host.StepFrames(3);

        Assert.Equal(alive, enemy.IsAlive);
        Assert.Equal(alive ? 0 : 1, deaths.Count);
    }
}
