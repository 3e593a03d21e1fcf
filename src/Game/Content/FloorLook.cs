using Quillmoor.Engine;
using Quillmoor.Engine.Animation;
using JsonText = Quillmoor.Engine.Json.Json;

namespace Quillmoor.Game.Content;

/// <summary>The ground and wall colours of one room of the palette.</summary>
public readonly record struct RoomTint(Color Ground, Color Wall);

/// <summary>
/// How the floor fight looks: the figures' colours, the health bars, the room palette, the building's blocks, the
/// elevator, the pickup markers and their particle effects, read once from a content file and validated. Colours are
/// [r, g, b] or [r, g, b, a] arrays; a missing or bad field is one logged error naming the file and the field and keeps
/// its built-in value; a particle entry lists only what it authors (the rest keeps the built-in effect); an unknown
/// field is a warning. The built-in values are the look the game ships with, so a missing file changes nothing.
/// </summary>
public sealed class FloorLook : ContentFile
{
    /// <summary>Where the look lives under the content root.</summary>
    public const string DefaultPath = "Flow/look.json";

    private static readonly string[] _rootFields = ["gunman", "enemies", "hpBars", "rooms", "shaft", "elevator", "pickups", "floorCleared"];
    private static readonly string[] _figureFields = ["skin", "shirt", "trousers", "hair", "shoes"];
    private static readonly string[] _gunmanFields = [.. _figureFields, "progressRing", "majorUpgrade", "minorUpgrade", "firstAid", "pickUp"];
    private static readonly string[] _enemiesFields = ["melee", "ranged", "stun"];
    private static readonly string[] _meleeFields = [.. _figureFields, "club", "clubHead"];
    private static readonly string[] _rangedFields = [.. _figureFields, "pistol"];
    private static readonly string[] _hpBarFields = ["back", "gunman", "enemy"];
    private static readonly string[] _roomFields = ["palette", "runnerShade", "padShade", "crate", "pillar"];
    private static readonly string[] _tintFields = ["ground", "wall"];
    private static readonly string[] _shaftFields = ["post", "rail"];
    private static readonly string[] _elevatorFields = ["cabinFloor", "cabinPost", "readyRim", "readyRimGlow", "readySparkles", "arrow", "arrowGlow"];
    private static readonly string[] _pickupFields = ["orb", "orbGlow", "orbSparkles", "firstAidBox", "firstAidCross", "pedestal", "pedestalGlow", "burst"];
    private static readonly string[] _floorClearedFields = ["confetti"];
    private static readonly string[] _particleFields =
    [
        "looping", "playOnEnable", "duration", "emissionRate", "burst", "coneAngle", "lifetime", "speed", "size",
        "endSize", "gravity", "color", "endColor", "maxParticles", "unscaledTime",
    ];

    // Mid-tone grounds with walls a good step darker, so pale texts, bullets and people read against both.
    private static readonly RoomTint[] _palette =
    [
        new(new Color(0.5f, 0.43f, 0.35f), new Color(0.5f, 0.28f, 0.2f)),
        new(new Color(0.34f, 0.4f, 0.46f), new Color(0.17f, 0.3f, 0.36f)),
        new(new Color(0.37f, 0.43f, 0.35f), new Color(0.23f, 0.31f, 0.24f)),
        new(new Color(0.43f, 0.36f, 0.43f), new Color(0.32f, 0.21f, 0.33f)),
    ];

    private const int MaxPaletteSize = 32;

    private FloorLook(string file)
        : base(file)
    {
    }

    /// <summary>The gunman: blue shirt, light trousers, yellow hair.</summary>
    public HumanoidDescription Gunman { get; private set; } = new()
    {
        Shirt = new Color(0.12f, 0.5f, 1f),
        Trousers = new Color(0.92f, 0.92f, 0.86f),
        Hair = new Color(1f, 0.82f, 0.15f),
        Shoes = new Color(0.15f, 0.15f, 0.2f),
    };

    /// <summary>The ring under the gunman that fills while he stands still.</summary>
    public Color ProgressRing { get; private set; } = new(0.3f, 1f, 0.55f, 0.95f);

    /// <summary>The burst round the gunman when he takes a major upgrade.</summary>
    public ParticleLook MajorUpgrade { get; private set; } = new()
    {
        Looping = false, PlayOnEnable = false, Duration = 0.3f, EmissionRate = 0f, Burst = 60, ConeAngle = 70f,
        StartSpeedMin = 2.5f, StartSpeedMax = 5f, StartLifetimeMin = 0.5f, StartLifetimeMax = 0.9f,
        StartSizeMin = 0.12f, StartSizeMax = 0.22f, GravityModifier = 0.4f, StartColor = new Color(1f, 0.8f, 0.25f),
    };

