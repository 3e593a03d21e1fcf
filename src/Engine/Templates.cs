using System.Numerics;

namespace Quillmoor.Engine;

/// <summary>Makes copies of templates in the current host. The original may be a template, its prototype, or any object or component of the prototype; the matching object or component of the copy is returned.</summary>
public static class Templates
{
    /// <summary>A copy joined to the active scene, or under <paramref name="parent"/> keeping its authored local transform.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : class =>
        EngineHost.Current.Templates.Instantiate(original, parent, null, null);

    /// <summary>A copy at a world position and rotation, under <paramref name="parent"/> when given.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : class =>
        EngineHost.Current.Templates.Instantiate(original, parent, position, rotation);

    /// <summary>A copy of a template's root object.</summary>
    public static SceneObject Instantiate(ObjectTemplate template, Transform? parent = null) =>
        EngineHost.Current.Templates.Instantiate<SceneObject>(template.Prototype, parent, null, null);
}
