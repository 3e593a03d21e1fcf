using Quillmoor.Engine;

namespace Quillmoor.Game.Flow;

/// <summary>
/// The level object and its two game-wide signals. Combat listens to them already; the level loop (floors, player,
/// <c>Complete</c> with its delay) raises them through <see cref="RaiseStarted"/> and <see cref="RaiseCompleted"/>.
/// </summary>
public class LevelBehaviour : SceneComponent
{
    private static readonly Action s_noStart = static () => { };
    private static readonly Action<bool> s_noCompletion = static _ => { };

    /// <summary>The level is released to the player (the opening tutorial is done).</summary>
    public static event Action Started = s_noStart;

    /// <summary>The level is won (true) or lost (false).</summary>
    public static event Action<bool> Completed = s_noCompletion;

    /// <summary>Raises <see cref="Started"/>.</summary>
    public static void RaiseStarted() => Started();

    /// <summary>Raises <see cref="Completed"/> with the result.</summary>
    public static void RaiseCompleted(bool isSuccess) => Completed(isSuccess);

    [ResetOnNewHost]
    internal static void ResetStatics()
    {
        Started = s_noStart;
        Completed = s_noCompletion;
    }
}
