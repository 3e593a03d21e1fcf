/*
 * Turns the text of a floor data file into one object holding the fight's numbers. Load fetches
 * the text and hands it to Parse, which creates an instance already filled with the built-in
 * values and runs one reader per JSON section over it. Each reader overwrites just the values that
 * pass their check, so the property initialisers double as the fallbacks. Problems gather in the
 * base class's error list, which also decides whether an enemy entry is kept. The setters are
 * private, and nothing here changes a number once loading has returned.
 */
using Quillmoor.Engine;
using Quillmoor.Game.Combat;
using JsonText = Quillmoor.Engine.Json.Json;

namespace Quillmoor.Game.Content;

/// <summary>
/// The floor fight's numbers: the gunman, the enemy kinds, the floors of the building and the elevator, read once
/// from a content file and validated. A missing or out-of-range field is one logged error naming the file and the
/// field and keeps its built-in value; a broken enemy entry is left out; an unknown field is a warning.
/// </summary>
public sealed class FloorBalance : ContentFile
{
    /// <summary>Where the numbers live under the content root.</summary>
    public const string DefaultPath = "Flow/floor.json";

    /// <summary>
    /// These lists of names feed the unknown-field warning and nothing else. A newly read field
    /// must be added to its list too, or it takes effect while the log says it is ignored.
    /// </summary>
    private static readonly string[] _rootFields = ["gunman", "enemies", "boss", "floors", "elevator"];
    private static readonly string[] _bossFields = ["maxHp", "movementSpeed", "size", "bulk", "fireRate", "range", "damage"];
    private static readonly string[] _gunmanFields = ["maxHp", "movementSpeed", "rotateSpeed", "enemyCheckTime", "startWeapons"];
    private static readonly string[] _enemyFields = ["name", "attack", "enemyLevel", "maxHp", "movementSpeed", "size", "bulk", "shirt", "trousers", "weapon"];
    private static readonly string[] _enemyWeaponFields = ["range", "damage", "fireRate", "reloadTime", "magazineSize"];
    private static readonly string[] _floorFields =
    [
        "count", "height", "roomHalfWidth", "roomHalfDepth", "enemyCount", "spawnTime",
        "maxOrbDropCount", "orbDropChance", "maxFirstAidDropCount", "firstAidDropChance",
    ];
    private static readonly string[] _elevatorFields = ["neededTimeToActivateElevator", "movementDuration"];

    /// <summary>
    /// Filled during loading and never left empty: Load and Parse fall back to the two built-in
    /// kinds on each path that yields no usable entry.
    /// </summary>
    private readonly List<EnemyBalance> _enemies = new();

    /// <summary>
    /// Private because a bare instance has no enemies yet; Load and Parse are what complete it.
    /// </summary>
    private FloorBalance(string file)
        : base(file)
    {
    }

    /// <summary>
    /// The initial values from here to the elevator's are live defaults: a reader passes the
    /// property's current value as the fallback, so changing one here changes what a bad or missing
    /// field yields.
    /// </summary>
    public int GunmanMaxHp { get; private set; } = 150;
    public float GunmanMovementSpeed { get; private set; } = 5.5f;
    public float GunmanRotateSpeed { get; private set; } = 720f;
    public float EnemyCheckTime { get; private set; } = 3f;

    /// <summary>Names of the combat weapons the gunman starts with (right hand first).</summary>
    public IReadOnlyList<string> StartWeapons { get; private set; } = ["Pistol"];

    /// <summary>The enemy kinds, in file order.</summary>
    public IReadOnlyList<EnemyBalance> Enemies => _enemies;

    /// <summary>The boss of the boss floors.</summary>
    public BossBalance Boss { get; private set; } = new();

