namespace Quillmoor.Engine;

/// <summary>Finds templates by resource path in the current host.</summary>
public static class Resources
{
    /// <summary>
    /// The template at <paramref name="path"/> as T: the <see cref="ObjectTemplate"/>, its prototype <see cref="SceneObject"/>,
    /// or the first T component of the prototype. Null, with a logged error, when the path is refused, empty or of another type.
    /// </summary>
    public static T? Load<T>(string path) where T : class
    {
        var host = EngineHost.Current;
        var template = host.Templates.Find(path);
        if (template is null)
            return null;
        if (template is T asTemplate)
            return asTemplate;
        var prototype = template.Prototype;
        if (prototype is T asObject)
            return asObject;
        var component = prototype.GetComponentInChildren<T>(true);
        if (component is null)
            host.Log.Error($"Resource '{path}' has no {typeof(T).Name}.");
        return component;
    }

    /// <summary>Registers a template under a path in the current host.</summary>
    public static void Register(string path, ObjectTemplate template) => EngineHost.Current.Templates.Register(path, template);
}
