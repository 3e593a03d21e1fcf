using Quillmoor.Engine;

namespace ZettaUtils;

/// <summary>
/// Clears the stored instance of every closed <see cref="SingletonBehaviour{T}"/> when a new host starts: the
/// engine's reset cannot reach a generic class's statics, so each closed type registers its own clearer.
/// </summary>
internal static class SingletonInstances
{
    private static readonly List<Action> s_clearers = new();

    public static void Register(Action clear)
    {
        lock (s_clearers)
            s_clearers.Add(clear);
    }

    [ResetOnNewHost]
    internal static void ClearAll()
    {
        lock (s_clearers)
        {
            foreach (var clear in s_clearers)
                clear();
        }
    }
}