    public int FloorCount { get; private set; } = 2;
    public float FloorHeight { get; private set; } = 9f;
    public float RoomHalfWidth { get; private set; } = 9f;
    public float RoomHalfDepth { get; private set; } = 8f;
    public int EnemyCount { get; private set; } = 5;
    public float SpawnTime { get; private set; } = 2f;
    public int MaxOrbDropCount { get; private set; } = 2;
    public float OrbDropChance { get; private set; } = 0.05f;
    public int MaxFirstAidDropCount { get; private set; } = 2;
    public float FirstAidDropChance { get; private set; } = 0.05f;
    public float NeededTimeToActivateElevator { get; private set; } = 1.5f;
    public float MovementDuration { get; private set; } = 2.5f;

    /// <summary>Reads and validates a content file; a missing file gives the built-in numbers (logged).</summary>
    public static FloorBalance Load(string path = DefaultPath)
    {
        var text = ContentFiles.ReadText(path);
        if (text is null)
        {
            // The name passed on is the path, so the reported line points at the file that could
            // not be read.
            var missing = new FloorBalance(path);
            missing.Error("the file cannot be read; the built-in floor numbers are used");
            missing.AddDefaultEnemies();
            return missing;
        }
        return Parse(text, path);
    }

    /// <summary>Validates the text of a floor data file named <paramref name="file"/> in messages.</summary>
    public static FloorBalance Parse(string json, string file)
    {
        var b = new FloorBalance(file);
        // Valid JSON with an array or a plain value at its top level ends here as well, since the
        // readers need a map to look fields up in.
        if (JsonText.Parse(json) is not Dictionary<string, object?> root)
        {
            b.Error("the file is not a JSON object; the built-in floor numbers are used");
            b.AddDefaultEnemies();
            return b;
        }
        b.WarnUnknown(root, "", _rootFields);
        b.ReadGunman(root);
        b.ReadEnemies(root);
        b.ReadBoss(root);
        b.ReadFloors(root);
        b.ReadElevator(root);
        return b;
    }

    /// <summary>
    /// Appends without clearing, so it must run only while the list is empty, as it is at each
    /// call; otherwise the built-in kinds would join the file's own.
    /// </summary>
    private void AddDefaultEnemies()
    {
        _enemies.Add(new EnemyBalance { Name = "Brute", Melee = true, MaxHp = 70, MovementSpeed = 3.2f, Size = 1.18f, Bulk = 1.35f, Weapon = Weapon(1.9f, 12, 1f, 1f, 1000) });
        _enemies.Add(new EnemyBalance { Name = "Shooter", Melee = false, MaxHp = 40, MovementSpeed = 2.6f, Size = 0.95f, Bulk = 0.9f, Weapon = Weapon(8f, 6, 1.1f, 2f, 3) });
    }

    /// <summary>
    /// Shared by the built-in kinds and the file's entries, so every enemy weapon is one-handed
    /// whatever the file says.
    /// </summary>
    private static WeaponData Weapon(float range, int damage, float fireRate, float reload, int magazine) => new()
    {
        Range = range, Damage = damage, FireRate = fireRate, ReloadTime = reload, MagazineSize = magazine, WeaponType = WeaponType.OneHanded,
    };

    /// <summary>
    /// Finds a section's map and warns about its unknown fields. Null means the problem is already
    /// reported and the reader should just return, which gives one error for the whole section
    /// instead of one for each of its fields.
    /// </summary>
    private Dictionary<string, object?>? Section(Dictionary<string, object?> root, string name, string[] known)
    {
        if (root.GetValueOrDefault(name) is Dictionary<string, object?> map)
        {
            WarnUnknown(map, name + ".", known);
            return map;
        }
        Error($"{name} is missing or not an object; the built-in numbers are used");
        return null;
    }

