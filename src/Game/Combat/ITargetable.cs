using Quillmoor.Engine;

namespace Quillmoor.Game.Combat;

/// <summary>Something a weapon can aim at.</summary>
public interface ITargetable
{
    /// <summary>True while the target is alive and its object active.</summary>
    bool CanBeTarget { get; }

    /// <summary>The node that shots aim at.</summary>
    Transform HitTransform { get; }
}
