using Jitter2.Collision;

namespace Quillmoor.Engine.Physics;

/// <summary>
/// Decides which touching shapes make solid contacts: never with a trigger, only between layers that collide, and
/// not between bodies joined by a joint that does not enable collision. Runs on the stepping thread.
/// </summary>
internal sealed class ContactFilter : IBroadPhaseFilter
{
    private readonly PhysicsLayers _layers;
    private readonly PhysicsJoints _joints;

    public ContactFilter(PhysicsLayers layers, PhysicsJoints joints)
    {
        _layers = layers;
        _joints = joints;
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b)
            return true;
        var ca = a.Collider;
        var cb = b.Collider;
        if (ca.IsTrigger || cb.IsTrigger)
            return false;
        if (!_layers.Collide(ca.SceneObject.Layer, cb.SceneObject.Layer))
            return false;
        return ca.Owner is not { } oa || cb.Owner is not { } ob || !_joints.IgnoresContact(oa, ob);
    }
}
