using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Physics;
using Quillmoor.Engine.Rendering;
using Quillmoor.Game.Combat;
using Quillmoor.Game.Flow;

namespace Quillmoor.Game.Content;

/// <summary>
/// The pickups, each with a look of its own so a player knows it at a glance: the first-aid kit (a white case with red
/// crosses on a red glow, turning slowly), the upgrade orb (a glowing cyan ball with a halo, bobbing and sparkling) and the weapon
/// pickup (the weapon's own model turning and bobbing over a dark pedestal with a gold ring). Each leaves a flash in its
/// colour where it is taken. All three fire once and are destroyed; copies taken from a pool go back to it instead.
/// </summary>
public sealed class PickupTemplates
{
    private const float TriggerRadius = 0.8f;

    private readonly FloorLook _look;
    private readonly Dictionary<string, ObjectTemplate> _weaponPickups = new(StringComparer.Ordinal);

    /// <summary>Builds the kit and orb templates with <paramref name="look"/>'s colours.</summary>
    public PickupTemplates(FloorLook look)
    {
        _look = look;
        FirstAidKit = new ObjectTemplate("FirstAidKit", BuildFirstAidKit);
        UpgradeOrb = new ObjectTemplate("UpgradeOrb", BuildUpgradeOrb);
    }

    /// <summary>The first-aid kit enemies drop.</summary>
    public ObjectTemplate FirstAidKit { get; }

    /// <summary>The upgrade orb enemies drop.</summary>
    public ObjectTemplate UpgradeOrb { get; }

    /// <summary>The pickup of the weapon template <paramref name="weapon"/> (named <paramref name="name"/>), made once per name.</summary>
    public ObjectTemplate WeaponPickup(string name, WeaponBehaviour weapon)
    {
        if (!_weaponPickups.TryGetValue(name, out var template))
        {
            template = new ObjectTemplate("WeaponPickup_" + name, root => BuildWeaponPickup(root, name, weapon));
            _weaponPickups.Add(name, template);
        }
        return template;
    }

    private static T Trigger<T>(SceneObject root, float centreHeight) where T : SceneComponent, new()
    {
        var trigger = root.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = TriggerRadius;
        trigger.Center = new Vector3(0f, centreHeight, 0f);
        return root.AddComponent<T>();
    }

    private static void Hover(SceneObject node, float height, float time, float spin)
    {
        var hover = node.AddComponent<PickupHover>();
        hover.BobHeight = height;
        hover.BobTime = time;
        hover.SpinSpeed = spin;
    }

    private PickupBurst Burst(SceneObject root, float height, Color colour)
    {
        var node = new SceneObject("PickupBurst", root.Transform);
        node.Transform.LocalPosition = new Vector3(0f, height, 0f);
        _look.PickupBurst.InColour(colour).AddTo(node);
        return node.AddComponent<PickupBurst>();
    }

    private void BuildFirstAidKit(SceneObject root)
    {
        var model = new SceneObject("Model", root.Transform);
        var box = _look.FirstAidBox;
        var red = _look.FirstAidCross;
        FloorTemplates.Part(model, PrimitiveType.Box, new Vector3(0.9f, 0.55f, 0.65f), new Vector3(0f, 0.3f, 0f), box, Quaternion.Identity);
        FloorTemplates.Part(model, PrimitiveType.Box, new Vector3(0.3f, 0.1f, 0.08f), new Vector3(0f, 0.62f, 0f), box, Quaternion.Identity);
        // A cross on the lid and on both broad sides, so it reads from any turn.
        Cross(model, new Vector3(0f, 0.576f, 0f), Quaternion.Identity, red);
        Cross(model, new Vector3(0f, 0.3f, 0.326f), Rotation.Euler(90f, 0f, 0f), red);
        Cross(model, new Vector3(0f, 0.3f, -0.326f), Rotation.Euler(90f, 0f, 0f), red);
        // A soft red glow on the ground around it.
        FloorTemplates.Part(root, PrimitiveType.Cylinder, new Vector3(1.4f, 0.005f, 1.4f), new Vector3(0f, 0.01f, 0f), red.WithAlpha(0.3f), Quaternion.Identity, glow: red.WithAlpha(0.3f));

        var kit = Trigger<FirstAidKitInteractable>(root, 0.4f);
        kit.ModelTransform = model.Transform;
        kit.RotSpeed = 40f;
        kit.TriggerOneTime = true;
        kit.DestroyAfterTrigger = true;
        kit.Burst = Burst(root, 0.4f, red);
    }

