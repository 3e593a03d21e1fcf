using Quillmoor.Engine;
using Quillmoor.Game.Flow;

namespace Quillmoor.Game.Content;

/// <summary>One level as authored: its name (the template is "Levels/Level_" + name), direction, sky and floors.</summary>
public sealed class LevelLayout
{
    /// <summary>The level's name in the level list.</summary>
    public string Name { get; init; } = "";

    /// <summary>Which way the floors are played.</summary>
    public LevelProgressType ProgressType { get; init; }

    /// <summary>Top of the level's sky.</summary>
    public Color SkyColor { get; init; } = new(0.35f, 0.55f, 0.85f);

    /// <summary>Bottom of the level's sky.</summary>
    public Color HorizonColor { get; init; } = new(0.85f, 0.9f, 0.95f);

    /// <summary>The floors from the bottom (index 0) up.</summary>
    public IReadOnlyList<FloorLayout> Floors { get; init; } = [];
}
