namespace Quillmoor.Engine.Physics;

/// <summary>Which sides of a <see cref="CharacterController"/> touched something during its last move.</summary>
[Flags]
public enum CollisionFlags
{
    /// <summary>It moved freely.</summary>
    None = 0,

    /// <summary>It hit a wall (a surface steeper than the slope limit).</summary>
    Sides = 1,

    /// <summary>It hit a ceiling.</summary>
    Above = 2,

    /// <summary>It stood on or landed on a floor.</summary>
    Below = 4,
}
