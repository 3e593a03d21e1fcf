using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Quillmoor.Engine.Physics;

/// <summary>
/// The physics of one host, on Jitter2. Each fixed step it brings moved transforms into the world, builds waiting
/// joints, applies queued forces, steps Jitter on the calling thread in its deterministic solve mode, writes dynamic
/// bodies back to their transforms, re-evaluates every trigger, and then reports contact changes (collisions first,
/// then triggers, in a fixed order) through the components' <c>OnCollisionEnter/Exit</c> and <c>OnTriggerEnter/Exit</c>.
/// When a collider leaves the world (disabled, deactivated, destroyed, or a trigger turned solid) its open pairs end at
/// once and both sides hear the exit before the call returns.
/// </summary>
public sealed class PhysicsWorld : IEngineModule
{
    private const int MaxBadInputReports = 100;

    private readonly EngineHost _host;
    private readonly World _world;
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _triggers = new();
    private readonly List<Rigidbody> _rigidbodies = new();
    private readonly List<Rigidbody> _forced = new();
    private readonly List<Joint> _joints = new();
    private readonly List<Joint> _pendingJoints = new();
    private readonly List<PhysicsNode> _dirtyNodes = new();
    private readonly List<Collider> _pendingBinds = new();
    private readonly Dictionary<ulong, Collider> _byShapeId = new();
    private readonly Dictionary<long, ColliderPair> _triggerPairs = new();
    private readonly Dictionary<long, ColliderPair> _contactPairs = new();
    private readonly Dictionary<long, int> _ignoredBodyPairs = new();
    private readonly List<PhysicsEvent> _events = new();
    private readonly SpareLists<PhysicsEvent> _eventLists = new();
    private readonly SpareLists<SceneComponent> _componentLists = new();
    private readonly SpareLists<Collider> _colliderLists = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly Action<Arbiter> _onBeginCollide;
    private readonly Action<Arbiter> _onEndCollide;
    private bool _rigidbodyOrderDirty;
    private bool _inWriteBack;
    private PhysicsNode? _selfPlacing;
    private int _nextId = 1;
    private int _badInputReports;

