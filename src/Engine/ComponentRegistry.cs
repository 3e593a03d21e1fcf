namespace Quillmoor.Engine;

/// <summary>
/// The components of one type that were made, kept so that finding "the first active one in the loaded scenes"
/// need not walk the scenes. <see cref="FindFirst"/> gives what <see cref="Scene.FindFirst{T}"/> gives: with no
/// candidate active in a loaded scene it answers at once, with one it returns it, and only with several does it
/// walk the scenes for their order. Destroyed components are dropped as they are met.
/// </summary>
public sealed class ComponentRegistry<T> where T : SceneComponent
{
    private readonly List<T> _made = new();

    /// <summary>Keeps <paramref name="component"/>; call it once per component, typically from its constructor.</summary>
    public void Add(T component)
    {
        ArgumentNullException.ThrowIfNull(component);
        _made.Add(component);
    }

    /// <summary>Forgets every component (a new host starts).</summary>
    public void Clear() => _made.Clear();

    /// <summary>The first <typeparamref name="T"/> on an active object of the loaded scenes, in look-up order, or null.</summary>
    public T? FindFirst()
    {
        T? found = null;
        int active = 0;
        for (int i = _made.Count - 1; i >= 0; i--)
        {
            var c = _made[i];
            if (c.IsDestroyed)
            {
                _made[i] = _made[^1];
                _made.RemoveAt(_made.Count - 1);
                continue;
            }
            if (IsInLoadedScene(c))
            {
                found = c;
                active++;
            }
        }
        return active > 1 ? Scene.FindFirst<T>() : found;
    }

    // Attached components only: a template's prototype or an object still being built is no scene's.
    private static bool IsInLoadedScene(T c)
    {
        if (c.SceneObject is not { } obj || !obj.ActiveInHierarchy || !EngineHost.HasCurrent)
            return false;
        var root = obj.Transform.Root.SceneObject.OwningScene;
        var host = EngineHost.Current;
        return root == host.ActiveScene || root == host.KeptScene;
    }
}