    /// <summary>The rising sparks when he takes a minor upgrade.</summary>
    public ParticleLook MinorUpgrade { get; private set; } = new()
    {
        Looping = false, PlayOnEnable = false, Duration = 0.3f, EmissionRate = 0f, Burst = 36, ConeAngle = 30f,
        StartSpeedMin = 1.5f, StartSpeedMax = 3f, StartLifetimeMin = 0.5f, StartLifetimeMax = 0.8f,
        StartSizeMin = 0.1f, StartSizeMax = 0.18f, StartColor = new Color(0.4f, 0.9f, 1f),
    };

    /// <summary>The green glow when a first-aid kit heals him.</summary>
    public ParticleLook FirstAid { get; private set; } = new()
    {
        Looping = false, PlayOnEnable = false, Duration = 0.3f, EmissionRate = 0f, Burst = 30, ConeAngle = 20f,
        StartSpeedMin = 1f, StartSpeedMax = 2f, StartLifetimeMin = 0.6f, StartLifetimeMax = 1f,
        StartSizeMin = 0.14f, StartSizeMax = 0.24f, StartColor = new Color(0.35f, 1f, 0.45f),
    };

    /// <summary>The puff when he picks up an upgrade orb.</summary>
    public ParticleLook PickUp { get; private set; } = new()
    {
        Looping = false, PlayOnEnable = false, Duration = 0.2f, EmissionRate = 0f, Burst = 24, ConeAngle = 90f,
        StartSpeedMin = 1.5f, StartSpeedMax = 3f, StartLifetimeMin = 0.3f, StartLifetimeMax = 0.5f,
        StartSizeMin = 0.1f, StartSizeMax = 0.16f, StartColor = new Color(0.5f, 1f, 1f),
    };

    /// <summary>The melee enemy: a green-skinned brute in red (size and bulk come from its numbers).</summary>
    public HumanoidDescription Melee { get; private set; } = new()
    {
        Skin = new Color(0.5f, 0.78f, 0.35f), Shirt = new Color(0.92f, 0.16f, 0.12f),
        Trousers = new Color(0.3f, 0.12f, 0.1f), Hair = new Color(0.18f, 0.3f, 0.12f), Shoes = new Color(0.12f, 0.08f, 0.06f),
    };

    public Color Club { get; private set; } = new(0.45f, 0.28f, 0.12f);

    public Color ClubHead { get; private set; } = new(0.35f, 0.2f, 0.1f);

    /// <summary>The ranged enemy: a slim shooter in purple.</summary>
    public HumanoidDescription Ranged { get; private set; } = new()
    {
        Skin = new Color(0.9f, 0.74f, 0.62f), Shirt = new Color(0.62f, 0.22f, 0.9f),
        Trousers = new Color(0.22f, 0.16f, 0.34f), Hair = new Color(0.95f, 0.45f, 0.1f), Shoes = new Color(0.1f, 0.08f, 0.12f),
    };

    /// <summary>The boss: grey skin, black armour, gold hair (size and bulk come from its numbers).</summary>
    public HumanoidDescription Boss { get; private set; } = new()
    {
        Skin = new Color(0.55f, 0.58f, 0.66f), Shirt = new Color(0.13f, 0.12f, 0.16f),
        Trousers = new Color(0.24f, 0.2f, 0.1f), Hair = new Color(1f, 0.78f, 0.15f), Shoes = new Color(0.08f, 0.07f, 0.06f),
    };

    /// <summary>The boss's gold shoulder plates.</summary>
    public Color BossArmour { get; private set; } = new(0.95f, 0.72f, 0.18f);

    /// <summary>The boss's rocket pods.</summary>
    public Color BossPod { get; private set; } = new(0.3f, 0.3f, 0.34f);

    /// <summary>The boss's visor and the pods' muzzles, glowing.</summary>
    public Color BossVisor { get; private set; } = new(1f, 0.15f, 0.1f);

    public Color DroneBody { get; private set; } = new(0.92f, 0.94f, 0.97f);

    /// <summary>The drone's eye, glowing.</summary>
    public Color DroneEye { get; private set; } = new(0.2f, 0.95f, 1f);

    /// <summary>The drone's arms, rotors and launcher.</summary>
    public Color DroneTrim { get; private set; } = new(0.2f, 0.22f, 0.28f);

