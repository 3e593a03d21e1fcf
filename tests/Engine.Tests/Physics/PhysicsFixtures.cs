/*
 * Builds scene objects that carry one collider, controller or rigidbody each. A builder creates
 * and places the object, adds and sets up its components, and returns the component, through which
 * a test reaches the transform and the object. The tests open a TestHost before they call these.
 */
using System.Numerics;
using Quillmoor.Engine.Physics;

namespace Quillmoor.Engine.Tests.Physics;

/// <summary>Small builders for physics scenes.</summary>
internal static class PhysicsFixtures
{
    public static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        // The size is centred on the position, so a unit box at x = 5 has its near face at 4.5.
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public static SphereCollider Sphere(string name, Vector3 position, float radius, int layer = 0, bool trigger = false)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        return sphere;
    }

    /// <summary>A controller whose object stands with its feet at <paramref name="feet"/> (capsule centre one unit up).</summary>
    public static CharacterController Controller(string name, Vector3 feet, float radius = 0.4f, float height = 2f, int layer = 0)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = feet;
        var cc = obj.AddComponent<CharacterController>();
        cc.Radius = radius;
        cc.Height = height;
        // Follows the height, so the feet stay at the object's origin for other heights too; 1.8
        // gives a centre at 0.9.
        cc.Center = new Vector3(0f, height / 2f, 0f);
        return cc;
    }

    /// <summary>A static floor whose top face is at y = 0.</summary>
    public static BoxCollider Floor(float size = 40f, int layer = 0) =>
        Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(size, 1f, size), layer);

    public static Rigidbody Body<T>(string name, Vector3 position, Action<T>? setup = null, float mass = 1f) where T : Collider, new()
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        var collider = obj.AddComponent<T>();
        // Runs before the rigidbody is added, so the body arrives at a collider that already has
        // its final shape. Without a setup the collider keeps its defaults.
        setup?.Invoke(collider);
        var rb = obj.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }
}
