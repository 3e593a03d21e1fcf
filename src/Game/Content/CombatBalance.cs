/*
 * Turns the JSON text of the combat numbers into one object that CombatTemplates builds its
 * bullets and weapons from. Load fetches the text and hands it to Parse, which creates an instance
 * already holding built-in colours and bullets, then lets ReadColors, ReadWeapons and ReadBullets
 * each replace their own section from the same root dictionary. A section that is absent or of the
 * wrong kind leaves its defaults standing and does not stop the next one. Problems collect in the
 * error list inherited from ContentFile, and ReadWeapons also uses the length of that list to
 * decide whether an entry is kept.
 */
using Quillmoor.Engine;
using Quillmoor.Game.Combat;
using JsonText = Quillmoor.Engine.Json.Json;

namespace Quillmoor.Game.Content;

/// <summary>
/// The combat numbers a designer tunes: damage-number colours, weapons and bullets, read once from a content file
/// and validated. A field that is missing or out of range is logged as an error naming the file and the field, and
/// keeps its built-in value so that the game goes on; a broken weapon entry is left out.
/// </summary>
public sealed class CombatBalance : ContentFile
{
    /// <summary>Where the combat numbers live under the content root.</summary>
    public const string DefaultPath = "Combat/combat.json";

    /// <summary>
    /// These name lists only tell WarnUnknown which fields are expected. Reading a new field also
    /// means adding its name here, or it is treated as unknown.
    /// </summary>
    private static readonly string[] _rootFields = ["damageTypeColors", "weapons", "bullets"];
    private static readonly string[] _weaponFields =
        ["name", "id", "weaponLevel", "range", "damage", "fireRate", "reloadTime", "magazineSize", "weaponType"];
    /// <summary>
    /// Must match the names that ReadBullets passes to ReadBullet.
    /// </summary>
    private static readonly string[] _bulletNames = ["plain", "heavy", "poison", "lightning", "piercing", "explosive"];
    /// <summary>
    /// The order matters: ReadColor fills its parts by index and passes them to the Color
    /// constructor as red, green, blue and alpha.
    /// </summary>
    private static readonly string[] _colorFields = ["r", "g", "b", "a"];

    /// <summary>
    /// There are no built-in weapons, so this stays empty when the file is unreadable or its
    /// weapons section is unusable.
    /// </summary>
    private readonly List<WeaponBalance> _weapons = new();

    private CombatBalance(string file)
        : base(file)
    {
        // Set before any reading, so the early returns in ReadColors still leave a complete set of
        // colours.
        DamageTypeColors = DefaultColors();
    }

    /// <summary>Colour of each damage type.</summary>
    public DamageTypeColorDictionary DamageTypeColors { get; private set; }

    /// <summary>The weapons, in file order (the order new weapons are handed out).</summary>
    public IReadOnlyList<WeaponBalance> Weapons => _weapons;

    /// <summary>
    /// The initial values of the six bullets double as fallbacks: ReadBullets passes the current
    /// value in and stores the result over it. Plain uses the defaults of BulletBalance, such as
    /// speed 30 and size 0.15.
    /// </summary>
    public BulletBalance Plain { get; private set; } = new();

    public BulletBalance Heavy { get; private set; } = new() { Size = 0.3f, Cooldown = 3f, BaseProjectileDamage = 5, MaxProjectileDamage = 25, PushAmount = 2f };

    public BulletBalance Poison { get; private set; } = new() { Cooldown = 4f, BaseProjectileDamage = 2, MaxProjectileDamage = 10, PoisonDuration = 3 };

    /// <summary>
    /// BounceCount is not set here, so it takes the default of 3 from BulletBalance.
    /// </summary>
    public BulletBalance Lightning { get; private set; } = new() { Cooldown = 5f, BaseProjectileDamage = 4, MaxProjectileDamage = 20, MaxDistanceBetweenEnemies = 4f };

    public BulletBalance Piercing { get; private set; } = new() { Cooldown = 4f, BaseProjectileDamage = 5, MaxProjectileDamage = 25 };

    public BulletBalance Explosive { get; private set; } = new() { Cooldown = 6f, BaseProjectileDamage = 8, MaxProjectileDamage = 40, ExplosionRadius = 2.5f };

