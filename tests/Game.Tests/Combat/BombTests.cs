/*
 * Tests the gunman's bomb launchers, from the level stored in PlayerData to the hit areas left on
 * the ground. FloorScene supplies the world and the prefabs; a test sets a level, fetches a
 * launcher by its type and steps the host through the ticks and the flight. Outcomes are read from
 * the launcher's timer and from the object pools, because a volley hands nothing back to the test.
 */
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Game.Combat;
using Quillmoor.Game.Data;
using Quillmoor.Game.Helpers;
using Quillmoor.Game.Tests.Floor;
using Quillmoor.Game.Upgrades;

namespace Quillmoor.Game.Tests.Combat;

/// <summary>The gunman's bomb launchers: readiness, cooldowns, how many bombs a volley throws and where they land.</summary>
public sealed class BombTests : IDisposable
{
    private readonly FloorScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Single also fails if the gunman carries no launcher of this type, or two.
    /// </summary>
    private static BombBase Launcher(PlayerBehaviour gunman, MajorUpgradeType type) => gunman.Bombs.Single(b => b.BombType == type);

    /// <summary>
    /// Pools keep used objects for the next throw, so an area counts only if its object is active
    /// and the area itself is still in effect.
    /// </summary>
    private List<HitAreaBase> ActiveAreas(string kind)
    {
        var pool = ObjectPooling.Instance!.GetPool(_scene.Combat.Bombs[kind].Area)!;
        return pool.AllObjects.Where(o => o.ActiveSelf).Select(o => o.GetComponent<HitAreaBase>()!).Where(a => a.IsActive).ToList();
    }

    /// <summary>
    /// The gunman is built unarmed, so that bombs are the only weapon at work, and gets one step
    /// before its input is enabled.
    /// </summary>
    private PlayerBehaviour ReadyGunman(Vector3 at)
    {
        var gunman = _scene.Gunman(at, armed: false);
        _scene.Host.Step();
        gunman.EnableInput();
        return gunman;
    }

    /// <summary>
    /// The rows fit a cooldown of 2 − 0.1 × level and a range of 2 + 0.06 × level, both held from
    /// level 10 on: level 4 gives 1.6 and 2.24, and level 30 the same as level 10. The stun bomb
    /// leaves no lasting area, so its duration is 0.
    /// </summary>
    [Theory]
    [InlineData(MajorUpgradeType.FogBomb, 1, 1.9f, 2.06f, 3.25f)]
    [InlineData(MajorUpgradeType.FogBomb, 10, 1f, 2.6f, 5f)]
    [InlineData(MajorUpgradeType.StunBomb, 10, 1f, 2.6f, 0f)]
    [InlineData(MajorUpgradeType.StickyBomb, 4, 1.6f, 2.24f, 4f)]
    [InlineData(MajorUpgradeType.MolotovBomb, 30, 1f, 2.6f, 5f)]
    public void CooldownRadiusAndDurationFollowTheLevel(MajorUpgradeType type, int level, float cooldown, float range, float duration)
    {
        var gunman = _scene.Gunman(Vector3.Zero, armed: false);
        PlayerData.MajorUpgrades[type] = level;
        var launcher = Launcher(gunman, type);
        Assert.Equal(cooldown, launcher.GetCooldown(), 4);
        Assert.Equal(range, launcher.GetAffectRange(), 4);
        Assert.Equal(duration, launcher.GetHitAreaDuration(), 4);
    }

    /// <summary>
    /// Level 0 leaves the upgrade unset, so nothing may start. If the first volley came at 0.4 s,
    /// level 1 would fire again at 2.4 s, and level 10 at 1.6, 2.8 and 4.0 s, within the 4.1 s
    /// watched.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 2)]
    [InlineData(10, 4)]
    public void AVolleyStartsOnlyOnceTheBombIsTakenAndThenWhenItsCooldownHasPassed(int level, int volleys)
    {
        FloorScene.Ground();
        if (level > 0)
            PlayerData.MajorUpgrades[MajorUpgradeType.MolotovBomb] = level;
        var launcher = Launcher(ReadyGunman(new Vector3(0f, 0.01f, 0f)), MajorUpgradeType.MolotovBomb);

        // Ticks come every 0.4 s (four launchers, 0.1 s apart): cooldowns of 1.9 s and 1 s are met at the fifth and
        // third tick after a volley.
        var starts = new List<float>();
        float lastTimer = launcher.ReloadTimer;
        while (Time.GameTime < 4.1f)
        {
            _scene.Host.Step();
            // A changed timer is the sign that a volley began. It holds the game time at which the
            // cooldown ends, so timer minus now must equal the full cooldown.
            if (launcher.ReloadTimer != lastTimer)
            {
                starts.Add(Time.GameTime);
                Assert.Equal(launcher.GetCooldown(), launcher.ReloadTimer - Time.GameTime, 3);
                lastTimer = launcher.ReloadTimer;
            }
        }
        Assert.Equal(volleys, starts.Count);
        // A volley waits for the next tick after its cooldown, so it may come up to 0.4 s late;
        // the extra 0.01 covers the frame length.
        for (int i = 1; i < starts.Count; i++)
            Assert.InRange(starts[i] - starts[i - 1], launcher.GetCooldown(), launcher.GetCooldown() + 0.41f);
        Assert.Empty(_scene.Host.Errors);
    }

