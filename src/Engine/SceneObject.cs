using System.Diagnostics.CodeAnalysis;

namespace Quillmoor.Engine;

/// <summary>
/// An object of the scene: a name, an active flag, a layer, a <see cref="Transform"/> and components.
/// Created during a template or scene build it stays detached (no hooks run) until the build is attached;
/// created anywhere else it joins the active scene at once.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneComponent> _components = new();
    private bool _activeSelf = true;
    private int _layer;

    /// <summary>Creates an object, under <paramref name="parent"/> when given.</summary>
    public SceneObject(string name = "SceneObject", Transform? parent = null)
    {
        Name = name;
        Host = EngineHost.Current;
        Transform = new Transform(this);
        if (parent is not null)
        {
            Transform.SetParent(parent, false);
        }
        else if (Host.IsBuilding)
        {
            Host.PendingSceneRoots?.Add(this);
        }
        else
        {
            OwningScene = Host.ActiveScene;
            OwningScene.AddRoot(this);
            ActiveInHierarchy = true;
        }
    }

    internal EngineHost Host { get; }

    /// <summary>The object's name.</summary>
    public string Name { get; set; }

    /// <summary>A free tag for look-ups by role.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>The scene node.</summary>
    public Transform Transform { get; }

    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31)
                throw new ArgumentOutOfRangeException(nameof(value), value, "Layers are 0 to 31.");
            _layer = value;
        }
    }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when the object and all its ancestors are active and it belongs to a scene.</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>True once the object has been destroyed (at the end of the frame of the destroy call).</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True between a destroy call and the end of that frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>The template this object is the root of a copy or prototype of; null otherwise.</summary>
    public ObjectTemplate? SourceTemplate { get; internal set; }

    /// <summary>True for a template's prototype and its children, which never run hooks.</summary>
    public bool IsTemplatePrototype => Transform.Root.SceneObject.IsPrototypeRoot;

    internal bool IsPrototypeRoot { get; set; }

    internal bool IsDestroying { get; set; }

    internal LoadedScene? OwningScene { get; private set; }

    /// <summary>Name of the scene the object belongs to, or null for detached objects.</summary>
    public string? SceneName => OwningScene?.Name;

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<SceneComponent> Components => _components;

    /// <summary>Sets the active flag; hooks of the object and its descendants follow the effective change.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
            return;
        _activeSelf = value;
        RefreshActivation();
    }

    /// <summary>Adds a component; on an active object it gets <c>Awake</c> and <c>OnEnable</c> before this returns.</summary>
    public T AddComponent<T>() where T : SceneComponent, new() => AddComponent(new T());

    /// <summary>Adds a component instance made by the caller.</summary>
    public T AddComponent<T>(T component) where T : SceneComponent
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"Cannot add a component to destroyed '{Name}'.");
        if (component.SceneObject is not null)
            throw new InvalidOperationException($"{component.GetType().Name} already belongs to '{component.SceneObject.Name}'.");
        component.Attach(this);
        _components.Add(component);
        Host.Lifecycle.Sync(component);
        return component;
    }

    /// <summary>The first component of type T (class or interface), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
                return t;
        }
        return null;
    }

    /// <summary>Gets the first component of type T.</summary>
    public bool TryGetComponent<T>([MaybeNullWhen(false)] out T component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    /// <summary>Appends every component of type T to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
                results.Add(t);
        }
    }

    /// <summary>The first T on this object or below it, depth first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !IsActiveForLookup)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Appends every T on this object and below it, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !IsActiveForLookup)
            return;
        GetComponents(results);
        foreach (var child in Transform.Children)
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>Every T on this object and below it, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(results, includeInactive);
        return results;
    }

    /// <summary>The first T on this object or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.SceneObject.IsActiveForLookup)
                continue;
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    // Detached objects (templates, builds in progress) are never active in a hierarchy; look-ups on them
    // follow their own flags so a template's data can be read.
    private bool IsActiveForLookup
    {
        get
        {
            if (OwningScene is not null)
                return ActiveInHierarchy;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (!t.SceneObject._activeSelf)
                    return false;
            }
            return true;
        }
    }

    /// <summary>Destroys the object and its descendants at the end of the frame.</summary>
    public void Destroy() => Host.Lifecycle.QueueDestroy(this);

    /// <summary>True when <paramref name="obj"/> is not null and not destroyed.</summary>
    public static bool Exists(SceneObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <inheritdoc/>
    public override string ToString() => Name;

    internal void RemoveComponent(SceneComponent component) => _components.Remove(component);

    internal void OnHierarchyChanged(LoadedScene? newScene)
    {
        if (newScene != OwningScene)
            SetSceneRecursive(newScene);
        RefreshActivation();
    }

    internal void AttachToScene(LoadedScene scene)
    {
        SetSceneRecursive(scene);
        scene.AddRoot(this);
        RefreshActivation();
    }

    internal void DetachFromScene()
    {
        OwningScene?.RemoveRoot(this);
        SetSceneRecursive(null);
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        IsDestroyPending = false;
        ActiveInHierarchy = false;
    }

    private void SetSceneRecursive(LoadedScene? scene)
    {
        OwningScene = scene;
        foreach (var child in Transform.Children)
            child.SceneObject.SetSceneRecursive(scene);
    }

    /// <summary>Recomputes the effective active state here and below, running hooks where it changed.</summary>
    internal void RefreshActivation()
    {
        bool parentActive = Transform.Parent is null ? OwningScene is not null : Transform.Parent.SceneObject.ActiveInHierarchy;
        bool active = _activeSelf && parentActive && !IsDestroying && !IsDestroyed;
        if (active == ActiveInHierarchy)
            return;
        ActiveInHierarchy = active;
        Host.Lifecycle.SyncObject(this);
        var children = Transform.Children;
        // Hooks may reparent or destroy children; walk a snapshot and re-check each one.
        var snapshot = Host.Lifecycle.RentSnapshot(children);
        try
        {
            foreach (var child in snapshot)
            {
                if (child.Parent == Transform)
                    child.SceneObject.RefreshActivation();
            }
        }
        finally
        {
            Host.Lifecycle.ReturnSnapshot(snapshot);
        }
    }
}
