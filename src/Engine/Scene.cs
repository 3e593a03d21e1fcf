namespace Quillmoor.Engine;

/// <summary>
/// The current host's scenes. Look-ups walk the active scene's root objects in sibling order, each depth first
/// (an object before its children, children in sibling order, components in the order added), then the objects
/// kept across loads in the same way. Inactive objects are skipped unless asked for.
/// </summary>
public static class Scene
{
    /// <summary>Name of the active scene.</summary>
    public static string ActiveName => EngineHost.Current.ActiveSceneName;

    /// <summary>The first T in look-up order, or null.</summary>
    public static T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        var host = EngineHost.Current;
        return FindFirstIn<T>(host.ActiveScene, includeInactive) ?? FindFirstIn<T>(host.KeptScene, includeInactive);
    }

    /// <summary>Every T in look-up order.</summary>
    public static List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        FindAll(results, includeInactive);
        return results;
    }

    /// <summary>Appends every T in look-up order to <paramref name="results"/>.</summary>
    public static void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        var host = EngineHost.Current;
        // Index loops (here and in FindFirstIn): foreach over the read-only list interface would box an enumerator
        // on every call, and renderers and game code look up every frame.
        var active = host.ActiveScene.Roots;
        for (int i = 0; i < active.Count; i++)
            active[i].GetComponentsInChildren(results, includeInactive);
        var kept = host.KeptScene.Roots;
        for (int i = 0; i < kept.Count; i++)
            kept[i].GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>
    /// How many objects the active scene and the objects kept across loads hold, active or not: what a long run
    /// watches for objects that are never destroyed.
    /// </summary>
    public static int ObjectCount()
    {
        var host = EngineHost.Current;
        return CountIn(host.ActiveScene.Roots) + CountIn(host.KeptScene.Roots);
    }

    private static int CountIn(IReadOnlyList<SceneObject> roots)
    {
        int n = 0;
        for (int i = 0; i < roots.Count; i++)
            n += CountBelow(roots[i].Transform);
        return n;
    }

    private static int CountBelow(Transform node)
    {
        int n = 1;
        for (int i = 0; i < node.ChildCount; i++)
            n += CountBelow(node.GetChild(i));
        return n;
    }

    /// <summary>The root objects of the active scene, in sibling order.</summary>
    public static IReadOnlyList<SceneObject> Roots => EngineHost.Current.ActiveScene.Roots;

    /// <summary>Keeps an object's whole hierarchy (from its root) alive when another scene is loaded.</summary>
    public static void KeepAcrossSceneLoads(SceneObject obj) => EngineHost.Current.KeepAcrossLoads(obj);

    /// <summary>Loads a scene at the end of the current frame.</summary>
    public static void Load(SceneDefinition scene) => EngineHost.Current.RequestSceneLoad(scene);

    /// <summary>True when a scene object or component is not null and not destroyed; any other non-null object exists.</summary>
    public static bool Exists(object? x) => x switch
    {
        null => false,
        SceneObject o => !o.IsDestroyed,
        SceneComponent c => !c.IsDestroyed,
        _ => true,
    };

    private static T? FindFirstIn<T>(LoadedScene scene, bool includeInactive) where T : class
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var found = roots[i].GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }
}