    /// <summary>The pistol's body (its tip glows in the enemy bullets' colour).</summary>
    public Color Pistol { get; private set; } = new(0.1f, 0.1f, 0.12f);

    /// <summary>The stars over a stunned enemy's head, started by the enemy.</summary>
    public ParticleLook Stun { get; private set; } = new()
    {
        PlayOnEnable = false, EmissionRate = 12f,
        StartLifetimeMin = 0.3f, StartLifetimeMax = 0.6f, StartSizeMin = 0.1f, StartSizeMax = 0.18f,
        StartColor = new Color(1f, 1f, 0.4f),
    };

    public Color HpBarBack { get; private set; } = new(0.05f, 0.05f, 0.08f, 0.85f);

    public Color GunmanHpBar { get; private set; } = new(0.25f, 0.95f, 0.35f);

    public Color EnemyHpBar { get; private set; } = new(1f, 0.25f, 0.2f);

    /// <summary>The rooms' colours; each level steps through them from its own start.</summary>
    public IReadOnlyList<RoomTint> Palette { get; private set; } = _palette;

    /// <summary>The inlay towards the elevator door, as a share of the ground's colour.</summary>
    public float RunnerShade { get; private set; } = 0.85f;

    /// <summary>The spawn pads, as a share of the ground's colour.</summary>
    public float PadShade { get; private set; } = 0.8f;

    public Color Crate { get; private set; } = new(0.85f, 0.5f, 0.18f);

    public Color Pillar { get; private set; } = new(0.22f, 0.25f, 0.37f);

    /// <summary>The steel posts through the whole building at the cabin's corners.</summary>
    public Color ShaftPost { get; private set; } = new(0.42f, 0.46f, 0.54f);

    /// <summary>The rails closing the shaft on every floor.</summary>
    public Color ShaftRail { get; private set; } = new(0.3f, 0.34f, 0.42f);

    public Color CabinFloor { get; private set; } = new(0.3f, 0.34f, 0.42f);

    public Color CabinPost { get; private set; } = new(0.5f, 0.55f, 0.64f);

    /// <summary>The rim that lights up in the cabin when the floor is cleared.</summary>
    public Color ReadyRim { get; private set; } = new(0.3f, 1f, 0.5f);

    public Color ReadyRimGlow { get; private set; } = new(0.2f, 0.8f, 0.35f);

    /// <summary>The sparkles rising from the lit rim.</summary>
    public ParticleLook ReadySparkles { get; private set; } = new()
    {
        EmissionRate = 30f, ConeAngle = 25f, StartSpeedMin = 1f, StartSpeedMax = 2.2f,
        StartLifetimeMin = 0.6f, StartLifetimeMax = 1.1f, StartSizeMin = 0.1f, StartSizeMax = 0.2f,
        StartColor = new Color(0.5f, 1f, 0.6f),
    };

    /// <summary>The arrow over the elevator once the floor is cleared.</summary>
    public Color Arrow { get; private set; } = new(0.35f, 1f, 0.45f);

    public Color ArrowGlow { get; private set; } = new(0.15f, 0.6f, 0.2f);

    public Color Orb { get; private set; } = new(0.2f, 0.95f, 1f);

    public Color OrbGlow { get; private set; } = new(0.1f, 0.6f, 0.7f);

    public ParticleLook OrbSparkles { get; private set; } = new()
    {
        EmissionRate = 10f, StartLifetimeMin = 0.4f, StartLifetimeMax = 0.8f, StartSpeedMin = 0.3f, StartSpeedMax = 0.8f,
        StartSizeMin = 0.08f, StartSizeMax = 0.14f, StartColor = new Color(0.5f, 1f, 1f),
    };

    public Color FirstAidBox { get; private set; } = new(0.97f, 0.97f, 0.97f);

    public Color FirstAidCross { get; private set; } = new(0.95f, 0.1f, 0.12f);

    /// <summary>The weapon pickup's pedestal: a dark base with a glowing gold ring.</summary>
    public Color Pedestal { get; private set; } = new(1f, 0.78f, 0.2f);

    public Color PedestalGlow { get; private set; } = new(0.75f, 0.5f, 0.05f);

