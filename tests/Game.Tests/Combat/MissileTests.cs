/*
 * Checks movement along quadratic curves first on plain objects, then through the missiles that
 * fly on them. A test starts a movement or shot and steps the host until the end is reported,
 * either by the completion callback or by the missile's Exploded flag. A blast is judged by the
 * hit counts of nearby units, and the boss missile's marker by how it fills and disappears.
 * Missiles, explosions and markers are pooled, so references needed after the end are taken while
 * the missile is still flying.
 */
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Physics;
using Quillmoor.Game.Combat;
using Quillmoor.Game.Content;
using Quillmoor.Game.Flow;

namespace Quillmoor.Game.Tests.Combat;

/// <summary>Curve movements, the missiles' flight and blast, and the boss missile's ground marker.</summary>
public sealed class MissileTests : IDisposable
{
    private readonly CombatScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private static Transform Mover(Vector3 at)
    {
        var mover = new SceneObject("Mover");
        mover.Transform.Position = at;
        return mover.Transform;
    }

    /// <summary>
    /// Calling GetMissile on the template's behaviour yields the instance to shoot; the template
    /// itself is not launched.
    /// </summary>
    private MissileBehaviour Missile(ObjectTemplate template, Vector3 from) =>
        template.Get<MissileBehaviour>().GetMissile(from, Quaternion.Identity);

    [Theory]
    [InlineData(0f, 0f, 0f, 10f, 0f, 0f, 10f)]
    [InlineData(0f, 1f, 0f, -4f, 1f, 7f, 5f)]
    [InlineData(3f, 2f, -1f, 3f, 0f, -12f, 20f)]
    public void ACurveReachesItsTargetInItsLengthOverItsSpeed(float sx, float sy, float sz, float ex, float ey, float ez, float speed)
    {
        var start = new Vector3(sx, sy, sz);
        var end = new Vector3(ex, ey, ez);
        // The control point is the midpoint raised by 5, which bends the path into an arc over the
        // straight line.
        var control = (start + end) / 2f + new Vector3(0f, 5f, 0f);
        var mover = Mover(start);
        int completed = 0;
        MoveQuadraticPosition.MoveQuadratic(mover, start, control, end, speed, () => completed++);
        // The length is an estimate from samples along the curve. It uses the mover's own sample
        // count, since another count would give a slightly different length and so a different
        // time.
        float duration = QuadraticCurve.GetQuadraticDistance(start, control, end, MoveQuadraticData.LengthSamples) / speed;

        // A movement added in a frame starts in the next one, then runs its duration.
        _scene.Host.StepSeconds(duration - 0.05f);
        Assert.Equal(0, completed);
        Assert.True(Vector3.Distance(mover.Position, end) > 0.01f);
        // The two waits end 0.05 s before and after the expected arrival, which leaves room for
        // the frame lost at the start.
        _scene.Host.StepSeconds(0.1f);
        Assert.Equal(1, completed);
        Assert.Equal(end, mover.Position, new Vector3Comparer(1e-4f));
        Assert.False(MoveQuadraticPosition.IsMoving(mover));
    }

    [Fact]
    public void AMissileTenUnitsAwayOnFlatGroundPeaksAtHalfTheControlHeight()
    {
        var missile = Missile(_scene.Templates.DroneMissile, new Vector3(0f, 0f, 0f));
        missile.Shoot(new Vector3(10f, 0f, 0f), 10, false);
        float peak = 0f;
        float atMiddle = 0f;
        // The callback runs while stepping: it records the height first and then says whether to
        // stop, so the last position is included too.
        _scene.Host.StepUntil(() =>
        {
            var p = missile.Transform.Position;
            peak = MathF.Max(peak, p.Y);
            // Keeps overwriting until the missile passes x 5, so what stays is the last height
            // measured up to the middle.
            if (p.X <= 5f)
                atMiddle = p.Y;
            return missile.Exploded;
        }, 300);
        Assert.True(missile.Exploded);
        Assert.Equal(new Vector3(5f, 5f, 0f), missile.ControlPoint);
        // Halfway along, the curve takes half of the control point's height and a quarter of each
        // end's: 0.5 times 5 is 2.5. The lower bound allows for steps that miss the exact top.
        Assert.InRange(peak, 2.4f, 2.5001f);
        Assert.InRange(atMiddle, 2.3f, 2.5001f);
    }

