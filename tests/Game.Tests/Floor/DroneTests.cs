/*
 * Follows the drone that accompanies the gunman of a level, from hidden to shown, upgraded, firing
 * and fallen. It appears when UpgradeController grants the DroneRobot upgrade, so most tests call
 * GrantDrone first. Targets come from FloorBehaviour.EnemyBehaviours, where EnemyAt lists its
 * enemies. Watch advances the scene and notes missile times in _launches, while StepSeconds on the
 * host advances it without the log.
 */
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Game.Combat;
using Quillmoor.Game.Flow;
using Quillmoor.Game.Upgrades;

namespace Quillmoor.Game.Tests.Floor;

/// <summary>The drone: shown by its upgrade, upgraded in place, its target search, its fire interval and its fall.</summary>
public sealed class DroneTests : IDisposable
{
    private readonly FloorScene _scene = new();
    private readonly LevelBehaviour _level;
    private readonly DroneBehaviour _drone;
    private readonly UpgradeController _upgrades;
    private readonly LaunchLog _log;
    private readonly List<float> _launches;

    public DroneTests()
    {
        FloorScene.Ground();
        _level = _scene.Level();
        // The drone is inactive until its upgrade, so the search has to include inactive objects
        // or it would find nothing.
        _drone = _level.SceneObject.GetComponentInChildren<DroneBehaviour>(includeInactive: true)!;
        var obj = new SceneObject("Upgrades");
        _upgrades = obj.AddComponent<UpgradeController>();
        // Passed as functions because upgrades change the fire rate while the log is in use.
        _log = new LaunchLog(_scene.Host, () => _drone.FireRateTimer, () => _drone.DroneFireRate);
        _launches = _log.Times;
    }

    public void Dispose() => _scene.Dispose();

    private PlayerBehaviour Gunman => _level.PlayerBehaviour!;

    /// <summary>
    /// The first grant shows the drone, and each further one raises the numbers of the same drone.
    /// </summary>
    private void GrantDrone(int times = 1)
    {
        for (int i = 0; i < times; i++)
            _upgrades.Upgrade(MainUpgradeType.Major, MajorUpgradeType.DroneRobot);
    }

    // A brute that stands still (it has no gunman to chase) and outlasts the gunman's own shots, listed as a live enemy.
    private EnemyBehaviour EnemyAt(Vector3 position)
    {
        var enemy = FloorScene.Enemy(_scene.Brute, position);
        enemy.MaxHp = 100_000;
        enemy.CurrentHp = 100_000;
        FloorBehaviour.EnemyBehaviours.Add(enemy);
        return enemy;
    }

    private void Watch(float seconds) => _log.Watch(seconds);

    [Fact]
    public void TheDroneStaysHiddenUntilItsUpgradeAndThenHoversAtTheGunmansShoulder()
    {
        _scene.Host.StepSeconds(0.5f);
        Assert.False(_drone.SceneObject.ActiveSelf);
        // Another major upgrade must leave the drone hidden, so it has to react to its own type.
        _upgrades.Upgrade(MainUpgradeType.Major, MajorUpgradeType.FogBomb);
        Assert.False(_drone.SceneObject.ActiveSelf);
        GrantDrone();
        Assert.True(_drone.IsShown);
        Assert.True(_drone.SceneObject.ActiveSelf);
        Gunman.Transform.Position += new Vector3(3f, 0f, 0f);
        _scene.Host.StepSeconds(2f);
        Assert.True(Vector3.Distance(_drone.Transform.Position, _drone.FollowPlayerTarget!.Position) < 0.05f);
        Assert.True(_drone.Transform.Position.Y > Gunman.Transform.Position.Y + 2f, "it flies above his head");
    }

