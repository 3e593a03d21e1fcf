using Quillmoor.Engine;

namespace ZettaUtils;

/// <summary>
/// Clears the stored instance of every closed <see cref="SingletonBehaviour{T}"/> when a new host starts: the
/// engine's reset cannot reach a generic class's statics, so each closed type registers its own clearer.
/// </summary>
internal static class SingletonInstances
{
    private static readonly List<Action> _clearers = new();

    public static void Register(Action clear)
    {
        lock (_clearers)
            _clearers.Add(clear);
    }

    [ResetOnNewHost]
    internal static void ClearAll()
    {
        lock (_clearers)
        {
            foreach (var clear in _clearers)
                clear();
        }
    }
}
