/*
 * Checks how the floor balance is read, from the shipped file through Load and from handwritten
 * JSON through Parse. A bad value never stops the reading: it becomes an entry in Errors and a
 * logged error, and the built-in value stays. The test host is created first, because the logged
 * errors are counted there.
 */
using Quillmoor.Engine.Testing;
using Quillmoor.Game.Content;

namespace Quillmoor.Game.Tests.Floor;

/// <summary>The floor data file: bad fields are named in one logged error each and keep their built-in values.</summary>
public sealed class FloorBalanceTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TheShippedFileIsValid()
    {
        var balance = FloorBalance.Load();
        Assert.True(balance.IsValid, string.Join("\n", balance.Errors));
        // The order matters as well as the names, since the checks below pick the Brute and the
        // Shooter by index.
        Assert.Equal(["Brute", "Shooter", "Runner", "Heavy"], balance.Enemies.Select(e => e.Name));
        Assert.True(balance.Enemies[0].Melee);
        Assert.False(balance.Enemies[1].Melee);
        // Every kind is told apart by its figure alone.
        Assert.Equal(balance.Enemies.Count, balance.Enemies.Select(e => (e.Size, e.Bulk)).Distinct().Count());
    }

    [Fact]
    public void ShootersOutrangeTheStartingGunsSoStandingStillIsNoDefence()
    {
        var balance = FloorBalance.Load();
        var combat = CombatBalance.Load();
        // Takes the longest range among the starting weapons; every enemy that is not melee must
        // beat it strictly, as an equal range would still let a standing gunman answer each shot.
        float reach = combat.Weapons.Where(w => balance.StartWeapons.Contains(w.Name)).Max(w => w.Data.Range);
        Assert.All(balance.Enemies.Where(e => !e.Melee), e => Assert.True(e.Weapon.Range > reach, e.Name));
    }

    [Fact]
    public void BadFieldsAreLoggedByNameAndKeepTheirDefaultsWhileABrokenEnemyIsLeftOut()
    {
        // Bad values sit beside good ones in the same section: a negative health next to a valid
        // rotateSpeed, a drop chance of 1.5 next to one of 0.05. This shows that only the bad
        // field falls back and not its whole section.
        const string Json = """
        {
          "gunman": { "maxHp": -3, "movementSpeed": "fast", "rotateSpeed": 700, "enemyCheckTime": 3, "startWeapons": [] },
          "enemies": [
            { "name": "Brute", "attack": "melee", "enemyLevel": 1, "maxHp": 70, "movementSpeed": 3, "size": 1.2, "bulk": 1.3,
              "weapon": { "range": 2, "damage": 10, "fireRate": 1, "reloadTime": 1, "magazineSize": 100 } },
            { "name": "Ghost", "attack": "haunt", "enemyLevel": 1, "maxHp": 70, "movementSpeed": 3, "size": 1, "bulk": 1,
              "weapon": { "range": 2, "damage": 10, "fireRate": 1, "reloadTime": 1, "magazineSize": 100 } }
          ],
          "boss": { "maxHp": 0, "movementSpeed": 2, "size": 1.6, "bulk": 1.4, "fireRate": 2, "range": 9, "damage": 12 },
          "floors": { "count": 2, "height": 9, "roomHalfWidth": 9, "roomHalfDepth": 8, "enemyCount": 5, "spawnTime": 2,
                      "maxOrbDropCount": 2, "orbDropChance": 1.5, "maxFirstAidDropCount": 2, "firstAidDropChance": 0.05, "colour": 3 },
          "elevator": { "neededTimeToActivateElevator": 1.5, "movementDuration": 0 }
        }
        """;
        var balance = FloorBalance.Parse(Json, "floor.json");
        Assert.Equal(150, balance.GunmanMaxHp);
        Assert.Equal(5.5f, balance.GunmanMovementSpeed);
        Assert.Equal(700f, balance.GunmanRotateSpeed);
        Assert.Equal(["Pistol"], balance.StartWeapons);
        // An unknown attack has no default to fall back on, so the whole Ghost entry is dropped.
        Assert.Equal(["Brute"], balance.Enemies.Select(e => e.Name));
        Assert.Equal(0.05f, balance.OrbDropChance);
        Assert.Equal(2.5f, balance.MovementDuration);
        // The boss mixes both sources: 600 is the built-in health in place of the 0, while range 9
        // and damage 12 come from the file.
        Assert.Equal((600, 9f, 12), (balance.Boss.MaxHp, balance.Boss.Range, balance.Boss.Damage));
        // Each error starts with the file name and the field's path; the index in enemies[1] is
        // the entry's place in the file.
        foreach (var field in (string[])["gunman.maxHp", "gunman.movementSpeed", "gunman.startWeapons", "enemies[1].attack", "boss.maxHp", "floors.orbDropChance", "elevator.movementDuration"])
            Assert.Contains(balance.Errors, e => e.StartsWith("floor.json: " + field, StringComparison.Ordinal));
        Assert.Equal(balance.Errors.Count, _host.Errors.Count());
        // The unknown field is looked for among all log lines, so this check does not settle its
        // severity.
        Assert.Contains(_host.LogLines, l => l.Message.Contains("floors.colour is not a known field", StringComparison.Ordinal));
    }

    [Fact]
    public void AFileThatIsNotAnObjectGivesTheBuiltInNumbers()
    {
        // The text is valid JSON but an array at the top, so no field can be read: the result is
        // marked invalid yet still holds a usable set of two enemies and two floors.
        var balance = FloorBalance.Parse("[1, 2]", "floor.json");
        Assert.False(balance.IsValid);
        Assert.Equal(2, balance.Enemies.Count);
        Assert.Equal(2, balance.FloorCount);
    }
}
