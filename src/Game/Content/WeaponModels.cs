using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Rendering;
using Quillmoor.Game.Combat;

namespace Quillmoor.Game.Content;

/// <summary>
/// The look of each weapon, built from primitives under a weapon's node (which looks along −Z, grip at the origin):
/// a squat black pistol, a silver revolver with its drum, a boxy olive machine pistol with a long magazine, a
/// wooden double-barrelled shotgun and a long sand-coloured rifle with a scope. Unknown names get a plain box.
/// </summary>
public static class WeaponModels
{
    /// <summary>How far the muzzle sits in front of the grip.</summary>
    public static float MuzzleDistance(string name, WeaponType type) => name switch
    {
        "Pistol" => 0.34f,
        "Revolver" => 0.42f,
        "Uzi" => 0.4f,
        "Shotgun" => 0.95f,
        "Rifle" => 1.1f,
        _ => type == WeaponType.TwoHanded ? 0.9f : 0.45f,
    };

    /// <summary>Builds the model of <paramref name="name"/> under <paramref name="root"/>.</summary>
    public static void Build(SceneObject root, string name, WeaponType type)
    {
        var model = new SceneObject("Model", root.Transform);
        switch (name)
        {
            case "Pistol":
                Part(model, PrimitiveType.Box, new(0.08f, 0.1f, 0.3f), new(0f, 0.02f, -0.15f), new(0.12f, 0.12f, 0.14f));
                Part(model, PrimitiveType.Box, new(0.07f, 0.14f, 0.08f), new(0f, -0.06f, -0.02f), new(0.3f, 0.2f, 0.15f));
                break;
            case "Revolver":
                Part(model, PrimitiveType.Cylinder, new(0.05f, 0.2f, 0.05f), new(0f, 0.03f, -0.26f), new(0.82f, 0.84f, 0.88f), pointForward: true);
                Part(model, PrimitiveType.Cylinder, new(0.11f, 0.06f, 0.11f), new(0f, 0.02f, -0.1f), new(0.7f, 0.72f, 0.76f), pointForward: true);
                Part(model, PrimitiveType.Box, new(0.07f, 0.15f, 0.08f), new(0f, -0.07f, 0f), new(0.55f, 0.3f, 0.12f));
                break;
            case "Uzi":
                Part(model, PrimitiveType.Box, new(0.1f, 0.12f, 0.34f), new(0f, 0.02f, -0.17f), new(0.3f, 0.36f, 0.2f));
                Part(model, PrimitiveType.Box, new(0.06f, 0.26f, 0.07f), new(0f, -0.13f, -0.1f), new(0.12f, 0.12f, 0.12f));
                break;
            case "Shotgun":
                Part(model, PrimitiveType.Box, new(0.1f, 0.14f, 0.4f), new(0f, -0.02f, 0.12f), new(0.55f, 0.32f, 0.15f));
                Part(model, PrimitiveType.Cylinder, new(0.05f, 0.35f, 0.05f), new(-0.03f, 0.03f, -0.55f), new(0.25f, 0.25f, 0.28f), pointForward: true);
                Part(model, PrimitiveType.Cylinder, new(0.05f, 0.35f, 0.05f), new(0.03f, 0.03f, -0.55f), new(0.25f, 0.25f, 0.28f), pointForward: true);
                Part(model, PrimitiveType.Box, new(0.09f, 0.08f, 0.24f), new(0f, -0.04f, -0.45f), new(0.55f, 0.32f, 0.15f));
                break;
            case "Rifle":
                Part(model, PrimitiveType.Box, new(0.09f, 0.13f, 0.9f), new(0f, 0f, -0.35f), new(0.78f, 0.66f, 0.42f));
                Part(model, PrimitiveType.Cylinder, new(0.035f, 0.2f, 0.035f), new(0f, 0.02f, -0.95f), new(0.15f, 0.15f, 0.17f), pointForward: true);
                Part(model, PrimitiveType.Cylinder, new(0.05f, 0.12f, 0.05f), new(0f, 0.11f, -0.3f), new(0.1f, 0.1f, 0.12f), pointForward: true);
                Part(model, PrimitiveType.Box, new(0.05f, 0.18f, 0.07f), new(0f, -0.12f, -0.35f), new(0.2f, 0.2f, 0.2f));
                break;
            default:
                float length = MuzzleDistance(name, type);
                Part(model, PrimitiveType.Box, new(0.1f, 0.14f, length), new(0f, 0f, -length / 2f), new(0.2f, 0.2f, 0.22f));
                break;
        }
    }

    private static void Part(SceneObject model, PrimitiveType shape, Vector3 size, Vector3 centre, Color colour, bool pointForward = false)
    {
        var part = new SceneObject(shape.ToString(), model.Transform);
        part.Transform.LocalPosition = centre;
        // Cylinders stand along y; a barrel lies along the weapon's forward.
        if (pointForward)
            part.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        part.Transform.LocalScale = pointForward ? new Vector3(size.X, size.Y * 2f, size.Z) : size;
        part.AddComponent<MeshRenderer>().Set(shape, colour);
    }
}
