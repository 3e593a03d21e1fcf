using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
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
#pragma warning disable CA1001 // an engine module: the host calls Shutdown, which disposes the Jitter world
public sealed class PhysicsWorld : IEngineModule
#pragma warning restore CA1001
{
    private const int MaxBadInputReports = 100;
    // Enough for the rag dolls of a busy fight; a scene that removes more rigid bodies at once lets the rest go.
    private const int MaxSpareRigidBodies = 256;
    // Room a prepared object's collider lists get: a rag-doll bone's body carries its own piece and a hand or foot.
    private const int PreparedColliders = 4;
    // Far below any level: what WarmUp builds there meets nothing of the scene.
    private const float WarmUpDepth = -10000f;

    private readonly EngineHost _host;
    private readonly World _world;
    private readonly List<Collider> _colliders = new();
    // Lists that follow what is switched on start with room for a busy floor, so a new peak mid-fight grows nothing.
    private readonly List<Collider> _triggers = new(256);
    private readonly List<Rigidbody> _rigidbodies = new(512);
    private long _frameStepTicks;
    private readonly List<Rigidbody> _forced = new(64);
    // Room for every body of a crowded floor moving at once (rag-doll bones included), so moving them never grows it.
    private readonly List<PhysicsNode> _dirtyNodes = new(256);
    private readonly List<Collider> _pendingBinds = new(256);
    private readonly Stack<JBody> _spareStaticBodies = new(MaxSpareRigidBodies);
    private readonly Stack<JBody> _spareRigidBodies = new(MaxSpareRigidBodies);
    private readonly Dictionary<ulong, Collider> _byShapeId = new();
    private readonly SpareLists<Collider> _colliderLists = new();
    // Queries (PhysicsQueries), character movement (CharacterMotor), joints (PhysicsJoints) and trigger and contact
    // pairs with their callbacks (ContactEvents) live in their own classes; this one keeps the bodies and colliders
    // and their transforms in step with Jitter.
    private readonly ContactEvents _contacts;
    private bool _rigidbodyOrderDirty;
    private bool _inWriteBack;
    private PhysicsNode? _selfPlacing;
    private int _nextId = 1;
    private int _badInputReports;
    private int _warmedBodies;

    internal PhysicsWorld(EngineHost host)
    {
        _host = host;
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            AllowDeactivation = true,
        };
        Layers = new PhysicsLayers(host.Log);
        Joints = new PhysicsJoints(this, _world);
        _contacts = new ContactEvents(this, _world, host.Log, _byShapeId);
        _world.BroadPhaseFilter = new ContactFilter(Layers, Joints);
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
    public int TriggerPairCount => _contacts.TriggerPairCount;

    /// <summary>Open solid contact pairs.</summary>
    public int ContactPairCount => _contacts.ContactPairCount;

    internal World JitterWorld => _world;

    /// <summary>Empty static bodies kept in the Jitter world for the next static collider.</summary>
    internal int SpareStaticBodyCount => _spareStaticBodies.Count;

    /// <summary>Empty bodies of removed rigid bodies kept in the Jitter world for the next rigid body.</summary>
    internal int SpareRigidBodyCount => _spareRigidBodies.Count;
    internal PhysicsQueries Queries { get; }
    internal CharacterMotor Motor { get; }
    internal PhysicsJoints Joints { get; }

    /// <summary>Milliseconds the physics steps of the last whole frame took (the debug figures show it).</summary>
    public double LastFrameStepMilliseconds { get; private set; }

    /// <summary>One physics step; see the type's summary for the order of work.</summary>
    public void FixedStep(float fixedDeltaTime)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        Step(fixedDeltaTime);
        _frameStepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
    }

    /// <summary>Closes the frame's step timing.</summary>
    public void EndFrame()
    {
        LastFrameStepMilliseconds = _frameStepTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        _frameStepTicks = 0;
    }

    private void Step(float fixedDeltaTime)
    {
        SyncTransforms();
        Joints.BuildPending();
        ApplyForces(fixedDeltaTime);
        _world.Step(fixedDeltaTime, multiThread: false);
        Motor.Forget();
        StepCount++;
        WriteBack();
        _contacts.ScanTriggers(_triggers, StepCount);
        _contacts.Dispatch();
    }

    /// <summary>
    /// Readies the world for a busy fight at once, so it does not grow step by step as bodies land: about
    /// <paramref name="bodies"/> jointed boxes rest for one step on a floor far below everything else, which grows
    /// Jitter's contact and joint bookkeeping (its arbiter store and pool, contact memory, the solver's sorted lists),
    /// and then wait, emptied, as the spare bodies of the first rigid bodies (a level's first rag dolls). Call it at
    /// load, before anything moves (the step also steps what is in the world); asking for no more than before does
    /// nothing, and no collider or event of the scene is touched.
    /// </summary>
    public void WarmUp(int bodies)
    {
        if (bodies <= _warmedBodies)
            return;
        _warmedBodies = bodies;
        var floor = _world.CreateRigidBody();
        floor.Position = new JVector(0f, WarmUpDepth - 0.5f, 0f);
        floor.MotionType = MotionType.Static;
        floor.AddShape(new BoxShape(1000f, 1f, 1000f), MassInertiaUpdateMode.Preserve);
        var boxes = new JBody[bodies];
        var joints = new List<Constraint>();
        for (int i = 0; i < bodies; i++)
        {
            var box = NewJitterBody();
            // A 2 m grid 40 wide, each box sunk a little into the floor.
            box.Position = new JVector(i % 40 * 2f - 40f, WarmUpDepth + 0.45f, i / 40 * 2f - 40f);
            box.AddShape(new BoxShape(1f));
            boxes[i] = box;
            // Each box is jointed to the one before it as a rag-doll bone is to its parent.
            if (i % 40 == 0)
                continue;
            var previous = boxes[i - 1];
            var anchor = (previous.Position + box.Position) * 0.5f;
            var socket = _world.CreateConstraint<BallSocket>(previous, box);
            socket.Initialize(anchor);
            var cone = _world.CreateConstraint<ConeLimit>(previous, box);
            cone.Initialize(JVector.UnitX, AngularLimit.FromDegree(0f, 45f));
            var twist = _world.CreateConstraint<TwistAngle>(previous, box);
            twist.Initialize(JVector.UnitX, JVector.UnitX, AngularLimit.FromDegree(-20f, 20f));
            var hinge = _world.CreateConstraint<HingeAngle>(previous, box);
            hinge.Initialize(JVector.UnitZ, AngularLimit.FromDegree(-90f, 90f));
            joints.AddRange([socket, cone, twist, hinge]);
        }
        // The layer filter knows only colliders' shapes.
        var filter = _world.BroadPhaseFilter;
        _world.BroadPhaseFilter = null;
        _world.Step(1f / 60f, multiThread: false);
        _world.BroadPhaseFilter = filter;
        foreach (var joint in joints)
            _world.Remove(joint);
        foreach (var box in boxes)
        {
            box.RemoveShape(box.Shapes[0], MassInertiaUpdateMode.Preserve);
            box.MotionType = MotionType.Static;
            if (_spareRigidBodies.Count < MaxSpareRigidBodies)
            {
                box.BeginCollide += _contacts.BeginCollide;
                box.EndCollide += _contacts.EndCollide;
                _spareRigidBodies.Push(box);
            }
            else
            {
                _world.Remove(box);
            }
        }
        _world.Remove(floor);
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
        if (_pendingBinds.Count == 0 && _dirtyNodes.Count == 0)
            return;
        Motor.Forget();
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
        Motor.Forget();
        c.World = this;
        if (c.Id == 0)
            c.Id = _nextId++;
        var node = GetOrCreateNode(c.SceneObject);
        node.Colliders.Add(c);
        var scale = AbsScale(c.Transform);
        if (!MakeShapes(c, scale))
            c.ResizeShape(c.Primitive!, scale);
        var primitive = c.Primitive!;
        var offset = c.Offset!;
        c.BuiltScale = scale;
        _byShapeId[primitive.ShapeId] = c;
        _byShapeId[offset.ShapeId] = c;
        _colliders.Add(c);
        if (c.IsTrigger)
            _triggers.Add(c);
        Bind(c);
    }

    /// <summary>
    /// Makes a collider's shapes and its object's physics node ahead of time (a copy being prepared in its pool), so
    /// switching it on later allocates nothing.
    /// </summary>
    internal void Prepare(Collider c)
    {
        GetOrCreateNode(c.SceneObject).Colliders.EnsureCapacity(PreparedColliders);
        MakeShapes(c, AbsScale(c.Transform));
    }

    /// <summary>
    /// Makes the shapes and physics nodes of every collider on <paramref name="root"/> and below it (inactive ones
    /// included) ahead of time, for a part of a scene that is built hidden and shown later (a level's next floor), so
    /// showing it makes none of them.
    /// </summary>
    public void PrepareColliders(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var colliders = root.GetComponentsInChildren<Collider>(includeInactive: true);
        foreach (var c in colliders)
            Prepare(c);
    }

    /// <summary>Makes a rigid body's physics node ahead of time, so switching it on later allocates nothing for it.</summary>
    internal void Prepare(Rigidbody rb)
    {
        GetOrCreateNode(rb.SceneObject).Colliders.EnsureCapacity(PreparedColliders);
        rb.Colliders.EnsureCapacity(PreparedColliders);
    }

    // A collider's shapes are made once, the first time it is prepared or joins a world, and kept from then on.
    private static bool MakeShapes(Collider c, Vector3 scale)
    {
        if (c.Primitive is not null && c.Offset is not null)
            return false;
        var primitive = c.CreateShape(scale);
        c.Primitive = primitive;
        c.Offset = new OffsetColliderShape(c, primitive);
        return true;
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.World != this)
            return;
        Motor.Forget();
        Unbind(c);
        _byShapeId.Remove(c.Primitive!.ShapeId);
        _byShapeId.Remove(c.Offset!.ShapeId);
        _colliders.Remove(c);
        if (c.IsTrigger)
            _triggers.Remove(c);
        if (c.Transform.Observer is PhysicsNode node)
            node.Colliders.Remove(c);
        c.World = null;
        _contacts.EndTriggerPairsOf(c);
        _contacts.EndContactPairsOf(c);
    }

    internal void OnTriggerFlagChanged(Collider c)
    {
        if (c.World != this)
            return;
        if (c.IsTrigger)
        {
            _triggers.Add(c);
            _contacts.EndContactPairsOf(c);
        }
        else
        {
            _triggers.Remove(c);
            _contacts.EndTriggerPairsOf(c);
        }
    }

    internal void OnColliderShapeChanged(Collider c)
    {
        if (c.World != this || c.Primitive is not { } primitive)
            return;
        Motor.Forget();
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
        // Character controllers take spare bodies too (a kinematic body is a static one of another motion type), so a
        // pooled enemy spawned again gets no new Jitter body.
        var body = _spareStaticBodies.Count > 0 ? _spareStaticBodies.Pop() : NewJitterBody();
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

    private JBody NewJitterBody()
    {
        var body = _world.CreateRigidBody();
        JitterBodyCapacity.Reserve(_world, body);
        return body;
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
            // A static body left without shapes and contacts costs nothing in the world; keeping it for the next
            // static collider or controller spares Jitter a new body (with its contact and constraint sets) every
            // time a pooled trigger, prop or enemy is switched on again.
            if (c.Shape is { } shape)
                body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            body.Tag = null;
            if (body.Shapes.Count == 0 && body.Contacts.Count == 0 && body.Constraints.Count == 0)
            {
                body.MotionType = MotionType.Static;
                _spareStaticBodies.Push(body);
            }
            else
            {
                _world.Remove(body);
            }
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
        Motor.Forget();
        var node = GetOrCreateNode(rb.SceneObject);
        if (node.Rigidbody is not null && node.Rigidbody != rb)
        {
            _host.Log.Error($"'{rb.SceneObject.Name}' already has a rigid body; the second one is ignored.");
            return;
        }
        rb.World = this;
        if (rb.Id == 0)
            rb.Id = _nextId++;
        node.Rigidbody = rb;
        // A spare body keeps its contact callbacks and the lists Jitter grew for it, so a rag doll or a pooled body
        // switched on again allocates nothing for its body.
        bool spare = true;
        // Its own kept body first: its joints' parked constraints are tied to it.
        var body = rb.ParkedBody;
        rb.ParkedBody = null;
        if (body is not { IsValid: true } && !_spareRigidBodies.TryPop(out body))
        {
            spare = false;
            body = NewJitterBody();
            body.BeginCollide += _contacts.BeginCollide;
            body.EndCollide += _contacts.EndCollide;
        }
        body.Tag = rb;
        var t = rb.Transform;
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (spare)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            body.SetActivationState(true);
        }
        rb.ApplySettings(body);
        rb.Body = body;
        Claim(rb, rb.Transform);
        RebuildBodyShapes(rb);
        _rigidbodies.Add(rb);
        _rigidbodyOrderDirty = true;
        Joints.OnBodyAdded();
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        if (rb.World != this || rb.Body is not { } body)
            return;
        Motor.Forget();
        Joints.OnBodyRemoved(rb);
        var released = _colliderLists.Rent();
        released.AddRange(rb.Colliders);
        rb.Colliders.Clear();
        foreach (var c in released)
        {
            c.Owner = null;
            if (c.Shape is { } shape)
                body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            c.Shape = null;
        }
        body.Tag = null;
        // Like a static one, a body left without shapes, contacts and joints is kept (inert, as a static body) for the
        // next rigid body; one that holds its joints' parked constraints is kept, inert too, for this rigid body.
        if (body.Shapes.Count == 0 && body.Contacts.Count == 0 && body.Constraints.Count > 0)
        {
            body.MotionType = MotionType.Static;
            rb.ParkedBody = body;
        }
        else if (body.Shapes.Count == 0 && body.Contacts.Count == 0 && body.Constraints.Count == 0 && _spareRigidBodies.Count < MaxSpareRigidBodies)
        {
            body.MotionType = MotionType.Static;
            _spareRigidBodies.Push(body);
        }
        else
        {
            _world.Remove(body);
        }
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
            node.Rigidbody = null;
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
            _contacts.EndContactPairsOf(c);
        _colliderLists.Return(released);
    }

    /// <summary>A destroyed rigid body lets its kept Jitter body go, and with it the parked constraints tied to it.</summary>
    internal void ForgetParked(Rigidbody rb)
    {
        if (rb.ParkedBody is { IsValid: true } parked)
            _world.Remove(parked);
        rb.ParkedBody = null;
    }

    internal void OnMotionTypeChanged(Rigidbody rb)
    {
        if (rb.Body is not { } body)
            return;
        Motor.Forget();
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

    // ---- transforms ------------------------------------------------------------------------------------------

    private PhysicsNode GetOrCreateNode(SceneObject obj)
    {
        if (obj.Transform.Observer is PhysicsNode existing)
        {
            // An emptied node stays on its object, ignoring moves, until a collider or body comes back: pooled objects
            // switch their colliders off and on all the time, and a new node (with its list) each time would be
            // garbage. It ignored the moves in between: bring the pose up to date.
            if (existing.IsEmpty)
                obj.Transform.RefreshWorld();
            return existing;
        }
        var node = new PhysicsNode(this, obj);
        obj.Transform.Observer = node;
        obj.Transform.RefreshWorld();
        return node;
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

    // ---- helpers ---------------------------------------------------------------------------------------------

    internal static long PairKey(int a, int b)
    {
        int lo = Math.Min(a, b);
        int hi = Math.Max(a, b);
        return ((long)lo << 32) | (uint)hi;
    }

    private static Vector3 AbsScale(Transform t) => Vector3.Abs(t.LossyScale);

    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) <= 1e-12f;

    private static bool Near(JVector a, Vector3 b) => Near((Vector3)a, b);

    private static bool Near(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) >= 1f - 1e-7f;

    private static bool Near(JQuaternion a, Quaternion b) => Near((Quaternion)a, b);
}
