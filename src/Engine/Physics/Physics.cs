using System.Numerics;

namespace Quillmoor.Engine.Physics;

/// <summary>
/// Queries and settings of the current host's <see cref="PhysicsWorld"/>. Every query filters by a layer mask,
/// ignores colliders that are not in the world, ignores triggers unless asked (see <see cref="QueryTriggerInteraction"/>),
/// does not report a collider containing its origin, and allocates nothing except the methods returning new arrays.
/// Buffered results are ordered nearest first: ray hits by distance, overlaps by the distance from the query's centre
/// to each collider's centre (ties by creation order).
/// </summary>
public static class Physics
{
    /// <summary>The layer that default ray masks leave out.</summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>The default mask of ray and sphere casts: every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    private static PhysicsWorld World => EngineHost.Current.PhysicsWorld;

    /// <summary>Gravity in world units per second squared.</summary>
    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>See <see cref="PhysicsWorld.WarmUp"/>.</summary>
    public static void WarmUp(int bodies) => World.WarmUp(bodies);

    /// <summary>See <see cref="PhysicsWorld.PrepareColliders"/>.</summary>
    public static void PrepareColliders(SceneObject root) => World.PrepareColliders(root);

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> report triggers (default false).</summary>
    public static bool QueriesHitTriggers
    {
        get => World.QueriesHitTriggers;
        set => World.QueriesHitTriggers = value;
    }

    /// <summary>True when a ray from <paramref name="origin"/> along <paramref name="direction"/> hits a collider within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.Queries.Raycast(origin, direction, maxDistance, layerMask, triggers, out _);

    /// <summary>The nearest hit of a ray within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.Queries.Raycast(origin, direction, maxDistance, layerMask, triggers, out hit);

    /// <summary>
    /// Fills <paramref name="results"/> with the ray's hits, nearest first, and returns how many were stored; when the ray
    /// crosses more colliders than the buffer holds, the nearest ones are kept.
    /// </summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        var queries = World.Queries;
        queries.RaycastAll(origin, direction, maxDistance, layerMask, triggers);
        return queries.CopyHits(results);
    }

    /// <summary>Every hit of the ray in a new array, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var queries = World.Queries;
        var results = new RaycastHit[queries.RaycastAll(origin, direction, maxDistance, layerMask, triggers)];
        queries.CopyHits(results);
        return results;
    }

    /// <summary>True when something lies on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Linecast(start, end, out _, layerMask, triggers);

    /// <summary>The first hit on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var delta = end - start;
        float length = delta.Length();
        if (!(length > 0f))
        {
            hit = default;
            return false;
        }
        // The cast's range is exclusive; the end point itself belongs to the segment.
        return World.Queries.Raycast(start, delta, length * (1f + 1e-6f) + 1e-6f, layerMask, triggers, out hit);
    }

    /// <summary>The first collider a sphere of <paramref name="radius"/> meets when moved from <paramref name="origin"/> along <paramref name="direction"/>.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.Queries.SphereCast(origin, radius, direction, maxDistance, layerMask, triggers, out hit);

    /// <summary>Every collider touching the sphere, in a new array, nearest first.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var queries = World.Queries;
        var results = new Collider[queries.OverlapSphere(position, radius, layerMask, triggers)];
        queries.CopyFound(results);
        return results;
    }

    /// <summary>
    /// Fills <paramref name="results"/> with the colliders touching the sphere, nearest first, and returns how many were
    /// stored; with more candidates than the buffer holds, the nearest ones are kept.
    /// </summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        var queries = World.Queries;
        queries.OverlapSphere(position, radius, layerMask, triggers);
        return queries.CopyFound(results);
    }

    /// <summary>True when any collider touches the sphere.</summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.Queries.OverlapSphere(position, radius, layerMask, triggers) > 0;

    /// <summary>Makes two layers ignore each other (or interact again) for solid contacts, triggers and character controllers.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) =>
        World.Layers.SetCollision(layer1, layer2, !ignore);

    /// <summary>True when two layers ignore each other.</summary>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        !World.Layers.Collide(layer1, layer2);

    /// <summary>Brings transforms changed since the last step into the world now (queries do this themselves).</summary>
    public static void SyncTransforms() => World.SyncTransforms();
}
