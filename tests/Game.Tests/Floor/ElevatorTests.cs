/*
 * Steps a small level frame by frame and checks the elevator's cycle. Clearing a floor switches
 * the elevator on, standing in it fills the gunman's progress circle, and a full circle starts the
 * ride. At the top the upgrade choice opens and the gunman is handed back to the level. The
 * constructor leaves every test with an initialized, released level that has run one frame, so the
 * tests differ only in where the gunman stands and how the floor gets cleared.
 */
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Game.Combat;
using Quillmoor.Game.Flow;
using Quillmoor.Game.Upgrades;

namespace Quillmoor.Game.Tests.Floor;

/// <summary>The elevator: its ring, the ride with its overshoot, the arrow and the hand-back.</summary>
public sealed class ElevatorTests : IDisposable
{
    private readonly FloorScene _scene = new();
    private readonly LevelBehaviour _level;
    private readonly ElevatorBehaviour _elevator;
    private readonly PlayerBehaviour _gunman;
    private readonly RecordingChoice _choice = new();

    public ElevatorTests()
    {
        _level = _scene.Level();
        _elevator = _level.ElevatorBehaviour!;
        // The recorder goes in before the level is initialized and released, so a choice opened at
        // any later point of the test is caught by it.
        _elevator.UpgradeChoice = _choice;
        _gunman = _level.PlayerBehaviour!;
        _level.Initialize(null);
        _level.Release();
        _scene.Host.Step();
    }

    public void Dispose() => _scene.Dispose();

    private Vector3 StandPoint => _elevator.PlayerStandPoint!.Position;

    [Fact]
    public void TheGunmanStartsInTheElevatorWhichStaysOffUntilAFloorIsCleared()
    {
        Assert.Equal(StandPoint.X, _gunman.Transform.Position.X, 3);
        Assert.Equal(StandPoint.Z, _gunman.Transform.Position.Z, 3);
        // The wait is long enough to show a ring that runs by mistake: in an active elevator 0.6
        // seconds already fill at least a fifth of it.
        _scene.Host.StepSeconds(1f);
        Assert.False(_elevator.CanBeActivated);
        Assert.Equal(0f, _gunman.ProgressCircle!.FillAmount);
    }

    [Fact]
    public void LeavingBeforeTheRingFillsResetsItAndReenteringTakesTheFullTimeAgain()
    {
        _elevator.OnFloorCompleted(true);
        _scene.Host.StepSeconds(0.6f);
        float fill = _gunman.ProgressCircle!.FillAmount;
        Assert.InRange(fill, 0.2f, 0.5f);

        // The middle of the floor lies outside the ring. The first wait shows that leaving empties
        // the circle, the second that it does not start filling again while he is away.
        _gunman.Transform.Position = new Vector3(0f, 0.01f, 0f);
        _scene.Host.StepSeconds(0.1f);
        Assert.Equal(0f, _gunman.ProgressCircle.FillAmount);
        _scene.Host.StepSeconds(0.5f);
        Assert.Equal(0f, _gunman.ProgressCircle.FillAmount);

        _gunman.Transform.Position = StandPoint;
        // The two waits bracket the full time: no ride 0.15 seconds before it, a ride 0.1 seconds
        // after it. Had the ring kept the earlier 0.6 seconds, the ride would have begun before
        // the first check.
        float needed = _elevator.NeededTimeToActivateElevator;
        _scene.Host.StepSeconds(needed - 0.15f);
        Assert.False(_elevator.IsRiding);
        _scene.Host.StepSeconds(0.25f);
        Assert.True(_elevator.IsRiding);
    }

