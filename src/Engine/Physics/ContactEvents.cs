using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Quillmoor.Engine.Diagnostics;

namespace Quillmoor.Engine.Physics;

/// <summary>
/// The open trigger and contact pairs of one <see cref="PhysicsWorld"/> and the callbacks they raise. Jitter reports
/// solid contacts as they begin and end during a step and triggers are scanned after it; the events are queued and
/// delivered together at the end of the step, collisions and triggers in the order they happened. A side hears an
/// exit only if it heard the enter.
/// </summary>
internal sealed class ContactEvents
{
    private readonly PhysicsWorld _owner;
    private readonly World _world;
    private readonly PhysicsLayers _layers;
    private readonly IEngineLog _log;
    private readonly Dictionary<ulong, Collider> _byShapeId;
    // Sized for a busy floor (heaps of rag-doll parts on the slabs): growing at a new peak allocates mid-fight.
    private readonly Dictionary<long, ColliderPair> _triggerPairs = new(256);
    private readonly Dictionary<long, ColliderPair> _contactPairs = new(1024);
    private readonly List<PhysicsEvent> _events = new(256);
    private readonly SpareLists<PhysicsEvent> _eventLists = new();
    private readonly SpareLists<SceneComponent> _componentLists = new();
    private readonly List<IDynamicTreeProxy> _candidates = new(256);

    /// <summary>Tracks the pairs of <paramref name="owner"/>, whose shapes are found by id in <paramref name="byShapeId"/>.</summary>
    public ContactEvents(PhysicsWorld owner, World world, IEngineLog log, Dictionary<ulong, Collider> byShapeId)
    {
        _owner = owner;
        _world = world;
        _layers = owner.Layers;
        _log = log;
        _byShapeId = byShapeId;
        BeginCollide = OnBeginCollide;
        EndCollide = OnEndCollide;
    }

    /// <summary>Jitter's begin-contact handler, cached so that subscribing a body allocates nothing.</summary>
    public Action<Arbiter> BeginCollide { get; }

    /// <summary>Jitter's end-contact handler.</summary>
    public Action<Arbiter> EndCollide { get; }

    /// <summary>Open trigger pairs.</summary>
    public int TriggerPairCount => _triggerPairs.Count;

    /// <summary>Open solid contact pairs.</summary>
    public int ContactPairCount => _contactPairs.Count;

