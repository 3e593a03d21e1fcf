/*
 * Checks when changed stats travel from memory to the preferences store, and how many transactions
 * that costs. The constructor starts a host on a temporary device folder, loads the stats and
 * installs FlushForwarder, so that the host's pause and quit reach PlayerStats. Each test changes
 * stats, then flushes through SaveDirtyStats, by stepping host time or by pausing or quitting, and
 * reads the result back through Prefs or the log. Device.CommittedTransactions counts commits in
 * the current host's log, so the tests compare it with a count taken beforehand.
 */
using Quillmoor.Engine;
using Quillmoor.Engine.Testing;
using Quillmoor.Game.Data;
using Quillmoor.Game.Upgrades;
using Quillmoor.Sdk.Logging;

namespace Quillmoor.Game.Tests.Data;

/// <summary>When and how changed stats reach the store: the save timer, pause and quit, one transaction per flush.</summary>
public sealed class PlayerDataFlushTests : IDisposable
{
    private readonly Device _device = new();
    private readonly TestHost _host;

    public PlayerDataFlushTests()
    {
        // The host must run first: loading reads and writes its store, and the forwarder lives in
        // a scene object.
        _host = _device.Start();
        PlayerStats.Initialize(PlayerData.Stats);
        FlushForwarder.Install();
    }

    public void Dispose()
    {
        // The host goes before the device, because disposing the device deletes the folder that
        // holds the host's store.
        _host.Dispose();
        _device.Dispose();
    }

    [Theory]
    [InlineData(-5, 0)]
    [InlineData(int.MinValue, 0)]
    [InlineData(77, 77)]
    public void CoinsAreClampedBeforeTheyAreStored(int set, int stored)
    {
        PlayerData.CurrencyAmount = set;
        PlayerStats.SaveDirtyStats();
        // The fallback of -99 matches no row, so a missing entry cannot pass for a stored 0.
        Assert.Equal(stored, Prefs.GetInt("CurrencyAmount", -99));
    }

    [Fact]
    public void TheWeaponIndexIsCappedAtItsMaximum()
    {
        // 150 is above the cap, so both the property and the store end at 100.
        PlayerData.NextWeaponIndex = 150;
        PlayerStats.SaveDirtyStats();
        Assert.Equal(100, PlayerData.NextWeaponIndex);
        Assert.Equal(100, Prefs.GetInt("NextWeaponIndex"));
    }

    [Fact]
    public void SettingTheCurrentValueNeitherMarksDirtyNorNotifies()
    {
        var raised = 0;
        PlayerData.Stats["CurrencyAmount"].Changed += () => raised++;
        PlayerData.Stats["Vibration"].Changed += () => raised++;

        // Coins start at 0 and Vibration at true. Setting -1 clamps to 0, so all three assignments
        // leave the value as it was.
        PlayerData.CurrencyAmount = 0;
        PlayerData.CurrencyAmount = -1;
        PlayerData.Vibration = true;

        Assert.Equal(0, raised);
        Assert.DoesNotContain(PlayerData.Stats.Values, s => s.IsDirty);
    }

    [Fact]
    public void AnUpgradeLevelMarksItsStatDirtyAndTheNextFlushWritesTheExactText()
    {
        var raised = 0;
        PlayerData.Stats["MinorUpgrades"].Changed += () => raised++;

        // Writing through the container's indexer is enough to mark the owning stat dirty; the
        // property itself is not assigned.
        PlayerData.MinorUpgrades[MinorUpgradeType.Damage] = 1;

        Assert.True(PlayerData.Stats["MinorUpgrades"].IsDirty);
        Assert.Equal(1, raised);
        // The store still holds the default text written at load; the change waits in memory for a
        // flush.
        Assert.Equal("{\"_keys\":[],\"_values\":[]}", Prefs.GetString("MinorUpgrades"));
        PlayerStats.SaveDirtyStats();
        // Keys are stored as enum numbers, paired with values by position: Damage is 2, at level
        // 1.
        Assert.Equal("{\"_keys\":[2],\"_values\":[1]}", Prefs.GetString("MinorUpgrades"));
        Assert.False(PlayerData.Stats["MinorUpgrades"].IsDirty);
    }

