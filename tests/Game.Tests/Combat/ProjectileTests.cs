/*
 * Checks the plain bullet from the shot to its return to the pool, and the search for the closest
 * target. A test places units or a wall in a CombatScene, shoots through Fire, steps the scene's
 * host by frames or seconds, then reads hit counts, positions and the pool. Time advances through
 * those steps, so their lengths are part of the expectations. xUnit builds a new object for each
 * test case, so no scene or pool carries over.
 */
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Game.Combat;
using Quillmoor.Game.Flow;

namespace Quillmoor.Game.Tests.Combat;

/// <summary>Flight, hit test and return to the pool of the plain bullet.</summary>
public sealed class ProjectileTests : IDisposable
{
    private static readonly Vector3 _muzzle = new(0f, 1.2f, 0f);
    private readonly CombatScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// A given speed is set before Shoot, so that it is in place when the flight begins.
    /// </summary>
    private BulletBehaviour Fire(Vector3 direction, int damage = 10, bool hitEverything = false, float? speed = null)
    {
        var bullet = _scene.Pooling.Spawn(_scene.Templates.PlainBullet.Get<BulletBehaviour>(), _muzzle, Quaternion.Identity);
        if (speed is { } s)
            bullet.ProjectileSpeed = s;
        bullet.Shoot(direction, damage, hitEverything);
        return bullet;
    }

    /// <summary>
    /// Both conditions count: the object must be switched off and also be listed as ready in the
    /// pool. The pool is looked up by the plain template, so this works for plain bullets only.
    /// </summary>
    private bool Pooled(ProjectileBase p) =>
        !p.SceneObject.ActiveSelf && _scene.Pooling.GetPool(_scene.Templates.PlainBullet)!.PooledObjects.Contains(p.SceneObject);

    [Fact]
    public void ABulletStrikesTheFirstUnitOnItsLineHidesAndReturnsToThePoolATenthOfASecondLater()
    {
        var near = _scene.Unit(new Vector3(0f, 0f, -4f));
        var far = _scene.Unit(new Vector3(0f, 0f, -7f));
        var bullet = Fire(new Vector3(0f, 0f, -10f), damage: 12);

        Assert.True(_scene.Host.StepUntil(() => near.HitCount > 0, 100));
        Assert.Equal(88, near.CurrentHp);
        Assert.False(bullet.ProjectileModel!.Enabled);
        Assert.False(bullet.InFlight);

        // The two steps bracket the delay: 0.08 s after the hit the object is still active, at
        // 0.12 s it is pooled.
        _scene.Host.StepSeconds(0.08f);
        Assert.True(bullet.SceneObject.ActiveSelf);
        _scene.Host.StepSeconds(0.04f);
        Assert.True(Pooled(bullet));
        Assert.Equal(0, far.HitCount);
    }

    /// <summary>
    /// The vector (6, 0, -8) is 10 long, so the flight is 20 units and takes 20/30 s at 30 units a
    /// second. It gives the reach as well as the direction.
    /// </summary>
    [Fact]
    public void AMissFliesTwiceTheGivenVectorAndEnds()
    {
        var bullet = Fire(new Vector3(6f, 0f, -8f));
        Assert.Equal(Vector3.Normalize(new Vector3(6f, 0f, -8f)), bullet.Transform.Forward, new Vector3Comparer(1e-4f));
        _scene.Host.StepSeconds(20f / 30f + 0.04f);
        Assert.Equal(_muzzle + new Vector3(12f, 0f, -16f), bullet.Transform.Position, new Vector3Comparer(1e-3f));
        _scene.Host.StepSeconds(0.12f);
        Assert.True(Pooled(bullet));
    }

