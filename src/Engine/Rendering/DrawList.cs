namespace Quillmoor.Engine.Rendering;

/// <summary>
/// The enabled components of one kind the renderer draws, kept by their own enable and disable hooks (a destroyed
/// component is disabled first), so drawing never walks the scene. Order is not kept: removal swaps in the last.
/// </summary>
public sealed class DrawList<T> where T : SceneComponent
{
    private readonly List<T> _items = new();
    private readonly Dictionary<T, int> _slots = new(ReferenceEqualityComparer.Instance);

    /// <summary>The enabled components, in no particular order.</summary>
    public IReadOnlyList<T> Items => _items;

    /// <summary>Number of enabled components.</summary>
    public int Count => _items.Count;

    /// <summary>The component at <paramref name="index"/>.</summary>
    public T this[int index] => _items[index];

    internal void Add(T item)
    {
        if (!_slots.TryAdd(item, _items.Count))
            return;
        _items.Add(item);
    }

    internal void Remove(T item)
    {
        if (!_slots.Remove(item, out int slot))
            return;
        var last = _items[^1];
        _items.RemoveAt(_items.Count - 1);
        if (slot < _items.Count)
        {
            _items[slot] = last;
            _slots[last] = slot;
        }
    }

    internal void Clear()
    {
        _items.Clear();
        _slots.Clear();
    }
}
