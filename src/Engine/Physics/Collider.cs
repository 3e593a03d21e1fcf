namespace Quillmoor.Engine.Physics;

/// <summary>Base of the box, sphere and capsule colliders.</summary>
public abstract class Collider : SceneComponent
{
    /// <summary>True for a trigger volume: it reports overlaps and blocks nothing.</summary>
    public bool IsTrigger { get; set; }
}
