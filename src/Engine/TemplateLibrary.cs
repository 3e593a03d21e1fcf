using System.Numerics;

namespace Quillmoor.Engine;

/// <summary>
/// One host's templates: prototypes built on first use, copies made by running a template's builder again,
/// and the resource paths templates are registered under.
/// </summary>
public sealed class TemplateLibrary
{
    private readonly EngineHost _host;
    private readonly Dictionary<ObjectTemplate, SceneObject> _prototypes = new();
    private readonly Dictionary<string, ObjectTemplate> _byPath = new(StringComparer.Ordinal);
    private readonly List<(string Prefix, Func<string, ObjectTemplate?> Provider)> _providers = new();
    private readonly List<int> _path = new();

    internal TemplateLibrary(EngineHost host) => _host = host;

    /// <summary>Registers a template under a resource path ("Levels/Level_1").</summary>
    public void Register(string path, ObjectTemplate template)
    {
        if (!ResourcePath.IsValid(path))
            throw new ArgumentException($"Invalid resource path '{path}'.", nameof(path));
        _byPath[path] = template;
    }

    /// <summary>Registers a provider asked for paths under a prefix that have no registered template (templates made from content files).</summary>
    public void RegisterProvider(string prefix, Func<string, ObjectTemplate?> provider) => _providers.Add((prefix, provider));

    /// <summary>The template at a resource path, or null (logged) when the path is invalid or holds nothing.</summary>
    public ObjectTemplate? Find(string path)
    {
        if (!ResourcePath.IsValid(path))
        {
            _host.Log.Error($"Resource path '{path}' is refused: it must stay inside the content root.");
            return null;
        }
        if (_byPath.TryGetValue(path, out var template))
            return template;
        foreach (var (prefix, provider) in _providers)
        {
            if (!path.StartsWith(prefix, StringComparison.Ordinal))
                continue;
            try
            {
                template = provider(path);
            }
            catch (Exception e)
            {
                _host.Log.Error($"Loading resource '{path}' failed: {e.Message}");
                return null;
            }
            if (template is not null)
            {
                _byPath[path] = template;
                return template;
            }
        }
        _host.Log.Error($"No resource at '{path}'.");
        return null;
    }

    internal SceneObject PrototypeOf(ObjectTemplate template)
    {
        if (_prototypes.TryGetValue(template, out var prototype))
            return prototype;
        prototype = BuildDetached(template);
        prototype.IsPrototypeRoot = true;
        _prototypes[template] = prototype;
        return prototype;
    }

    /// <summary>Makes a copy of the template <paramref name="original"/> belongs to and returns its counterpart.</summary>
    internal T Instantiate<T>(T original, Transform? parent, Vector3? position, Quaternion? rotation) where T : class
    {
        var (source, component) = Resolve(original);
        var root = source.Transform.Root.SceneObject;
        var template = root.SourceTemplate;
        if (template is null || !root.IsPrototypeRoot)
            throw new InvalidOperationException($"'{source.Name}' is not a template; only templates are instantiated.");

        _path.Clear();
        for (var t = source.Transform; t.Parent is not null; t = t.Parent)
            _path.Add(t.GetSiblingIndex());

        var copy = BuildDetached(template);
        if (position is { } p)
            copy.Transform.LocalPosition = p;
        if (rotation is { } r)
            copy.Transform.LocalRotation = r;
        if (parent is not null)
        {
            // Given a position, the copy is placed in world space; otherwise its authored local values stay.
            copy.Transform.SetParent(parent, worldPositionStays: position.HasValue || rotation.HasValue);
        }
        else
        {
            copy.AttachToScene(_host.ActiveScene);
        }

        var target = copy.Transform;
        for (int i = _path.Count - 1; i >= 0; i--)
            target = target.GetChild(_path[i]);
        if (component is null)
            return (target.SceneObject as T)!;
        int index = IndexOf(source, component);
        return (target.SceneObject.Components[index] as T)!;
    }

    private SceneObject BuildDetached(ObjectTemplate template)
    {
        // A template built in the middle of a scene build must not become one of that scene's roots.
        var sceneRoots = _host.PendingSceneRoots;
        _host.PendingSceneRoots = null;
        _host.BuildDepth++;
        try
        {
            var root = new SceneObject(template.Name) { SourceTemplate = template };
            template.Build(root);
            return root;
        }
        finally
        {
            _host.BuildDepth--;
            _host.PendingSceneRoots = sceneRoots;
        }
    }

    private static (SceneObject Source, SceneComponent? Component) Resolve(object original) => original switch
    {
        SceneComponent c => (c.SceneObject, c),
        SceneObject o => (o, null),
        ObjectTemplate t => (t.Prototype, null),
        _ => throw new ArgumentException($"Cannot instantiate a {original.GetType().Name}.", nameof(original)),
    };

    private static int IndexOf(SceneObject obj, SceneComponent component)
    {
        var list = obj.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] == component)
                return i;
        }
        throw new InvalidOperationException($"{component} is not on '{obj.Name}'.");
    }
}