    [Fact]
    public void ReplacingAWholeContainerThroughThePropertyIsSaved()
    {
        PlayerData.MajorUpgrades = new ObservableDict<MajorUpgradeType, int>(new Dictionary<MajorUpgradeType, int> { [MajorUpgradeType.StunBomb] = 2 });
        PlayerData.CurrentWeapons = new ObservableList<int>([6, 6]);
        PlayerStats.SaveDirtyStats();
        Assert.Equal("{\"_keys\":[7],\"_values\":[2]}", Prefs.GetString("MajorUpgrades"));
        Assert.Equal("{\"_list\":[6,6]}", Prefs.GetString("CurrentWeapons"));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void TheTimerSavesAtOnceAndThenEveryFifteenSecondsOfRealTime(float timeScale)
    {
        // With a time scale of 0 scaled time stands still, yet both rows expect the same saves,
        // since the timer counts real time.
        _host.TimeScale = timeScale;
        PlayerData.CurrencyAmount = 10;
        // The first frame already saves; the 15 seconds run from here.
        _host.Step();
        Assert.Equal(10, Prefs.GetInt("CurrencyAmount"));

        PlayerData.CurrencyAmount = 20;
        // 14.9 seconds is just short of the interval, and the next 0.2 brings it to 15.1.
        _host.StepSeconds(14.9f);
        Assert.Equal(10, Prefs.GetInt("CurrencyAmount"));
        _host.StepSeconds(0.2f);
        Assert.Equal(20, Prefs.GetInt("CurrencyAmount"));

        PlayerData.CurrencyAmount = 30;
        // Measured from the first save this reaches 29.9 seconds, and the last step 30.1, so the
        // second interval is 15 seconds too.
        _host.StepSeconds(14.8f);
        Assert.Equal(20, Prefs.GetInt("CurrencyAmount"));
        _host.StepSeconds(0.2f);
        Assert.Equal(30, Prefs.GetInt("CurrencyAmount"));
    }

    [Fact]
    public void PausingFlushesAtOnceAndResumingDoesNot()
    {
        // Uses up the timer's immediate first save, so that the write seen below can only come
        // from the pause.
        _host.Step();
        PlayerData.LeaderboardPosition = 8;
        _host.Pause();
        Assert.Equal(8, Prefs.GetInt("LeaderboardPosition"));

        PlayerData.LeaderboardPosition = 9;
        // Resuming leaves the 9 dirty in memory while the store keeps the 8 from the pause.
        _host.Pause(false);
        Assert.Equal(8, Prefs.GetInt("LeaderboardPosition"));
        Assert.True(PlayerData.Stats["LeaderboardPosition"].IsDirty);
    }

    [Fact]
    public void QuittingFlushesAtOnce()
    {
        _host.Step();
        PlayerData.SoundEnabled = false;
        PlayerData.CurrentWeapons[0] = 2;
        _host.Quit();
        Assert.False(Prefs.GetBool("SoundEnabled", true));
        Assert.Equal("{\"_list\":[2,0]}", Prefs.GetString("CurrentWeapons"));
    }

    [Fact]
    public void AFlushOfEveryStatIsOneTransactionAndAFlushOfNothingIsNone()
    {
        _host.Step();
        // Taken after the step, so the timer's first save cannot add to the count later.
        var before = Device.CommittedTransactions();

        // Every one of the eleven stats gets a value other than its default, so all of them are
        // dirty at the flush.
        PlayerData.CurrencyAmount = 1;
        PlayerData.PlayerLevel = 2;
        PlayerData.FirstLevelCompleted = true;
        PlayerData.Vibration = false;
        PlayerData.SoundEnabled = false;
        PlayerData.LeaderboardLeagueIndex = 3;
        PlayerData.LeaderboardPosition = 4;
        PlayerData.MinorUpgrades[MinorUpgradeType.Health] = 1;
        PlayerData.MajorUpgrades[MajorUpgradeType.MolotovBomb] = 1;
        PlayerData.CurrentWeapons[0] = 1;
        PlayerData.NextWeaponIndex = 5;
        PlayerStats.SaveDirtyStats();
        Assert.Equal(before + 1, Device.CommittedTransactions());

        // Nothing is dirty now, so neither an explicit flush nor a pause commits anything.
        PlayerStats.SaveDirtyStats();
        _host.Pause();
        Assert.Equal(before + 1, Device.CommittedTransactions());
    }

    [Fact]
    public void AChangeUndoneOrAnEmptyContainerEmptiedAgainWritesNothing()
    {
        _host.Step();
        var before = Device.CommittedTransactions();

        // Going 0, 5, 0 leaves the dirty flag set although the value matches the store. The flush
        // then clears the flag without committing.
        PlayerData.CurrencyAmount = 5;
        PlayerData.CurrencyAmount = 0;
        PlayerData.MinorUpgrades.Clear();
        Assert.True(PlayerData.Stats["CurrencyAmount"].IsDirty);
        PlayerStats.SaveDirtyStats();
        Assert.Equal(before, Device.CommittedTransactions());
        Assert.DoesNotContain(PlayerData.Stats.Values, s => s.IsDirty);

        PlayerData.CurrencyAmount = 7;
        PlayerData.MinorUpgrades.Clear();
        PlayerStats.SaveDirtyStats();
        Assert.Equal(before + 1, Device.CommittedTransactions());
        Assert.Equal(7, Prefs.GetInt("CurrencyAmount"));
    }

    [Fact]
    public void AFreshDeviceGetsItsDefaultsInOneTransaction()
    {
        // A separate device is needed because the constructor has already written the defaults on
        // the shared one.
        using var device = new Device();
        using var host = device.Start();
        // Touches the store before counting, so that any commits from opening it belong to the
        // baseline.
        _ = EngineHost.Current.Prefs;
        var before = Device.CommittedTransactions();
        PlayerStats.Initialize(PlayerData.Stats);
        Assert.Equal(before + 1, Device.CommittedTransactions());
    }

    [Fact]
    public void ASubscriberAfterLoadingHearsEveryCoinChange()
    {
        var seen = new List<int>();
        // Subscribes after loading, because loading puts new objects in place of the simple stats.
        PlayerData.Stats["CurrencyAmount"].Changed += () => seen.Add(PlayerData.CurrencyAmount);
        PlayerData.CurrencyAmount += 15;
        PlayerData.CurrencyAmount += 5;
        Assert.Equal([15, 20], seen);
    }

    [Fact]
    public void TheLogTellsWhatWasLoadedAndSaved()
    {
        ZetLog.IsDebugModeOn = true;
        PlayerStats.Log.DebugLevel = DebugLevels.Debug;
        PlayerData.CurrencyAmount = 3;
        PlayerStats.SaveDirtyStats();

        // Starts on the same folder, so the 3 flushed above is what this host logs as loaded.
        using var second = _device.Start();
        ZetLog.IsDebugModeOn = true;
        PlayerStats.Log.DebugLevel = DebugLevels.Debug;
        PlayerStats.Initialize(PlayerData.Stats);
        // Vibration loads as true, so this is a real change that the flush must write and log.
        PlayerData.Vibration = false;
        PlayerStats.SaveDirtyStats();

        var lines = second.LogLines.Select(l => l.Message).ToList();
        Assert.Contains("[DEBUG] [PlayerStats] : Populating CurrencyAmount", lines);
        Assert.Contains("[DEBUG] [PlayerStats] [PopulateStat]: Value 3 with Key CurrencyAmount Loaded", lines);
        Assert.Contains("[DEBUG] [PlayerStats] [PopulateStat]: Value {\"_list\":[0,0]} with Key CurrentWeapons Loaded", lines);
        Assert.Contains("[DEBUG] [PlayerStats] [WriteStat]: Value False with Key Vibration Saved", lines);
        Assert.Contains("[DEBUG] [PlayerStats] [SaveTimer]:  Vibration stat saved as Boolean", lines);
    }
}