    /// <summary>Reads and validates a content file; a missing or unreadable file gives the built-in numbers (logged).</summary>
    public static CombatBalance Load(string path = DefaultPath)
    {
        var text = ContentFiles.ReadText(path);
        if (text is null)
        {
            // Parse is skipped, so a single error is logged here instead of one for each absent
            // section.
            var missing = new CombatBalance(path);
            missing.Error("the file cannot be read; the built-in combat numbers are used");
            return missing;
        }
        return Parse(text, path);
    }

    /// <summary>Validates the text of a combat data file named <paramref name="file"/> in messages.</summary>
    public static CombatBalance Parse(string json, string file)
    {
        // Created before the text is checked, so that there is an object to log on and to return
        // with its defaults. An empty object, {}, passes the check below but gives three section
        // errors, the built-in colours and bullets, and no weapons.
        var balance = new CombatBalance(file);
        if (JsonText.Parse(json) is not Dictionary<string, object?> root)
        {
            balance.Error("the file is not a JSON object; the built-in combat numbers are used");
            return balance;
        }
        balance.WarnUnknown(root, "", _rootFields);
        balance.ReadColors(root);
        balance.ReadWeapons(root);
        balance.ReadBullets(root);
        return balance;
    }

    /// <summary>
    /// Builds a new dictionary on each call, so ReadColors can change its copy without touching the
    /// one in use.
    /// </summary>
    private static DamageTypeColorDictionary DefaultColors() => new()
    {
        [DamageType.Normal] = Color.White,
        [DamageType.High] = new Color(1f, 0.78f, 0.2f),
        [DamageType.Critic] = new Color(1f, 0.22f, 0.18f),
    };

    private void ReadColors(Dictionary<string, object?> root)
    {
        if (!root.TryGetValue("damageTypeColors", out var value) || value is not Dictionary<string, object?> map)
        {
            Error("damageTypeColors is missing or not an object; the built-in colours are used");
            return;
        }
        // The colours come as two parallel arrays: the type at m_keys[i] belongs to the colour at
        // m_values[i].
        if (map.GetValueOrDefault("m_keys") is not List<object?> keys || map.GetValueOrDefault("m_values") is not List<object?> values)
        {
            Error("damageTypeColors needs the arrays m_keys and m_values; the built-in colours are used");
            return;
        }
        // With unequal lengths the pairing by index cannot be relied on, so the whole section is
        // refused rather than read up to the shorter length.
        if (keys.Count != values.Count)
        {
            Error($"damageTypeColors.m_keys has {keys.Count} entries but m_values has {values.Count}; the built-in colours are used");
            return;
        }
        // Starting from the defaults means that a skipped or absent entry keeps its built-in
        // colour.
        var colors = DefaultColors();
        var seen = new HashSet<DamageType>();
        for (int i = 0; i < keys.Count; i++)
        {
            string field = $"damageTypeColors.m_keys[{i}]";
            // Only whole numbers held as long match. The cast to int is needed because
            // Enum.IsDefined throws when the number's type differs from the enum's underlying
            // type.
            if (keys[i] is not long key || !Enum.IsDefined(typeof(DamageType), (int)key))
            {
                Error($"{field} must be a damage type number 0, 1 or 2 (found {Show(keys[i])}); the entry is left out");
                continue;
            }
            var type = (DamageType)(int)key;
            // Marked before the colour is read, so a bad colour is reported once and not again as
            // a missing entry.
            seen.Add(type);
            // The fallback is the colour held so far. If a type is listed twice, the later valid
            // colour wins, and an invalid later one leaves the earlier in place.
            colors[type] = ReadColor(values[i], $"damageTypeColors.m_values[{i}]", colors[type]);
        }
        foreach (var type in Enum.GetValues<DamageType>())
        {
            if (!seen.Contains(type))
                Error($"damageTypeColors has no entry for {type}; the built-in colour is used");
        }
        DamageTypeColors = colors;
    }

