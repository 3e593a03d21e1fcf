using Quillmoor.Engine;
using Quillmoor.Engine.Diagnostics;
using Quillmoor.Game.Combat;
using Quillmoor.Game.Data;
using Quillmoor.Game.Flow;
using Quillmoor.Sdk.Hub;
using ZettaUtils;

namespace Quillmoor.Game.Upgrades;

/// <summary>
/// The upgrade rules: which choices may be offered, what taking one records, and the two events through which the
/// rest of the game learns of it. Levels live in the player data and are wiped at every level's end.
/// </summary>
public sealed class UpgradeController : SingletonBehaviour<UpgradeController>
{
    /// <summary>Distinct upgrades of one kind after which no new kind of it is offered.</summary>
    private const int MaxUpgradeCount = 4;

    private static readonly Action<MinorUpgradeType> _noMinor = static _ => { };
    private static readonly Action<MajorUpgradeType> _noMajor = static _ => { };

    private readonly List<WeaponBehaviour> _weaponBehaviours = new();
    private readonly List<object> _minorUpgradeTypes = new();
    private readonly List<object> _majorUpgradeTypes = new();
    private Action<bool>? _onLevelCompleted;

    /// <summary>Raised after a minor upgrade was recorded.</summary>
    public static event Action<MinorUpgradeType> MinorUpgradeOccurred = _noMinor;

    /// <summary>Raised after a major upgrade other than a new weapon was recorded.</summary>
    public static event Action<MajorUpgradeType> MajorUpgradeOccurred = _noMajor;

    /// <summary>The new weapons, in the order they are handed out (authored).</summary>
    public List<WeaponBehaviour> WeaponBehaviours => _weaponBehaviours;

    /// <summary>The gunman upgrades act on; found in the scene when not set.</summary>
    public IUpgradeRecipient? Gunman { get; set; }

    protected override void OnAwake()
    {
        // Progress stored by an earlier run is wiped once the backend is ready (at once when it already is).
        ZetHub.DoAfterInitialized(ResetSavedData);
        _minorUpgradeTypes.Clear();
        foreach (var value in Enum.GetValues<MinorUpgradeType>())
            _minorUpgradeTypes.Add(value);
        _majorUpgradeTypes.Clear();
        foreach (var value in Enum.GetValues<MajorUpgradeType>())
            _majorUpgradeTypes.Add(value);
        _onLevelCompleted ??= OnLevelCompleted;
        LevelBehaviour.Completed -= _onLevelCompleted;
        LevelBehaviour.Completed += _onLevelCompleted;
    }

    protected override void OnDestroy()
    {
        if (_onLevelCompleted is not null)
            LevelBehaviour.Completed -= _onLevelCompleted;
    }

    /// <summary>Wipes every upgrade level, the equipped weapons and the weapon hand-out counter.</summary>
    public static void ResetSavedData()
    {
        PlayerData.MinorUpgrades.Clear();
        PlayerData.MajorUpgrades.Clear();
        var weapons = PlayerData.CurrentWeapons;
        // A stored list of another length (edited by hand) is rebuilt with the two hand slots.
        if (weapons.Count != 2)
        {
            weapons.Clear();
            weapons.Add(0);
            weapons.Add(0);
        }
        else
        {
            weapons[0] = 0;
            weapons[1] = 0;
        }
        PlayerData.NextWeaponIndex = 0;
    }

    /// <summary>The current level of a sub-type; 0 when never taken. A new weapon's level is the number handed out.</summary>
    public int GetUpgradeLevel(MainUpgradeType mainUpgradeType, object subUpgradeLevel)
    {
        if (mainUpgradeType == MainUpgradeType.Major)
        {
            var major = As<MajorUpgradeType>(subUpgradeLevel);
            if (PlayerData.MajorUpgrades.TryGetValue(major, out int level))
                return level;
            return major == MajorUpgradeType.NewWeapon ? PlayerData.NextWeaponIndex : 0;
        }
        return PlayerData.MinorUpgrades.TryGetValue(As<MinorUpgradeType>(subUpgradeLevel), out int minor) ? minor : 0;
    }