    [Fact]
    public void TakingTheUpgradeMakesTheLauncherFireAtItsNextTick()
    {
        FloorScene.Ground();
        var upgrades = new SceneObject("Upgrades").AddComponent<UpgradeController>();
        var launcher = Launcher(ReadyGunman(new Vector3(0f, 0.01f, 0f)), MajorUpgradeType.StickyBomb);
        _scene.Host.StepSeconds(2f);
        Assert.False(launcher.IsUsable);
        Assert.Empty(ActiveAreas("Sticky"));

        upgrades.Upgrade(MainUpgradeType.Major, MajorUpgradeType.StickyBomb);
        // The launcher is ready at once, since no volley has yet started a cooldown.
        Assert.True(launcher.IsUsable);
        // 0.4 s covers a full round of the four launchers' ticks, then comes the flight, with 0.05
        // s to spare.
        _scene.Host.StepSeconds(0.4f + BombBase.FlightDuration + 0.05f);
        Assert.Single(ActiveAreas("Sticky"));
        Assert.False(launcher.IsUsable);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(4, 4)]
    [InlineData(7, 4)]
    public void AScatteredVolleyThrowsOneBombPerLevelUpToFourEvenlyAroundTheGunman(int level, int bombs)
    {
        FloorScene.Ground();
        PlayerData.MajorUpgrades[MajorUpgradeType.MolotovBomb] = level;
        // The gunman stands away from the origin, so a launcher that scattered its bombs around
        // the origin would fail the distance check.
        var gunman = ReadyGunman(new Vector3(3f, 0.01f, -2f));
        var launcher = Launcher(gunman, MajorUpgradeType.MolotovBomb);
        // The bombs of a volley leave one interval apart, so the wait includes the three intervals
        // before a fourth bomb.
        _scene.Host.StepSeconds(0.4f + 3 * launcher.ShootInterval + BombBase.FlightDuration + 0.05f);

        var areas = ActiveAreas("Molotov");
        Assert.Equal(bombs, areas.Count);
        var centre = gunman.Transform.Position;
        var angles = new List<float>();
        foreach (var area in areas)
        {
            var offset = area.Transform.Position - centre;
            Assert.Equal(0f, area.Transform.Position.Y, 3);
            Assert.Equal(BombBase.ThrowDistance, new Vector2(offset.X, offset.Z).Length(), 2);
            Assert.Equal(launcher.GetAffectRange(), area.Trigger!.Radius, 4);
            // The cap of four limits the number of bombs only; at level 7 each area still carries
            // level 7.
            Assert.Equal(level, area.UpgradeLevel);
            angles.Add(MathF.Atan2(offset.X, offset.Z) * 180f / MathF.PI);
        }
        angles.Sort();
        // Four bombs must lie 90° apart. The gap from the last angle round to the first needs no
        // check, as the others fix it, and a single bomb has no gap to test.
        for (int i = 1; i < angles.Count; i++)
            Assert.Equal(360f / bombs, angles[i] - angles[i - 1], 1);
        // The bombs and their bursts went back to their pools or are still playing; nothing is left in the air.
        Assert.All(ObjectPooling.Instance!.GetPool(_scene.Combat.Bombs["Molotov"].Bomb)!.AllObjects, b => Assert.False(b.ActiveSelf));
    }

    [Fact]
    public void AnAimedBombLandsOnTheNearestEnemyWithinFiveUnits()
    {
        FloorScene.Ground();
        PlayerData.MajorUpgrades[MajorUpgradeType.FogBomb] = 3;
        var near = FloorScene.Enemy(_scene.Brute, new Vector3(0f, 0.01f, -3f));
        // This second enemy is also within five units, so the launcher has to choose the nearer
        // one and not just any in reach.
        FloorScene.Enemy(_scene.Brute, new Vector3(4.2f, 0.01f, 0f));
        ReadyGunman(new Vector3(0f, 0.01f, 0f));
        _scene.Host.StepSeconds(0.4f + BombBase.FlightDuration + 0.05f);

        var area = Assert.Single(ActiveAreas("Fog"));
        Assert.Equal(near.Transform.Position.X, area.Transform.Position.X, 2);
        Assert.Equal(near.Transform.Position.Z, area.Transform.Position.Z, 2);
        Assert.Contains(near, area.InRangeEnemyBehaviours);
    }

    [Theory]
    [InlineData(MajorUpgradeType.StunBomb, "Stun")]
    [InlineData(MajorUpgradeType.StickyBomb, "Sticky")]
    public void AVolleyWithNowhereToLandThrowsNothingButStillCoolsDown(MajorUpgradeType type, string kind)
    {
        // A small platform: no enemy within five units for the aimed stun, no ground on the circle for the sticky.
        FloorScene.Wall(new Vector3(0f, -0.5f, 0f), new Vector3(2f, 1f, 2f));
        // Without movement the enemy stays six units away and cannot walk into the aiming range
        // during the test.
        FloorScene.Enemy(_scene.Brute, new Vector3(0f, 0.01f, -6f)).MovementSpeed = 0f;
        PlayerData.MajorUpgrades[type] = 1;
        var launcher = Launcher(ReadyGunman(new Vector3(0f, 0.01f, 0f)), type);
        // 1.2 s is enough for a tick and a volley, yet shorter than the 1.9 s cooldown at level 1,
        // so the timer must still lie ahead.
        _scene.Host.StepSeconds(1.2f);

        Assert.True(launcher.ReloadTimer > Time.GameTime);
        Assert.False(launcher.IsVolleyRunning);
        Assert.Empty(ActiveAreas(kind));
        Assert.All(ObjectPooling.Instance!.GetPool(_scene.Combat.Bombs[kind].Bomb)!.AllObjects, b => Assert.False(b.ActiveSelf));
    }
}
