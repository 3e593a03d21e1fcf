using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Quillmoor.Engine.Physics;

/// <summary>
/// Collide-and-slide for character controllers on the world's sweeps: sweep the capsule along what is left of the
/// motion, stop a skin short of the first solid hit, drop the part of the motion that goes into the surface, and repeat.
/// Walls slide with their horizontal normal, so motion never turns upwards along a steep surface; floors absorb the
/// downward part of the motion, so gravity does not slide it down a walkable slope. A capsule that starts inside
/// something is pushed out first: out of solid geometry along the contact normal, out of other controllers only
/// sideways and never further than the solid geometry lets it sweep, so a crowd cannot push one through a thin floor.
/// </summary>
internal sealed class CharacterMotor
{
    private const int MaxSlides = 5;
    private const int MaxDepenetrationPasses = 4;
    // Room queried around what a sweep or pass needs, for the slides after it and the mover's next move (a walking
    // step is well under it); a slide that needs more asks the tree again.
    private const float QueryMargin = 0.1f;

    private readonly PhysicsWorld _owner;
    // One broad-phase query serves a whole move, and the mover's next move too while nothing else in the world has
    // changed (a character's gravity and walking moves come one after the other): every slide sweep, depenetration
    // pass and push-off sweep picks its candidates from it, and the tree is asked again only when the capsule needs a
    // box outside the queried one. The mover's own capsule is never a candidate, so its moving does not spoil them.
    // The lists start at a crowd's size, so they do not grow (and allocate) in the middle of a level.
    private readonly List<IDynamicTreeProxy> _nearby = new(64);
    private readonly List<IDynamicTreeProxy> _overlapping = new(64);
    private readonly List<Reached> _reached = new(64);
    private JBoundingBox _nearbyBox;
    private CharacterController? _nearbyFor;
    private CharacterController? _self;
    private RigidBodyShape? _selfShape;
    private int _collisionMask;

    public CharacterMotor(PhysicsWorld owner)
    {
        _owner = owner;
    }

    public CollisionFlags Move(CharacterController cc, Vector3 motion)
    {
        _owner.SyncTransforms();
        if (cc.OwnBody is not { } body || cc.Primitive is not CapsuleShape capsule)
            return CollisionFlags.None;
        _self = cc;
        _selfShape = capsule;
        _collisionMask = _owner.Layers.CollisionMask(cc.SceneObject.Layer).Value;
        try
        {
            float r = capsule.Radius;
            float half = capsule.Length * 0.5f;
            float skin = cc.SkinWidth;
            float floorCos = MathF.Cos(cc.SlopeLimit * (MathF.PI / 180f));
            Vector3 start = body.Position;
            Vector3 position = start;
            Vector3 remaining = motion;
            var flags = CollisionFlags.None;
            for (int slide = 0; slide < MaxSlides; slide++)
            {
                float distance = remaining.Length();
                if (distance < 1e-6f)
                    break;
                if (!Sweep(position, remaining, r, half, solidOnly: false, out var toObstacle, out float lambda))
                {
                    position += remaining;
                    break;
                }
                if (toObstacle.LengthSquared() < 1e-12f)
                {
                    // Started inside something: push out and try again; give up on the move if nothing can be resolved.
                    if (!Depenetrate(ref position, r, half, skin))
                        break;
                    continue;
                }
                var direction = remaining / distance;
                var surface = -toObstacle;
                float approach = MathF.Max(Vector3.Dot(direction, toObstacle), 0.2f);
                float travel = Math.Clamp(lambda * distance - skin / approach, 0f, distance);
                position += direction * travel;
                var rest = direction * (distance - travel);
                var slideNormal = surface;
                if (surface.Y >= floorCos - 1e-4f)
                {
                    // A floor holds the character: what was left of a downward push is spent, so gravity does not
                    // slide it down a walkable slope.
                    flags |= CollisionFlags.Below;
                    if (rest.Y < 0f)
                        rest.Y = 0f;
                }
                else if (surface.Y <= -0.5f)
                {
                    flags |= CollisionFlags.Above;
                }
                else
                {
                    flags |= CollisionFlags.Sides;
                    var horizontal = new Vector3(surface.X, 0f, surface.Z);
                    if (horizontal.LengthSquared() > 1e-8f)
                        slideNormal = Vector3.Normalize(horizontal);
                }
                float into = Vector3.Dot(rest, slideNormal);
                if (into < 0f)
                    rest -= slideNormal * into;
                remaining = rest;
            }
            if (position != start)
            {
                body.Position = position;
                _owner.PlaceController(cc, position - start);
            }
            return flags;
        }
        finally
        {
            _self = null;
            _selfShape = null;
            _overlapping.Clear();
        }
    }

