using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Physics;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Ui;
using Quillmoor.Game.Combat;
using Quillmoor.Game.Helpers;

namespace Quillmoor.Game.Content;

/// <summary>
/// The four bomb kinds' templates (the flying bomb, its burst, its area) and their launchers on the gunman. Each kind
/// has its own colour, bomb shape, particles and a rim on the ground at the area's radius, so a player tells the areas
/// apart in a crowd: violet drifting fog with a solid rim, a yellow spark flash with a dashed rim, green slime blobs
/// with a double rim, rising orange flames with a thick rim. Every template goes through the object pool.
/// </summary>
public sealed class BombTemplates
{
    /// <summary>Height of the launchers above the gunman's feet (scattered bombs find the ground below it).</summary>
    public const float LauncherHeight = 1f;

    private readonly List<Kind> _kinds = new();

    /// <summary>Builds the templates of the four kinds.</summary>
    public BombTemplates()
    {
        _kinds.Add(new Kind("Fog", aimed: true, RimStyle.Solid, fill: 0.45f, fade: 0.6f,
            body: new Color(0.42f, 0.36f, 0.55f), glow: new Color(0.45f, 0.25f, 0.8f), area: new Color(0.72f, 0.62f, 1f),
            areaParticles: new ParticleLook
            {
                EmissionRate = 45f, ConeAngle = 86f, StartLifetimeMin = 1.4f, StartLifetimeMax = 2f, StartSpeedMin = 0.3f, StartSpeedMax = 0.55f,
                StartSizeMin = 0.9f, StartSizeMax = 1.5f, EndSizeMultiplier = 1.6f, GravityModifier = -0.01f,
                StartColor = new Color(0.85f, 0.8f, 1f, 0.75f), EndColor = new Color(0.6f, 0.5f, 0.85f, 0f), MaxParticles = 96,
            },
            sub: null, shape: PrimitiveType.Cylinder));
        // The stun area ends at once: its flash and rim linger a moment so the player sees where it struck.
        _kinds.Add(new Kind("Stun", aimed: true, RimStyle.Dashed, fill: 0.5f, fade: 1f,
            body: new Color(0.95f, 0.85f, 0.2f), glow: new Color(0.9f, 0.8f, 0.3f), area: new Color(1f, 0.93f, 0.25f),
            areaParticles: new ParticleLook
            {
                Looping = false, Duration = 0.2f, EmissionRate = 0f, Burst = 110, ConeAngle = 84f,
                StartLifetimeMin = 0.5f, StartLifetimeMax = 0.9f, StartSpeedMin = 0.8f, StartSpeedMax = 1.5f,
                StartSizeMin = 0.14f, StartSizeMax = 0.28f, EndSizeMultiplier = 0.5f,
                StartColor = new Color(1f, 1f, 0.75f), EndColor = new Color(1f, 0.8f, 0.1f, 0f), MaxParticles = 128,
            },
            sub: null, shape: PrimitiveType.Sphere));
        _kinds.Add(new Kind("Sticky", aimed: false, RimStyle.Double, fill: 0.5f, fade: 0.4f,
            body: new Color(0.3f, 0.75f, 0.15f), glow: new Color(0.2f, 0.55f, 0.05f), area: new Color(0.5f, 0.95f, 0.2f),
            areaParticles: new ParticleLook
            {
                EmissionRate = 22f, ConeAngle = 75f, StartLifetimeMin = 0.7f, StartLifetimeMax = 1.1f, StartSpeedMin = 0.5f, StartSpeedMax = 0.9f,
                StartSizeMin = 0.1f, StartSizeMax = 0.22f, EndSizeMultiplier = 1.3f,
                StartColor = new Color(0.7f, 1f, 0.4f, 0.8f), EndColor = new Color(0.35f, 0.8f, 0.1f, 0f), MaxParticles = 48,
            },
            sub: new ParticleLook
            {
                Looping = false, Duration = 0.1f, EmissionRate = 0f, Burst = 16, ConeAngle = 88f,
                StartSpeedMin = 0.15f, StartSpeedMax = 0.45f, StartSizeMin = 0.5f, StartSizeMax = 0.85f, EndSizeMultiplier = 0.7f,
                StartColor = new Color(0.3f, 0.7f, 0.1f, 0.9f), EndColor = new Color(0.25f, 0.6f, 0.05f, 0f), MaxParticles = 16,
            },
            shape: PrimitiveType.Sphere));
        _kinds.Add(new Kind("Molotov", aimed: false, RimStyle.Thick, fill: 0.6f, fade: 0.5f,
            body: new Color(0.55f, 0.3f, 0.12f), glow: new Color(1f, 0.45f, 0.05f), area: new Color(1f, 0.45f, 0.1f),
            areaParticles: new ParticleLook
            {
                EmissionRate = 130f, ConeAngle = 86f, StartLifetimeMin = 0.5f, StartLifetimeMax = 0.9f, StartSpeedMin = 0.9f, StartSpeedMax = 1.7f,
                StartSizeMin = 0.45f, StartSizeMax = 0.8f, EndSizeMultiplier = 0.35f, GravityModifier = -0.45f,
                StartColor = new Color(1f, 0.8f, 0.25f), EndColor = new Color(0.85f, 0.12f, 0.04f, 0f), MaxParticles = 128,
            },
            sub: null, shape: PrimitiveType.Capsule));
    }

