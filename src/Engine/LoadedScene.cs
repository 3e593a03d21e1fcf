/*
 * Holds a scene's roots in one ordered list, which AddRoot keeps free of duplicates; removing or
 * moving an object not in it does nothing.
 */
namespace Quillmoor.Engine;

/// <summary>The root objects of one loaded scene, in creation (sibling) order.</summary>
internal sealed class LoadedScene
{
    private readonly List<SceneObject> _roots = new();

    public LoadedScene(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    public void AddRoot(SceneObject obj)
    {
        if (!_roots.Contains(obj))
            _roots.Add(obj);
    }

    public void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    public int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    public void MoveRoot(SceneObject obj, int index)
    {
        if (!_roots.Remove(obj))
            return;
        // The index applies after the removal: in A, B, C, moving A to 2 gives B, C, A.
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
    }
}
