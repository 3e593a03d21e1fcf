namespace Quillmoor.Game.Content;

/// <summary>One floor of a level as authored: how many enemies come, how fast, and of which kinds, or its boss.</summary>
public sealed class FloorLayout
{
    /// <summary>Enemies the floor spawns.</summary>
    public int EnemyCount { get; init; }

    /// <summary>Seconds of game time before each enemy.</summary>
    public float SpawnTime { get; init; } = 2f;

    /// <summary>The floor's one enemy is the boss.</summary>
    public bool Boss { get; init; }

    /// <summary>Names of the enemy kinds to pick from (of the floor data file); empty for every kind.</summary>
    public IReadOnlyList<string> Enemies { get; init; } = [];
}
