using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Ui;
using Quillmoor.Game.Combat;

namespace Quillmoor.Game.Content;

/// <summary>
/// How missiles, their blasts and the boss missile's ground marker look: a finned rocket with a flame trail, a
/// fireball with smoke, and a red ring on the ground whose disc fills as the missile comes down.
/// </summary>
public static class MissileLooks
{
    /// <summary>The drone's rockets: light steel.</summary>
    public static readonly Color DroneBody = new(0.82f, 0.86f, 0.9f);

    /// <summary>The boss's rockets: dark red.</summary>
    public static readonly Color BossBody = new(0.55f, 0.1f, 0.12f);

    /// <summary>The ground marker's ring.</summary>
    public static readonly Color MarkerOutline = new(1f, 0.15f, 0.1f, 0.95f);

    /// <summary>The ground marker's filling disc.</summary>
    public static readonly Color MarkerFill = new(1f, 0.3f, 0.1f, 0.5f);

    /// <summary>The fire of a blast.</summary>
    public static readonly ParticleLook Fireball = new()
    {
        Looping = false, PlayOnEnable = true, Duration = 0.1f, EmissionRate = 0f, Burst = 48, ConeAngle = 180f,
        StartLifetimeMin = 0.25f, StartLifetimeMax = 0.55f, StartSpeedMin = 3f, StartSpeedMax = 7f,
        StartSizeMin = 0.35f, StartSizeMax = 0.8f, EndSizeMultiplier = 0.3f,
        StartColor = new Color(1f, 0.85f, 0.3f), EndColor = new Color(1f, 0.25f, 0.05f, 0f), MaxParticles = 64,
    };

    /// <summary>The smoke after a blast.</summary>
    public static readonly ParticleLook Smoke = new()
    {
        Looping = false, PlayOnEnable = true, Duration = 0.1f, EmissionRate = 0f, Burst = 16, ConeAngle = 60f,
        StartLifetimeMin = 0.6f, StartLifetimeMax = 0.95f, StartSpeedMin = 0.8f, StartSpeedMax = 2f,
        StartSizeMin = 0.5f, StartSizeMax = 0.9f, EndSizeMultiplier = 1.8f, GravityModifier = -0.15f,
        StartColor = new Color(0.35f, 0.32f, 0.3f, 0.8f), EndColor = new Color(0.2f, 0.2f, 0.2f, 0f), MaxParticles = 24,
    };

    private static readonly ParticleLook _flame = new()
    {
        EmissionRate = 70f, StartLifetimeMin = 0.12f, StartLifetimeMax = 0.25f, StartSpeedMin = 0.5f, StartSpeedMax = 1.2f,
        StartSizeMin = 0.12f, StartSizeMax = 0.22f, ConeAngle = 12f,
        StartColor = new Color(1f, 0.7f, 0.2f), EndColor = new Color(0.6f, 0.6f, 0.6f, 0f), MaxParticles = 40,
    };

    /// <summary>A rocket pointing along the object's forward (−Z); returns its body's renderer.</summary>
    public static MeshRenderer BuildMissileModel(SceneObject root, Color body)
    {
        var model = new SceneObject("Model", root.Transform);
        // Big enough to follow from the game's high camera.
        model.Transform.LocalScale = new Vector3(1.5f);
        var lying = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        var hull = Piece(model, "Hull", PrimitiveType.Capsule, new Vector3(0.18f, 0.3f, 0.18f), Vector3.Zero, lying, body);
        Piece(model, "Nose", PrimitiveType.Cone, new Vector3(0.17f, 0.2f, 0.17f), new Vector3(0f, 0f, -0.38f), lying, new Color(1f, 0.25f, 0.15f));
        Piece(model, "FinH", PrimitiveType.Box, new Vector3(0.42f, 0.03f, 0.14f), new Vector3(0f, 0f, 0.24f), Quaternion.Identity, Darker(body));
        Piece(model, "FinV", PrimitiveType.Box, new Vector3(0.03f, 0.42f, 0.14f), new Vector3(0f, 0f, 0.24f), Quaternion.Identity, Darker(body));
        var trail = new SceneObject("Flame", model.Transform);
        trail.Transform.LocalPosition = new Vector3(0f, 0f, 0.34f);
        trail.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        _flame.AddTo(trail);
        return hull;
    }

    /// <summary>A ground marker of the given radius lying flat at the object's origin.</summary>
    public static void BuildMarker(SceneObject root, float radius)
    {
        var flat = FloorTemplates.GroundCanvas(root, "Flat");
        var outline = flat.AddComponent<Image>();
        outline.Sprite = SpriteLibrary.Get("ring");
        outline.Color = MarkerOutline;
        outline.RaycastTarget = false;
        outline.RectTransform.SizeDelta = new Vector2(200f * radius, 200f * radius);
        var fillObject = new SceneObject("Fill", flat.Transform);
        var fill = fillObject.AddComponent<Image>();
        fill.Sprite = SpriteLibrary.Get("circle");
        fill.Color = MarkerFill;
        fill.RaycastTarget = false;
        fill.RectTransform.Stretch();
        fillObject.Transform.LocalScale = Vector3.Zero;
        var marker = root.AddComponent<MissileHitPointElement>();
        marker.HitOutline = outline;
        marker.HitFill = fill;
    }

    private static Color Darker(Color c) => new(c.R * 0.7f, c.G * 0.7f, c.B * 0.7f);

    private static MeshRenderer Piece(SceneObject parent, string name, PrimitiveType shape, Vector3 size, Vector3 at, Quaternion rotation, Color colour)
    {
        var part = FloorTemplates.Part(parent, shape, size, at, colour, rotation);
        part.Name = name;
        return part.GetComponent<MeshRenderer>()!;
    }
}