    /// <summary>
    /// With n grants the damage is 10n up to 100, the range 10 + 2(n - 1) up to 20, and the
    /// interval 2 - 0.1(n - 1) down to 0.5. Six grants give 60, 20 and 1.5; at sixteen the interval
    /// reaches its floor, and 25 change nothing more.
    /// </summary>
    [Theory]
    [InlineData(1, 10, 10f, 2f)]
    [InlineData(2, 20, 12f, 1.9f)]
    [InlineData(6, 60, 20f, 1.5f)]
    [InlineData(10, 100, 20f, 1.1f)]
    [InlineData(16, 100, 20f, 0.5f)]
    [InlineData(25, 100, 20f, 0.5f)]
    public void FurtherDroneUpgradesRaiseItsNumbersUpToTheirCaps(int upgrades, int damage, float range, float fireRate)
    {
        GrantDrone(upgrades);
        Assert.Equal(damage, _drone.DroneDamage);
        Assert.Equal(range, _drone.DroneRange, 4);
        Assert.Equal(fireRate, _drone.DroneFireRate, 4);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.01f, false)]
    public void AnEnemyExactlyAtTheDronesRangeIsATarget(float beyond, bool found)
    {
        GrantDrone();
        // One grant gives a range of 10. The enemy is offset along Z alone, so its distance is
        // exactly 10 or 10.01, and the limit itself still counts as in range.
        var far = EnemyAt(_drone.Transform.Position + new Vector3(0f, 0f, -(10f + beyond)));
        Assert.Equal(found, _drone.TargetInRange(far.Transform.Position));
        Assert.Equal(found ? far : null, _drone.GetClosestEnemy());
        // No step has run since the enemy was placed, so the target was set by the search itself
        // and not by an update.
        Assert.Equal(found ? far : null, _drone.TargetedEnemy);
    }

    [Fact]
    public void TheNearestEnemyInRangeIsTargetedAndTwoDeathsInOneIntervalFireOneMissile()
    {
        var at = Gunman.Transform.Position + new Vector3(0f, 0f, 6f);
        var first = EnemyAt(at);
        var second = EnemyAt(at + new Vector3(2f, 0f, 0f));
        // 3.5 units from the gunman against 6 and about 6.3 for the others. It is listed last, so
        // taking the first enemy in range would fail the test.
        var nearest = EnemyAt(at + new Vector3(0f, 0f, -2.5f));
        GrantDrone();
        Watch(0.1f);
        Assert.Same(nearest, _drone.TargetedEnemy);
        first.CurrentHp = 0;
        Watch(0.3f);
        second.CurrentHp = 0;
        // The deaths come at 0.1 and 0.4 seconds and this ends at 1.8, still inside the two-second
        // interval, so losing enemies must not bring a missile forward.
        Watch(1.4f);
        Assert.Single(_launches);
        // The next one leaves with the first search after the interval.
        Watch(0.8f);
        Assert.Equal(2, _launches.Count);
        // The drone looks for enemies every EnemyCheckTime, so a launch can come up to one search
        // later than the interval, plus a little for the step size.
        Assert.InRange(_launches[1] - _launches[0], 2f, 2f + _drone.EnemyCheckTime + 0.05f);
        Assert.True(nearest.CurrentHp < nearest.MaxHp, "the missiles hit");
    }

    [Fact]
    public void WhenTheGunmanDiesTheDroneFallsBesideHimAndStopsFiring()
    {
        GrantDrone();
        _scene.Host.StepSeconds(1f);
        Gunman.CurrentHp = 0;
        // Placed after the death and four units away, well within the range of 10, so the drone
        // would fire at it if the gunman were alive.
        EnemyAt(_drone.Transform.Position + new Vector3(0f, 0f, -4f));
        Watch(3f);
        Assert.True(_drone.IsFallen);
        Assert.Empty(_launches);
        var offset = _drone.Transform.Position - Gunman.Transform.Position;
        // Same height as the gunman's own position, so the drone has come down from above his head
        // to his feet.
        Assert.Equal(0f, offset.Y, 3);
        Assert.InRange(offset.X, 0.2f, 0.5f);
        Assert.InRange(offset.Z, 0.2f, 0.5f);
        Assert.Null(_drone.TargetedEnemy);
    }
}