    /// <summary>The flash a pickup leaves where it is taken, in the pickup's own colour.</summary>
    public ParticleLook PickupBurst { get; private set; } = new()
    {
        Looping = false, PlayOnEnable = false, Duration = 0.1f, EmissionRate = 0f, Burst = 28, ConeAngle = 70f,
        StartLifetimeMin = 0.35f, StartLifetimeMax = 0.7f, StartSpeedMin = 2.5f, StartSpeedMax = 4.5f,
        StartSizeMin = 0.1f, StartSizeMax = 0.2f, GravityModifier = 0.4f, MaxParticles = 40,
    };

    /// <summary>The burst over the gunman when a floor is cleared: confetti going from gold to pink as it falls.</summary>
    public ParticleLook Confetti { get; private set; } = new()
    {
        Looping = false, PlayOnEnable = false, Duration = 0.15f, EmissionRate = 0f, Burst = 220, ConeAngle = 40f,
        StartLifetimeMin = 1.6f, StartLifetimeMax = 2.6f, StartSpeedMin = 3.5f, StartSpeedMax = 7f,
        StartSizeMin = 0.2f, StartSizeMax = 0.34f, EndSizeMultiplier = 0.9f, GravityModifier = 0.35f,
        StartColor = new Color(1f, 0.85f, 0.2f), EndColor = new Color(0.95f, 0.25f, 0.7f, 0.85f), MaxParticles = 240,
    };

    /// <summary>The look the game ships with, read from nothing.</summary>
    public static FloorLook BuiltIn() => new("built-in look");

    /// <summary>Reads and validates a look file; a missing file gives the built-in look (logged).</summary>
    public static FloorLook Load(string path = DefaultPath)
    {
        var text = ContentFiles.ReadText(path);
        if (text is null)
        {
            var missing = new FloorLook(path);
            missing.Error("the file cannot be read; the built-in look is used");
            return missing;
        }
        return Parse(text, path);
    }

    /// <summary>Validates the text of a look file named <paramref name="file"/> in messages.</summary>
    public static FloorLook Parse(string json, string file)
    {
        var look = new FloorLook(file);
        if (JsonText.Parse(json) is not Dictionary<string, object?> root)
        {
            look.Error("the file is not a JSON object; the built-in look is used");
            return look;
        }
        look.WarnUnknown(root, "", _rootFields);
        look.ReadFigures(root);
        look.ReadHpBars(root);
        look.ReadRooms(root);
        look.ReadShaft(root);
        look.ReadElevator(root);
        look.ReadPickups(root);
        if (look.Section(root, "", "floorCleared", _floorClearedFields) is { } cleared)
            look.Confetti = look.Particles(cleared, "floorCleared", "confetti", look.Confetti);
        return look;
    }

    private Dictionary<string, object?>? Section(Dictionary<string, object?> parent, string path, string name, string[] known)
    {
        string at = path.Length == 0 ? name : path + "." + name;
        if (parent.GetValueOrDefault(name) is Dictionary<string, object?> map)
        {
            WarnUnknown(map, at + ".", known);
            return map;
        }
        Error($"{at} is missing or not an object; its built-in look is used");
        return null;
    }

    private HumanoidDescription Figure(Dictionary<string, object?> map, string path, HumanoidDescription fallback) => fallback with
    {
        Skin = Colour(map, path, "skin", fallback.Skin),
        Shirt = Colour(map, path, "shirt", fallback.Shirt),
        Trousers = Colour(map, path, "trousers", fallback.Trousers),
        Hair = Colour(map, path, "hair", fallback.Hair),
        Shoes = Colour(map, path, "shoes", fallback.Shoes),
    };

    private void ReadFigures(Dictionary<string, object?> root)
    {
        if (Section(root, "", "gunman", _gunmanFields) is { } g)
        {
            Gunman = Figure(g, "gunman", Gunman);
            ProgressRing = Colour(g, "gunman", "progressRing", ProgressRing);
            MajorUpgrade = Particles(g, "gunman", "majorUpgrade", MajorUpgrade);
            MinorUpgrade = Particles(g, "gunman", "minorUpgrade", MinorUpgrade);
            FirstAid = Particles(g, "gunman", "firstAid", FirstAid);
            PickUp = Particles(g, "gunman", "pickUp", PickUp);
        }
        if (Section(root, "", "enemies", _enemiesFields) is not { } e)
            return;
        if (Section(e, "enemies", "melee", _meleeFields) is { } melee)
        {
            Melee = Figure(melee, "enemies.melee", Melee);
            Club = Colour(melee, "enemies.melee", "club", Club);
            ClubHead = Colour(melee, "enemies.melee", "clubHead", ClubHead);
        }
        if (Section(e, "enemies", "ranged", _rangedFields) is { } ranged)
        {
            Ranged = Figure(ranged, "enemies.ranged", Ranged);
            Pistol = Colour(ranged, "enemies.ranged", "pistol", Pistol);
        }
        Stun = Particles(e, "enemies", "stun", Stun);
    }