    /// <summary>The bomb kinds in launcher order: fog, stun, sticky, molotov.</summary>
    public IReadOnlyList<Kind> Kinds => _kinds;

    /// <summary>Every template that goes through the object pool.</summary>
    public IEnumerable<ObjectTemplate> PooledTemplates
    {
        get
        {
            foreach (var kind in _kinds)
            {
                yield return kind.Bomb;
                yield return kind.Burst;
                yield return kind.Area;
            }
        }
    }

    /// <summary>The kind of that name ("Fog", "Stun", "Sticky", "Molotov").</summary>
    public Kind this[string name] => _kinds.Find(k => k.Name == name) ?? throw new KeyNotFoundException($"No bomb kind '{name}'.");

    /// <summary>Adds one launcher per kind under <paramref name="gunman"/>; returns them in kind order.</summary>
    public List<BombBase> AddLaunchers(SceneObject gunman)
    {
        ArgumentNullException.ThrowIfNull(gunman);
        var holder = new SceneObject("BombLaunchers", gunman.Transform);
        holder.Transform.LocalPosition = new Vector3(0f, LauncherHeight, 0f);
        var launchers = new List<BombBase>();
        foreach (var kind in _kinds)
        {
            BombBase launcher = kind.Name switch
            {
                "Fog" => holder.AddComponent<FogBombBehaviour>(),
                "Stun" => holder.AddComponent<StunBombBehaviour>(),
                "Sticky" => holder.AddComponent<StickyBombBehaviour>(),
                _ => holder.AddComponent<MolotovBombBehaviour>(),
            };
            launcher.BombTemplate = kind.Bomb;
            launcher.HitParticleTemplate = kind.Burst;
            launcher.HitAreaTemplate = kind.Area;
            launcher.ShootToClosestEnemy = kind.Aimed;
            launcher.GroundLayerMask = CombatLayers.WallMask;
            launcher.EnemyLayerMask = CombatLayers.EnemyMask;
            launchers.Add(launcher);
        }
        return launchers;
    }

    /// <summary>How the rim of an area is drawn.</summary>
    public enum RimStyle { Solid, Dashed, Double, Thick }

    /// <summary>One bomb kind: its look and its three templates.</summary>
    public sealed class Kind
    {
        internal Kind(string name, bool aimed, RimStyle rim, float fill, float fade, Color body, Color glow, Color area, ParticleLook areaParticles, ParticleLook? sub, PrimitiveType shape)
        {
            Name = name;
            Aimed = aimed;
            AreaColor = area;
            var sprite = AreaSprite("bomb-area-" + name.ToLowerInvariant(), rim, fill);
            Bomb = new ObjectTemplate("Bomb_" + name, root => BuildBomb(root, shape, body, glow));
            Burst = new ObjectTemplate("BombBurst_" + name, root =>
            {
                BurstLook(area).AddTo(root);
                root.AddComponent<DelayedPoolReturn>();
            });
            Area = new ObjectTemplate("HitArea_" + name, root => BuildArea(root, name, sprite, area, areaParticles, sub, fade));
        }

        public string Name { get; }

        /// <summary>Thrown at the nearest enemy close by rather than scattered around the gunman.</summary>
        public bool Aimed { get; }

        /// <summary>The area's colour.</summary>
        public Color AreaColor { get; }

        public ObjectTemplate Bomb { get; }

        public ObjectTemplate Burst { get; }

        public ObjectTemplate Area { get; }
    }

