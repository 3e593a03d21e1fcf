/*
 * Checks how PlayerStats.Initialize fills the player's stats from the preferences store. Tests put
 * entries into the store through Prefs, call Initialize, then compare the PlayerData properties,
 * the dirty flags and the errors the host collected. Order matters: entries must be stored before
 * Initialize, since until then the properties show only defaults. Restart swaps the host while
 * keeping the device folder, which proves that values really reached the disk. A stored value that
 * cannot be read leaves the default in memory and stays in the store until its own stat changes
 * and is flushed.
 */
using Quillmoor.Engine;
using Quillmoor.Engine.Storage;
using Quillmoor.Engine.Testing;
using Quillmoor.Game.Data;
using Quillmoor.Game.Upgrades;

namespace Quillmoor.Game.Tests.Data;

/// <summary>Loading the player's stats from the preferences store: fresh devices, stored values, bad stored values.</summary>
public sealed class PlayerDataLoadTests : IDisposable
{
    private readonly Device _device = new();
    private TestHost _host;

    public PlayerDataLoadTests() => _host = _device.Start();

    public void Dispose()
    {
        _host.Dispose();
        _device.Dispose();
    }

    /// <summary>
    /// Closes the current host before opening another on the same folder, and stores the new one in
    /// the field so that Dispose closes the right host. Stats are not loaded here; a test that
    /// wants them calls Initialize again.
    /// </summary>
    private void Restart()
    {
        _host.Dispose();
        _host = _device.Start();
    }