    internal PhysicsWorld(EngineHost host)
    {
        _host = host;
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            AllowDeactivation = true,
        };
        _world.BroadPhaseFilter = new ContactFilter(this);
        _onBeginCollide = OnBeginCollide;
        _onEndCollide = OnEndCollide;
        Layers = new PhysicsLayers(host.Log);
        Queries = new PhysicsQueries(this);
        Motor = new CharacterMotor(this);
    }

    /// <summary>Layer names and the layer collision matrix.</summary>
    public PhysicsLayers Layers { get; }

    /// <summary>Gravity in world units per second squared (default (0, −9.81, 0)).</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    /// <summary>Whether queries that do not say otherwise report triggers (default false).</summary>
    public bool QueriesHitTriggers { get; set; }

    /// <summary>Whether the desktop backend draws collider outlines (toggled there with a key).</summary>
    public bool ShowDebugOutlines { get; set; }

    /// <summary>Physics steps taken so far.</summary>
    public int StepCount { get; private set; }

    /// <summary>Colliders currently in the world (character controllers included).</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Rigid bodies currently in the world.</summary>
    public int RigidbodyCount => _rigidbodies.Count;

    /// <summary>Open trigger pairs.</summary>
    public int TriggerPairCount => _triggerPairs.Count;

    /// <summary>Open solid contact pairs.</summary>
    public int ContactPairCount => _contactPairs.Count;

    internal World JitterWorld => _world;
    internal PhysicsQueries Queries { get; }
    internal CharacterMotor Motor { get; }

    /// <summary>One physics step; see the type's summary for the order of work.</summary>
    public void FixedStep(float fixedDeltaTime)
    {
        SyncTransforms();
        BuildPendingJoints();
        ApplyForces(fixedDeltaTime);
        _world.Step(fixedDeltaTime, multiThread: false);
        StepCount++;
        WriteBack();
        ScanTriggers();
        Dispatch();
    }

    /// <summary>Frees the Jitter world.</summary>
    public void Shutdown() => _world.Dispose();

    /// <summary>Appends an outline of every collider in the world to <paramref name="into"/>, for debug drawing.</summary>
    public void CollectOutlines(List<ColliderOutline> into)
    {
        SyncTransforms();
        foreach (var c in _colliders)
        {
            if (c.Shape is not { RigidBody: { } body } shape)
                continue;
            Quaternion q = body.Orientation;
            Vector3 offset = shape is OffsetColliderShape placed ? placed.Translation : Vector3.Zero;
            var center = (Vector3)body.Position + Vector3.Transform(offset, q);
            var (kind, box, radius, height) = c.Describe(c.Primitive!);
            into.Add(new ColliderOutline(c, kind, center, Quaternion.Normalize(q * c.ShapeRotation), box, radius, height, c.IsTrigger));
        }
    }

    /// <summary>Brings every moved transform and every waiting collider into the world; queries call it first.</summary>
    internal void SyncTransforms()
    {
        if (_pendingBinds.Count > 0)
        {
            for (int i = 0; i < _pendingBinds.Count; i++)
            {
                var c = _pendingBinds[i];
                c.PendingBind = false;
                if (c.World == this && c.Owner is null && c.OwnBody is null)
                    Bind(c);
            }
            _pendingBinds.Clear();
        }
        for (int i = 0; i < _dirtyNodes.Count; i++)
        {
            var node = _dirtyNodes[i];
            node.Queued = false;
            SyncNode(node);
        }
        _dirtyNodes.Clear();
    }

    internal void OnNodeMoved(PhysicsNode node)
    {
        if (node.Queued)
            return;
        // Dynamic bodies are writing their own transforms back; that is not a teleport.
        if (_inWriteBack && node.Rigidbody is { IsKinematic: false, Body: not null })
            return;
        // A controller moving itself has already placed its capsule.
        if (node == _selfPlacing)
            return;
        node.Queued = true;
        _dirtyNodes.Add(node);
    }

    /// <summary>
    /// Moves a controller's object by <paramref name="delta"/> after its capsule was put in place: the controller's own
    /// node is not queued (nothing on it needs syncing), while objects below it still are.
    /// </summary>
    internal void PlaceController(CharacterController cc, Vector3 delta)
    {
        var t = cc.Transform;
        if (t.Observer is PhysicsNode { Colliders.Count: 1, Rigidbody: null, Queued: false } node)
        {
            _selfPlacing = node;
            try
            {
                t.Position += delta;
                t.RefreshWorld();
            }
            finally
            {
                _selfPlacing = null;
            }
        }
        else
        {
            t.Position += delta;
        }
    }

    internal void ReportBadInput(string message)
    {
        _badInputReports++;
        if (_badInputReports <= MaxBadInputReports)
            _host.Log.Error(message);
        if (_badInputReports == MaxBadInputReports)
            _host.Log.Error("Physics: further bad input is not logged.");
    }

    // ---- colliders -------------------------------------------------------------------------------------------

    internal void AddCollider(Collider c)
    {
        if (c.World == this)
            return;
        c.World = this;
        if (c.Id == 0)
            c.Id = _nextId++;
        var node = GetOrCreateNode(c.SceneObject);
        node.Colliders.Add(c);
        var scale = AbsScale(c.Transform);
        if (c.Primitive is null)
        {
            c.Primitive = c.CreateShape(scale);
            c.Offset = new OffsetColliderShape(c, c.Primitive);
        }
        else
        {
            c.ResizeShape(c.Primitive, scale);
        }
        c.BuiltScale = scale;
        _byShapeId[c.Primitive.ShapeId] = c;
        _byShapeId[c.Offset!.ShapeId] = c;
        _colliders.Add(c);
        if (c.IsTrigger)
            _triggers.Add(c);
        Bind(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.World != this)
            return;
        Unbind(c);
        _byShapeId.Remove(c.Primitive!.ShapeId);
        _byShapeId.Remove(c.Offset!.ShapeId);
        _colliders.Remove(c);
        if (c.IsTrigger)
            _triggers.Remove(c);
        if (c.Transform.Observer is PhysicsNode node)
        {
            node.Colliders.Remove(c);
            ReleaseIfEmpty(node);
        }
        c.World = null;
        EndTriggerPairsOf(c);
        EndContactPairsOf(c);
    }

    internal void OnTriggerFlagChanged(Collider c)
    {
        if (c.World != this)
            return;
        if (c.IsTrigger)
        {
            _triggers.Add(c);
            EndContactPairsOf(c);
        }
        else
        {
            _triggers.Remove(c);
            EndTriggerPairsOf(c);
        }
    }

    internal void OnColliderShapeChanged(Collider c)
    {
        if (c.World != this || c.Primitive is not { } primitive)
            return;
        c.ResizeShape(primitive, c.BuiltScale);
        if (c.Owner is { } owner)
        {
            RebuildBodyShapes(owner);
        }
        else if (c.OwnBody is { } body && c.Shape is { } shape)
        {
            if (shape != LoneShape(c))
            {
                // A capsule turned onto another axis needs the other form of shape: rebuild its body.
                Unbind(c);
                Bind(c);
                return;
            }
            if (shape is OffsetColliderShape placed)
                placed.Transformation = JMatrix.CreateFromQuaternion(c.AxisRotation);
            c.ShapeRotation = c.AxisRotation;
            PlaceOwnBody(c, body);
            RefreshBounds(shape);
        }
    }

    private void Bind(Collider c)
    {
        if (c is not CharacterController && FindOwner(c) is { } owner)
        {
            Attach(owner, c, rebuild: true);
            return;
        }
        var shape = LoneShape(c);
        var body = _world.CreateRigidBody();
        body.Tag = c;
        PlaceOwnBody(c, body);
        body.MotionType = c is CharacterController ? MotionType.Kinematic : MotionType.Static;
        if (shape is OffsetColliderShape placed)
        {
            placed.Translation = JVector.Zero;
            placed.Transformation = JMatrix.CreateFromQuaternion(c.AxisRotation);
        }
        c.ShapeRotation = c.AxisRotation;
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.Shape = shape;
        c.OwnBody = body;
    }

    /// <summary>The shape a collider alone on its body uses: the bare primitive unless it must be turned.</summary>
    private static RigidBodyShape LoneShape(Collider c) =>
        c.AxisRotation.IsIdentity ? c.Primitive! : c.Offset!;

    private void Unbind(Collider c)
    {
        if (c.Owner is { } owner)
        {
            owner.Colliders.Remove(c);
            c.Owner = null;
            if (owner.Body is { } ownerBody)
            {
                ownerBody.RemoveShape(c.Shape!, MassInertiaUpdateMode.Preserve);
                RebuildBodyShapes(owner);
            }
        }
        else if (c.OwnBody is { } body)
        {
            _world.Remove(body);
            c.OwnBody = null;
        }
        c.Shape = null;
    }

    private static void PlaceOwnBody(Collider c, JBody body)
    {
        var t = c.Transform;
        body.Position = t.TransformPoint(c.Center);
        body.Orientation = c is CharacterController ? Quaternion.Identity : t.Rotation;
    }

    private static Rigidbody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            if (t.Observer is PhysicsNode { Rigidbody: { Body: not null } rb })
                return rb;
        }
        return null;
    }

    private void Attach(Rigidbody owner, Collider c, bool rebuild)
    {
        owner.Colliders.Add(c);
        c.Owner = owner;
        c.Shape = c.Offset;
        owner.Body!.AddShape(c.Offset!, MassInertiaUpdateMode.Preserve);
        if (rebuild)
            RebuildBodyShapes(owner);
    }

    private void RefreshBounds(RigidBodyShape shape)
    {
        shape.UpdateWorldBoundingBox();
        _world.DynamicTree.Update(shape);
    }

    // ---- rigid bodies ----------------------------------------------------------------------------------------

    internal void AddRigidbody(Rigidbody rb)
    {
        if (rb.World == this)
            return;
        var node = GetOrCreateNode(rb.SceneObject);
        if (node.Rigidbody is not null && node.Rigidbody != rb)
        {
            _host.Log.Error($"'{rb.SceneObject.Name}' already has a rigid body; the second one is ignored.");
            ReleaseIfEmpty(node);
            return;
        }
        rb.World = this;
        if (rb.Id == 0)
            rb.Id = _nextId++;
        node.Rigidbody = rb;
        var body = _world.CreateRigidBody();
        body.Tag = rb;
        var t = rb.Transform;
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        rb.ApplySettings(body);
        body.BeginCollide += _onBeginCollide;
        body.EndCollide += _onEndCollide;
        rb.Body = body;
        Claim(rb, rb.Transform);
        RebuildBodyShapes(rb);
        _rigidbodies.Add(rb);
        _rigidbodyOrderDirty = true;
        foreach (var joint in _joints)
        {
            if (!joint.IsBuilt && !_pendingJoints.Contains(joint))
                _pendingJoints.Add(joint);
        }
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        if (rb.World != this || rb.Body is not { } body)
            return;
        foreach (var joint in _joints)
        {
            if (joint.BuiltBody == rb || joint.BuiltConnected == rb)
            {
                TearDown(joint);
                if (!_pendingJoints.Contains(joint))
                    _pendingJoints.Add(joint);
            }
        }
        var released = _colliderLists.Rent();
        released.AddRange(rb.Colliders);
        rb.Colliders.Clear();
        foreach (var c in released)
            c.Owner = null;
        _world.Remove(body);
        rb.Body = null;
        rb.World = null;
        rb.PendingForce = rb.PendingTorque = rb.PendingAngularAcceleration = Vector3.Zero;
        if (rb.HasPendingForce)
        {
            rb.HasPendingForce = false;
            _forced.Remove(rb);
        }
        _rigidbodies.Remove(rb);
        if (rb.Transform.Observer is PhysicsNode node && node.Rigidbody == rb)
        {
            node.Rigidbody = null;
            ReleaseIfEmpty(node);
        }
        // The colliders fall back to static bodies (or an outer rigid body) at the next sync; binding them now would be
        // undone at once when a whole object is being deactivated.
        foreach (var c in released)
        {
            if (c.World == this && !c.PendingBind)
            {
                c.PendingBind = true;
                _pendingBinds.Add(c);
            }
        }
        foreach (var c in released)
            EndContactPairsOf(c);
        _colliderLists.Return(released);
    }

    internal void OnMotionTypeChanged(Rigidbody rb)
    {
        if (rb.Body is not { } body)
            return;
        if (rb.IsKinematic)
        {
            body.MotionType = MotionType.Kinematic;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        else
        {
            body.MotionType = MotionType.Dynamic;
            body.SetMassInertia(rb.Mass);
            body.SetActivationState(true);
        }
    }

    internal void RefreshMass(Rigidbody rb) => rb.Body?.SetMassInertia(rb.Mass);

    internal void QueueForces(Rigidbody rb)
    {
        if (rb.HasPendingForce || rb.World != this)
            return;
        rb.HasPendingForce = true;
        _forced.Add(rb);
    }

    private void Claim(Rigidbody rb, Transform t)
    {
        if (t.Observer is PhysicsNode node)
        {
            if (node.Rigidbody is { Body: not null } other && other != rb)
                return;
            foreach (var c in node.Colliders)
            {
                if (c is CharacterController || c.Owner == rb)
                    continue;
                Unbind(c);
                Attach(rb, c, rebuild: false);
            }
        }
        foreach (var child in t.Children)
            Claim(rb, child);
    }

    /// <summary>Places every collider of a body in the body's frame, centred on their common centre of mass.</summary>
    private void RebuildBodyShapes(Rigidbody rb)
    {
        if (rb.Body is not { } body)
            return;
        var t = rb.Transform;
        var origin = t.Position;
        var rotation = t.Rotation;
        var inverse = Quaternion.Conjugate(rotation);
        var weighted = Vector3.Zero;
        float total = 0f;
        foreach (var c in rb.Colliders)
        {
            c.BodyOffset = Vector3.Transform(c.WorldCenter - origin, inverse);
            c.BodyRotation = Quaternion.Normalize(inverse * c.Transform.Rotation * c.AxisRotation);
            float w = MathF.Max(c.Volume(c.Primitive!), 1e-9f);
            weighted += c.BodyOffset * w;
            total += w;
        }
        var com = total > 0f ? weighted / total : Vector3.Zero;
        foreach (var c in rb.Colliders)
        {
            c.Offset!.Translation = c.BodyOffset - com;
            c.Offset.Transformation = JMatrix.CreateFromQuaternion(c.BodyRotation);
            c.ShapeRotation = c.BodyRotation;
        }
        rb.CenterOfMass = com;
        body.Position = origin + Vector3.Transform(com, rotation);
        body.Orientation = rotation;
        body.SetMassInertia(rb.Mass);
    }

    private void ApplyForces(float dt)
    {
        for (int i = 0; i < _forced.Count; i++)
        {
            var rb = _forced[i];
            if (rb.Body is { } body && !rb.IsKinematic)
            {
                if (rb.PendingForce != Vector3.Zero)
                    body.ApplyImpulse(rb.PendingForce * dt);
                if (rb.PendingTorque != Vector3.Zero)
                    body.AngularVelocity += Rigidbody.ApplyInverseInertia(body, rb.PendingTorque * dt);
                if (rb.PendingAngularAcceleration != Vector3.Zero)
                    body.AngularVelocity += rb.PendingAngularAcceleration * dt;
                body.SetActivationState(true);
            }
            rb.PendingForce = rb.PendingTorque = rb.PendingAngularAcceleration = Vector3.Zero;
            rb.HasPendingForce = false;
        }
        _forced.Clear();
    }

    /// <summary>Copies the poses of awake dynamic bodies to their transforms, parents before children.</summary>
    private void WriteBack()
    {
        if (_rigidbodies.Count == 0)
            return;
        if (_rigidbodyOrderDirty)
            SortRigidbodiesByDepth();
        _inWriteBack = true;
        try
        {
            foreach (var rb in _rigidbodies)
            {
                if (rb.IsKinematic || rb.Body is not { IsActive: true } body)
                    continue;
                Quaternion q = body.Orientation;
                var position = (Vector3)body.Position - Vector3.Transform(rb.CenterOfMass, q);
                rb.Transform.SetPositionAndRotation(position, q);
                rb.Transform.RefreshWorld();
            }
            // A sleeping child of a moved parent went stale without being queued; read it so its next change is heard.
            foreach (var rb in _rigidbodies)
            {
                if (!rb.IsKinematic)
                    rb.Transform.RefreshWorld();
            }
        }
        finally
        {
            _inWriteBack = false;
        }
    }

    private void SortRigidbodiesByDepth()
    {
        _rigidbodyOrderDirty = false;
        for (int i = 1; i < _rigidbodies.Count; i++)
        {
            var item = _rigidbodies[i];
            int depth = Depth(item.Transform);
            int j = i - 1;
            while (j >= 0 && Compare(_rigidbodies[j], depth, item) > 0)
            {
                _rigidbodies[j + 1] = _rigidbodies[j];
                j--;
            }
            _rigidbodies[j + 1] = item;
        }

        static int Compare(Rigidbody a, int depthB, Rigidbody b)
        {
            int depthA = Depth(a.Transform);
            return depthA != depthB ? depthA.CompareTo(depthB) : a.Id.CompareTo(b.Id);
        }

        static int Depth(Transform t)
        {
            int depth = 0;
            for (var p = t.Parent; p is not null; p = p.Parent)
                depth++;
            return depth;
        }
    }

    // ---- joints ----------------------------------------------------------------------------------------------

    internal void AddJoint(Joint joint)
    {
        if (joint.World == this)
            return;
        joint.World = this;
        _joints.Add(joint);
        _pendingJoints.Add(joint);
    }

    internal void RemoveJoint(Joint joint)
    {
        if (joint.World != this)
            return;
        TearDown(joint);
        _joints.Remove(joint);
        _pendingJoints.Remove(joint);
        joint.World = null;
    }

    internal void RebuildJoint(Joint joint)
    {
        if (joint.World != this)
            return;
        TearDown(joint);
        if (!_pendingJoints.Contains(joint))
            _pendingJoints.Add(joint);
    }

    private void TearDown(Joint joint)
    {
        foreach (var constraint in joint.Constraints)
        {
            if (constraint.IsValid)
                _world.Remove(constraint);
        }
        joint.Constraints.Clear();
        if (joint.IgnoresPair && joint.BuiltBody is { } a && joint.BuiltConnected is { } b)
        {
            long key = PairKey(a.Id, b.Id);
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

    private void BuildPendingJoints()
    {
        if (_pendingJoints.Count == 0)
            return;
        int kept = 0;
        for (int i = 0; i < _pendingJoints.Count; i++)
        {
            var joint = _pendingJoints[i];
            if (!TryBuild(joint))
                _pendingJoints[kept++] = joint;
        }
        _pendingJoints.RemoveRange(kept, _pendingJoints.Count - kept);
    }

    private bool TryBuild(Joint joint)
    {
        if (joint.World != this || joint.IsBuilt)
            return true;
        var own = joint.SceneObject.GetComponent<Rigidbody>();
        var connected = joint.ConnectedBody;
        if (own is null)
        {
            if (!joint.ReportedMissingBody)
            {
                joint.ReportedMissingBody = true;
                ReportBadInput($"Joint on '{joint.SceneObject.Name}' needs a Rigidbody on the same object; it waits for one.");
            }
            return false;
        }
        if (own == connected)
        {
            ReportBadInput($"Joint on '{joint.SceneObject.Name}' is connected to its own body; it is not built.");
            return true;
        }
        if (own.Body is not { } body2 || (connected is not null && connected.Body is null))
            return false;
        var body1 = connected?.Body ?? _world.NullBody;
        var t = joint.Transform;
        var anchor = t.TransformPoint(joint.Anchor);
        var axis = joint.Axis.LengthSquared() > 1e-12f ? Vector3.Normalize(t.TransformDirection(joint.Axis)) : t.Right;
        joint.Build(_world, body1, body2, anchor, axis, joint.Constraints);
        joint.BuiltBody = own;
        joint.BuiltConnected = connected;
        if (!joint.EnableCollision && connected is not null)
        {
            long key = PairKey(own.Id, connected.Id);
            ref int count = ref CollectionsMarshal.GetValueRefOrAddDefault(_ignoredBodyPairs, key, out _);
            count++;
            joint.IgnoresPair = true;
        }
        return true;
    }

    // ---- transforms ------------------------------------------------------------------------------------------

    private PhysicsNode GetOrCreateNode(SceneObject obj)
    {
        if (obj.Transform.Observer is PhysicsNode existing)
            return existing;
        var node = new PhysicsNode(this, obj);
        obj.Transform.Observer = node;
        obj.Transform.RefreshWorld();
        return node;
    }

    private static void ReleaseIfEmpty(PhysicsNode node)
    {
        if (node.IsEmpty && node.SceneObject.Transform.Observer == node)
            node.SceneObject.Transform.Observer = null;
    }

    private void SyncNode(PhysicsNode node)
    {
        var t = node.SceneObject.Transform;
        t.RefreshWorld();
        if (node.Rigidbody is { Body: { } body } rb)
        {
            var rotation = t.Rotation;
            var position = t.Position + Vector3.Transform(rb.CenterOfMass, rotation);
            if (!Near(body.Position, position) || !Near(body.Orientation, rotation))
            {
                body.Position = position;
                body.Orientation = rotation;
                if (!rb.IsKinematic)
                    body.SetActivationState(true);
            }
        }
        foreach (var c in node.Colliders)
            SyncCollider(c);
    }

    private void SyncCollider(Collider c)
    {
        if (c.Shape is not { } shape)
            return;
        // Moved under (or out from under) a rigid body by reparenting: it now belongs to another body.
        if (c is not CharacterController && FindOwner(c) != c.Owner)
        {
            Unbind(c);
            Bind(c);
            return;
        }
        var scale = AbsScale(c.Transform);
        bool resized = false;
        if (!Near(scale, c.BuiltScale))
        {
            c.ResizeShape(c.Primitive!, scale);
            c.BuiltScale = scale;
            resized = true;
        }
        if (c.Owner is { } owner)
        {
            if (resized || c.SceneObject != owner.SceneObject && MovedWithinBody(c, owner))
                RebuildBodyShapes(owner);
        }
        else if (c.OwnBody is { } body)
        {
            var position = c.Transform.TransformPoint(c.Center);
            Quaternion rotation = c is CharacterController ? Quaternion.Identity : c.Transform.Rotation;
            if (!Near(body.Position, position) || !Near(body.Orientation, rotation))
            {
                body.Position = position;
                body.Orientation = rotation;
            }
            if (resized)
                RefreshBounds(shape);
        }
    }

    private static bool MovedWithinBody(Collider c, Rigidbody owner)
    {
        var t = owner.Transform;
        var inverse = Quaternion.Conjugate(t.Rotation);
        var offset = Vector3.Transform(c.WorldCenter - t.Position, inverse);
        var rotation = Quaternion.Normalize(inverse * c.Transform.Rotation * c.AxisRotation);
        return !Near(offset, c.BodyOffset) || !Near(rotation, c.BodyRotation);
    }

    // ---- triggers and contacts -------------------------------------------------------------------------------

    private void ScanTriggers()
    {
        int stamp = StepCount;
        var tree = _world.DynamicTree;
        for (int i = 0; i < _triggers.Count; i++)
        {
            var trigger = _triggers[i];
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
                if (!Layers.Collide(triggerLayer, other.SceneObject.Layer))
                    continue;
                if (!NarrowPhase.Overlap(triggerShape, shape, triggerBody.Orientation, otherBody.Orientation, triggerBody.Position, otherBody.Position))
                    continue;
                long key = PairKey(trigger.Id, other.Id);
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
        long key = PairKey(c1.Id, c2.Id);
        ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_contactPairs, key, out bool exists);
        if (exists)
            return;
        pair.A = c1;
        pair.B = c2;
        pair.Stamp = StepCount;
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
        long key = PairKey(c1.Id, c2.Id);
        if (!_contactPairs.Remove(key, out var pair))
            return;
        pair.A.ContactPairCount--;
        pair.B.ContactPairCount--;
        _events.Add(new PhysicsEvent(PhysicsEventKind.CollisionExit, key, pair.A, pair.B, Heard: pair.Heard));
    }

    private void Dispatch()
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
                    if (MarkHeard(_contactPairs, e.Key, 1))
                        SendCollision(e.A, new Collision(e.B, e.Point, -e.NormalAToB, e.VelocityA - e.VelocityB), enter: true);
                    if (MarkHeard(_contactPairs, e.Key, 2))
                        SendCollision(e.B, new Collision(e.A, e.Point, e.NormalAToB, e.VelocityB - e.VelocityA), enter: true);
                    break;
                case PhysicsEventKind.CollisionExit:
                    DeliverCollisionExit(e);
                    break;
            }
        }
        _events.Clear();
    }

    private void EndTriggerPairsOf(Collider c)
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

    private void EndContactPairsOf(Collider c)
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
        if ((e.Heard & 1) != 0)
            SendCollision(e.A, new Collision(e.B), enter: false);
        if ((e.Heard & 2) != 0)
            SendCollision(e.B, new Collision(e.A), enter: false);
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
                _host.Log.Error($"On{kind} of {component} threw: {e}");
            }
        }
        _componentLists.Return(components);
    }

    // ---- helpers ---------------------------------------------------------------------------------------------

    internal static long PairKey(int a, int b)
    {
        int lo = Math.Min(a, b);
        int hi = Math.Max(a, b);
        return ((long)lo << 32) | (uint)hi;
    }

    private static long PairKey(Collider a, Collider b) => PairKey(a.Id, b.Id);

    private static Vector3 AbsScale(Transform t) => Vector3.Abs(t.LossyScale);

    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) <= 1e-12f;

    private static bool Near(JVector a, Vector3 b) => Near((Vector3)a, b);

    private static bool Near(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) >= 1f - 1e-7f;

    private static bool Near(JQuaternion a, Quaternion b) => Near((Quaternion)a, b);

    /// <summary>
    /// Decides which touching shapes make solid contacts: never with a trigger, only between layers that collide, and
    /// not between bodies joined by a joint that does not enable collision. Runs on the stepping thread.
    /// </summary>
    private sealed class ContactFilter : IBroadPhaseFilter
    {
        private readonly PhysicsWorld _owner;

        public ContactFilter(PhysicsWorld owner) => _owner = owner;

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b)
                return true;
            var ca = a.Collider;
            var cb = b.Collider;
            if (ca.IsTrigger || cb.IsTrigger)
                return false;
            if (!_owner.Layers.Collide(ca.SceneObject.Layer, cb.SceneObject.Layer))
                return false;
            var ignored = _owner._ignoredBodyPairs;
            if (ignored.Count > 0 && ca.Owner is { } oa && cb.Owner is { } ob && ignored.ContainsKey(PairKey(oa.Id, ob.Id)))
                return false;
            return true;
        }
    }
}
