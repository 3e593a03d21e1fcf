using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Quillmoor.Engine.Physics;

/// <summary>
/// The joints of one <see cref="PhysicsWorld"/>: each waits until both of its bodies exist, is built into Jitter's
/// constraints at the next step, and comes apart and waits again when one of its bodies leaves. Joints that do not
/// enable collision record their body pair, which the contact filter then skips. A joint whose body leaves keeps its
/// constraints in Jitter, switched off and tied to the body's kept Jitter body (see <see cref="PhysicsWorld"/>), and
/// sets them again in the new rest pose when both bodies are back: a pooled rag doll falls again without new ones.
/// </summary>
internal sealed class PhysicsJoints
{
    private readonly PhysicsWorld _owner;
    private readonly World _world;
    private readonly List<Joint> _joints = new();
    private readonly List<Joint> _pending = new();
    private readonly Dictionary<long, int> _ignoredBodyPairs = new();

    public PhysicsJoints(PhysicsWorld owner, World world)
    {
        _owner = owner;
        _world = world;
    }

    /// <summary>Whether contacts between the two bodies are switched off by a joint (read on the stepping thread).</summary>
    public bool IgnoresContact(Rigidbody a, Rigidbody b) =>
        _ignoredBodyPairs.Count > 0 && _ignoredBodyPairs.ContainsKey(PhysicsWorld.PairKey(a.Id, b.Id));

    public void Add(Joint joint)
    {
        if (joint.World == _owner)
            return;
        joint.World = _owner;
        _joints.Add(joint);
        _pending.Add(joint);
    }

    public void Remove(Joint joint)
    {
        if (joint.World != _owner)
            return;
        // Switched off with its bodies still in the world, it comes apart for good; parked, it waits for them.
        TearDown(joint);
        _joints.Remove(joint);
        _pending.Remove(joint);
        joint.World = null;
    }

    public void Rebuild(Joint joint)
    {
        if (joint.World != _owner)
            return;
        TearDown(joint);
        Queue(joint);
    }

    /// <summary>A body came in: every joint not yet built gets another try.</summary>
    public void OnBodyAdded()
    {
        foreach (var joint in _joints)
        {
            if (!joint.IsBuilt)
                Queue(joint);
        }
    }

    /// <summary>A body is leaving: the joints built on it park their constraints and wait to be built again.</summary>
    public void OnBodyRemoved(Rigidbody rb)
    {
        foreach (var joint in _joints)
        {
            if (joint.BuiltBody == rb || joint.BuiltConnected == rb)
            {
                Park(joint);
                Queue(joint);
            }
        }
    }

    /// <summary>A destroyed joint lets its parked constraints go.</summary>
    public void Forget(Joint joint) => RemoveConstraints(joint.Parked);

    public void BuildPending()
    {
        if (_pending.Count == 0)
            return;
        int kept = 0;
        for (int i = 0; i < _pending.Count; i++)
        {
            var joint = _pending[i];
            if (!TryBuild(joint))
                _pending[kept++] = joint;
        }
        _pending.RemoveRange(kept, _pending.Count - kept);
    }

    private static bool IsParkedOn(Joint joint, JBody body1, JBody body2)
    {
        if (joint.Parked.Count == 0)
            return false;
        foreach (var constraint in joint.Parked)
        {
            if (!constraint.IsValid || constraint.Body1 != body1 || constraint.Body2 != body2)
                return false;
        }
        return true;
    }

    private void Queue(Joint joint)
    {
        if (!_pending.Contains(joint))
            _pending.Add(joint);
    }

    private void TearDown(Joint joint)
    {
        RemoveConstraints(joint.Constraints);
        Unlink(joint);
    }

    private void Park(Joint joint)
    {
        RemoveConstraints(joint.Parked);
        foreach (var constraint in joint.Constraints)
        {
            constraint.IsEnabled = false;
            joint.Parked.Add(constraint);
        }
        joint.Constraints.Clear();
        Unlink(joint);
    }

    private void RemoveConstraints(List<Constraint> constraints)
    {
        foreach (var constraint in constraints)
        {
            if (constraint.IsValid)
                _world.Remove(constraint);
        }
        constraints.Clear();
    }

    private void Unlink(Joint joint)
    {
        if (joint.IgnoresPair && joint.BuiltBody is { } a && joint.BuiltConnected is { } b)
        {
            long key = PhysicsWorld.PairKey(a.Id, b.Id);
            if (_ignoredBodyPairs.TryGetValue(key, out int count))
            {
                if (count <= 1)
                    _ignoredBodyPairs.Remove(key);
                else
                    _ignoredBodyPairs[key] = count - 1;
            }
        }
        joint.IgnoresPair = false;
        joint.BuiltBody = null;
        joint.BuiltConnected = null;
    }

    private bool TryBuild(Joint joint)
    {
        if (joint.World != _owner || joint.IsBuilt)
            return true;
        var own = joint.SceneObject.GetComponent<Rigidbody>();
        var connected = joint.ConnectedBody;
        if (own is null)
        {
            if (!joint.ReportedMissingBody)
            {
                joint.ReportedMissingBody = true;
                _owner.ReportBadInput($"Joint on '{joint.SceneObject.Name}' needs a Rigidbody on the same object; it waits for one.");
            }
            return false;
        }
        if (own == connected)
        {
            _owner.ReportBadInput($"Joint on '{joint.SceneObject.Name}' is connected to its own body; it is not built.");
            return true;
        }
        if (own.Body is not { } body2 || (connected is not null && connected.Body is null))
            return false;
        var body1 = connected?.Body ?? _world.NullBody;
        var t = joint.Transform;
        var anchor = t.TransformPoint(joint.Anchor);
        var axis = joint.Axis.LengthSquared() > 1e-12f ? Vector3.Normalize(t.TransformDirection(joint.Axis)) : t.Right;
        if (IsParkedOn(joint, body1, body2))
        {
            joint.Constraints.AddRange(joint.Parked);
            joint.Parked.Clear();
            foreach (var constraint in joint.Constraints)
            {
                constraint.ResetWarmStart();
                constraint.IsEnabled = true;
            }
        }
        else
        {
            RemoveConstraints(joint.Parked);
            joint.Create(_world, body1, body2, joint.Constraints);
        }
        joint.Initialize(joint.Constraints, anchor, axis);
        joint.BuiltBody = own;
        joint.BuiltConnected = connected;
        if (!joint.EnableCollision && connected is not null)
        {
            long key = PhysicsWorld.PairKey(own.Id, connected.Id);
            ref int count = ref CollectionsMarshal.GetValueRefOrAddDefault(_ignoredBodyPairs, key, out _);
            count++;
            joint.IgnoresPair = true;
        }
        return true;
    }
}