    [Fact]
    public void AVeryFastBulletDoesNotTunnelThroughAUnit()
    {
        var unit = _scene.Unit(new Vector3(0f, 0f, -20f));
        // 2000 units a second cover 40 units per frame, far more than the unit is thick.
        Fire(new Vector3(0f, 0f, -40f), speed: 2000f);
        // Looking only at the end of each frame's move would test z -40 and -80 and miss the unit
        // at -20.
        _scene.Host.StepFrames(3);
        Assert.Equal(1, unit.HitCount);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void OnlyAShotThatHitsEverythingIsStoppedByAWall(bool hitEverything, int unitHits)
    {
        // The wall is 0.3 thick around z -3, so its near face lies at -2.85, inside the range
        // checked below.
        CombatScene.Wall(new Vector3(0f, 1f, -3f), new Vector3(4f, 3f, 0.3f));
        var unit = _scene.Unit(new Vector3(0f, 0f, -6f));
        var bullet = Fire(new Vector3(0f, 0f, -10f), hitEverything: hitEverything);
        _scene.Host.StepSeconds(0.5f);
        Assert.Equal(unitHits, unit.HitCount);
        if (hitEverything)
            Assert.InRange(bullet.Transform.Position.Z, -3.6f, -2.5f);
    }

    [Fact]
    public void CompletingTheLevelEndsEveryProjectileInFlight()
    {
        var bullets = new[]
        {
            Fire(new Vector3(0f, 0f, -10f)),
            Fire(new Vector3(10f, 0f, 0f)),
            Fire(new Vector3(0f, 0f, 10f)),
        };
        // The bullets must still be under way here, or the level's end would have nothing to stop.
        _scene.Host.StepSeconds(0.1f);
        var stopped = bullets.Select(b => b.Transform.Position).ToArray();
        LevelBehaviour.RaiseCompleted(true);
        Assert.All(bullets, b => Assert.False(b.InFlight));
        Assert.All(bullets, b => Assert.False(b.ProjectileModel!.Enabled));
        _scene.Host.StepSeconds(0.12f);
        Assert.All(bullets, b => Assert.True(Pooled(b)));
        Assert.Equal(stopped, bullets.Select(b => b.Transform.Position));
    }

    [Fact]
    public void APooledBulletIsReusedAndFliesAgainFromScratch()
    {
        var first = Fire(new Vector3(0f, 0f, -3f));
        _scene.Host.StepSeconds(0.4f);
        Assert.True(Pooled(first));
        var unit = _scene.Unit(new Vector3(0f, 0f, -4f));
        var pool = _scene.Pooling.GetPool(_scene.Templates.PlainBullet)!;
        // Every ready copy once more, the returned one last: nothing new is made.
        ProjectileBase? again = null;
        // The first bullet went to the back of the queue, so with four copies the fourth shot gets
        // it again. All four shots then strike the unit.
        for (int i = 0; i < pool.AllObjects.Count; i++)
            again = Fire(new Vector3(0f, 0f, -10f));
        Assert.Same(first.SceneObject, again!.SceneObject);
        Assert.Equal(4, pool.AllObjects.Count);
        Assert.True(again.ProjectileModel!.Enabled);
        _scene.Host.StepSeconds(0.3f);
        Assert.Equal(4, unit.HitCount);
    }

    [Fact]
    public void TheClosestTargetIsTheNearestWithinReachAndTheEarlierOnATie()
    {
        var a = _scene.Unit(new Vector3(3f, 0f, 0f));
        var b = _scene.Unit(new Vector3(0f, 0f, 3f));
        var c = _scene.Unit(new Vector3(5f, 0f, 0f));
        var units = new[] { c, a, b };
        // Both a and b are exactly 3 away, which shows that the reach is inclusive and that array
        // order decides a tie. c comes first in the array but is 5 away.
        Assert.Same(a, ProjectileBase.GetClosesTarget(units, Vector3.Zero, 3f));
        Assert.Same(c, ProjectileBase.GetClosesTarget(units, new Vector3(6f, 0f, 0f), 1f));
        Assert.Null(ProjectileBase.GetClosesTarget(units, new Vector3(0f, 0f, -10f), 2f));
    }
}
