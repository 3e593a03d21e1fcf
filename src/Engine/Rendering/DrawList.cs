namespace Quillmoor.Engine.Rendering;

/// <summary>
/// The enabled components of one kind the renderer draws, kept by their own enable and disable hooks (a destroyed
/// component is disabled first), so drawing never walks the scene. Order is not kept: removal swaps in the last.
/// </summary>
public sealed class DrawList<T> where T : SceneComponent
{
    private readonly List<T> _items = new();
    private readonly Dictionary<T, int> _slots = new(ReferenceEqualityComparer.Instance);
    private int _known;
    private int _room;

    /// <summary>The enabled components, in no particular order.</summary>
    public IReadOnlyList<T> Items => _items;

    /// <summary>Number of enabled components.</summary>
    public int Count => _items.Count;

    /// <summary>The component at <paramref name="index"/>.</summary>
    public T this[int index] => _items[index];

    /// <summary>
    /// Counts a component that may be enabled later and makes room for it now: components wake when their copy is
    /// built (pool copies while a level loads), so switching them on in play never grows the list.
    /// </summary>
    internal void Expect()
    {
        _known++;
        if (_known <= _room)
            return;
        _room = Math.Max(_known, _room * 2);
        _items.EnsureCapacity(_room);
        _slots.EnsureCapacity(_room);
    }

    /// <summary>A component counted by <see cref="Expect"/> is gone for good.</summary>
    internal void Forget() => _known = Math.Max(0, _known - 1);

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
        _known = 0;
    }
}
