namespace Quillmoor.Engine.Physics;

/// <summary>A Jitter shape that belongs to a collider, so queries and contacts lead back to it.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}
