using Quillmoor.Engine;
using Quillmoor.Engine.Physics;

namespace Quillmoor.Game.Flow;

/// <summary>
/// A solid body that reacts to one kind of unit: the subclass hears when a body carrying a <typeparamref name="T"/>
/// starts or stops touching it; it can be made to react to the first contact only.
/// </summary>
public abstract class CollisionBase<T> : SceneComponent where T : class
{
    private bool _isCollided;
    private Collision? _lastCollision;

    /// <summary>React to the first contact only (authored).</summary>
    public bool CollideOneTime { get; set; }

    /// <summary>Not used by the logic (authored).</summary>
    public bool EnableLog { get; set; }

    /// <summary>True once a one-shot body has reacted and ignores further contacts.</summary>
    public bool IsCollided => _isCollided;

    /// <summary>The contact being handled; null once it has ended.</summary>
    public Collision? LastCollision => _lastCollision;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (_isCollided)
            return;
        var unit = collision.SceneObject.GetComponent<T>();
        if (unit is null)
            return;
        if (CollideOneTime)
            _isCollided = true;
        _lastCollision = collision;
        CollisionEnter(unit);
    }

    protected override void OnCollisionExit(Collision collision)
    {
        var unit = collision.SceneObject.GetComponent<T>();
        if (unit is null)
            return;
        CollisionExit(unit);
        _lastCollision = null;
    }

    /// <summary>A <typeparamref name="T"/> started touching.</summary>
    protected abstract void CollisionEnter(T unit);

    /// <summary>A <typeparamref name="T"/> stopped touching.</summary>
    protected abstract void CollisionExit(T unit);
}
