/*
 * Build assembles the range in one pass: layer names and templates first, then the shared
 * services, the light and the walls, and at last the weapons, dummies, bullet rack and camera.
 * Weapons and dummies are instantiated from templates and handed to a CombatDemoDriver through its
 * two lists; from then on the driver moves, revives and targets them. The CombatTemplates object
 * supplies the pools, the bullets and the weapon factory, so it has to be created before those
 * steps.
 */
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Physics;
using Quillmoor.Engine.Rendering;
using Quillmoor.Game.Combat;
using Quillmoor.Game.Content;
using Quillmoor.Game.Content.Audio;
using Quillmoor.Game.Helpers;

namespace Quillmoor.App.Demos;

/// <summary>
/// A shooting range: four weapons on a stand fire at dummies walking around them, with every special bullet in
/// rotation, so the bullets' looks, the damage numbers and the reload rings can be seen side by side.
/// </summary>
internal static class CombatDemoScene
{
    public static SceneDefinition Definition { get; } = new("CombatDemo", Build);

    private static void Build()
    {
        CombatLayers.NameLayers();
        var templates = new CombatTemplates(CombatBalance.Load());

        var services = new SceneObject("Combat Services");
        // The object is inactive while its components are added, so the pools, the number template
        // and the colours are in place before it is activated.
        services.SetActive(false);
        var pooling = services.AddComponent<ObjectPooling>();
        templates.AddPools(pooling, 16);
        var numbers = services.AddComponent<FloatingTextController>();
        numbers.FloatingTextTemplate = templates.DamageNumber;
        numbers.DamageTypeColorDictionary = templates.CreateDamageTypeColors();
        services.AddComponent<HitFeedbackController>();
        services.SetActive(true);
        GameSounds.Install(EngineHost.Current.Audio);

        var sun = new SceneObject("Sun");
        sun.AddComponent<Light>().AmbientColor = new Color(0.42f, 0.42f, 0.5f);
        sun.Transform.Rotation = Rotation.LookRotation(Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f)));

        // Centre -0.25 and height 0.5 put the ground's top at y = 0, where the walls begin (1.5 -
        // 3 / 2). The dummies' widest circle, radius 8 round z = -1, reaches z = -9, short of the
        // north wall's face at -11.75.
        Block("Ground", new Color(0.4f, 0.4f, 0.45f), new Vector3(0f, -0.25f, 0f), new Vector3(30f, 0.5f, 30f));
        Block("North Wall", new Color(0.6f, 0.54f, 0.5f), new Vector3(0f, 1.5f, -12f), new Vector3(24f, 3f, 0.5f));
        Block("West Wall", new Color(0.55f, 0.5f, 0.47f), new Vector3(-12f, 1.5f, 0f), new Vector3(0.5f, 3f, 24f));
        Block("East Wall", new Color(0.55f, 0.5f, 0.47f), new Vector3(12f, 1.5f, 0f), new Vector3(0.5f, 3f, 24f));
        Block("Stand", new Color(0.3f, 0.32f, 0.36f), new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 2f));

        var factory = templates.CreateFactoryWithEverySpecialBullet("Shooter");

        var driver = new SceneObject("Range").AddComponent<CombatDemoDriver>();
        for (int i = 0; i < 4; i++)
        {
            // The index wraps, so fewer than four templates repeat; the list must not be empty, or
            // the modulo divides by zero.
            var template = templates.Weapons[i % templates.Weapons.Count];
            // Quarter turns round the stand: weapon 1 lands at about (0, 1.4, 0.6), which is 0.4
            // above the stand's top.
            float angle = i * MathF.PI / 2f;
            var at = new Vector3(MathF.Cos(angle) * 0.6f, 1.4f, MathF.Sin(angle) * 0.6f);
            var weapon = Templates.Instantiate(template.Get<WeaponBehaviour>(), at, Quaternion.Identity);
            weapon.SetUpWeapon(factory);
            driver.Weapons.Add(weapon);
        }
        var dummy = CombatTemplates.CreateDummyUnit("Dummy", 400);
        // They can all be created at the origin because the driver's Start spreads them out.
        // Twelve units fill the 12 angle steps of its Spot method once.
        for (int i = 0; i < 12; i++)
            driver.Units.Add(Templates.Instantiate(dummy.Get<DummyUnitBehaviour>(), Vector3.Zero, Quaternion.Identity));

        // The six bullets side by side at the front of the range, pointing the way they fly.
        ObjectTemplate[] rack =
        [
            templates.PlainBullet, templates.HeavyBullet, templates.PoisonBullet,
            templates.LightningBullet, templates.PiercingBullet, templates.ExplosiveBullet,
        ];
        for (int i = 0; i < rack.Length; i++)
        {
            var shown = Templates.Instantiate(rack[i]);
            // Six bullets 0.75 apart run from x = -1.875 to 1.875, so the row is centred; a
            // different count needs a new start value.
            shown.Transform.Position = new Vector3(-1.875f + i * 0.75f, 1.6f, 4f);
            shown.Transform.LocalScale = new Vector3(2f);
            shown.Transform.Rotation = Rotation.LookRotation(Vector3.UnitX);
        }

        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.ClearMode = CameraClearMode.SkyGradient;
        cam.FieldOfView = 55f;
        camera.Transform.Position = new Vector3(0f, 8f, 7f);
        // Aims at the centre of the dummies' circles, which the driver shifts to z = -1.
        camera.Transform.LookAt(new Vector3(0f, 0f, -1f));
    }

    /// <summary>
    /// The collider gets its size on the unscaled parent, while only the child model is scaled.
    /// Scaling the parent instead would also stretch the model a second time.
    /// </summary>
    private static void Block(string name, Color color, Vector3 center, Vector3 size)
    {
        var obj = new SceneObject(name) { Layer = CombatLayers.Wall };
        obj.Transform.Position = center;
        obj.AddComponent<BoxCollider>().Size = size;
        var model = new SceneObject("Model", obj.Transform);
        model.Transform.LocalScale = size;
        model.AddComponent<MeshRenderer>().Set(PrimitiveType.Box, color);
    }
}
