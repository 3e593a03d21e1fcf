/*
 * Runs PlayerStats and TempStats on small hand-made registries and on the game's own
 * PlayerData.Stats, then checks both the values they return and what lies in Prefs. Data goes from
 * a registry through PlayerStats.Initialize into memory, and from Set through SaveDirtyStats into
 * Prefs. Initialize has to come before any Get or Set. A second Initialize with a fresh registry
 * stands for a restart, because the new stat objects can know the earlier values only through
 * Prefs.
 */
using Quillmoor.Engine;
using Quillmoor.Engine.Testing;
using Quillmoor.Game.Data;
using Quillmoor.Sdk.Logging;

namespace Quillmoor.Game.Tests.Data;

/// <summary>The registry with stat kinds the game itself does not register: bounds, dates, models, misuse.</summary>
public sealed class StatsRegistryTests : IDisposable
{
    private static readonly DateTime _start = new(2024, 3, 1, 12, 0, 0);
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds new stat objects on each call, so nothing set on one registry is carried over to the
    /// next in memory.
    /// </summary>
    private static Dictionary<string, BaseStat> Registry() => new()
    {
        ["Volume"] = new FloatStat(0f, 1f, 0.5f),
        ["Score"] = new LongStat(0, long.MaxValue),
        ["LastSeen"] = new DateStat(DateTime.MinValue, DateTime.MaxValue, _start),
        ["Name"] = new StringStat("anon"),
        ["Profile"] = new ObjectStat<Profile>(""),
    };

    [Fact]
    public void EveryKindIsWrittenWithItsEntryTypeAndReadBack()
    {
        ZetLog.IsDebugModeOn = true;
        PlayerStats.Initialize(Registry());
        // No save has run yet, so these reads show that Initialize itself writes the defaults of
        // stats that have no entry.
        Assert.Equal(0.5f, Prefs.GetFloat("Volume"));
        Assert.Equal(_start.Ticks, Prefs.GetLong("LastSeen"));
        Assert.Equal("anon", Prefs.GetString("Name"));
        // The fallback "missing" tells a stored text apart from an absent key.
        Assert.Equal("", Prefs.GetString("Profile", "missing"));

        PlayerStats.Set("Volume", 0.25f);
        // 9,000,000,000 is above int.MaxValue (2,147,483,647), so a value cut to 32 bits on its
        // way through the store would show.
        PlayerStats.Set("Score", 9_000_000_000L);
        PlayerStats.Set("LastSeen", _start.AddDays(1));
        PlayerStats.Set("Name", "Ada");
        // The model is changed in place, without a Set. The save below still has to write it, so
        // the stat must notice changes made inside its model.
        PlayerStats.Get<Profile>("Profile").Rename("Bo");
        PlayerStats.SaveDirtyStats();

        var reloaded = Registry();
        PlayerStats.Initialize(reloaded);
        Assert.Equal(0.25f, PlayerStats.Get<float>("Volume"));
        Assert.Equal(9_000_000_000L, PlayerStats.Get<long>("Score"));
        Assert.Equal(_start.AddDays(1), PlayerStats.Get<DateTime>("LastSeen"));
        Assert.Equal("Ada", PlayerStats.Get<string>("Name"));
        Assert.Equal("Bo", PlayerStats.Get<Profile>("Profile").Name);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void StoredTicksThatAreNoDateKeepTheDefaultWithAWarning()
    {
        ZetLog.IsDebugModeOn = true;
        // DateTime ticks start at 0, so -1 can't be turned into a date.
        Prefs.SetLong("LastSeen", -1);
        PlayerStats.Initialize(Registry());

        Assert.Equal(_start, PlayerStats.Get<DateTime>("LastSeen"));
        Assert.Contains(_host.LogLines, l => l.Message == "[PlayerStats] : LastSeen can not be represented as string with current language info. Culture: ");
        Assert.Contains(_host.Errors, e => e.Contains("'LastSeen'", StringComparison.Ordinal));
        PlayerStats.SaveDirtyStats();
        // The default is used in memory but not written back: the flush leaves the unreadable -1
        // in place.
        Assert.Equal(-1, Prefs.GetLong("LastSeen"));
    }

    [Fact]
    public void BoundsAreGivenInAnyNumericTypeAndOnlyInNumericTypes()
    {
        PlayerStats.Initialize(PlayerData.Stats);
        Assert.Equal(int.MaxValue, PlayerStats.GetMax<int>("PlayerLevel"));
        // PlayerLevel holds an int, yet its bounds can be asked for as int or long, and other int
        // stats answer as float.
        Assert.Equal(1L, PlayerStats.GetMin<long>("PlayerLevel"));
        Assert.Equal(100f, PlayerStats.GetMax<float>("NextWeaponIndex"));
        Assert.Equal(-1, PlayerStats.GetMin<int>("LeaderboardLeagueTypeIndex"));

        var e = Assert.Throws<CustomStatException>(() => PlayerStats.GetMin<string>("PlayerLevel"));
        Assert.Equal("Given Type: String is NOT numerical", e.Message);
        // double is refused as well, although it is a number in C#. For Vibration the int request
        // gets a different exception, the cast error.
        Assert.Throws<CustomStatException>(() => PlayerStats.GetMax<double>("PlayerLevel"));
        Assert.Throws<InvalidCastException>(() => PlayerStats.GetMin<int>("Vibration"));
    }

    [Fact]
    public void MisuseFailsLoudly()
    {
        PlayerStats.Initialize(PlayerData.Stats);
        Assert.False(PlayerStats.HasStat("Gems"));
        Assert.True(PlayerStats.HasStat("CurrencyAmount"));
        Assert.Throws<KeyNotFoundException>(() => PlayerStats.Get<int>("Gems"));
        // The value must have the stat's exact type: 5L would fit an int but is not converted.
        var cast = Assert.Throws<InvalidCastException>(() => PlayerStats.Set("CurrencyAmount", 5L));
        Assert.Equal(new InvalidCastException().Message, cast.Message);
    }

    [Fact]
    public void AStatOfUnknownKindIsAProgrammingError()
    {
        Prefs.SetInt("Odd", 1);
        var registry = new Dictionary<string, BaseStat> { ["Odd"] = new OddStat() };
        // OddStat's Get and Set throw NotSupportedException, so the InvalidCastException expected
        // here shows that the kind was rejected by its GetStatType before either was relied on.
        var e = Assert.Throws<InvalidCastException>(() => PlayerStats.Initialize(registry));
        Assert.Equal("Wrong Type Guid in default player data dictionary ", e.Message);
    }

    [Fact]
    public void TemporaryStatsNeverTouchTheStore()
    {
        TempStats.Initialize(new Dictionary<string, BaseStat> { ["Combo"] = new IntStat(0, 10) });
        // 25 is above the maximum of 10, so Set stores 10 instead of refusing the value.
        TempStats.Set("Combo", 25);
        Assert.Equal(10, TempStats.Get<int>("Combo"));
        Assert.Equal(10f, TempStats.GetMax<float>("Combo"));
        PlayerStats.Initialize(PlayerData.Stats);
        PlayerStats.SaveDirtyStats();
        Assert.False(Prefs.HasKey("Combo"));
    }

    private sealed class OddStat : BaseStat
    {
        public override T Get<T>() => throw new NotSupportedException();

        public override bool Set<T>(T value) => throw new NotSupportedException();

        public override Type GetStatType() => typeof(Guid);
    }
}
