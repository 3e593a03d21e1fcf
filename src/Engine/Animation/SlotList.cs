namespace Quillmoor.Engine.Animation;

/// <summary>
/// A list of registered items that tolerates additions and removals while it is being walked: removal during a pass
/// leaves a hole that the end of the pass closes, and every item knows its slot so removal needs no search.
/// </summary>
internal sealed class SlotList<T> where T : class
{
    private readonly Action<T, int> _setSlot;
    private readonly Func<T, int> _getSlot;
    private int _passes;
    private bool _holes;

    public SlotList(Action<T, int> setSlot, Func<T, int> getSlot)
    {
        _setSlot = setSlot;
        _getSlot = getSlot;
    }

    public List<T?> Items { get; } = new();

    public int Count { get; private set; }

    public void Add(T item)
    {
        if (_getSlot(item) >= 0)
            return;
        _setSlot(item, Items.Count);
        Items.Add(item);
        Count++;
    }

    public void Remove(T item)
    {
        int slot = _getSlot(item);
        if (slot < 0 || slot >= Items.Count || Items[slot] != item)
            return;
        _setSlot(item, -1);
        Count--;
        if (_passes > 0)
        {
            Items[slot] = null;
            _holes = true;
            return;
        }
        int last = Items.Count - 1;
        if (slot != last)
        {
            // Holes live only during a pass and its end closes them, so here every slot holds an item.
            var moved = Items[last]!;
            Items[slot] = moved;
            _setSlot(moved, slot);
        }
        Items.RemoveAt(last);
    }

    public void BeginPass() => _passes++;

    public void EndPass()
    {
        if (--_passes > 0 || !_holes)
            return;
        _holes = false;
        int write = 0;
        for (int read = 0; read < Items.Count; read++)
        {
            var item = Items[read];
            if (item is null)
                continue;
            Items[write] = item;
            _setSlot(item, write);
            write++;
        }
        Items.RemoveRange(write, Items.Count - write);
    }
}
