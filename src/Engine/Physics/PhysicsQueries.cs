/*
 * Answers ray, sphere-cast and overlap questions by walking Jitter's dynamic tree. A query checks
 * its input, has the owner bring moved transforms into the world, stores its mask and trigger
 * choice in fields, and only then walks the tree, since the filter reads those fields. Single-hit
 * casts return their result directly; RaycastAll and OverlapSphere leave theirs sorted in internal
 * buffers, which CopyHits and CopyFound must read before the next query of the same kind
 * overwrites them. Filter and buffers are shared, so one instance can serve only one query at a
 * time.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Quillmoor.Engine.Physics;

/// <summary>
/// Ray, sphere-cast and overlap queries against one world. Filters are cached delegates reading this object's fields
/// and every buffer is reused, so a query allocates nothing once the buffers have grown to the scene's needs.
/// A collider that contains the query's origin is not reported (as a surface seen from inside is not a hit).
/// </summary>
internal sealed class PhysicsQueries
{
    private readonly PhysicsWorld _owner;
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPostNearest;
    private readonly DynamicTree.RayCastFilterPost _rayPostCollect;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;
    private readonly List<IDynamicTreeProxy> _candidates = new(256);
    private int _mask;
    private bool _hitTriggers;
    /// <summary>
    /// Start and unit direction of the running RaycastAll; the cached Collect delegate has no other
    /// way to learn them.
    /// </summary>
    private Vector3 _origin;
    private Vector3 _direction;
    private RaycastHit[] _hits = new RaycastHit[16];
    private int _hitCount;
    private Collider[] _found = new Collider[16];
    /// <summary>
    /// Runs parallel to _found: an index means the same collider in both, so they must grow and be
    /// reordered together.
    /// </summary>
    private float[] _foundDistance = new float[16];
    private int _foundCount;

    public PhysicsQueries(PhysicsWorld owner)
    {
        _owner = owner;
        _rayPre = Accept;
        // A hit at lambda 0 means the ray starts inside the shape; refusing it lets the cast go on
        // to a farther collider.
        _rayPostNearest = static r => r.Lambda > 0f;
        _rayPostCollect = Collect;
        _sweepPre = Accept;
        _sweepPost = static r => r.Lambda > 0f;
    }

    private DynamicTree Tree => _owner.JitterWorld.DynamicTree;

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction triggers, out RaycastHit hit)
    {
        hit = default;
        if (!Prepare("Raycast", origin, direction, maxDistance, mask, triggers, out var dir))
            return false;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? Tree.RayCast(origin, dir, _rayPre, _rayPostNearest, out proxy, out normal, out lambda)
            : Tree.RayCast(origin, dir, maxDistance, _rayPre, _rayPostNearest, out proxy, out normal, out lambda);
        if (!found || proxy is not IColliderShape shape)
            return false;
        // Since dir has unit length, lambda is the distance itself: from (0,0,0) along (0,0,5) to
        // a wall at z = 3, dir is (0,0,1), lambda 3 and the point (0,0,3).
        hit = new RaycastHit(shape.Collider, origin + dir * lambda, normal, lambda);
        return true;
    }

    /// <summary>Every hit along the ray into the internal buffer, nearest first; returns how many.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction triggers)
    {
        // The last query's hits go: a stale one would keep its collider's object (and all it holds) alive.
        Array.Clear(_hits, 0, _hitCount);
        // Reset before the input check, so that a refused query leaves nothing for CopyHits to
        // return.
        _hitCount = 0;
        if (!Prepare("RaycastAll", origin, direction, maxDistance, mask, triggers, out var dir))
            return 0;
        _origin = origin;
        _direction = dir;
        // Collect refuses each hit after storing it, so the cast's own result and outputs mean
        // nothing here.
        if (float.IsPositiveInfinity(maxDistance))
            Tree.RayCast(origin, dir, _rayPre, _rayPostCollect, out _, out _, out _);
        else
            Tree.RayCast(origin, dir, maxDistance, _rayPre, _rayPostCollect, out _, out _, out _);
        SortHits();
        return _hitCount;
    }

    /// <summary>Copies the hits of the last <see cref="RaycastAll"/> into a caller's buffer.</summary>
    public int CopyHits(RaycastHit[] results)
    {
        // The hits are already sorted, so a short buffer gets the nearest: 20 hits into 8 places
        // copies the first 8. Entries past the returned count are left as they were.
        int n = Math.Min(_hitCount, results.Length);
        Array.Copy(_hits, results, n);
        return n;
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction triggers, out RaycastHit hit)
    {
        hit = default;
        // The negated comparison also catches NaN, which a plain radius < 0 would let through;
        // infinity needs the second test.
        if (!(radius >= 0f) || !float.IsFinite(radius))
        {
            _owner.ReportBadInput($"SphereCast: radius {radius} is not a finite non-negative number.");
            return false;
        }
        if (!Prepare("SphereCast", origin, direction, maxDistance, mask, triggers, out var dir))
            return false;
        // A radius of zero is accepted but raised to a tiny one, so the swept shape keeps some
        // extent.
        float r = MathF.Max(radius, 1e-5f);
        IDynamicTreeProxy? proxy;
        JVector pointB, normal;
        float lambda;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? Tree.SweepCastSphere(r, origin, dir, _sweepPre, _sweepPost, out proxy, out _, out pointB, out normal, out lambda)
            : Tree.SweepCastSphere(r, origin, dir, maxDistance, _sweepPre, _sweepPost, out proxy, out _, out pointB, out normal, out lambda);
        if (!found || proxy is not IColliderShape shape)
            return false;
        // Lambda is how far the sphere's centre travels, not the distance to the point: radius 1
        // moving towards a wall 5 away gives lambda 4, with the point on the wall at 5.
        hit = new RaycastHit(shape.Collider, pointB, -(Vector3)normal, lambda);
        return true;
    }

    /// <summary>Every collider touching the sphere into the internal buffer, nearest centre first; returns how many.</summary>
    public int OverlapSphere(Vector3 center, float radius, int mask, QueryTriggerInteraction triggers)
    {
        // As with ray hits: what the last query found must not outlive it.
        Array.Clear(_found, 0, _foundCount);
        _foundCount = 0;
        if (!IsFinite(center) || !(radius >= 0f) || !float.IsFinite(radius))
        {
            _owner.ReportBadInput($"OverlapSphere: centre {center} or radius {radius} is not valid.");
            return 0;
        }
        _owner.SyncTransforms();
        SetFilter(mask, triggers);
        float r = MathF.Max(radius, 1e-5f);
        _candidates.Clear();
        var sink = new ProxySink(_candidates);
        // The box only gathers candidates; its corners reach beyond the sphere, so each one still
        // needs the exact test below.
        var box = new JBoundingBox(center - new Vector3(r), center + new Vector3(r));
        Tree.Query(ref sink, in box);
        var sphere = SupportPrimitives.CreateSphere(r);
        JVector c = center;
        for (int i = 0; i < _candidates.Count; i++)
        {
            // This tree query takes no filter, so mask and triggers are checked by hand. A shape
            // without a body has no pose to test against and is skipped.
            if (!Accept(_candidates[i]) || _candidates[i] is not RigidBodyShape shape || shape.RigidBody is not { } body)
                continue;
            if (!NarrowPhase.Overlap(in sphere, shape, JQuaternion.Identity, body.Orientation, c, body.Position))
                continue;
            var bounds = shape.WorldBoundingBox;
            // The sort distance runs to the middle of the bounding box, not to the surface, so a
            // wide floor being touched can come after a small crate.
            var shapeCenter = ((Vector3)bounds.Min + (Vector3)bounds.Max) * 0.5f;
            AddFound(((IColliderShape)shape).Collider, Vector3.Distance(center, shapeCenter));
        }
        SortFound();
        return _foundCount;
    }

    /// <summary>Copies the colliders of the last <see cref="OverlapSphere"/> into a caller's buffer.</summary>
    public int CopyFound(Collider[] results)
    {
        int n = Math.Min(_foundCount, results.Length);
        Array.Copy(_found, results, n);
        return n;
    }

    /// <summary>
    /// Shared start of the casts. Non-finite vectors and a NaN distance are reported; a near-zero
    /// direction or a distance of zero or less quietly finds nothing. Infinity is a valid distance.
    /// </summary>
    private bool Prepare(string query, Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction triggers, out Vector3 dir)
    {
        dir = default;
        if (!IsFinite(origin) || !IsFinite(direction) || float.IsNaN(maxDistance))
        {
            _owner.ReportBadInput($"{query}: origin {origin}, direction {direction} or distance {maxDistance} is not valid.");
            return false;
        }
        float length = direction.Length();
        if (length < 1e-12f || !(maxDistance > 0f))
            return false;
        dir = direction / length;
        // Must come before the tree is walked, or moved colliders would be found at their old
        // places.
        _owner.SyncTransforms();
        SetFilter(mask, triggers);
        return true;
    }

    private void SetFilter(int mask, QueryTriggerInteraction triggers)
    {
        _mask = mask;
        // The global setting is read anew for each query, so changing it takes effect from the
        // next one.
        _hitTriggers = triggers switch
        {
            QueryTriggerInteraction.Collide => true,
            QueryTriggerInteraction.Ignore => false,
            _ => _owner.QueriesHitTriggers,
        };
    }

    /// <summary>
    /// The layer number picks one bit of the mask: with the default ray mask ~(1 &lt;&lt; 2), layer
    /// 2 gives 0 and is refused, while layer 0 passes.
    /// </summary>
    private bool Accept(IDynamicTreeProxy proxy) =>
        proxy is IColliderShape shape
        && (_mask & (1 << shape.Collider.SceneObject.Layer)) != 0
        && (_hitTriggers || !shape.Collider.IsTrigger);

    /// <summary>
    /// Stores the hit, then returns false: an accepted hit would become the nearest so far and cut
    /// off those behind it.
    /// </summary>
    private bool Collect(DynamicTree.RayCastResult result)
    {
        if (result.Lambda > 0f && result.Entity is IColliderShape shape)
        {
            if (_hitCount == _hits.Length)
                Array.Resize(ref _hits, _hits.Length * 2);
            _hits[_hitCount++] = new RaycastHit(shape.Collider, _origin + _direction * result.Lambda, result.Normal, result.Lambda);
        }
        return false;
    }

    /// <summary>
    /// Insertion sort in place, which allocates nothing but takes quadratic time on long lists.
    /// Equal distances fall back to the collider's Id, so the order does not depend on how the tree
    /// was walked.
    /// </summary>
    private void SortHits()
    {
        for (int i = 1; i < _hitCount; i++)
        {
            var item = _hits[i];
            int j = i - 1;
            while (j >= 0 && (_hits[j].Distance > item.Distance || (_hits[j].Distance == item.Distance && _hits[j].Collider.Id > item.Collider.Id)))
            {
                _hits[j + 1] = _hits[j];
                j--;
            }
            _hits[j + 1] = item;
        }
    }

    private void AddFound(Collider collider, float distance)
    {
        if (_foundCount == _found.Length)
        {
            Array.Resize(ref _found, _found.Length * 2);
            Array.Resize(ref _foundDistance, _foundDistance.Length * 2);
        }
        _found[_foundCount] = collider;
        _foundDistance[_foundCount] = distance;
        _foundCount++;
    }

    /// <summary>
    /// Same order as SortHits, but each shift moves collider and distance together to keep the two
    /// arrays aligned.
    /// </summary>
    private void SortFound()
    {
        for (int i = 1; i < _foundCount; i++)
        {
            var item = _found[i];
            float d = _foundDistance[i];
            int j = i - 1;
            while (j >= 0 && (_foundDistance[j] > d || (_foundDistance[j] == d && _found[j].Id > item.Id)))
            {
                _found[j + 1] = _found[j];
                _foundDistance[j + 1] = _foundDistance[j];
                j--;
            }
            _found[j + 1] = item;
            _foundDistance[j + 1] = d;
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
