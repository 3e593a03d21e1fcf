namespace Quillmoor.Engine;

/// <summary>
/// Lists lent to one pass and given back at its end. Passes nest (a callback starts another pass), so a single
/// shared list would be overwritten; keeping the returned lists makes steady-state passes allocate nothing.
/// </summary>
internal sealed class SpareLists<T>
{
    private readonly Stack<List<T>> _spare = new();

    /// <summary>An empty list, a returned one when there is one.</summary>
    public List<T> Rent() => _spare.Count > 0 ? _spare.Pop() : new List<T>();

    /// <summary>Empties <paramref name="list"/> and keeps it for the next <see cref="Rent"/>.</summary>
    public void Return(List<T> list)
    {
        list.Clear();
        _spare.Push(list);
    }
}
