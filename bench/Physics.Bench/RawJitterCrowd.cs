/*
 * Rebuilds the engine benchmark's room and crowd from bare Jitter2 bodies and times one step of
 * them for RunRaw. Step slides each capsule through Move, advances the world, then scans the
 * areas. Move's sweeps share _self with the _blocks filter, so moves must run one at a time. The
 * constructor has to keep the sizes and the order of random draws used by Program.BuildRoom and
 * Crowd.Build, or the two sides no longer do comparable work.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Quillmoor.Bench.PhysicsBench;

/// <summary>
/// The crowd's work done straight on a Jitter2 world, as the floor the engine is measured against: the same room,
/// pillars, trigger areas and characters from the same random draws, two slide sweeps per character (gravity, then the
/// walk) with the engine's slide rule, the world step, and a scan of every trigger area for overlapping characters.
/// </summary>
internal sealed class RawJitterCrowd : IDisposable
{
    private const int MaxSlides = 5;
    private const float Radius = 0.4f;
    /// <summary>
    /// Half the straight part of the capsule: 2 x 0.6 plus two caps of 0.4 gives the height of 2
    /// that Crowd sets on its controllers.
    /// </summary>
    private const float HalfLength = 0.6f;
    private const float Skin = 0.01f;
    /// <summary>
    /// The small allowance keeps a slope of exactly 45 degrees on the floor side despite rounding:
    /// the limit is about 0.7070 instead of 0.7071.
    /// </summary>
    private static readonly float _floorCos = MathF.Cos(45f * (MathF.PI / 180f)) - 1e-4f;

    private readonly World _world = new() { SolveMode = SolveMode.Deterministic, AllowDeactivation = true };
    private readonly List<RigidBody> _units = new();
    private readonly List<RigidBody> _areas = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly DynamicTree.SweepCastFilterPre _blocks;
    private Vector3[] _directions = [];
    private Random _random = new(1);
    /// <summary>
    /// The shape now being swept, which _blocks leaves out so that a character is not stopped by
    /// itself; Move sets it first and clears it at the end.
    /// </summary>
    private RigidBodyShape? _self;

    public RawJitterCrowd(int characters)
    {
        // The trigger areas are the only spheres in the room.
        _blocks = proxy => proxy is RigidBodyShape shape && shape != _self && shape is not SphereShape;
        _world.BroadPhaseFilter = new NoStaticPairs();
        var random = new Random(12345);
        float side = MathF.Max(12f, MathF.Sqrt(characters) * 2.5f);
        Box(new Vector3(0f, -0.5f, 0f), new Vector3(side + 2f, 1f, side + 2f));
        float h = side / 2f + 0.25f;
        Box(new Vector3(0f, 1.5f, -h), new Vector3(side + 1f, 3f, 0.5f));
        Box(new Vector3(0f, 1.5f, h), new Vector3(side + 1f, 3f, 0.5f));
        Box(new Vector3(-h, 1.5f, 0f), new Vector3(0.5f, 3f, side + 1f));
        Box(new Vector3(h, 1.5f, 0f), new Vector3(0.5f, 3f, side + 1f));
        int pillars = (int)(side * side / 25f);
        for (int i = 0; i < pillars; i++)
            Box(Program.RandomPoint(side - 2f, random) + new Vector3(0f, 1.5f, 0f), new Vector3(0.6f, 3f, 0.6f));
        for (int i = 0; i < 10; i++)
        {
            _areas.Add(Body(Program.RandomPoint(side - 4f, random), new SphereShape(2.5f), MotionType.Static));
        }
        _random = random;
        _directions = new Vector3[characters];
        for (int i = 0; i < characters; i++)
        {
            var feet = Program.RandomPoint(side - 2f, random) + new Vector3(0f, 0.05f, 0f);
            _units.Add(Body(feet + new Vector3(0f, 1f, 0f), new CapsuleShape(Radius, 2f * HalfLength), MotionType.Kinematic));
            _directions[i] = NewDirection();
        }
    }

    /// <summary>How many character–area overlaps the last scan found (kept so the scan is not optimised away).</summary>
    public int Inside { get; private set; }

    /// <summary>One step; returns its milliseconds.</summary>
    public double Step(float dt)
    {
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < _units.Count; i++)
        {
            var body = _units[i];
            Move(body, new Vector3(0f, -9.81f * dt, 0f));
            if (Move(body, _directions[i] * (3f * dt)))
                _directions[i] = NewDirection();
        }
        _world.Step(dt, multiThread: false);
        int inside = 0;
        var tree = _world.DynamicTree;
        for (int a = 0; a < _areas.Count; a++)
        {
            var area = _areas[a];
            var areaShape = (RigidBodyShape)area.Shapes[0];
            _candidates.Clear();
            var sink = new Sink(_candidates);
            var box = areaShape.WorldBoundingBox;
            // The query goes by bounding box, which is cheap but too generous: a corner of the box
            // lies 2.5 x √3, about 4.33, from the centre of a sphere of radius 2.5. Below, the
            // kinematic check drops room boxes and other areas, and the overlap test then settles
            // each character.
            tree.Query(ref sink, in box);
            for (int k = 0; k < _candidates.Count; k++)
            {
                if (_candidates[k] is RigidBodyShape { RigidBody: { MotionType: MotionType.Kinematic } other } shape
                    && NarrowPhase.Overlap(areaShape, shape, area.Orientation, other.Orientation, area.Position, other.Position))
                    inside++;
            }
        }
        Inside = inside;
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    public void Dispose() => _world.Dispose();

    // The engine's slide: stop a skin short of what the sweep meets, then carry on along it; true when a side was hit.
    private bool Move(RigidBody body, Vector3 motion)
    {
        _self = (RigidBodyShape)body.Shapes[0];
        Vector3 position = body.Position;
        var remaining = motion;
        bool sides = false;
        var tree = _world.DynamicTree;
        for (int slide = 0; slide < MaxSlides; slide++)
        {
            float distance = remaining.Length();
            // Ends the slide once nothing is left to move, and keeps the division by distance
            // below from meeting zero.
            if (distance < 1e-6f)
                break;
            if (!tree.SweepCastCapsule(Radius, HalfLength, JQuaternion.Identity, position, remaining, 1f, _blocks, null,
                    out _, out _, out _, out var sweepNormal, out float lambda))
            {
                position += remaining;
                break;
            }
            Vector3 toObstacle = sweepNormal;
            if (toObstacle.LengthSquared() < 1e-12f)
                break;
            var direction = remaining / distance;
            var surface = -toObstacle;
            // The gap of Skin is measured across the surface, so a slanting approach must back off
            // further along its path: 0.01 head-on, 0.02 at a cosine of 0.5. The minimum of 0.2
            // caps this at 0.05.
            float approach = MathF.Max(Vector3.Dot(direction, toObstacle), 0.2f);
            // Lambda is the share of remaining covered before contact. A head-on walk of 0.06 with
            // lambda 0.5 travels 0.03 - 0.01 = 0.02 and leaves 0.04; the clamp gives 0 inside the
            // skin, so the body is not pushed backwards.
            float travel = Math.Clamp(lambda * distance - Skin / approach, 0f, distance);
            position += direction * travel;
            var rest = direction * (distance - travel);
            var slideNormal = surface;
            if (surface.Y >= _floorCos)
            {
                // On a floor the downward rest is dropped, so gravity does not drag a character
                // down a walkable slope.
                if (rest.Y < 0f)
                    rest.Y = 0f;
            }
            else if (surface.Y > -0.5f)
            {
                // Sides run from just steeper than a floor to a normal Y of -0.5; anything lower
                // is a ceiling, which keeps its full normal and causes no turn. A side's normal is
                // flattened so that walking into a steep face does not lift the character.
                sides = true;
                var horizontal = new Vector3(surface.X, 0f, surface.Z);
                if (horizontal.LengthSquared() > 1e-8f)
                    slideNormal = Vector3.Normalize(horizontal);
            }
            float into = Vector3.Dot(rest, slideNormal);
            // Removes only the part heading into the surface: a rest of (0.03, 0, 0.04) against
            // the normal (-1, 0, 0) becomes (0, 0, 0.04), a slide along the wall.
            if (into < 0f)
                rest -= slideNormal * into;
            remaining = rest;
        }
        // Written once, after the last slide; until then the sweeps start from the local position.
        body.Position = position;
        _self = null;
        return sides;
    }

    private void Box(Vector3 position, Vector3 size) => Body(position, new BoxShape(size.X, size.Y, size.Z), MotionType.Static);

    private RigidBody Body(Vector3 position, RigidBodyShape shape, MotionType motion)
    {
        var body = _world.CreateRigidBody();
        body.AddShape(shape);
        body.Position = position;
        body.MotionType = motion;
        return body;
    }

    private Vector3 NewDirection()
    {
        float angle = _random.NextSingle() * MathF.Tau;
        return new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
    }

    // Nothing here is dynamic: like the engine's filter, no pair of static, kinematic or trigger bodies makes contacts.
    private sealed class NoStaticPairs : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            proxyA is RigidBodyShape { RigidBody.MotionType: MotionType.Dynamic } || proxyB is RigidBodyShape { RigidBody.MotionType: MotionType.Dynamic };
    }

    private readonly struct Sink(List<IDynamicTreeProxy> into) : ISink<IDynamicTreeProxy>
    {
        /// <summary>
        /// Appends to the caller's list, so a copy of this struct still fills the same one.
        /// </summary>
        public void Add(in IDynamicTreeProxy item) => into.Add(item);
    }
}
