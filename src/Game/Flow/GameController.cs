using Quillmoor.Engine;
using ZettaUtils;

namespace Quillmoor.Game.Flow;

/// <summary>
/// The application-wide game controller. So far it carries the coin signal the screens listen to; start-up and the
/// level loop join it with the game loop.
/// </summary>
public sealed class GameController : SingletonBehaviour<GameController>
{
    /// <summary>A purchase was refused for want of coins (the coin counter shakes).</summary>
    public static event Action? InsufficientFundOccured;

    /// <summary>Raises <see cref="InsufficientFundOccured"/>; the game itself never spends coins.</summary>
    public static void InsufficientFunds() => InsufficientFundOccured?.Invoke();

    /// <inheritdoc />
    protected override void OnAwake()
    {
    }

    [ResetOnNewHost]
    internal static void ResetStatics() => InsufficientFundOccured = null;
}