    [Fact]
    public void AFreshDeviceGetsEveryDefaultWrittenAtOnce()
    {
        // No flush follows, so whatever the next host finds in the store was written by this call
        // alone.
        PlayerStats.Initialize(PlayerData.Stats);

        Assert.Equal(1, PlayerData.PlayerLevel);
        Assert.Equal(0, PlayerData.CurrencyAmount);
        Assert.Equal(-1, PlayerData.LeaderboardLeagueIndex);
        Assert.Equal(1, PlayerData.LeaderboardPosition);
        Assert.True(PlayerData.Vibration);
        Assert.True(PlayerData.SoundEnabled);
        Assert.False(PlayerData.FirstLevelCompleted);
        Assert.Equal(0, PlayerData.NextWeaponIndex);
        Assert.Equal([0, 0], PlayerData.CurrentWeapons);
        Assert.Empty(PlayerData.MinorUpgrades);

        // Written before a single frame ran, and durable: a new host on the same folder reads them.
        Restart();
        var store = EngineHost.Current.Prefs;
        // Fallbacks here differ from the expected defaults, -99 against 0 and true against false,
        // so a missing entry would fail the test.
        Assert.Equal(0, store.GetInt("CurrencyAmount", -99));
        Assert.Equal(1, store.GetInt("PlayerLevel"));
        Assert.False(store.GetBool("FirstLevelCompleted", true));
        Assert.True(store.GetBool("Vibration"));
        Assert.True(store.GetBool("SoundEnabled"));
        // The stored key is LeaderboardLeagueTypeIndex, although the property is called
        // LeaderboardLeagueIndex.
        Assert.Equal(-1, store.GetInt("LeaderboardLeagueTypeIndex"));
        Assert.Equal(1, store.GetInt("LeaderboardPosition"));
        Assert.Equal("{\"_keys\":[],\"_values\":[]}", store.GetString("MinorUpgrades"));
        Assert.Equal("{\"_keys\":[],\"_values\":[]}", store.GetString("MajorUpgrades"));
        Assert.Equal("{\"_list\":[0,0]}", store.GetString("CurrentWeapons"));
        Assert.Equal(0, store.GetInt("NextWeaponIndex", -99));
        // Entries keep a type of their own in the store: a flag is a Bool, while a container is
        // stored as text.
        Assert.Equal(PreferenceType.Bool, store.GetEntryType("Vibration"));
        Assert.Equal(PreferenceType.String, store.GetEntryType("CurrentWeapons"));
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void StoredValuesReplaceTheDefaults()
    {
        Prefs.SetInt("CurrencyAmount", 250);
        Prefs.SetBool("SoundEnabled", false);
        // Keys and values pair up by position: key 10, DroneRobot, gets 1 and key 1, HeavyBullets,
        // gets 2.
        Prefs.SetString("MajorUpgrades", "{\"_keys\":[10,1],\"_values\":[1,2]}");
        Prefs.SetString("CurrentWeapons", "{\"_list\":[4,2]}");

        PlayerStats.Initialize(PlayerData.Stats);

        Assert.Equal(250, PlayerData.CurrencyAmount);
        Assert.False(PlayerData.SoundEnabled);
        Assert.Equal(1, PlayerData.MajorUpgrades[MajorUpgradeType.DroneRobot]);
        Assert.Equal(2, PlayerData.MajorUpgrades[MajorUpgradeType.HeavyBullets]);
        Assert.Equal([4, 2], PlayerData.CurrentWeapons);
        // PlayerLevel has no stored entry, so it keeps its default beside the loaded stats.
        Assert.Equal(1, PlayerData.PlayerLevel);
        // Loading must not mark a stat dirty, or the next flush would treat loaded values as
        // changes.
        Assert.All(PlayerData.Stats.Values, stat => Assert.False(stat.IsDirty));
    }

    [Fact]
    public void AStoredValueOutsideTheBoundsLoadsAsItIsAndIsClampedOnlyWhenNextSet()
    {
        // Both values break the bounds: the level's minimum is 1 and the weapon index is capped at
        // 100.
        Prefs.SetInt("PlayerLevel", 0);
        Prefs.SetInt("NextWeaponIndex", 500);
        PlayerStats.Initialize(PlayerData.Stats);

        Assert.Equal(0, PlayerData.PlayerLevel);
        Assert.Equal(500, PlayerData.NextWeaponIndex);

        // Setting 0 clamps to 1, which differs from the loaded 0, so it counts as a change even
        // though the caller passed the current value.
        PlayerData.PlayerLevel = 0;
        Assert.Equal(1, PlayerData.PlayerLevel);
        Assert.True(PlayerData.Stats["PlayerLevel"].IsDirty);
    }

    [Fact]
    public void ABareStoredArrayLoadsAsTheWeaponList()
    {
        // The list normally sits inside an object under _list; a plain JSON array is read as well.
        Prefs.SetString("CurrentWeapons", "[3,1]");
        PlayerStats.Initialize(PlayerData.Stats);

        Assert.Equal([3, 1], PlayerData.CurrentWeapons);
        // Gives the save timer its first run. The stat is clean, so the bare array is not
        // rewritten in the usual form.
        _host.StepFrames(2);
        Assert.Equal("[3,1]", Prefs.GetString("CurrentWeapons"));

        // One changed element makes the flush write the whole list, now in the wrapped form.
        PlayerData.CurrentWeapons[0] = 5;
        PlayerStats.SaveDirtyStats();
        Assert.Equal("{\"_list\":[5,1]}", Prefs.GetString("CurrentWeapons"));
    }

    /// <summary>
    /// The rows cover cut-off JSON, text that is no JSON, the wrong outer shape, two keys with only
    /// one value, a key or element that is not a number, and values given as an object.
    /// </summary>
    [Theory]
    [InlineData("MinorUpgrades", "{\"_keys\":[2,")]
    [InlineData("MinorUpgrades", "not json at all")]
    [InlineData("MinorUpgrades", "[2,3]")]
    [InlineData("MinorUpgrades", "{\"_keys\":[2,5],\"_values\":[3]}")]
    [InlineData("MinorUpgrades", "{\"_keys\":[\"Damage?\"],\"_values\":[3]}")]
    [InlineData("MajorUpgrades", "{\"_keys\":[1],\"_values\":{}}")]
    [InlineData("CurrentWeapons", "[1,")]
    [InlineData("CurrentWeapons", "{\"_list\":[\"x\",2]}")]
    [InlineData("CurrentWeapons", "42")]
    public void AStoredContainerTextThatCannotBeReadKeepsTheDefaultAndIsNotOverwritten(string key, string stored)
    {
        Prefs.SetString(key, stored);
        // A readable entry beside the bad one shows that one failure does not stop the other stats
        // from loading.
        Prefs.SetInt("CurrencyAmount", 30);

        PlayerStats.Initialize(PlayerData.Stats);

        Assert.Contains(_host.Errors, e => e.Contains("'" + key + "'", StringComparison.Ordinal));
        Assert.Equal(30, PlayerData.CurrencyAmount);
        Assert.Empty(PlayerData.MinorUpgrades);
        Assert.Empty(PlayerData.MajorUpgrades);
        Assert.Equal([0, 0], PlayerData.CurrentWeapons);

        // Flushes of other stats leave the unreadable text where it is ...
        PlayerData.CurrencyAmount = 31;
        // 16 seconds takes in both the first save and the 15-second one. Quit is then called
        // directly, as no FlushForwarder is installed here.
        _host.StepSeconds(16f);
        PlayerStats.OnAppQuit();
        Assert.Equal(stored, Prefs.GetString(key));
        Assert.Equal(31, Prefs.GetInt("CurrencyAmount"));

        // ... until the stat itself changes and is saved.
        var stat = (StringStat)PlayerData.Stats[key];
        // Changes only the container under test, since a change to another one would leave the
        // unreadable text in place.
        if (key == "CurrentWeapons")
            PlayerData.CurrentWeapons[1] = 9;
        else if (key == "MinorUpgrades")
            PlayerData.MinorUpgrades[MinorUpgradeType.Health] = 1;
        else
            PlayerData.MajorUpgrades[MajorUpgradeType.FogBomb] = 1;
        PlayerStats.SaveDirtyStats();
        // Comparing with the stat's own text serves both the list and the dictionary rows.
        Assert.Equal(stat.Current, Prefs.GetString(key));
        Assert.NotEqual(stored, Prefs.GetString(key));
    }

    [Fact]
    public void AStoredEntryOfTheWrongTypeKeepsTheDefaultAndIsNotOverwritten()
    {
        // Mismatches in both directions: text where a number belongs, and a number where container
        // text belongs.
        Prefs.SetString("PlayerLevel", "seven");
        Prefs.SetInt("CurrentWeapons", 3);
        PlayerStats.Initialize(PlayerData.Stats);

        Assert.Contains(_host.Errors, e => e.Contains("'PlayerLevel'", StringComparison.Ordinal));
        Assert.Contains(_host.Errors, e => e.Contains("'CurrentWeapons'", StringComparison.Ordinal));
        Assert.Equal(1, PlayerData.PlayerLevel);
        Assert.Equal([0, 0], PlayerData.CurrentWeapons);

        PlayerStats.SaveDirtyStats();
        Assert.Equal("seven", Prefs.GetString("PlayerLevel"));

        // Once the level itself changes, the flush replaces the text entry with a number.
        PlayerData.PlayerLevel = 4;
        PlayerStats.SaveDirtyStats();
        Assert.Equal(4, Prefs.GetInt("PlayerLevel"));
    }

    [Fact]
    public void ValuesSavedOnQuitAreThereAtTheNextStart()
    {
        PlayerStats.Initialize(PlayerData.Stats);
        // Without the forwarder, the host's quit would not reach PlayerStats and the changes below
        // would not be flushed.
        FlushForwarder.Install();
        PlayerData.CurrencyAmount = 1234;
        PlayerData.PlayerLevel = 12;
        PlayerData.FirstLevelCompleted = true;
        PlayerData.MinorUpgrades[MinorUpgradeType.FireRate] = 4;
        PlayerData.CurrentWeapons[1] = 3;
        _host.Quit();

        Restart();
        PlayerStats.Initialize(PlayerData.Stats);
        Assert.Equal(1234, PlayerData.CurrencyAmount);
        Assert.Equal(12, PlayerData.PlayerLevel);
        Assert.True(PlayerData.FirstLevelCompleted);
        Assert.Equal(4, PlayerData.MinorUpgrades[MinorUpgradeType.FireRate]);
        Assert.Equal([0, 3], PlayerData.CurrentWeapons);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void BeforeLoadingThePropertiesReadTheDefaults()
    {
        // The store already holds 9, but the property keeps showing the default 1 until Initialize
        // runs.
        Prefs.SetInt("PlayerLevel", 9);
        Assert.Equal(1, PlayerData.PlayerLevel);
        Assert.Equal([0, 0], PlayerData.CurrentWeapons);
        PlayerStats.Initialize(PlayerData.Stats);
        Assert.Equal(9, PlayerData.PlayerLevel);
    }

    [Fact]
    public void LoadingReplacesTheSimpleStatsButKeepsTheContainerStats()
    {
        Prefs.SetInt("CurrencyAmount", 5);
        Prefs.SetString("MinorUpgrades", "{\"_keys\":[1],\"_values\":[2]}");
        // Captured before loading to compare identities afterwards. Code that keeps a simple stat
        // from before loading holds an object PlayerData no longer uses, whereas a container stat
        // stays valid.
        var coinsBefore = PlayerData.Stats["CurrencyAmount"];
        var upgradesBefore = PlayerData.Stats["MinorUpgrades"];
        var oldDict = PlayerData.MinorUpgrades;

        PlayerStats.Initialize(PlayerData.Stats);

        Assert.NotSame(coinsBefore, PlayerData.Stats["CurrencyAmount"]);
        Assert.Same(upgradesBefore, PlayerData.Stats["MinorUpgrades"]);
        Assert.NotSame(oldDict, PlayerData.MinorUpgrades);
        // The dictionary from before loading is detached: writing to it no longer marks the stat
        // dirty.
        oldDict[MinorUpgradeType.Range] = 3;
        Assert.False(upgradesBefore.IsDirty);
        // The comparison includes order, so replacing stats during loading must not move their
        // keys.
        Assert.Equal(
            ["CurrencyAmount", "PlayerLevel", "FirstLevelCompleted", "Vibration", "SoundEnabled", "LeaderboardLeagueTypeIndex",
             "LeaderboardPosition", "MinorUpgrades", "MajorUpgrades", "CurrentWeapons", "NextWeaponIndex"],
            PlayerData.Stats.Keys);
    }
}
