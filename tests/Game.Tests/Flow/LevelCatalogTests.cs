/*
 * Checks level data from two sides: the shipped catalogue must satisfy the game's design rules,
 * and hand-written JSON must survive parsing with the right mix of errors and defaults. Load
 * supplies the first, Parse the second, and both hand back a catalogue with Levels and Errors.
 * Each test opens a TestHost first, and some parsing tests also read its log, because some
 * complaints are looked up there and others in the catalogue's own list.
 */
using Quillmoor.Engine.Testing;
using Quillmoor.Game.Content;
using Quillmoor.Game.Flow;

namespace Quillmoor.Game.Tests.Flow;

public sealed class LevelCatalogTests
{
    [Fact]
    public void TheShippedLevelsMixDirectionsWithTwoToFiveFloorsGrowHarderAndMeetABossEveryFewLevels()
    {
        using var host = new TestHost();
        var catalog = LevelCatalog.Load();

        Assert.True(catalog.IsValid, string.Join("\n", catalog.Errors));
        Assert.True(catalog.Levels.Count >= 20);
        Assert.Contains(catalog.Levels, l => l.ProgressType == LevelProgressType.UP);
        Assert.Contains(catalog.Levels, l => l.ProgressType == LevelProgressType.DOWN);
        Assert.All(catalog.Levels, l => Assert.InRange(l.Floors.Count, 2, 5));
        // Crowds grow level by level without a step back worth feeling.
        var crowd = catalog.Levels.Select(l => l.Floors.Where(f => !f.Boss).Average(f => f.EnemyCount)).ToList();
        // Each entry averages the ordinary floors of one level, and a drop of up to half an enemy
        // is tolerated: 4.0 may be followed by 3.5 but not by 3.4. A level with nothing but boss
        // floors would make Average throw.
        for (int i = 1; i < crowd.Count; i++)
            Assert.True(crowd[i] >= crowd[i - 1] - 0.5, $"level {i + 1} is much lighter than level {i}");
        Assert.True(crowd[^1] > crowd[0] + 3);
        // A boss ends a level (on the top floor going up, on the bottom floor going down), never more than three levels apart.
        var bossLevels = catalog.Levels.Where(l => l.Floors.Any(f => f.Boss)).ToList();
        // Floors are stored bottom to top whatever the direction, so the last floor reached is the
        // final entry going up and entry 0 going down.
        Assert.All(bossLevels, l => Assert.True((l.ProgressType == LevelProgressType.UP ? l.Floors[^1] : l.Floors[0]).Boss, l.Name));
        int since = 0;
        foreach (var level in catalog.Levels)
        {
            // Counts levels since the last boss. Bosses on levels 3 and 6 give 1, 2, 0, 1, 2, 0,
            // which passes; a count of 3 fails.
            since = level.Floors.Any(f => f.Boss) ? 0 : since + 1;
            Assert.True(since < 3, $"{level.Name} is the third level in a row without a boss");
        }
    }

    /// <summary>
    /// A boss floor holds one enemy whatever count is given, and a differing count is logged as
    /// well. A boss value of the wrong type reads as false, so the count of 4 then stands.
    /// </summary>
    [Theory]
    [InlineData("{ \"boss\": true }", true, 1, null)]
    [InlineData("{ \"boss\": true, \"enemyCount\": 1 }", true, 1, null)]
    [InlineData("{ \"boss\": true, \"enemyCount\": 4 }", true, 1, "floors[0].enemyCount must be 1 on a boss floor")]
    [InlineData("{ \"boss\": false, \"enemyCount\": 4 }", false, 4, null)]
    [InlineData("{ \"boss\": \"yes\", \"enemyCount\": 4 }", false, 4, "floors[0].boss must be true or false")]
    public void ABossFloorHasTheBossAsItsOneEnemy(string floor, bool boss, int enemyCount, string? error)
    {
        using var host = new TestHost();
        var json = "{ \"levels\": [ { \"name\": \"L\", \"progressType\": \"UP\", \"floors\": [ " + floor + " ] } ] }";

        var parsed = LevelCatalog.Parse(json, "levels.json").Levels[0].Floors[0];

        Assert.Equal((boss, enemyCount), (parsed.Boss, parsed.EnemyCount));
        if (error is null)
            Assert.Empty(host.Errors);
        else
            Assert.Contains(host.Errors, e => e.Contains(error, StringComparison.Ordinal));
    }

