namespace Quillmoor.Game.Content;

/// <summary>One floor of a level as authored: how many enemies come, how fast, of which kinds, and a weapon lying in it; or its boss.</summary>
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

    /// <summary>Name of a combat weapon lying in the room for the taking; empty for none.</summary>
    public string Weapon { get; init; } = "";
}
