using System.Collections;

namespace ZettaNavigation;

/// <summary>
/// An ordered sequence with a front and a back. <see cref="Push"/> and <see cref="Pop"/> work at the front,
/// <see cref="Enqueue"/> and <see cref="Dequeue"/> at the back; enumeration runs front to back.
/// </summary>
public class StackQueue<T> : IEnumerable<T>
{
    private readonly LinkedList<T> _items;

    /// <summary>An empty sequence.</summary>
    public StackQueue()
    {
        _items = new LinkedList<T>();
    }

    /// <summary>A sequence of the elements of <paramref name="sequence"/>, the first at the front.</summary>
    public StackQueue(IEnumerable<T> sequence)
    {
        _items = new LinkedList<T>(sequence);
    }

    /// <summary>The number of elements.</summary>
    public int Count => _items.Count;

    /// <summary>Adds <paramref name="obj"/> at the front.</summary>
    public void Push(T obj) => _items.AddFirst(obj);

    /// <summary>Adds <paramref name="obj"/> at the back.</summary>
    public void Enqueue(T obj) => _items.AddLast(obj);

    /// <summary>Removes and returns the front element; default when empty.</summary>
    public T? Pop()
    {
        if (_items.First is not { } first)
            return default;
        _items.RemoveFirst();
        return first.Value;
    }

    /// <summary>Removes and returns the back element; default when empty.</summary>
    public T? Dequeue()
    {
        if (_items.Last is not { } last)
            return default;
        _items.RemoveLast();
        return last.Value;
    }

    /// <summary>The front element, left in place; default when empty.</summary>
    public T? PeekStack() => _items.First is { } first ? first.Value : default;

    /// <summary>The back element, left in place; default when empty.</summary>
    public T? PeekQueue() => _items.Last is { } last ? last.Value : default;

    /// <summary>Removes every element.</summary>
    public void Clear() => _items.Clear();

    /// <summary>Whether the sequence holds <paramref name="obj"/>.</summary>
    public bool CheckIfExists(T obj) => _items.Contains(obj);

    /// <summary>Enumerates front to back; a struct enumerator, so iterating allocates nothing.</summary>
    public LinkedList<T>.Enumerator GetEnumerator() => _items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _items.GetEnumerator();
}