    [Fact]
    public void BrokenLevelsAreLoggedAndLeftOutAndBrokenFloorFieldsKeepTheirDefaults()
    {
        using var host = new TestHost();
        const string Json = """
        {
          "levels": [
            { "name": "Good", "progressType": "DOWN", "floors": [ { "enemyCount": 4, "spawnTime": 1.5, "weapon": "Uzi" }, { "enemyCount": 2 } ] },
            { "name": "../Escape", "progressType": "UP", "floors": [ { "enemyCount": 1 } ] },
            { "name": "Sideways", "progressType": "LEFT", "floors": [ { "enemyCount": 1 } ] },
            { "name": "Good", "progressType": "UP", "floors": [ { "enemyCount": 1 } ] },
            { "name": "Empty", "progressType": "UP", "floors": [] },
            { "name": "Odd", "progressType": "UP", "floors": [ { "enemyCount": -3, "spawnTime": "soon", "colour": 1, "weapon": 7 } ] }
          ]
        }
        """;

        var catalog = LevelCatalog.Parse(Json, "levels.json");

        Assert.Equal(["Good", "Odd"], catalog.Names());
        // Error paths use the position in the source, not in the result: Odd is levels[5] in
        // messages but Levels[1] here, as the four entries between were dropped.
        var good = catalog.Levels[0];
        Assert.Equal(LevelProgressType.DOWN, good.ProgressType);
        Assert.Equal([4, 2], good.Floors.Select(f => f.EnemyCount));
        Assert.Equal(1.5f, good.Floors[0].SpawnTime);
        Assert.Equal(["Uzi", ""], good.Floors.Select(f => f.Weapon));
        Assert.Contains(catalog.Errors, e => e.Contains("levels[1].name", StringComparison.Ordinal));
        Assert.Contains(catalog.Errors, e => e.Contains("levels[2].progressType", StringComparison.Ordinal));
        Assert.Contains(catalog.Errors, e => e.Contains("levels[3].name 'Good' is used", StringComparison.Ordinal));
        Assert.Contains(catalog.Errors, e => e.Contains("levels[4].floors", StringComparison.Ordinal));
        // The unknown key is looked for among all log lines, so this check does not require it to
        // count as an error.
        Assert.Contains(host.LogLines, l => l.Message.Contains("levels[5].floors[0].colour", StringComparison.Ordinal));
        // A broken field of a floor is logged and keeps its default; the level stays.
        Assert.Equal(3, catalog.Levels[1].Floors[0].EnemyCount);
        Assert.Equal(2f, catalog.Levels[1].Floors[0].SpawnTime);
        Assert.Equal("", catalog.Levels[1].Floors[0].Weapon);
        Assert.Contains(catalog.Errors, e => e.Contains("levels[5].floors[0].weapon", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"levels\": [ { \"name\": \"\" } ] }")]
    public void AFileWithoutAUsableLevelFallsBackToOneBuiltInLevel(string json)
    {
        using var host = new TestHost();
        var catalog = LevelCatalog.Parse(json, "levels.json");

        // Levels is filled even on failure, so IsValid is what tells the fallback from real
        // content.
        Assert.False(catalog.IsValid);
        Assert.Single(catalog.Levels);
        Assert.InRange(catalog.Levels[0].Floors.Count, 1, LevelCatalog.MaxFloors);
    }
}
