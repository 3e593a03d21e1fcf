using Quillmoor.Engine;
using Quillmoor.Engine.Diagnostics;
using Quillmoor.Game.Flow;
using JsonText = Quillmoor.Engine.Json.Json;

namespace Quillmoor.Game.Content;

/// <summary>
/// The levels in playing order, read from a content file and validated. A broken level is one logged error naming
/// the file and the field and is left out; a broken field of a floor keeps its built-in value; unknown fields are
/// warnings. With no usable level at all, one built-in level keeps the game playable.
/// </summary>
public sealed class LevelCatalog : ContentFile
{
    /// <summary>Where the levels live under the content root.</summary>
    public const string DefaultPath = "Flow/levels.json";

    /// <summary>The most floors a level may have.</summary>
    public const int MaxFloors = 8;

    private static readonly string[] _levelFields = ["name", "progressType", "sky", "floors"];
    private static readonly string[] _skyFields = ["top", "horizon"];
    private static readonly string[] _floorFields = ["enemyCount", "spawnTime", "enemies", "weapon", "boss"];

    private readonly List<LevelLayout> _levels = new();

    private LevelCatalog(string file)
        : base(file)
    {
    }

    /// <summary>The usable levels, in playing order.</summary>
    public IReadOnlyList<LevelLayout> Levels => _levels;

    /// <summary>The level names in playing order (the in-game controller's list).</summary>
    public List<string> Names() => _levels.ConvertAll(static l => l.Name);

    /// <summary>Reads and validates a content file; a missing file gives the built-in level (logged).</summary>
    public static LevelCatalog Load(string path = DefaultPath)
    {
        var text = ContentFiles.ReadText(path);
        if (text is null)
        {
            var missing = new LevelCatalog(path);
            missing.Error("the file cannot be read; the built-in level is used");
            missing.AddFallback();
            return missing;
        }
        return Parse(text, path);
    }

