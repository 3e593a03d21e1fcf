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

    private readonly PhysicsWorld _owner;
    private readonly DynamicTree.SweepCastFilterPre _pre;
    private readonly DynamicTree.SweepCastFilterPre _preSolid;
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private CharacterController? _self;
    private int _collisionMask;

    public CharacterMotor(PhysicsWorld owner)
    {
        _owner = owner;
        _pre = proxy => proxy is IColliderShape shape && Blocks(shape.Collider);
        _preSolid = proxy => proxy is IColliderShape { Collider: not CharacterController } shape && Blocks(shape.Collider);
    }

    public CollisionFlags Move(CharacterController cc, Vector3 motion)
    {
        _owner.SyncTransforms();
        if (cc.OwnBody is not { } body || cc.Primitive is not CapsuleShape capsule)
            return CollisionFlags.None;
        _self = cc;
        _collisionMask = _owner.Layers.CollisionMask(cc.SceneObject.Layer).Value;
        try
        {
            float r = capsule.Radius;
            float half = capsule.Length * 0.5f;
            float skin = cc.SkinWidth;
            float floorCos = MathF.Cos(cc.SlopeLimit * (MathF.PI / 180f));
            var tree = _owner.JitterWorld.DynamicTree;
            Vector3 start = body.Position;
            Vector3 position = start;
            Vector3 remaining = motion;
            var flags = CollisionFlags.None;
            for (int slide = 0; slide < MaxSlides; slide++)
            {
                float distance = remaining.Length();
                if (distance < 1e-6f)
                    break;
                if (!tree.SweepCastCapsule(r, half, JQuaternion.Identity, position, remaining, 1f, _pre, null,
                        out _, out _, out _, out var sweepNormal, out float lambda))
                {
                    position += remaining;
                    break;
                }
                Vector3 toObstacle = sweepNormal;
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
        }
    }

    private bool Blocks(Collider c)
    {
        // The sweep filters run only inside Move, which sets the mover; outside it nothing blocks.
        if (_self is not { } self || c == self || c.IsTrigger)
            return false;
        if ((_collisionMask & (1 << c.SceneObject.Layer)) == 0)
            return false;
        return !c.Transform.IsChildOf(self.Transform);
    }

    /// <summary>
    /// Pushes the capsule until it is at least a skin away from every solid it blocks on. The test runs with the capsule
    /// grown by the skin, because the exact solver does not count plain touching as penetration while sweeps do. Each
    /// pass resolves solid geometry first, then other controllers (see <see cref="PushOffController"/>).
    /// </summary>
    private bool Depenetrate(ref Vector3 position, float r, float half, float skin)
    {
        var tree = _owner.JitterWorld.DynamicTree;
        var grown = SupportPrimitives.CreateCapsule(r + skin, half);
        var extent = new Vector3(r + 2f * skin, half + r + 2f * skin, r + 2f * skin);
        bool moved = false;
        for (int pass = 0; pass < MaxDepenetrationPasses; pass++)
        {
            _candidates.Clear();
            var sink = new ProxySink(_candidates);
            var box = new JBoundingBox(position - extent, position + extent);
            tree.Query(ref sink, in box);
            bool pushed = false;
            for (int i = 0; i < _candidates.Count; i++)
            {
                if (_candidates[i] is not RigidBodyShape shape || shape is not IColliderShape owned || owned.Collider is CharacterController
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
            for (int i = 0; i < _candidates.Count; i++)
            {
                if (_candidates[i] is IColliderShape { Collider: CharacterController otherController } && Blocks(otherController)
                    && PushOffController(ref position, r, half, skin, otherController))
                    pushed = true;
            }
            moved |= pushed;
            if (!pushed)
                break;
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
        var tree = _owner.JitterWorld.DynamicTree;
        if (tree.SweepCastCapsule(r, half, JQuaternion.Identity, position, push, 1f, _preSolid, null,
                out _, out _, out _, out var sweepNormal, out float lambda))
        {
            Vector3 toObstacle = sweepNormal;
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
}