    private static void BuildBomb(SceneObject root, PrimitiveType shape, Color body, Color glow)
    {
        var model = new SceneObject("Model", root.Transform);
        model.Transform.LocalScale = shape switch
        {
            PrimitiveType.Capsule => new Vector3(0.2f, 0.22f, 0.2f),
            PrimitiveType.Cylinder => new Vector3(0.26f, 0.18f, 0.26f),
            _ => new Vector3(0.34f),
        };
        model.AddComponent<MeshRenderer>().Set(shape, body).Material.Emission = glow * 0.5f;
        // A glowing cap marks the kind even while the bomb spins.
        var cap = new SceneObject("Cap", root.Transform);
        cap.Transform.LocalPosition = new Vector3(0f, shape == PrimitiveType.Capsule ? 0.24f : 0.19f, 0f);
        cap.Transform.LocalScale = new Vector3(0.12f);
        var capRenderer = cap.AddComponent<MeshRenderer>().Set(PrimitiveType.Sphere, glow);
        capRenderer.Material.Unlit = true;
    }

    private static ParticleLook BurstLook(Color colour) => new()
    {
        Looping = false, Duration = 0.1f, EmissionRate = 0f, Burst = 36, ConeAngle = 180f,
        StartLifetimeMin = 0.2f, StartLifetimeMax = 0.45f, StartSpeedMin = 3f, StartSpeedMax = 7f,
        StartSizeMin = 0.15f, StartSizeMax = 0.35f, EndSizeMultiplier = 0.3f,
        StartColor = new Color(1f, 1f, 0.9f), EndColor = colour.WithAlpha(0f), MaxParticles = 48,
    };

    private static void BuildArea(SceneObject root, string name, Sprite sprite, Color colour, ParticleLook particles, ParticleLook? sub, float fade)
    {
        // The area's own layer keeps its trigger out of every shot's way (rays skip "Ignore Raycast").
        root.Layer = 2;
        var trigger = root.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 1f;
        trigger.Enabled = false;

        // The visible area: a flat disc with its rim, one unit across per unit of radius once scaled by the range.
        var visual = new SceneObject("Area", root.Transform);
        visual.Transform.LocalPosition = new Vector3(0f, 0.03f, 0f);
        var effect = (particles with { PlayOnEnable = false }).AddTo(visual);
        var disc = new SceneObject("Disc", visual.Transform);
        disc.Transform.LocalScale = new Vector3(2f, 1f, 2f);
        var renderer = disc.AddComponent<MeshRenderer>().Set(PrimitiveType.Plane, colour.WithAlpha(0.95f));
        renderer.Material.Texture = sprite;
        renderer.Material.Unlit = true;

        HitAreaBase area = name switch
        {
            "Fog" => root.AddComponent<FogBombHitAreaBehaviour>(),
            "Stun" => root.AddComponent<StunBombHitAreaBehaviour>(),
            "Sticky" => root.AddComponent<StickyBombHitAreaBehaviour>(),
            _ => root.AddComponent<MolotovBombHitAreaBehaviour>(),
        };
        area.Particle = effect;
        area.FadeDuration = fade;
        area.Trigger = trigger;
        area.EnemyLayerMask = CombatLayers.EnemyMask;
        if (area is StickyBombHitAreaBehaviour sticky && sub is not null)
        {
            var blobs = new SceneObject("Blobs", root.Transform);
            blobs.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
            sticky.SubParticle = (sub with { PlayOnEnable = false }).AddTo(blobs);
        }
        // Bursts and areas go back to their pools on a timer: each copy carries its timer from the start.
        root.AddComponent<DelayedPoolReturn>();
    }

    // The disc is faint and brightens towards its rim; the rim's pattern differs by kind.
    private static Sprite AreaSprite(string name, RimStyle rim, float fill)
    {
        if (SpriteLibrary.Get(name) is { } known)
            return known;
        var sprite = SpriteLibrary.Draw(name, 256, p =>
        {
            float r = p.Length();
            if (r > 0.995f)
                return 0f;
            float angle = MathF.Atan2(p.Y, p.X);
            bool onRim = rim switch
            {
                RimStyle.Dashed => r >= 0.94f && (angle / MathF.Tau * 24f % 1f + 1f) % 1f < 0.6f,
                RimStyle.Double => r >= 0.95f || (r >= 0.86f && r <= 0.9f),
                RimStyle.Thick => r >= 0.9f,
                _ => r >= 0.95f,
            };
            return onRim ? 1f : fill * (0.4f + 0.6f * r * r);
        });
        SpriteLibrary.Register(name, sprite);
        return sprite;
    }
}