    private void ReadWeapons(Dictionary<string, object?> root)
    {
        if (!root.TryGetValue("weapons", out var value) || value is not List<object?> list)
        {
            Error("weapons is missing or not an array; no weapons are defined");
            return;
        }
        // An id is recorded as soon as it is read, even if its weapon is then left out. If
        // weapons[0] has id 3 and a bad damage, a weapons[1] with id 3 is refused too.
        var ids = new HashSet<int>();
        for (int i = 0; i < list.Count; i++)
        {
            string path = $"weapons[{i}]";
            if (list[i] is not Dictionary<string, object?> w)
            {
                Error($"{path} is not an object; the weapon is left out");
                continue;
            }
            WarnUnknown(w, path + ".", _weaponFields);
            // Taken after WarnUnknown, so nothing logged about unknown fields can cost the weapon
            // its place. An error logged from here to the comparison below does.
            int before = Errors.Count;
            // A missing name and one that is not text both become empty and share one error.
            // CombatTemplates uses the name to choose the model and the shot sound.
            string name = w.GetValueOrDefault("name") as string ?? "";
            if (name.Length == 0)
                Error($"{path}.name must be a non-empty text");
            // The fallback 0 lies outside the valid range, so the next check can tell that the id
            // was refused and does not record it.
            int id = Int(w, path, "id", 1, int.MaxValue, 0);
            if (id > 0 && !ids.Add(id))
                Error($"{path}.id {id} is already used by another weapon");
            var type = WeaponType.OneHanded;
            // The match is case-sensitive. TryParse also accepts numeric text such as "7", so
            // IsDefined is needed to refuse numbers that stand for no weapon type.
            if (w.GetValueOrDefault("weaponType") is not string typeText || !Enum.TryParse(typeText, false, out type) || !Enum.IsDefined(type))
                Error($"{path}.weaponType must be \"OneHanded\" or \"TwoHanded\" (found {Show(w.GetValueOrDefault("weaponType"))})");
            // Reading goes on after an error so that one run reports the bad fields together. The
            // fallback numbers never reach the game, because an entry with an error is dropped
            // below. The hand positions are added later by CombatTemplates.
            var data = new WeaponData
            {
                Id = id,
                WeaponLevel = Int(w, path, "weaponLevel", 0, int.MaxValue, 0),
                Range = Float(w, path, "range", 0f, false, 1f),
                Damage = Int(w, path, "damage", 0, int.MaxValue, 0),
                FireRate = Float(w, path, "fireRate", 0f, true, 1f),
                ReloadTime = Float(w, path, "reloadTime", 0f, true, 1f),
                MagazineSize = Int(w, path, "magazineSize", 1, int.MaxValue, 1),
                WeaponType = type,
            };
            if (Errors.Count != before)
            {
                Error($"{path} ({(name.Length > 0 ? name : "unnamed")}) is left out");
                continue;
            }
            _weapons.Add(new WeaponBalance(name, data));
        }
    }

    private void ReadBullets(Dictionary<string, object?> root)
    {
        if (!root.TryGetValue("bullets", out var value) || value is not Dictionary<string, object?> bullets)
        {
            Error("bullets is missing or not an object; the built-in bullets are used");
            return;
        }
        WarnUnknown(bullets, "bullets.", _bulletNames);
        // The last argument lists the fields that belong to this bullet alone. Plain is not
        // special, so a cooldown or extra damage written for it counts as an unknown field.
        Plain = ReadBullet(bullets, "plain", Plain, special: false, []);
        Heavy = ReadBullet(bullets, "heavy", Heavy, special: true, ["pushAmount"]);
        Poison = ReadBullet(bullets, "poison", Poison, special: true, ["poisonDuration"]);
        Lightning = ReadBullet(bullets, "lightning", Lightning, special: true, ["bounceCount", "maxDistanceBetweenEnemies"]);
        Piercing = ReadBullet(bullets, "piercing", Piercing, special: true, []);
        Explosive = ReadBullet(bullets, "explosive", Explosive, special: true, ["explosionRadius"]);
    }