    /// <summary>Drops the candidates kept from the last move; the world calls it whenever anything in the tree changes.</summary>
    public void Forget()
    {
        _nearbyFor = null;
        _nearby.Clear();
    }

    /// <summary>
    /// The capsule swept by <paramref name="motion"/> against the blocking candidates near the move: the first hit
    /// within the motion, with the normal towards the obstacle (zero when the capsule starts inside something).
    /// <paramref name="solidOnly"/> leaves other controllers out. It picks as the tree's own sweep does: candidates in the
    /// order the swept bounding box reaches them, each tested exactly only while its box is reached before the best hit
    /// so far (the exact test reports contact a little early, so this order decides between near ties).
    /// </summary>
    private bool Sweep(Vector3 position, Vector3 motion, float r, float half, bool solidOnly, out Vector3 toObstacle, out float lambda)
    {
        var support = SupportPrimitives.CreateCapsule(r, half);
        JVector from = position;
        JVector by = motion;
        ShapeHelper.CalculateBoundingBox(in support, JQuaternion.Identity, in from, out var box);
        Gather(new JBoundingBox(JVector.Min(box.Min, box.Min + by), JVector.Max(box.Max, box.Max + by)));
        var extent = (box.Max - box.Min) * 0.5f;
        var centre = (box.Max + box.Min) * 0.5f;
        _reached.Clear();
        for (int i = 0; i < _nearby.Count; i++)
        {
            if (_nearby[i] is not RigidBodyShape shape || shape == _selfShape)
                continue;
            var target = shape.WorldBoundingBox;
            var grown = new JBoundingBox(target.Min - extent, target.Max + extent);
            if (!grown.RayIntersect(in centre, in by, out float enter) || enter > 1f
                || shape is not IColliderShape { Collider: var collider } || (solidOnly && collider is CharacterController) || !Blocks(collider))
                continue;
            int at = _reached.Count;
            _reached.Add(default);
            for (; at > 0 && _reached[at - 1].Enter > enter; at--)
                _reached[at] = _reached[at - 1];
            _reached[at] = new Reached(enter, shape);
        }
        bool found = false;
        toObstacle = Vector3.Zero;
        lambda = 1f;
        for (int i = 0; i < _reached.Count && !(_reached[i].Enter > lambda); i++)
        {
            if (!_reached[i].Shape.Sweep(in support, JQuaternion.Identity, in from, in by, out _, out _, out var normal, out float hit)
                || hit > lambda)
                continue;
            found = true;
            lambda = hit;
            toObstacle = normal;
        }
        _reached.Clear();
        return found;
    }

    /// <summary>Makes sure the nearby candidates cover <paramref name="box"/>; queries the tree again when they do not.</summary>
    private void Gather(in JBoundingBox box)
    {
        if (_nearbyFor == _self && JBoundingBox.Contains(in _nearbyBox, in box))
            return;
        var grow = new Vector3(QueryMargin);
        _nearbyBox = new JBoundingBox(box.Min - grow, box.Max + grow);
        _nearbyFor = _self;
        _nearby.Clear();
        var sink = new ProxySink(_nearby);
        _owner.JitterWorld.DynamicTree.Query(ref sink, in _nearbyBox);
    }

    private bool Blocks(Collider c)
    {
        // Asked only inside Move, which sets the mover; outside it nothing blocks.
        if (_self is not { } self || c == self || c.IsTrigger)
            return false;
        if ((_collisionMask & (1 << c.SceneObject.Layer)) == 0)
            return false;
        // Most movers have nothing below them: no need to look at the candidate's place in the hierarchy.
        return self.Transform.ChildCount == 0 || !c.Transform.IsChildOf(self.Transform);
    }

