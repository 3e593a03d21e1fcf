using Quillmoor.Engine;
using Quillmoor.Game.Upgrades;

namespace Quillmoor.Game.Data;

/// <summary>
/// The game's typed access to everything it remembers between runs. <see cref="Stats"/> declares the stats,
/// in loading and saving order; the properties read and write them through <see cref="PlayerStats"/>
/// (before it is initialized, straight from the registry's defaults).
/// </summary>
public sealed class PlayerData
{
    private PlayerData()
    {
    }

    /// <summary>The shared instance.</summary>
    public static PlayerData Instance { get; } = new();

    /// <summary>The persistent registry, key to stat. Subscribe to a stat's <see cref="BaseStat.Changed"/> only after loading: loading replaces the simple stats.</summary>
    public static Dictionary<string, BaseStat> Stats { get; private set; } = CreateStats();

    /// <summary>A registry for values of this run only; the game keeps nothing in it.</summary>
    public static Dictionary<string, BaseStat> TmpStats { get; private set; } = new();

    public static int CurrencyAmount
    {
        get => Get<int>(StatKeys.CurrencyAmount);
        set => Set(StatKeys.CurrencyAmount, value);
    }

    public static int PlayerLevel
    {
        get => Get<int>(StatKeys.PlayerLevel);
        set => Set(StatKeys.PlayerLevel, value);
    }

    public static bool FirstLevelCompleted
    {
        get => Get<bool>(StatKeys.FirstLevelCompleted);
        set => Set(StatKeys.FirstLevelCompleted, value);
    }

    public static bool Vibration
    {
        get => Get<bool>(StatKeys.Vibration);
        set => Set(StatKeys.Vibration, value);
    }

    public static bool SoundEnabled
    {
        get => Get<bool>(StatKeys.SoundEnabled);
        set => Set(StatKeys.SoundEnabled, value);
    }

    /// <summary>Stored under "LeaderboardLeagueTypeIndex"; -1 until a league is assigned.</summary>
    public static int LeaderboardLeagueIndex
    {
        get => Get<int>(StatKeys.LeaderboardLeagueTypeIndex);
        set => Set(StatKeys.LeaderboardLeagueTypeIndex, value);
    }

    public static int LeaderboardPosition
    {
        get => Get<int>(StatKeys.LeaderboardPosition);
        set => Set(StatKeys.LeaderboardPosition, value);
    }

    /// <summary>The live dictionary of minor upgrade levels; change it in place.</summary>
    public static ObservableDict<MinorUpgradeType, int> MinorUpgrades
    {
        get => Get<ObservableDict<MinorUpgradeType, int>>(StatKeys.MinorUpgrades);
        set => Set(StatKeys.MinorUpgrades, value);
    }

    /// <summary>The live dictionary of major upgrade levels; change it in place.</summary>
    public static ObservableDict<MajorUpgradeType, int> MajorUpgrades
    {
        get => Get<ObservableDict<MajorUpgradeType, int>>(StatKeys.MajorUpgrades);
        set => Set(StatKeys.MajorUpgrades, value);
    }

    /// <summary>The live list of equipped weapon ids, one per hand slot; change it in place.</summary>
    public static ObservableList<int> CurrentWeapons
    {
        get => Get<ObservableList<int>>(StatKeys.CurrentWeapons);
        set => Set(StatKeys.CurrentWeapons, value);
    }

    /// <summary>Index of the weapon the next new-weapon upgrade hands out.</summary>
    public static int NextWeaponIndex
    {
        get => Get<int>(StatKeys.NextWeaponIndex);
        set => Set(StatKeys.NextWeaponIndex, value);
    }

    [ResetOnNewHost]
    internal static void ResetStatics()
    {
        Stats = CreateStats();
        TmpStats = new Dictionary<string, BaseStat>();
    }

    private static Dictionary<string, BaseStat> CreateStats() => new()
    {
        [StatKeys.CurrencyAmount] = new IntStat(0, int.MaxValue, 0),
        [StatKeys.PlayerLevel] = new IntStat(1, int.MaxValue, 1),
        [StatKeys.FirstLevelCompleted] = new BoolStat(false),
        [StatKeys.Vibration] = new BoolStat(true),
        [StatKeys.SoundEnabled] = new BoolStat(true),
        [StatKeys.LeaderboardLeagueTypeIndex] = new IntStat(-1, int.MaxValue, -1),
        [StatKeys.LeaderboardPosition] = new IntStat(1, int.MaxValue, 1),
        [StatKeys.MinorUpgrades] = new DictStat<MinorUpgradeType, int>(""),
        [StatKeys.MajorUpgrades] = new DictStat<MajorUpgradeType, int>(""),
        [StatKeys.CurrentWeapons] = new ListStat<int>("[\"0\",\"0\"]"),
        [StatKeys.NextWeaponIndex] = new IntStat(0, 100, 0),
    };

    private static T Get<T>(string key) => PlayerStats.IsInitialized ? PlayerStats.Get<T>(key) : Stats[key].Get<T>();

    private static void Set<T>(string key, T value)
    {
        if (PlayerStats.IsInitialized)
            PlayerStats.Set(key, value);
        else
            Stats[key].Set(value);
    }
}
