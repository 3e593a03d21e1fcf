using Quillmoor.Engine;

namespace Quillmoor.Game.Ui;

/// <summary>
/// What the in-game HUD reads from the level being played: the floor-completed signal, the current floor number, the
/// floor counter and the living enemies of the current floor. The level loop provides it (forwarding the floors' own signal and list).
/// </summary>
public interface IInGameLevelSource
{
    /// <summary>A floor of the current level was cleared (true) or failed.</summary>
    event Action<bool>? FloorCompleted;

    /// <summary>True while a level is loaded.</summary>
    bool IsLevelLoaded { get; }

    /// <summary>The current floor index of the loaded level (already advanced when a floor is cleared).</summary>
    int CurrentFloorNo { get; }

    /// <summary>How many floors the loaded level has; 0 without one.</summary>
    int FloorCount => 0;

    /// <summary>
    /// The floor the gunman is on, counted from 1 in playing order (whichever way the level runs); 0 without a
    /// level. It changes when the elevator has carried him to the next floor.
    /// </summary>
    int FloorNumberInPlay => 0;

    /// <summary>The living enemies of the current floor, in the floor's order.</summary>
    IReadOnlyList<Transform> LiveEnemies { get; }
}
