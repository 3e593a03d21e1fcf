namespace Quillmoor.Engine;

/// <summary>
/// An ordered list of components with O(1) removal: removal leaves a hole that is compacted after the
/// current pass, so hooks can add and remove components while the list is walked.
/// </summary>
internal sealed class ComponentList
{
    public enum SlotKind { Update, FixedUpdate, LateUpdate, Live }

    private readonly SlotKind _kind;
    // Room for a busy scene from the start: growing mid-play (a new peak of active objects) allocates in a frame.
    private SceneComponent?[] _items = new SceneComponent?[1024];
    private int _holes;
    private int _passes;

    public ComponentList(SlotKind kind) => _kind = kind;

    /// <summary>Slots in use, holes included; walk up to this.</summary>
    public int Count { get; private set; }

    /// <summary>Components in the list.</summary>
    public int ItemCount => Count - _holes;

    public SceneComponent? this[int index] => _items[index];

    public void Add(SceneComponent component)
    {
        if (GetSlot(component) >= 0)
            return;
        // Lists walked only now and then (the live list: pause, focus, quit) would otherwise keep every hole left by
        // objects that were activated and deactivated since, and grow without end under pooling.
        if (Count == _items.Length && _holes > 0 && _passes == 0)
            Compact();
        if (Count == _items.Length)
            Array.Resize(ref _items, _items.Length * 2);
        SetSlot(component, Count);
        _items[Count++] = component;
    }

    public void Remove(SceneComponent component)
    {
        int slot = GetSlot(component);
        if (slot < 0)
            return;
        _items[slot] = null;
        SetSlot(component, -1);
        _holes++;
        // Compacting costs a walk of the whole list: do it once per pass, not once per removal.
    }

    public void BeginPass()
    {
        if (_passes++ == 0 && _holes > 0)
            Compact();
    }

    public void EndPass()
    {
        if (--_passes == 0 && _holes > 0)
            Compact();
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < Count; read++)
        {
            var c = _items[read];
            if (c is null)
                continue;
            _items[write] = c;
            SetSlot(c, write);
            write++;
        }
        Array.Clear(_items, write, Count - write);
        Count = write;
        _holes = 0;
    }

    private int GetSlot(SceneComponent c) => _kind switch
    {
        SlotKind.Update => c.UpdateSlot,
        SlotKind.FixedUpdate => c.FixedUpdateSlot,
        SlotKind.LateUpdate => c.LateUpdateSlot,
        _ => c.LiveSlot,
    };

    private void SetSlot(SceneComponent c, int slot)
    {
        switch (_kind)
        {
            case SlotKind.Update: c.UpdateSlot = slot; break;
            case SlotKind.FixedUpdate: c.FixedUpdateSlot = slot; break;
            case SlotKind.LateUpdate: c.LateUpdateSlot = slot; break;
            default: c.LiveSlot = slot; break;
        }
    }
}
