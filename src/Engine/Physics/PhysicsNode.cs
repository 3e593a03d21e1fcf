namespace Quillmoor.Engine.Physics;

/// <summary>The physics components of one scene object, told when its transform moves.</summary>
internal sealed class PhysicsNode : ITransformObserver
{
    private readonly PhysicsWorld _world;

    public PhysicsNode(PhysicsWorld world, SceneObject sceneObject)
    {
        _world = world;
        SceneObject = sceneObject;
    }

    public SceneObject SceneObject { get; }

    /// <summary>The object's colliders that are in the world.</summary>
    public List<Collider> Colliders { get; } = new();

    /// <summary>The object's rigid body while it is in the world.</summary>
    public Rigidbody? Rigidbody { get; set; }

    /// <summary>True while the node waits in the world's list of moved objects.</summary>
    public bool Queued { get; set; }

    public bool IsEmpty => Colliders.Count == 0 && Rigidbody is null;

    public void OnWorldChanged(Transform transform)
    {
        if (!IsEmpty)
            _world.OnNodeMoved(this);
    }
}
