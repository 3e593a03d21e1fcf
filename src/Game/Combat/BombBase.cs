using Quillmoor.Engine;

namespace Quillmoor.Game.Combat;

/// <summary>A self-firing bomb launcher on the gunman: the gunman's bomb routine ticks each launcher in turn.</summary>
public abstract class BombBase : SceneComponent
{
    /// <summary>One turn of the launcher: it fires when its own timing says so.</summary>
    public abstract void Tick();
}
