namespace Quillmoor.Game.Data;

/// <summary>The preferences keys of the player's stats; they are the stored names, so they never change.</summary>
public static class StatKeys
{
    public const string CurrencyAmount = "CurrencyAmount";
    public const string PlayerLevel = "PlayerLevel";
    public const string FirstLevelCompleted = "FirstLevelCompleted";
    public const string Vibration = "Vibration";
    public const string SoundEnabled = "SoundEnabled";
    public const string LeaderboardLeagueTypeIndex = "LeaderboardLeagueTypeIndex";
    public const string LeaderboardPosition = "LeaderboardPosition";
    public const string MinorUpgrades = "MinorUpgrades";
    public const string MajorUpgrades = "MajorUpgrades";
    public const string CurrentWeapons = "CurrentWeapons";
    public const string NextWeaponIndex = "NextWeaponIndex";
}