    /// <summary>Validates the text of a level file named <paramref name="file"/> in messages.</summary>
    public static LevelCatalog Parse(string json, string file)
    {
        var c = new LevelCatalog(file);
        if (JsonText.Parse(json) is not Dictionary<string, object?> root || root.GetValueOrDefault("levels") is not List<object?> list)
        {
            c.Error("the file must be an object with a \"levels\" array; the built-in level is used");
            c.AddFallback();
            return c;
        }
        foreach (var key in root.Keys)
        {
            if (key != "levels")
                Log.Warning($"{file}: {key} is not a known field; it is ignored.");
        }
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < list.Count; i++)
        {
            if (c.ReadLevel(list[i], $"levels[{i}]", names) is { } level)
                c._levels.Add(level);
        }
        if (c._levels.Count == 0)
        {
            c.Error("no usable level; the built-in level is used");
            c.AddFallback();
        }
        return c;
    }

    private LevelLayout? ReadLevel(object? value, string path, HashSet<string> names)
    {
        if (value is not Dictionary<string, object?> map)
        {
            Error($"{path} is not an object; the level is left out");
            return null;
        }
        WarnUnknown(map, path + ".", _levelFields);
        // Only faults of the level itself leave it out; a floor's bad field keeps its default.
        bool broken = false;
        string name = map.GetValueOrDefault("name") as string ?? "";
        // The name becomes part of a resource path: letters, digits, '_' and '-' only.
        if (name.Length == 0 || !name.All(static ch => char.IsAsciiLetterOrDigit(ch) || ch is '_' or '-'))
            broken = Broken($"{path}.name must be a non-empty text of letters, digits, '_' or '-' (found {Show(map.GetValueOrDefault("name"))})");
        else if (!names.Add(name))
            broken = Broken($"{path}.name '{name}' is used by an earlier level");
        var progress = LevelProgressType.UP;
        switch (map.GetValueOrDefault("progressType"))
        {
            case "UP": progress = LevelProgressType.UP; break;
            case "DOWN": progress = LevelProgressType.DOWN; break;
            default: broken = Broken($"{path}.progressType must be \"UP\" or \"DOWN\" (found {Show(map.GetValueOrDefault("progressType"))})"); break;
        }
        var floors = new List<FloorLayout>();
        if (map.GetValueOrDefault("floors") is List<object?> list && list.Count is >= 1 and <= MaxFloors)
        {
            for (int i = 0; i < list.Count; i++)
                floors.Add(ReadFloor(list[i], $"{path}.floors[{i}]"));
        }
        else
        {
            broken = Broken($"{path}.floors must be an array of 1 to {MaxFloors} floors");
        }
        var sky = new Color(0.35f, 0.55f, 0.85f);
        var horizon = new Color(0.85f, 0.9f, 0.95f);
        if (map.GetValueOrDefault("sky") is Dictionary<string, object?> s)
        {
            WarnUnknown(s, path + ".sky.", _skyFields);
            sky = Colour(s, path + ".sky", "top", sky);
            horizon = Colour(s, path + ".sky", "horizon", horizon);
        }
        if (broken)
        {
            Error($"{path} ({(name.Length > 0 ? name : "unnamed")}) is left out");
            return null;
        }
        return new LevelLayout { Name = name, ProgressType = progress, SkyColor = sky, HorizonColor = horizon, Floors = floors };
    }

    private FloorLayout ReadFloor(object? value, string path)
    {
        if (value is not Dictionary<string, object?> map)
        {
            Error($"{path} is not an object; a floor of 3 enemies is used");
            return new FloorLayout { EnemyCount = 3 };
        }
        WarnUnknown(map, path + ".", _floorFields);
        if (map.GetValueOrDefault("boss") is { } boss)
        {
            if (boss is true)
            {
                // The boss is the floor's one enemy: any other count would leave the floor uncleared forever.
                if (map.GetValueOrDefault("enemyCount") is { } given && given is not 1L)
                    Error($"{path}.enemyCount must be 1 on a boss floor (found {Show(given)}); 1 is used");
                return new FloorLayout { EnemyCount = 1, Boss = true };
            }
            if (boss is not false)
                Error($"{path}.boss must be true or false (found {Show(boss)}); an ordinary floor is used");
        }
        int count = 3;
        if (map.GetValueOrDefault("enemyCount") is long l && l is >= 1 and <= 100)
            count = (int)l;
        else
            Error($"{path}.enemyCount must be a whole number from 1 to 100 (found {Show(map.GetValueOrDefault("enemyCount"))}); 3 is used");
        float spawnTime = 2f;
        switch (map.GetValueOrDefault("spawnTime"))
        {
            case null: break;
            case long t when t >= 0: spawnTime = t; break;
            case double d when double.IsFinite(d) && d >= 0 && d <= 60: spawnTime = (float)d; break;
            default: Error($"{path}.spawnTime must be seconds from 0 to 60 (found {Show(map.GetValueOrDefault("spawnTime"))}); 2 is used"); break;
        }
        var enemies = new List<string>();
        if (map.GetValueOrDefault("enemies") is { } kinds)
        {
            if (kinds is List<object?> names && names.TrueForAll(static x => x is string { Length: > 0 }))
                enemies = names.ConvertAll(static x => (string)x!);
            else
                Error($"{path}.enemies must be an array of enemy names (found {Show(kinds)}); every kind is used");
        }
        string weapon = "";
        switch (map.GetValueOrDefault("weapon"))
        {
            case null: break;
            case string { Length: > 0 } name: weapon = name; break;
            default: Error($"{path}.weapon must be the name of a weapon (found {Show(map.GetValueOrDefault("weapon"))}); none is placed"); break;
        }
        return new FloorLayout { EnemyCount = count, SpawnTime = spawnTime, Enemies = enemies, Weapon = weapon };
    }

    private void AddFallback() => _levels.Add(new LevelLayout
    {
        Name = "Fallback",
        ProgressType = LevelProgressType.UP,
        Floors = [new FloorLayout { EnemyCount = 3, SpawnTime = 2f }, new FloorLayout { EnemyCount = 4, SpawnTime = 2f }],
    });

    private bool Broken(string message)
    {
        Error(message);
        return true;
    }
}