    private static void Cross(SceneObject model, Vector3 centre, Quaternion rotation, Color colour)
    {
        var cross = new SceneObject("Cross", model.Transform);
        cross.Transform.LocalPosition = centre;
        cross.Transform.LocalRotation = rotation;
        FloorTemplates.Part(cross, PrimitiveType.Box, new Vector3(0.4f, 0.01f, 0.12f), Vector3.Zero, colour, Quaternion.Identity);
        FloorTemplates.Part(cross, PrimitiveType.Box, new Vector3(0.12f, 0.01f, 0.4f), Vector3.Zero, colour, Quaternion.Identity);
    }

    private void BuildUpgradeOrb(SceneObject root)
    {
        var model = new SceneObject("Model", root.Transform);
        model.Transform.LocalPosition = new Vector3(0f, 0.55f, 0f);
        Hover(model, 0.25f, 0.7f, 90f);
        var orb = FloorTemplates.Part(model, PrimitiveType.Sphere, new Vector3(0.6f), Vector3.Zero, _look.Orb, Quaternion.Identity, glow: _look.OrbGlow);
        // A tilted halo turning with it.
        FloorTemplates.Part(model, PrimitiveType.Cylinder, new Vector3(1.05f, 0.012f, 1.05f), Vector3.Zero, _look.Orb.WithAlpha(0.5f), Rotation.Euler(20f, 0f, 0f),
            glow: _look.OrbGlow);
        _look.OrbSparkles.AddTo(orb);

        var pickup = Trigger<MinorUpgradeInteractable>(root, 0.55f);
        pickup.TriggerOneTime = true;
        pickup.DestroyAfterTrigger = true;
        pickup.Burst = Burst(root, 0.55f, _look.Orb);
    }

    private void BuildWeaponPickup(SceneObject root, string name, WeaponBehaviour weapon)
    {
        FloorTemplates.Part(root, PrimitiveType.Cylinder, new Vector3(0.8f, 0.17f, 0.8f), new Vector3(0f, 0.17f, 0f), _look.Pillar, Quaternion.Identity);
        FloorTemplates.Part(root, PrimitiveType.Cylinder, new Vector3(1f, 0.02f, 1f), new Vector3(0f, 0.35f, 0f), _look.Pedestal, Quaternion.Identity, glow: _look.PedestalGlow);
        FloorTemplates.Part(root, PrimitiveType.Cylinder, new Vector3(0.7f, 0.025f, 0.7f), new Vector3(0f, 0.355f, 0f), _look.Pillar, Quaternion.Identity);
        var sparkles = new SceneObject("Sparkles", root.Transform);
        sparkles.Transform.LocalPosition = new Vector3(0f, 0.4f, 0f);
        _look.OrbSparkles.InColour(_look.Pedestal).AddTo(sparkles);

        var display = new SceneObject("Display", root.Transform);
        display.Transform.LocalPosition = new Vector3(0f, 1.05f, 0f);
        Hover(display, 0.15f, 0.9f, 70f);
        var model = new SceneObject("Weapon", display.Transform);
        // Shown about as long as the pedestal is wide (small guns bigger than in the hand), tilted a little so its
        // length shows from above, centred over the pedestal.
        float length = WeaponModels.MuzzleDistance(name, weapon.GetWeaponType());
        float scale = Math.Clamp(0.9f / length, 1f, 2.2f);
        model.Transform.LocalScale = new Vector3(scale);
        model.Transform.LocalRotation = Rotation.Euler(-15f, 0f, 0f);
        model.Transform.LocalPosition = new Vector3(0f, 0f, 0.5f * length * scale);
        WeaponModels.Build(model, name, weapon.GetWeaponType());

        var trigger = Trigger<WeaponTrigger>(root, 0.6f);
        trigger.WeaponBehaviour = weapon;
        trigger.TriggerOneTime = true;
        trigger.DestroyAfterTrigger = true;
        trigger.Burst = Burst(root, 0.9f, _look.Pedestal);
    }
}
