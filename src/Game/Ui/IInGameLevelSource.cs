using Quillmoor.Engine;

namespace Quillmoor.Game.Ui;

/// <summary>
/// What the in-game HUD reads from the level being played: the floor-completed signal, the current floor number and
/// the living enemies of the current floor. The level loop provides it (forwarding the floors' own signal and list).
/// </summary>
public interface IInGameLevelSource
{
    /// <summary>A floor of the current level was cleared (true) or failed.</summary>
    event Action<bool>? FloorCompleted;

    /// <summary>True while a level is loaded.</summary>
    bool IsLevelLoaded { get; }

    /// <summary>The current floor index of the loaded level (already advanced when a floor is cleared).</summary>
    int CurrentFloorNo { get; }

    /// <summary>The living enemies of the current floor, in the floor's order.</summary>
    IReadOnlyList<Transform> LiveEnemies { get; }
}
