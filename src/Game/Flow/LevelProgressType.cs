namespace Quillmoor.Game.Flow;

/// <summary>Which way a level's floors are played.</summary>
public enum LevelProgressType
{
    /// <summary>From floor 0 up to the last floor.</summary>
    UP = 0,

    /// <summary>From the last floor down to floor 0.</summary>
    DOWN = 1,
}
