using System.Collections;
using Quillmoor.Engine;

namespace Quillmoor.Game.Data;

/// <summary>A list that raises <see cref="Changed"/> after every write. Stored as the JSON object <c>{"_list":[...]}</c>.</summary>
public sealed class ObservableList<T> : IList<T>, IReadOnlyList<T>, ISerializationCallbackReceiver
{
    [SerializeField]
    private List<T> _list;

    public ObservableList() => _list = new List<T>();

    /// <summary>A list holding the items of <paramref name="source"/>, in order.</summary>
    public ObservableList(IEnumerable<T> source) => _list = new List<T>(source);

    /// <summary>Raised after every write: <see cref="Add"/>, <see cref="Insert"/>, an effective <see cref="Remove"/>, <see cref="RemoveAt"/>, indexer set, <see cref="Clear"/>.</summary>
    public event Action? Changed;

    public int Count => _list.Count;

    public bool IsReadOnly => false;

    public T this[int index]
    {
        get => _list[index];
        set
        {
            _list[index] = value;
            Changed?.Invoke();
        }
    }

    public void Add(T item)
    {
        _list.Add(item);
        Changed?.Invoke();
    }

    public void Insert(int index, T item)
    {
        _list.Insert(index, item);
        Changed?.Invoke();
    }

    /// <summary>Removes the first <paramref name="item"/>; raises <see cref="Changed"/> and returns true only when it was there.</summary>
    public bool Remove(T item)
    {
        if (!_list.Remove(item))
            return false;
        Changed?.Invoke();
        return true;
    }

    public void RemoveAt(int index)
    {
        _list.RemoveAt(index);
        Changed?.Invoke();
    }

    public void Clear()
    {
        _list.Clear();
        Changed?.Invoke();
    }

    public bool Contains(T item) => _list.Contains(item);

    public int IndexOf(T item) => _list.IndexOf(item);

    public void CopyTo(T[] array, int arrayIndex) => _list.CopyTo(array, arrayIndex);

    /// <summary>Allocation-free enumeration of the items.</summary>
    public List<T>.Enumerator GetEnumerator() => _list.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _list.GetEnumerator();

    /// <summary>Replaces the whole content with <paramref name="source"/>, raising <see cref="Changed"/> once.</summary>
    internal void ReplaceWith(IEnumerable<T> source)
    {
        var items = source.ToArray();
        _list.Clear();
        _list.AddRange(items);
        Changed?.Invoke();
    }

    void ISerializationCallbackReceiver.OnBeforeSerialize()
    {
    }

    // A stored "_list": null must not leave the list unusable.
    void ISerializationCallbackReceiver.OnAfterDeserialize() => _list ??= new List<T>();
}
