using Quillmoor.Engine;
using Quillmoor.Game.Ui;

namespace Quillmoor.App.Demos;

/// <summary>A placeholder floor for the screens demo: its enemies and the floor-completed signal the HUD reads.</summary>
internal sealed class DemoFloor : SceneComponent, IInGameLevelSource
{
    private readonly List<Transform> _enemies = new();

    public event Action<bool>? FloorCompleted;

    public bool IsLevelLoaded => true;

    public int CurrentFloorNo { get; set; }

    public IReadOnlyList<Transform> LiveEnemies => _enemies;

    public void AddEnemy(Transform enemy) => _enemies.Add(enemy);

    /// <summary>Clears the floor: the floor number advances first, as the level does before the HUD hears it.</summary>
    public void Complete()
    {
        CurrentFloorNo++;
        FloorCompleted?.Invoke(true);
    }
}