    /// <summary>
    /// Returns the fallback object itself when the entry is absent. Otherwise it builds a new one
    /// in which each field falls back separately, so a bad speed for heavy gives 30 while a valid
    /// size from the file is kept.
    /// </summary>
    private BulletBalance ReadBullet(Dictionary<string, object?> bullets, string name, BulletBalance fallback, bool special, string[] own)
    {
        string path = "bullets." + name;
        if (bullets.GetValueOrDefault(name) is not Dictionary<string, object?> b)
        {
            Error($"{path} is missing or not an object; the built-in {name} bullet is used");
            return fallback;
        }
        var known = new List<string> { "speed", "size", "color", "impactColor", "trail" };
        if (special)
            known.AddRange(["cooldown", "baseProjectileDamage", "maxProjectileDamage"]);
        known.AddRange(own);
        WarnUnknown(b, path + ".", known);

        // A trail that is missing or not a boolean goes through ReportBool, which logs it and
        // yields the fallback. BounceCount is copied because only lightning reads it from the
        // file.
        var result = new BulletBalance
        {
            Speed = Float(b, path, "speed", 0f, false, fallback.Speed),
            Size = Float(b, path, "size", 0f, false, fallback.Size),
            Color = ReadColor(b.GetValueOrDefault("color"), path + ".color", fallback.Color),
            ImpactColor = ReadColor(b.GetValueOrDefault("impactColor"), path + ".impactColor", fallback.ImpactColor),
            Trail = b.GetValueOrDefault("trail") is bool trail ? trail : ReportBool(path + ".trail", fallback.Trail),
            BounceCount = fallback.BounceCount,
        };
        if (special)
        {
            result.Cooldown = Float(b, path, "cooldown", 0f, true, fallback.Cooldown);
            result.BaseProjectileDamage = Int(b, path, "baseProjectileDamage", 0, int.MaxValue, fallback.BaseProjectileDamage);
            result.MaxProjectileDamage = Int(b, path, "maxProjectileDamage", 0, int.MaxValue, fallback.MaxProjectileDamage);
        }
        // A field named in ReadBullets needs a case here as well; without one it passes as known,
        // but its value is not read.
        foreach (var field in own)
        {
            switch (field)
            {
                case "pushAmount": result.PushAmount = Float(b, path, field, 0f, true, fallback.PushAmount); break;
                case "poisonDuration": result.PoisonDuration = Int(b, path, field, 0, int.MaxValue, fallback.PoisonDuration); break;
                // The minimum is 1, not 0, because the count includes the first unit struck: 1
                // means no jump.
                case "bounceCount": result.BounceCount = Int(b, path, field, 1, int.MaxValue, fallback.BounceCount); break;
                case "maxDistanceBetweenEnemies": result.MaxDistanceBetweenEnemies = Float(b, path, field, 0f, true, fallback.MaxDistanceBetweenEnemies); break;
                case "explosionRadius": result.ExplosionRadius = Float(b, path, field, 0f, true, fallback.ExplosionRadius); break;
            }
        }
        return result;
    }

    /// <summary>
    /// Takes a colour whole or not at all: one bad or missing channel returns the fallback instead
    /// of mixing two colours. An object with r, g and b but no a is therefore refused.
    /// </summary>
    private Color ReadColor(object? value, string path, Color fallback)
    {
        if (value is not Dictionary<string, object?> c)
        {
            Error($"{path} must be an object with r, g, b and a (found {Show(value)}); {Show(fallback)} is used");
            return fallback;
        }
        WarnUnknown(c, path + ".", _colorFields);
        Span<float> parts = stackalloc float[4];
        for (int i = 0; i < 4; i++)
        {
            string field = _colorFields[i];
            object? part = c.GetValueOrDefault(field);
            // Whole numbers and fractions arrive as different types, so both 1 and 0.5 must be
            // accepted here; anything else becomes null.
            double? number = part switch { long l => l, double d => d, _ => null };
            // Written as a negated range test so that NaN, which fails both comparisons, is
            // refused too.
            if (number is not { } n || !(n >= 0 && n <= 1))
            {
                Error($"{path}.{field} must be a number from 0 to 1 (found {Show(part)}); {Show(fallback)} is used");
                return fallback;
            }
            parts[i] = (float)n;
        }
        return new Color(parts[0], parts[1], parts[2], parts[3]);
    }


    /// <summary>
    /// Called only once the value is known to be wrong. It returns the fallback so that the call
    /// can stand inside the conditional expression in ReadBullet.
    /// </summary>
    private bool ReportBool(string path, bool fallback)
    {
        Error($"{path} must be true or false; {(fallback ? "true" : "false")} is used");
        return fallback;
    }
}