    private void ReadGunman(Dictionary<string, object?> root)
    {
        if (Section(root, "gunman", _gunmanFields) is not { } g)
            return;
        GunmanMaxHp = Int(g, "gunman", "maxHp", 1, 1_000_000, GunmanMaxHp);
        // With false the bound itself is refused: a speed of 0 is an error here, while an enemy's
        // movementSpeed may be 0.
        GunmanMovementSpeed = Float(g, "gunman", "movementSpeed", 0f, false, GunmanMovementSpeed);
        GunmanRotateSpeed = Float(g, "gunman", "rotateSpeed", 0f, false, GunmanRotateSpeed);
        EnemyCheckTime = Float(g, "gunman", "enemyCheckTime", 0f, false, EnemyCheckTime);
        // The list is taken whole or not at all: ["Pistol", 5] is refused and the initial list
        // stays. Whether a weapon of that name exists is not checked here. The error text spells
        // out the default, so it must change together with the property's initial value.
        if (g.GetValueOrDefault("startWeapons") is List<object?> list && list.Count is >= 1 and <= 2 && list.TrueForAll(static x => x is string { Length: > 0 }))
            StartWeapons = list.ConvertAll(static x => (string)x!);
        else
            Error($"gunman.startWeapons must be an array of one or two weapon names (found {Show(g.GetValueOrDefault("startWeapons"))}); [\"Pistol\"] is used");
    }

    private void ReadEnemies(Dictionary<string, object?> root)
    {
        if (root.GetValueOrDefault("enemies") is not List<object?> list || list.Count == 0)
        {
            Error("enemies is missing, empty or not an array; the built-in enemies are used");
            AddDefaultEnemies();
            return;
        }
        for (int i = 0; i < list.Count; i++)
        {
            string path = $"enemies[{i}]";
            if (list[i] is not Dictionary<string, object?> e)
            {
                Error($"{path} is not an object; the enemy is left out");
                continue;
            }
            WarnUnknown(e, path + ".", _enemyFields);
            // Errors are counted from here to judge this entry alone. Warnings do not enter that
            // list, so a misspelt extra field does not cost the enemy its place.
            int before = Errors.Count;
            string name = e.GetValueOrDefault("name") as string ?? "";
            if (name.Length == 0)
                Error($"{path}.name must be a non-empty text");
            string attack = e.GetValueOrDefault("attack") as string ?? "";
            if (attack is not ("melee" or "ranged"))
                Error($"{path}.attack must be \"melee\" or \"ranged\" (found {Show(e.GetValueOrDefault("attack"))})");
            // This empty weapon never reaches the list, because the branch that leaves it in place
            // also reports an error.
            var weapon = default(WeaponData);
            if (e.GetValueOrDefault("weapon") is Dictionary<string, object?> w)
            {
                string wp = path + ".weapon";
                WarnUnknown(w, wp + ".", _enemyWeaponFields);
                // The fallbacks here and in the entry below only let reading go on: using one
                // always adds an error, and that drops the entry. So 50 hit points or a default
                // colour is never given to a listed enemy, despite the message saying it is used.
                weapon = Weapon(Float(w, wp, "range", 0f, false, 1f), Int(w, wp, "damage", 0, 1_000_000, 0),
                    Float(w, wp, "fireRate", 0f, true, 1f), Float(w, wp, "reloadTime", 0f, true, 1f), Int(w, wp, "magazineSize", 1, int.MaxValue, 1));
            }
            else
            {
                Error($"{path}.weapon is missing or not an object");
            }
            // Built before the error count is compared, since these reads can add errors
            // themselves. Shirt and trousers are read only when present, so leaving them out gives
            // null without a complaint.
            var enemy = new EnemyBalance
            {
                Name = name,
                Melee = attack == "melee",
                EnemyLevel = Int(e, path, "enemyLevel", 0, 1000, 1),
                MaxHp = Int(e, path, "maxHp", 1, 1_000_000, 50),
                MovementSpeed = Float(e, path, "movementSpeed", 0f, true, 3f),
                Size = Float(e, path, "size", 0.2f, true, 1f),
                Bulk = Float(e, path, "bulk", 0.2f, true, 1f),
                Weapon = weapon,
                Shirt = e.ContainsKey("shirt") ? Colour(e, path, "shirt", default) : null,
                Trousers = e.ContainsKey("trousers") ? Colour(e, path, "trousers", default) : null,
            };
            // Judging at the end reports all of an entry's mistakes in one load. With maxHp 0 and
            // size 0.1, two errors are logged, then a third saying the enemy is left out.
            if (Errors.Count != before)
            {
                Error($"{path} ({(name.Length > 0 ? name : "unnamed")}) is left out");
                continue;
            }
            _enemies.Add(enemy);
        }
        // Reached with an empty list when every entry was dropped; their errors are already
        // logged, so nothing more is reported.
        if (_enemies.Count == 0)
            AddDefaultEnemies();
    }