    [Fact]
    public void TheRideOvershootsCarriesTheGunmanUpOpensTheMajorChoiceAndHandsBack()
    {
        // Floor 0 cleared: the level advances and hands over to the elevator.
        foreach (var enemy in FloorBehaviour.EnemyBehaviours.ToArray())
            enemy.SceneObject.Destroy();
        // The enemy list is static, so it is emptied by hand, and a count of 0 leaves the floor no
        // spawns to wait for. The brute added below is then the one enemy whose death clears the
        // floor.
        FloorBehaviour.EnemyBehaviours.Clear();
        _level.GetCurrentFloor!.EnemyCount = 0;
        var killed = FloorScene.Enemy(_scene.Brute, new Vector3(3f, 0.01f, 3f));
        FloorBehaviour.EnemyBehaviours.Add(killed);
        Assert.Equal(1, _level.FloorNumberInPlay);
        killed.ApplyDamage(100_000, Vector3.Zero);
        // No frame is stepped after the kill, so the level must advance inside the ApplyDamage
        // call itself.
        Assert.Equal(1, _level.CurrentFloorNo);
        Assert.True(_elevator.CanBeActivated);
        // The gunman is still on the cleared floor until the ride is over.
        Assert.Equal(0, _level.GunmanFloorNo);
        // The gunman has not left the stand point since the start, so the ring fills without
        // moving him.
        Assert.True(_scene.Host.StepUntil(() => _elevator.IsRiding, maxFrames: 200));
        Assert.Equal(1, _level.FloorNumberInPlay);
        Assert.False(_gunman.CanMove);
        Assert.Same(_elevator.Transform, _gunman.Transform.Parent);
        Assert.True(_level.Floors[1].SceneObject.ActiveSelf);

        // The height is sampled after every frame because the overshoot exists only during the
        // ride. The 0.1 margin tells a real overshoot from rounding, and the equality after the
        // loop shows that the elevator settles back onto the floor's height.
        float target = _level.Floors[1].Transform.Position.Y, highest = 0f;
        while (_elevator.IsRiding)
        {
            _scene.Host.Step();
            highest = MathF.Max(highest, _elevator.Transform.Position.Y);
        }
        Assert.True(highest > target + 0.1f, $"out-back overshoot: highest {highest}, floor at {target}");
        Assert.Equal(target, _elevator.Transform.Position.Y, 3);
        Assert.Equal([MainUpgradeType.Major], _choice.Opened);
        Assert.Equal(1, _level.GunmanFloorNo);
        // The number in play follows the floor the gunman stands on, plus one: it stays 1 through
        // the ride and becomes 2 only with the hand-back.
        Assert.Equal(2, _level.FloorNumberInPlay);
        Assert.False(_level.Floors[0].SceneObject.ActiveSelf);
        Assert.True(_gunman.CanMove);
        Assert.Same(_level.Transform, _gunman.Transform.Parent);
        Assert.False(_elevator.CanBeActivated);
        // Half a second under his own movement shows that the new floor carries him; without
        // ground he would drop below the band.
        _scene.Host.StepSeconds(0.5f);
        Assert.InRange(_gunman.Transform.Position.Y, target - 0.05f, target + 0.2f);
    }

    [Fact]
    public void AClearedFloorBurstsIntoConfettiOverTheGunman()
    {
        var confetti = _level.ConfettiEffect;
        Assert.NotNull(confetti);
        Assert.False(confetti.IsPlaying);
        _level.GetCurrentFloor!.EnemyCount = 0;
        var last = FloorScene.Enemy(_scene.Brute, new Vector3(3f, 0.01f, 3f));
        FloorBehaviour.EnemyBehaviours.Add(last);

        last.ApplyDamage(100_000, Vector3.Zero);
        _scene.Host.StepSeconds(0.3f);

        Assert.True(confetti.ParticleCount > 50, $"{confetti.ParticleCount} particles");
        Assert.True(confetti.Transform.Position.Y > _gunman.Transform.Position.Y + 1.5f);
    }

    [Fact]
    public void TheArrowPointsTheWayFromAfarAndHidesNearTheElevator()
    {
        _gunman.Transform.Position = new Vector3(0f, 0.01f, 6f);
        _elevator.OnFloorCompleted(true);
        _scene.Host.Step();
        var arrow = _elevator.ElevatorArrow!;
        Assert.True(arrow.SceneObject.ActiveSelf);
        Assert.Same(_gunman.Transform, arrow.Parent);
        // Only the Z difference counts here, as the gunman stands at X 0. A dot product above 0.99
        // allows the arrow roughly 8 degrees of error.
        var toElevator = Vector3.Normalize(new Vector3(0f, 0f, StandPoint.Z - 6f));
        Assert.True(Vector3.Dot(arrow.Forward, toElevator) > 0.99f, $"arrow forward {arrow.Forward}");

        // The floor still counts as completed, so it is the distance of 3 units alone that hides
        // the arrow.
        _gunman.Transform.Position = StandPoint + new Vector3(0f, 0f, 3f);
        _scene.Host.Step();
        Assert.False(arrow.SceneObject.ActiveSelf);
    }
}