    /// <summary>Re-evaluates every trigger against what its bounds overlap; pairs not seen this step end.</summary>
    public void ScanTriggers(List<Collider> triggers, int stamp)
    {
        var tree = _world.DynamicTree;
        for (int i = 0; i < triggers.Count; i++)
        {
            var trigger = triggers[i];
            if (trigger.Shape is not { RigidBody: { } triggerBody } triggerShape)
                continue;
            bool triggerStatic = trigger.IsStatic;
            int triggerLayer = trigger.SceneObject.Layer;
            _candidates.Clear();
            var sink = new ProxySink(_candidates);
            var box = triggerShape.WorldBoundingBox;
            tree.Query(ref sink, in box);
            for (int k = 0; k < _candidates.Count; k++)
            {
                if (_candidates[k] is not RigidBodyShape shape || shape == triggerShape || shape is not IColliderShape owned)
                    continue;
                var other = owned.Collider;
                // A pair of triggers is evaluated once, from the one with the lower id.
                if (other.IsTrigger && other.Id < trigger.Id)
                    continue;
                if (triggerStatic && other.IsStatic)
                    continue;
                if (shape.RigidBody is not { } otherBody || otherBody == triggerBody)
                    continue;
                if (!_layers.Collide(triggerLayer, other.SceneObject.Layer))
                    continue;
                if (!NarrowPhase.Overlap(triggerShape, shape, triggerBody.Orientation, otherBody.Orientation, triggerBody.Position, otherBody.Position))
                    continue;
                long key = PhysicsWorld.PairKey(trigger.Id, other.Id);
                ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_triggerPairs, key, out bool exists);
                if (!exists)
                {
                    pair.A = trigger;
                    pair.B = other;
                    trigger.TriggerPairCount++;
                    other.TriggerPairCount++;
                    _events.Add(new PhysicsEvent(PhysicsEventKind.TriggerEnter, key, trigger, other));
                }
                pair.Stamp = stamp;
            }
        }
        if (_triggerPairs.Count == 0)
            return;
        foreach (var (key, pair) in _triggerPairs)
        {
            if (pair.Stamp == stamp)
                continue;
            _triggerPairs.Remove(key);
            pair.A.TriggerPairCount--;
            pair.B.TriggerPairCount--;
            _events.Add(new PhysicsEvent(PhysicsEventKind.TriggerExit, key, pair.A, pair.B, Heard: pair.Heard));
        }
    }

    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (!_byShapeId.TryGetValue(data.Key.Key1, out var c1) || !_byShapeId.TryGetValue(data.Key.Key2, out var c2))
            return;
        long key = PhysicsWorld.PairKey(c1.Id, c2.Id);
        ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_contactPairs, key, out bool exists);
        if (exists)
            return;
        pair.A = c1;
        pair.B = c2;
        pair.Stamp = _owner.StepCount;
        c1.ContactPairCount++;
        c2.ContactPairCount++;
        var body1 = arbiter.Body1;
        var body2 = arbiter.Body2;
        Vector3 normal = Vector3.Zero;
        Vector3 point = body1.Position;
        uint mask = data.UsageMask;
        ref var contact = ref data.Contact0;
        if ((mask & 1u) == 0 && (mask & 2u) != 0)
            contact = ref data.Contact1;
        else if ((mask & 3u) == 0 && (mask & 4u) != 0)
            contact = ref data.Contact2;
        else if ((mask & 7u) == 0 && (mask & 8u) != 0)
            contact = ref data.Contact3;
        if (mask != 0)
        {
            normal = contact.Normal;
            point = (Vector3)body1.Position + contact.RelativePosition1;
        }
        // Jitter's normal points from Body1 to Body2; the event's runs from A (c1) to B (c2).
        bool aIsBody1 = c1.Shape!.RigidBody == body1;
        var normalAToB = aIsBody1 ? normal : -normal;
        Vector3 velocity1 = body1.Velocity;
        Vector3 velocity2 = body2.Velocity;
        _events.Add(new PhysicsEvent(
            PhysicsEventKind.CollisionEnter, key, c1, c2, point, normalAToB,
            aIsBody1 ? velocity1 : velocity2, aIsBody1 ? velocity2 : velocity1));
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (!_byShapeId.TryGetValue(data.Key.Key1, out var c1) || !_byShapeId.TryGetValue(data.Key.Key2, out var c2))
            return;
        long key = PhysicsWorld.PairKey(c1.Id, c2.Id);
        if (!_contactPairs.Remove(key, out var pair))
            return;
        pair.A.ContactPairCount--;
        pair.B.ContactPairCount--;
        _events.Add(new PhysicsEvent(PhysicsEventKind.CollisionExit, key, pair.A, pair.B, Heard: pair.Heard));
    }

    /// <summary>Calls the callbacks of the step's events, in the order they happened.</summary>
    public void Dispatch()
    {
        if (_events.Count == 0)
            return;
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            switch (e.Kind)
            {
                case PhysicsEventKind.TriggerEnter:
                    if (MarkHeard(_triggerPairs, e.Key, 1))
                        SendTrigger(e.A, e.B, enter: true);
                    if (MarkHeard(_triggerPairs, e.Key, 2))
                        SendTrigger(e.B, e.A, enter: true);
                    break;
                case PhysicsEventKind.TriggerExit:
                    DeliverTriggerExit(e);
                    break;
                case PhysicsEventKind.CollisionEnter:
                    if (MarkHeard(_contactPairs, e.Key, 1) && Hears(e.A, HookMask.CollisionEnter))
                        SendCollision(e.A, new Collision(e.B, e.Point, -e.NormalAToB, e.VelocityA - e.VelocityB), enter: true);
                    if (MarkHeard(_contactPairs, e.Key, 2) && Hears(e.B, HookMask.CollisionEnter))
                        SendCollision(e.B, new Collision(e.A, e.Point, e.NormalAToB, e.VelocityB - e.VelocityA), enter: true);
                    break;
                case PhysicsEventKind.CollisionExit:
                    DeliverCollisionExit(e);
                    break;
            }
        }
        _events.Clear();
    }

    /// <summary>Ends every open trigger pair of <paramref name="c"/> now; both sides hear the exit.</summary>
    public void EndTriggerPairsOf(Collider c)
    {
        if (c.TriggerPairCount == 0)
            return;
        var ended = _eventLists.Rent();
        foreach (var (key, pair) in _triggerPairs)
        {
            if (pair.A != c && pair.B != c)
                continue;
            _triggerPairs.Remove(key);
            pair.A.TriggerPairCount--;
            pair.B.TriggerPairCount--;
            ended.Add(new PhysicsEvent(PhysicsEventKind.TriggerExit, key, pair.A, pair.B, Heard: pair.Heard));
        }
        foreach (var e in ended)
            DeliverTriggerExit(e);
        _eventLists.Return(ended);
    }

    /// <summary>Ends every open contact pair of <paramref name="c"/> now; both sides hear the exit.</summary>
    public void EndContactPairsOf(Collider c)
    {
        if (c.ContactPairCount == 0)
            return;
        var ended = _eventLists.Rent();
        foreach (var (key, pair) in _contactPairs)
        {
            if (pair.A != c && pair.B != c)
                continue;
            _contactPairs.Remove(key);
            pair.A.ContactPairCount--;
            pair.B.ContactPairCount--;
            ended.Add(new PhysicsEvent(PhysicsEventKind.CollisionExit, key, pair.A, pair.B, Heard: pair.Heard));
        }
        foreach (var e in ended)
            DeliverCollisionExit(e);
        _eventLists.Return(ended);
    }

    /// <summary>
    /// Notes that one side is about to hear a pair's enter; false when the pair has ended meanwhile (a handler
    /// disabled or destroyed a side), so that side never hears an enter it would not hear the exit of.
    /// </summary>
    private static bool MarkHeard(Dictionary<long, ColliderPair> pairs, long key, byte side)
    {
        ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(pairs, key);
        if (Unsafe.IsNullRef(ref pair))
            return false;
        pair.Heard |= side;
        return true;
    }

    private void DeliverTriggerExit(in PhysicsEvent e)
    {
        if ((e.Heard & 1) != 0)
            SendTrigger(e.A, e.B, enter: false);
        if ((e.Heard & 2) != 0)
            SendTrigger(e.B, e.A, enter: false);
    }

    private void DeliverCollisionExit(in PhysicsEvent e)
    {
        if ((e.Heard & 1) != 0 && Hears(e.A, HookMask.CollisionExit))
            SendCollision(e.A, new Collision(e.B), enter: false);
        if ((e.Heard & 2) != 0 && Hears(e.B, HookMask.CollisionExit))
            SendCollision(e.B, new Collision(e.A), enter: false);
    }

    // Rag doll bones touch and part many times a second and nothing listens: a contact record is made only for a
    // side with a component that overrides the callback.
    private bool Hears(Collider self, HookMask hook)
    {
        if (HearsOn(self.SceneObject, hook))
            return true;
        return self.Owner is { } owner && owner.SceneObject != self.SceneObject && HearsOn(owner.SceneObject, hook);
    }

    private bool HearsOn(SceneObject target, HookMask hook)
    {
        if (target.IsDestroyed)
            return false;
        var components = _componentLists.Rent();
        target.GetComponents(components);
        bool hears = false;
        for (int i = 0; i < components.Count && !hears; i++)
            hears = !components[i].IsDestroyed && (HookMaskCache.Of(components[i].GetType()) & hook) != 0;
        _componentLists.Return(components);
        return hears;
    }

    private void SendTrigger(Collider self, Collider other, bool enter) =>
        Send(self, enter ? PhysicsEventKind.TriggerEnter : PhysicsEventKind.TriggerExit, other, collision: null);

    private void SendCollision(Collider self, Collision collision, bool enter) =>
        Send(self, enter ? PhysicsEventKind.CollisionEnter : PhysicsEventKind.CollisionExit, collision.Collider, collision);

    /// <summary>
    /// Calls the <paramref name="kind"/> callback on the components of the collider's object and, for a collider of a
    /// body on another object, on that object's components too. <paramref name="collision"/> is set for collisions.
    /// </summary>
    private void Send(Collider self, PhysicsEventKind kind, Collider other, Collision? collision)
    {
        SendTo(self.SceneObject, kind, other, collision);
        if (self.Owner is { } owner && owner.SceneObject != self.SceneObject)
            SendTo(owner.SceneObject, kind, other, collision);
    }

    private void SendTo(SceneObject target, PhysicsEventKind kind, Collider other, Collision? collision)
    {
        if (target.IsDestroyed)
            return;
        var components = _componentLists.Rent();
        target.GetComponents(components);
        foreach (var component in components)
        {
            if (component.IsDestroyed)
                continue;
            try
            {
                switch (kind)
                {
                    case PhysicsEventKind.TriggerEnter:
                        component.OnTriggerEnter(other);
                        break;
                    case PhysicsEventKind.TriggerExit:
                        component.OnTriggerExit(other);
                        break;
                    case PhysicsEventKind.CollisionEnter:
                        component.OnCollisionEnter(collision!);
                        break;
                    case PhysicsEventKind.CollisionExit:
                        component.OnCollisionExit(collision!);
                        break;
                }
            }
            catch (Exception e)
            {
                // The kinds are named after their callbacks: "OnTriggerEnter of ... threw".
                _log.Error($"On{kind} of {component} threw: {e}");
            }
        }
        _componentLists.Return(components);
    }
}