    /// <summary>
    /// Pushes the capsule until it is at least a skin away from every solid it blocks on. The test runs with the capsule
    /// grown by the skin, because the exact solver does not count plain touching as penetration while sweeps do. Each
    /// pass resolves solid geometry first, then other controllers (see <see cref="PushOffController"/>). A capsule
    /// squeezed between two solids is pushed to and fro and creeps out; it must never be held in place for good, or an
    /// enemy spawned in such a gap could never be reached and its floor never cleared.
    /// </summary>
    private bool Depenetrate(ref Vector3 position, float r, float half, float skin)
    {
        var grown = SupportPrimitives.CreateCapsule(r + skin, half);
        var extent = new Vector3(r + 2f * skin, half + r + 2f * skin, r + 2f * skin);
        bool moved = false;
        for (int pass = 0; pass < MaxDepenetrationPasses; pass++)
        {
            var box = new JBoundingBox(position - extent, position + extent);
            Gather(in box);
            // The candidates a query with this box would give, in the same order: the pushes below depend on it.
            _overlapping.Clear();
            for (int i = 0; i < _nearby.Count; i++)
            {
                if (!JBoundingBox.Disjoint(_nearby[i].WorldBoundingBox, in box))
                    _overlapping.Add(_nearby[i]);
            }
            bool pushed = false;
            for (int i = 0; i < _overlapping.Count; i++)
            {
                if (_overlapping[i] is not RigidBodyShape shape || shape is not IColliderShape owned || owned.Collider is CharacterController
                    || !Blocks(owned.Collider) || shape.RigidBody is not { } other)
                    continue;
                JVector p = position;
                if (!NarrowPhase.MprEpa(in grown, shape, JQuaternion.Identity, other.Orientation, p, other.Position,
                        out _, out _, out var normal, out float penetration) || !(penetration > 0f))
                    continue;
                Vector3 n = normal;
                if (n.LengthSquared() < 1e-12f)
                    n = -Vector3.UnitY;
                position -= Vector3.Normalize(n) * (penetration + 1e-3f);
                pushed = true;
            }
            for (int i = 0; i < _overlapping.Count; i++)
            {
                if (_overlapping[i] is IColliderShape { Collider: CharacterController otherController } && Blocks(otherController)
                    && PushOffController(ref position, r, half, skin, otherController))
                    pushed = true;
            }
            if (!pushed)
                break;
            moved = true;
        }
        return moved;
    }

    /// <summary>
    /// Moves the capsule sideways out of another upright controller capsule. A contact normal between two overlapping
    /// capsules can point down (one spawned a little above the other), and a push along it went straight through a
    /// thin floor; sideways, swept against the solid geometry and stopped a skin short of it, the push can only end
    /// where the capsule could have walked. Returns false when nothing moved.
    /// </summary>
    private bool PushOffController(ref Vector3 position, float r, float half, float skin, CharacterController other)
    {
        if (other.OwnBody is not { } body || other.Primitive is not CapsuleShape capsule)
            return false;
        Vector3 centre = body.Position;
        float reach = r + capsule.Radius + skin + 1e-3f;
        float verticalGap = MathF.Max(0f, MathF.Abs(position.Y - centre.Y) - half - capsule.Length * 0.5f);
        if (verticalGap >= reach)
            return false;
        float needed = MathF.Sqrt(reach * reach - verticalGap * verticalGap);
        var apart = new Vector3(position.X - centre.X, 0f, position.Z - centre.Z);
        float distance = apart.Length();
        if (distance >= needed)
            return false;
        // Standing on the same spot: any side will do, as long as it is the same in every run.
        var direction = distance > 1e-5f ? apart / distance : Vector3.UnitX;
        var push = direction * (needed - distance);
        float length = needed - distance;
        if (Sweep(position, push, r, half, solidOnly: true, out var toObstacle, out float lambda))
        {
            // Already touching something solid on the way: stay; the solid pass of the next round settles it first.
            if (toObstacle.LengthSquared() < 1e-12f)
                return false;
            float approach = MathF.Max(Vector3.Dot(direction, toObstacle), 0.2f);
            length = Math.Clamp(lambda * length - skin / approach, 0f, length);
        }
        if (length < 1e-6f)
            return false;
        position += direction * length;
        return true;
    }

    /// <summary>A sweep candidate and where along the motion the swept bounding box first reaches its box.</summary>
    private readonly record struct Reached(float Enter, RigidBodyShape Shape);
}