    private void ReadHpBars(Dictionary<string, object?> root)
    {
        if (Section(root, "", "hpBars", _hpBarFields) is not { } b)
            return;
        HpBarBack = Colour(b, "hpBars", "back", HpBarBack);
        GunmanHpBar = Colour(b, "hpBars", "gunman", GunmanHpBar);
        EnemyHpBar = Colour(b, "hpBars", "enemy", EnemyHpBar);
    }

    private void ReadRooms(Dictionary<string, object?> root)
    {
        if (Section(root, "", "rooms", _roomFields) is not { } r)
            return;
        if (r.GetValueOrDefault("palette") is List<object?> { Count: >= 1 and <= MaxPaletteSize } list)
        {
            var palette = new RoomTint[list.Count];
            for (int i = 0; i < list.Count; i++)
            {
                string path = $"rooms.palette[{i}]";
                // An entry past the built-in palette falls back to the built-in one it would repeat.
                var fallback = _palette[i % _palette.Length];
                if (list[i] is Dictionary<string, object?> tint)
                {
                    WarnUnknown(tint, path + ".", _tintFields);
                    palette[i] = new RoomTint(Colour(tint, path, "ground", fallback.Ground), Colour(tint, path, "wall", fallback.Wall));
                }
                else
                {
                    Error($"{path} must be an object with ground and wall (found {Show(list[i])}); the built-in tint is used");
                    palette[i] = fallback;
                }
            }
            Palette = palette;
        }
        else
        {
            Error($"rooms.palette must be an array of 1 to {MaxPaletteSize} room tints (found {Show(r.GetValueOrDefault("palette"))}); the built-in palette is used");
        }
        RunnerShade = Shade(r, "runnerShade", RunnerShade);
        PadShade = Shade(r, "padShade", PadShade);
        Crate = Colour(r, "rooms", "crate", Crate);
        Pillar = Colour(r, "rooms", "pillar", Pillar);
    }

    private float Shade(Dictionary<string, object?> r, string field, float fallback)
    {
        float value = Float(r, "rooms", field, 0f, true, fallback);
        if (value <= 1f)
            return value;
        Error($"rooms.{field} must be at most 1 (found {Show(value)}); {Show(fallback)} is used");
        return fallback;
    }

    private void ReadShaft(Dictionary<string, object?> root)
    {
        if (Section(root, "", "shaft", _shaftFields) is not { } s)
            return;
        ShaftPost = Colour(s, "shaft", "post", ShaftPost);
        ShaftRail = Colour(s, "shaft", "rail", ShaftRail);
    }

    private void ReadElevator(Dictionary<string, object?> root)
    {
        if (Section(root, "", "elevator", _elevatorFields) is not { } e)
            return;
        CabinFloor = Colour(e, "elevator", "cabinFloor", CabinFloor);
        CabinPost = Colour(e, "elevator", "cabinPost", CabinPost);
        ReadyRim = Colour(e, "elevator", "readyRim", ReadyRim);
        ReadyRimGlow = Colour(e, "elevator", "readyRimGlow", ReadyRimGlow);
        ReadySparkles = Particles(e, "elevator", "readySparkles", ReadySparkles);
        Arrow = Colour(e, "elevator", "arrow", Arrow);
        ArrowGlow = Colour(e, "elevator", "arrowGlow", ArrowGlow);
    }

    private void ReadPickups(Dictionary<string, object?> root)
    {
        if (Section(root, "", "pickups", _pickupFields) is not { } p)
            return;
        Orb = Colour(p, "pickups", "orb", Orb);
        OrbGlow = Colour(p, "pickups", "orbGlow", OrbGlow);
        OrbSparkles = Particles(p, "pickups", "orbSparkles", OrbSparkles);
        FirstAidBox = Colour(p, "pickups", "firstAidBox", FirstAidBox);
        FirstAidCross = Colour(p, "pickups", "firstAidCross", FirstAidCross);
        Pedestal = Colour(p, "pickups", "pedestal", Pedestal);
        PedestalGlow = Colour(p, "pickups", "pedestalGlow", PedestalGlow);
        PickupBurst = Particles(p, "pickups", "burst", PickupBurst);
    }

