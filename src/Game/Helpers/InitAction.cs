namespace Quillmoor.Game.Helpers;

/// <summary>When <see cref="ObjectPooling"/> fills its pools: when it is created, when it starts, or only when asked.</summary>
public enum InitAction
{
    Awake = 0,
    Start = 1,
    Manuel = 2,
}