    [Fact]
    public void MovingAnObjectAgainRestartsItFromTheStartOfTheNewCurve()
    {
        var mover = Mover(Vector3.Zero);
        int firstDone = 0, secondDone = 0;
        MoveQuadraticPosition.MoveQuadratic(mover, Vector3.Zero, new Vector3(5f, 5f, 0f), new Vector3(10f, 0f, 0f), 10f, () => firstDone++);
        _scene.Host.StepSeconds(0.5f);
        var from = mover.Position;
        // The new curve keeps x fixed and runs along z, so any further growth in x would betray
        // the old one.
        var to = new Vector3(from.X, 0f, from.Z - 6f);
        MoveQuadraticPosition.MoveQuadratic(mover, from, (from + to) / 2f + new Vector3(0f, 5f, 0f), to, 10f, () => secondDone++);
        _scene.Host.Step();
        Assert.True(mover.Position.X - from.X < 1e-4f, "it follows the new curve, not the old one");
        _scene.Host.StepSeconds(2f);
        // A replaced movement is dropped without its callback; only the second one reports
        // completion.
        Assert.Equal((0, 1), (firstDone, secondDone));
        Assert.Equal(to, mover.Position, new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void AStopFollowedByANewMovementInTheSameFrameKeepsTheNewOne()
    {
        var mover = Mover(Vector3.Zero);
        MoveQuadraticPosition.MoveQuadratic(mover, Vector3.Zero, new Vector3(2f, 5f, 0f), new Vector3(4f, 0f, 0f), 10f);
        _scene.Host.Step();
        // Stop and restart come with no step between them, so the stop must not carry over and
        // cancel the movement added after it.
        MoveQuadraticPosition.StopQuadratic(mover);
        int done = 0;
        MoveQuadraticPosition.MoveQuadratic(mover, mover.Position, new Vector3(0f, 5f, 0f), new Vector3(-4f, 0f, 0f), 10f, () => done++);
        _scene.Host.StepSeconds(2f);
        Assert.Equal(1, done);
        Assert.Equal(new Vector3(-4f, 0f, 0f), mover.Position, new Vector3Comparer(1e-4f));
    }

    /// <summary>
    /// The unit is placed this far to the side of the target. The limit lies between 2.4, which is
    /// still hit, and 3.2, which is not.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(2f, true)]
    [InlineData(2.4f, true)]
    [InlineData(3.2f, false)]
    [InlineData(8f, false)]
    public void ABlastDamagesOnceEveryUnitWithinItsRadius(float distance, bool damaged)
    {
        var target = new Vector3(0f, 0f, -10f);
        var unit = _scene.Unit(target + new Vector3(distance, 0f, 0f));
        // A second collider on the same unit must not make it take the blast twice.
        var extra = new SceneObject("Shield", unit.Transform) { Layer = CombatLayers.Enemy };
        extra.AddComponent<SphereCollider>().Radius = 0.4f;
        var missile = Missile(_scene.Templates.DroneMissile, new Vector3(0f, 1f, 0f));
        missile.Shoot(target + new Vector3(0f, 0.3f, 0f), 25, false);
        _scene.Host.StepUntil(() => missile.Exploded, 300);
        // The extra time lets a second hit, if there were one, show in the count.
        _scene.Host.StepSeconds(0.2f);
        Assert.Equal(damaged ? 1 : 0, unit.HitCount);
        Assert.Equal(damaged ? 75 : 100, unit.CurrentHp);
    }

    [Fact]
    public void AMissileThatTouchesAUnitMidFlightExplodesThereAndHitsItsNeighbours()
    {
        // The neighbour stands 1.5 from the blocker, close enough for the blast. The third unit
        // stands at the aimed point and must stay unhurt, because the missile never gets there.
        var blocker = _scene.Unit(new Vector3(0f, 0f, -5f));
        var neighbour = _scene.Unit(new Vector3(1.5f, 0f, -5f));
        var farTarget = _scene.Unit(new Vector3(0f, 0f, -20f));
        // Launched from the ground, the arc is still below the first unit's head when it gets there.
        var missile = Missile(_scene.Templates.DroneMissile, new Vector3(0f, 0f, 0f));
        missile.Shoot(new Vector3(0f, 0f, -20f), 30, false);
        Assert.True(_scene.Host.StepUntil(() => missile.Exploded, 300));
        Assert.InRange(missile.Transform.Position.Z, -7f, -3f);
        Assert.Equal((1, 1, 0), (blocker.HitCount, neighbour.HitCount, farTarget.HitCount));
    }

    [Fact]
    public void TheBossMissileMarksItsLandingPointAndFillsTheMarkerOnTheWay()
    {
        var target = new Vector3(4f, 0f, -6f);
        var missile = Missile(_scene.Templates.BossMissile, new Vector3(0f, 3f, 0f));
        missile.ShootBossMissile(target, 15, false);
        // The marker is fetched now because the missile drops its reference once it has exploded.
        var marker = missile.HitPoint!;
        Assert.Equal(target, marker.Transform.Position);
        Assert.Equal(0f, marker.FillScale);
        float last = 0f;
        bool growing = true;
        _scene.Host.StepUntil(() =>
        {
            // One shrinking step turns the flag false for good, so the final check covers the
            // whole flight.
            growing &= marker.FillScale >= last;
            last = marker.FillScale;
            return missile.Exploded;
        }, 300);
        Assert.True(growing);
        // The last value is read in the step of the explosion, when the marker should be almost or
        // completely full.
        Assert.InRange(last, 0.9f, 1f);
        Assert.Null(missile.HitPoint);
        Assert.False(marker.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void ALevelCompletionEndsAFlyingMissileWithoutABlast()
    {
        var unit = _scene.Unit(new Vector3(0f, 0f, -10f));
        var missile = Missile(_scene.Templates.BossMissile, new Vector3(0f, 1f, 0f));
        // Aimed at the enemy layer, the missile could hurt this unit, so zero hits afterwards mean
        // that there was no blast.
        missile.UnitLayer = CombatLayers.EnemyMask;
        missile.ShootBossMissile(unit.Transform.Position, 50, false);
        _scene.Host.StepSeconds(0.3f);
        var marker = missile.HitPoint!;
        LevelBehaviour.RaiseCompleted(false);
        // The wait leaves time for a late blast. After it the missile and its marker must be
        // inactive and the curve movement gone, not merely paused.
        _scene.Host.StepSeconds(2f);
        Assert.False(missile.Exploded);
        Assert.Equal(0, unit.HitCount);
        Assert.False(marker.SceneObject.ActiveInHierarchy);
        Assert.False(missile.SceneObject.ActiveInHierarchy);
        Assert.False(MoveQuadraticPosition.IsMoving(missile.Transform));
    }

    [Fact]
    public void MissilesBlastsAndMarkersComeBackToTheirPools()
    {
        var pool = _scene.Pooling.GetPool(_scene.Templates.BossMissile)!;
        var explosions = _scene.Pooling.GetPool(_scene.Templates.MissileExplosion)!;
        for (int round = 0; round < 3; round++)
        {
            // Four launches use up the scene's pool size of 4, and the wait lets them all return
            // before the next round.
            for (int i = 0; i < 4; i++)
                Missile(_scene.Templates.BossMissile, new Vector3(i, 1f, 0f)).ShootBossMissile(new Vector3(i, 0f, -4f), 5, false);
            _scene.Host.StepSeconds(2.5f);
        }
        // Twelve missiles were launched, yet only four objects exist, so each round reused the
        // last one's. Equal counts of all and pooled objects show that none is still out.
        Assert.Equal(4, pool.AllObjects.Count);
        Assert.Equal(4, pool.PooledObjects.Count);
        Assert.Equal(4, explosions.AllObjects.Count);
        Assert.Equal(4, explosions.PooledObjects.Count);
        Assert.Equal(4, _scene.Pooling.GetPool(_scene.Templates.MissileMarker)!.PooledObjects.Count);
    }
}