    // The boss section is optional: without it the built-in boss fights on the boss floors.
    private void ReadBoss(Dictionary<string, object?> root)
    {
        // Only an absent key is silent. A boss that is present but not an object, null included,
        // goes on to Section and is reported.
        if (!root.ContainsKey("boss"))
            return;
        if (Section(root, "boss", _bossFields) is not { } b)
            return;
        // The new record is built whole from the file's values, with the built-in boss filling in
        // for each bad or missing field.
        var d = Boss;
        Boss = new BossBalance
        {
            MaxHp = Int(b, "boss", "maxHp", 1, 1_000_000, d.MaxHp),
            MovementSpeed = Float(b, "boss", "movementSpeed", 0f, true, d.MovementSpeed),
            Size = Float(b, "boss", "size", 0.2f, true, d.Size),
            Bulk = Float(b, "boss", "bulk", 0.2f, true, d.Bulk),
            FireRate = Float(b, "boss", "fireRate", 0f, false, d.FireRate),
            Range = Float(b, "boss", "range", 0f, false, d.Range),
            Damage = Int(b, "boss", "damage", 0, 1_000_000, d.Damage),
        };
    }

    private void ReadFloors(Dictionary<string, object?> root)
    {
        if (Section(root, "floors", _floorFields) is not { } f)
            return;
        FloorCount = Int(f, "floors", "count", 1, 50, FloorCount);
        FloorHeight = Float(f, "floors", "height", 3f, true, FloorHeight);
        RoomHalfWidth = Float(f, "floors", "roomHalfWidth", 4f, true, RoomHalfWidth);
        RoomHalfDepth = Float(f, "floors", "roomHalfDepth", 4f, true, RoomHalfDepth);
        EnemyCount = Int(f, "floors", "enemyCount", 0, 1000, EnemyCount);
        SpawnTime = Float(f, "floors", "spawnTime", 0f, true, SpawnTime);
        MaxOrbDropCount = Int(f, "floors", "maxOrbDropCount", 0, 1000, MaxOrbDropCount);
        OrbDropChance = Chance(f, "orbDropChance", OrbDropChance);
        MaxFirstAidDropCount = Int(f, "floors", "maxFirstAidDropCount", 0, 1000, MaxFirstAidDropCount);
        FirstAidDropChance = Chance(f, "firstAidDropChance", FirstAidDropChance);
    }

    /// <summary>
    /// Float checks only a lower bound, so the upper one is checked here. A chance of 1.5 passes
    /// Float, is reported here and becomes 0.05; -0.1 is reported by Float, whose fallback then
    /// passes, so each mistake gives one error.
    /// </summary>
    private float Chance(Dictionary<string, object?> f, string field, float fallback)
    {
        float value = Float(f, "floors", field, 0f, true, fallback);
        if (value <= 1f)
            return value;
        Error($"floors.{field} must be at most 1 (found {Show(value)}); {Show(fallback)} is used");
        return fallback;
    }

    private void ReadElevator(Dictionary<string, object?> root)
    {
        if (Section(root, "elevator", _elevatorFields) is not { } e)
            return;
        // The activation time may be 0, but the ride's duration on the next line must be above 0.
        NeededTimeToActivateElevator = Float(e, "elevator", "neededTimeToActivateElevator", 0f, true, NeededTimeToActivateElevator);
        MovementDuration = Float(e, "elevator", "movementDuration", 0f, false, MovementDuration);
    }
}