    /// <summary>What may be offered now, in enumeration order.</summary>
    public List<object> GetAvailableUpgrades(MainUpgradeType mainUpgradeType)
    {
        bool major = mainUpgradeType == MainUpgradeType.Major;
        var all = major ? _majorUpgradeTypes : _minorUpgradeTypes;
        if (all.Count == 0)
            FillTypes();
        var available = new List<object>(all);
        int held = major ? PlayerData.MajorUpgrades.Count : PlayerData.MinorUpgrades.Count;
        if (held > MaxUpgradeCount - 1)
        {
            for (int i = available.Count - 1; i >= 0; i--)
            {
                if (major && (MajorUpgradeType)available[i] == MajorUpgradeType.NewWeapon)
                    continue;
                if (GetUpgradeLevel(mainUpgradeType, available[i]) == 0)
                    available.RemoveAt(i);
            }
        }
        if (major && PlayerData.NextWeaponIndex >= _weaponBehaviours.Count)
            available.Remove(MajorUpgradeType.NewWeapon);
        return available;
    }

    /// <summary>The weapon template the next new-weapon upgrade hands out.</summary>
    public WeaponBehaviour GetNewWeaponBehaviour() => _weaponBehaviours[PlayerData.NextWeaponIndex];

    /// <summary>Takes an upgrade; <paramref name="subUpgradeType"/> is a <see cref="MinorUpgradeType"/> or <see cref="MajorUpgradeType"/> matching the kind.</summary>
    public void Upgrade(MainUpgradeType mainUpgradeType, object subUpgradeType)
    {
        var gunman = Gunman ?? Scene.FindFirst<IUpgradeRecipient>();
        if (mainUpgradeType == MainUpgradeType.Major)
        {
            var major = As<MajorUpgradeType>(subUpgradeType);
            if (major == MajorUpgradeType.NewWeapon)
            {
                if (PlayerData.NextWeaponIndex >= _weaponBehaviours.Count)
                {
                    Log.Error("UpgradeController: no new weapon is left to hand out; the upgrade is skipped.");
                    return;
                }
                var weapon = GetNewWeaponBehaviour();
                if (gunman is null)
                    Log.Error("UpgradeController: there is no gunman to equip the new weapon.");
                else
                    gunman.EquipWeapon(weapon);
                PlayerData.NextWeaponIndex += 1;
            }
            else
            {
                RaiseLevel(PlayerData.MajorUpgrades, major);
                MajorUpgradeOccurred(major);
            }
            gunman?.PlayUpgradeEffect(major);
            return;
        }

        var minor = As<MinorUpgradeType>(subUpgradeType);
        RaiseLevel(PlayerData.MinorUpgrades, minor);
        MinorUpgradeOccurred(minor);
        gunman?.PlayUpgradeEffect(minor);
    }

    // A plain unboxing cast would let one enumeration pass for the other (both are ints), recording a wrong type.
    private static T As<T>(object subType) where T : struct, Enum =>
        subType is T value
            ? value
            : throw new InvalidCastException($"An upgrade sub-type must be a {typeof(T).Name}, not {subType?.GetType().Name ?? "null"}.");

    private static void RaiseLevel<T>(ObservableDict<T, int> levels, T type) where T : notnull
    {
        levels[type] = levels.TryGetValue(type, out int level) ? level + 1 : 1;
    }

    private void FillTypes()
    {
        foreach (var value in Enum.GetValues<MinorUpgradeType>())
            _minorUpgradeTypes.Add(value);
        foreach (var value in Enum.GetValues<MajorUpgradeType>())
            _majorUpgradeTypes.Add(value);
    }

    private void OnLevelCompleted(bool isSuccess) => ResetSavedData();

    [ResetOnNewHost]
    internal static void ResetStatics()
    {
        MinorUpgradeOccurred = _noMinor;
        MajorUpgradeOccurred = _noMajor;
    }
}