    // A particle entry names only what it authors; every field it leaves out keeps the built-in effect's value.
    private ParticleLook Particles(Dictionary<string, object?> parent, string path, string field, ParticleLook fallback)
    {
        string at = path + "." + field;
        if (parent.GetValueOrDefault(field) is not Dictionary<string, object?> p)
        {
            Error($"{at} must be an object of particle fields (found {Show(parent.GetValueOrDefault(field))}); the built-in effect is used");
            return fallback;
        }
        WarnUnknown(p, at + ".", _particleFields);
        var look = fallback;
        if (p.ContainsKey("looping"))
            look = look with { Looping = Bool(p, at, "looping", look.Looping) };
        if (p.ContainsKey("playOnEnable"))
            look = look with { PlayOnEnable = Bool(p, at, "playOnEnable", look.PlayOnEnable) };
        if (p.ContainsKey("duration"))
            look = look with { Duration = Float(p, at, "duration", 0f, false, look.Duration) };
        if (p.ContainsKey("emissionRate"))
            look = look with { EmissionRate = Float(p, at, "emissionRate", 0f, true, look.EmissionRate) };
        if (p.ContainsKey("burst"))
            look = look with { Burst = Int(p, at, "burst", 0, 100_000, look.Burst) };
        if (p.ContainsKey("coneAngle"))
            look = look with { ConeAngle = Angle(p, at, look.ConeAngle) };
        if (p.ContainsKey("lifetime"))
        {
            var (min, max) = Range(p, at, "lifetime", (look.StartLifetimeMin, look.StartLifetimeMax));
            look = look with { StartLifetimeMin = min, StartLifetimeMax = max };
        }
        if (p.ContainsKey("speed"))
        {
            var (min, max) = Range(p, at, "speed", (look.StartSpeedMin, look.StartSpeedMax));
            look = look with { StartSpeedMin = min, StartSpeedMax = max };
        }
        if (p.ContainsKey("size"))
        {
            var (min, max) = Range(p, at, "size", (look.StartSizeMin, look.StartSizeMax));
            look = look with { StartSizeMin = min, StartSizeMax = max };
        }
        if (p.ContainsKey("endSize"))
            look = look with { EndSizeMultiplier = Float(p, at, "endSize", 0f, true, look.EndSizeMultiplier) };
        if (p.ContainsKey("gravity"))
            look = look with { GravityModifier = Float(p, at, "gravity", -100f, true, look.GravityModifier) };
        if (p.ContainsKey("color"))
            look = look with { StartColor = Colour(p, at, "color", look.StartColor) };
        if (p.ContainsKey("endColor"))
            look = look with { EndColor = Colour(p, at, "endColor", look.EndColor ?? look.StartColor.WithAlpha(0f)) };
        if (p.ContainsKey("maxParticles"))
            look = look with { MaxParticles = Int(p, at, "maxParticles", 1, 100_000, look.MaxParticles) };
        if (p.ContainsKey("unscaledTime"))
            look = look with { UseUnscaledTime = Bool(p, at, "unscaledTime", look.UseUnscaledTime) };
        return look;
    }

    private bool Bool(Dictionary<string, object?> map, string path, string field, bool fallback)
    {
        if (map.GetValueOrDefault(field) is bool value)
            return value;
        Error($"{path}.{field} must be true or false (found {Show(map.GetValueOrDefault(field))}); {Show(fallback)} is used");
        return fallback;
    }

    private float Angle(Dictionary<string, object?> map, string path, float fallback)
    {
        float value = Float(map, path, "coneAngle", 0f, true, fallback);
        if (value <= 180f)
            return value;
        Error($"{path}.coneAngle must be at most 180 (found {Show(value)}); {Show(fallback)} is used");
        return fallback;
    }

    // [min, max] with 0 <= min <= max.
    private (float Min, float Max) Range(Dictionary<string, object?> map, string path, string field, (float Min, float Max) fallback)
    {
        object? value = map.GetValueOrDefault(field);
        if (value is List<object?> { Count: 2 } pair)
        {
            double? a = pair[0] switch { long l => l, double d => d, _ => null };
            double? b = pair[1] switch { long l => l, double d => d, _ => null };
            if (a is { } min && b is { } max && double.IsFinite(max) && min >= 0 && min <= max && max <= float.MaxValue)
                return ((float)min, (float)max);
        }
        Error($"{path}.{field} must be [min, max] with 0 <= min <= max (found {Show(value)}); [{Show(fallback.Min)}, {Show(fallback.Max)}] is used");
        return fallback;
    }
}
