/*
 * Checks raycasts, line casts, sphere casts and overlap queries against small scenes whose
 * distances can be worked out by hand. Each test opens a TestHost, places colliders and queries
 * them without stepping the host, so the answers must come from the current transforms and not
 * from the last simulated step. Ray distances run to a collider's surface, not to its centre.
 */
using System.Numerics;
using Quillmoor.Engine.Physics;
using Quillmoor.Engine.Testing;
using static Quillmoor.Engine.Tests.Physics.PhysicsFixtures;
using PhysicsApi = Quillmoor.Engine.Physics.Physics;

namespace Quillmoor.Engine.Tests.Physics;

public class QueryTests
{
    private const float Tolerance = 1e-3f;

    [Theory]
    [InlineData(1f, 0f, 0f, 4.5f, -1f, 0f, 0f)]
    [InlineData(-1f, 0f, 0f, 4.5f, 1f, 0f, 0f)]
    [InlineData(0f, 0f, -1f, 4.5f, 0f, 0f, 1f)]
    [InlineData(0f, -1f, 0f, 4.5f, 0f, 1f, 0f)]
    public void RaycastReportsTheNearestFaceWithPointNormalAndDistance(float dx, float dy, float dz, float distance, float nx, float ny, float nz)
    {
        using var host = new TestHost();
        var dir = new Vector3(dx, dy, dz);
        var near = Box("Near", dir * 5f, Vector3.One);
        Box("Far", dir * 9f, Vector3.One);

        // The direction is three units long while the expected distance stays 4.5, so distances
        // are in world units and not in multiples of the direction.
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, dir * 3f, out var hit));

        Assert.Same(near, hit.Collider);
        Assert.Equal(distance, hit.Distance, Tolerance);
        AssertNear(dir * distance, hit.Point);
        AssertNear(new Vector3(nx, ny, nz), hit.Normal);
    }

    // A room built hidden, prepared, then changed before it shows: the shapes it shows with are the current ones.
    [Theory]
    [InlineData(1f, 2f, 4f)]
    [InlineData(3f, 2f, 2f)]
    public void CollidersPreparedWhileHiddenShowWithTheirCurrentSizeAndScale(float sizeAfterPrepare, float scale, float faceDistance)
    {
        using var host = new TestHost();
        var room = new SceneObject("Room");
        room.SetActive(false);
        var wall = Box("Wall", new Vector3(5f, 0f, 0f), Vector3.One);
        wall.Transform.SetParent(room.Transform, worldPositionStays: true);
        wall.Transform.LocalScale = new Vector3(scale);

        // Prepared with size 1, which the second case then changes, so a shape kept from here
        // unchecked would be stale. Size 1 at scale 2 puts the face at 5 - 1 = 4; size 3 at scale
        // 2 is 6 wide and puts it at 5 - 3 = 2.
        PhysicsApi.PrepareColliders(room);
        // Preparing must not make a hidden collider visible to queries.
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitX, 100f));
        wall.Size = new Vector3(sizeAfterPrepare);
        room.SetActive(true);

        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 100f));
        Assert.Same(wall, hit.Collider);
        Assert.Equal(faceDistance, hit.Distance, Tolerance);
    }

    [Fact]
    public void RaycastRespectsTheMaximumDistance()
    {
        using var host = new TestHost();
        Box("Wall", new Vector3(5f, 0f, 0f), Vector3.One);

        // The face is at 4.5, so the two limits lie 0.1 before and 0.1 beyond it.
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitX, 4.4f));
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitX, 4.6f));
    }

    /// <summary>
    /// A mask holds one bit per layer: -1 has all bits set and keeps the four boxes, while 0 keeps
    /// none.
    /// </summary>
    [Theory]
    [InlineData(-1, "A,B,C,D")]
    [InlineData(1 << 8, "A,C")]
    [InlineData(1 << 9, "B")]
    [InlineData((1 << 9) | (1 << 10), "B,D")]
    [InlineData(0, "")]
    public void RaycastNonAllocKeepsOnlyMaskedLayersInDistanceOrder(int mask, string expected)
    {
        using var host = new TestHost();
        // Created out of distance order so sorting is what puts them right.
        Box("C", new Vector3(6f, 0f, 0f), Vector3.One, layer: 8);
        Box("A", new Vector3(2f, 0f, 0f), Vector3.One, layer: 8);
        Box("D", new Vector3(8f, 0f, 0f), Vector3.One, layer: 10);
        Box("B", new Vector3(4f, 0f, 0f), Vector3.One, layer: 9);
        var results = new RaycastHit[8];

        int count = PhysicsApi.RaycastNonAlloc(Vector3.Zero, Vector3.UnitX, results, 100f, mask);

        // Only the first count slots hold results; the rest of the eight were not filled by this
        // query.
        Assert.Equal(expected, string.Join(",", results.Take(count).Select(h => h.Collider.Name)));
        for (int i = 1; i < count; i++)
            Assert.True(results[i - 1].Distance < results[i].Distance);
    }

    [Fact]
    public void RaycastNonAllocWithASmallBufferKeepsTheNearestHits()
    {
        using var host = new TestHost();
        // Built from the farthest to the nearest, so a query that filled its five slots in
        // creation order and stopped would return W7 to W3.
        for (int i = 7; i >= 1; i--)
            Box($"W{i}", new Vector3(2f * i, 0f, 0f), new Vector3(0.2f, 2f, 2f));
        var results = new RaycastHit[5];

        int count = PhysicsApi.RaycastNonAlloc(Vector3.Zero, Vector3.UnitX, results, 100f);

        Assert.Equal(5, count);
        Assert.Equal("W1,W2,W3,W4,W5", string.Join(",", results.Select(h => h.Collider.Name)));
    }

    [Fact]
    public void ARayStartingInsideAColliderSkipsItAndHitsTheNext()
    {
        using var host = new TestHost();
        // The ray starts at the centre of this box, which spans -1 to 1, so its far side at x = 1
        // must not count as a hit either.
        Box("Around", Vector3.Zero, new Vector3(2f, 2f, 2f));
        var next = Box("Next", new Vector3(5f, 0f, 0f), Vector3.One);

        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Same(next, hit.Collider);
        Assert.Equal(4.5f, hit.Distance, Tolerance);
        var all = PhysicsApi.RaycastAll(Vector3.Zero, Vector3.UnitX, 100f);
        Assert.Equal(new[] { "Next" }, all.Select(h => h.Collider.Name));
    }

    [Fact]
    public void TriggersAreIgnoredUnlessTheQueryAsksForThem()
    {
        using var host = new TestHost();
        var zone = Box("Zone", new Vector3(3f, 0f, 0f), Vector3.One, trigger: true);
        var wall = Box("Wall", new Vector3(6f, 0f, 0f), Vector3.One);

        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Same(wall, hit.Collider);
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitX, out hit, triggers: QueryTriggerInteraction.Collide));
        Assert.Same(zone, hit.Collider);
        // The sphere spans x = 2.5 to 6.5 and reaches both boxes, so only the trigger rule keeps
        // the zone out.
        Assert.Equal(new[] { wall }, PhysicsApi.OverlapSphere(new Vector3(4.5f, 0f, 0f), 2f));
        // Changes the default for queries that name no trigger option: the same call now returns
        // the zone as well.
        PhysicsApi.QueriesHitTriggers = true;
        Assert.Equal(new Collider[] { zone, wall }, PhysicsApi.OverlapSphere(new Vector3(4.5f, 0f, 0f), 2f));
    }

    [Fact]
    public void LinecastIsStoppedByAWallBetweenThePointsOnly()
    {
        using var host = new TestHost();
        Box("Wall", new Vector3(0f, 1f, 3f), new Vector3(4f, 2f, 0.2f), layer: 8);

        // The wall is 0.2 thick around z = 3, so the line meets it at 2.9. The next line ends at
        // 2.5, short of it, and the last one masks out its layer.
        Assert.True(PhysicsApi.Linecast(new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 6f), out var hit, 1 << 8));
        Assert.Equal(2.9f, hit.Point.Z, Tolerance);
        Assert.False(PhysicsApi.Linecast(new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 2.5f), 1 << 8));
        Assert.False(PhysicsApi.Linecast(new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 6f), 1 << 9));
    }

    [Fact]
    public void OverlapSphereNonAllocWithMoreCandidatesThanSlotsReturnsTheNearestInOrder()
    {
        using var host = new TestHost();
        // Out of order on purpose. Within the radius of 3.5, S4 is out of reach, as its surface
        // starts at 3.75. That leaves six spheres for five slots, and S3, the farthest of them, is
        // the one dropped.
        float[] distances = [3f, 0.5f, 2f, 4f, 1f, 2.5f, 1.5f];
        foreach (float d in distances)
            Sphere($"S{d}", new Vector3(d, 0f, 0f), 0.25f, layer: 8);
        // Nearer than the others, so it would come first if the mask were not applied.
        Sphere("OtherLayer", new Vector3(0.2f, 0f, 0f), 0.25f, layer: 9);
        var results = new Collider[5];

        int count = PhysicsApi.OverlapSphereNonAlloc(Vector3.Zero, 3.5f, results, 1 << 8);

        Assert.Equal(5, count);
        Assert.Equal("S0.5,S1,S1.5,S2,S2.5", string.Join(",", results.Select(c => c.Name)));
        Assert.Equal(6, PhysicsApi.OverlapSphere(Vector3.Zero, 3.5f, 1 << 8).Length);
    }

    [Fact]
    public void OverlapSphereTestsTheExactShapeNotItsBoundingBox()
    {
        using var host = new TestHost();
        var box = Box("Diamond", Vector3.Zero, new Vector3(2f, 2f, 2f));
        box.Transform.Rotation = Rotation.Euler(0f, 45f, 0f);
        // (1.2, 0, 1.2) lies inside the rotated box's bounds but outside the box itself.
        Assert.Empty(PhysicsApi.OverlapSphere(new Vector3(1.2f, 0f, 1.2f), 0.2f));
        // Turned by 45°, the box has an edge on the Z axis at √2, about 1.414. This sphere reaches
        // in to 1.3 and so touches it.
        Assert.Single(PhysicsApi.OverlapSphere(new Vector3(0f, 0f, 1.5f), 0.2f));
    }

    [Fact]
    public void QueriesFollowMovedScaledAndDisabledCollidersWithoutAStep()
    {
        using var host = new TestHost();
        var box = Box("Box", new Vector3(5f, 0f, 0f), Vector3.One);

        // The box is now 4 wide around x = 5, so its near face moves from 4.5 to 3.
        box.Transform.LocalScale = new Vector3(4f, 1f, 1f);
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Equal(3f, hit.Distance, Tolerance);

        box.Transform.Position = new Vector3(0f, 0f, 8f);
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitX, 100f));
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(7.5f, hit.Distance, Tolerance);

        box.Enabled = false;
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, 100f));
        box.SceneObject.SetActive(true);
        box.Enabled = true;
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, 100f));
        // An inactive object takes its collider out of queries just as the collider's own Enabled
        // flag does.
        box.SceneObject.SetActive(false);
        Assert.False(PhysicsApi.CheckSphere(new Vector3(0f, 0f, 8f), 1f));
    }

    [Fact]
    public void ColliderOnAChildFollowsTheParentAndItsCentreOffset()
    {
        using var host = new TestHost();
        var parent = new SceneObject("Parent");
        var child = new SceneObject("Child", parent.Transform);
        var sphere = child.AddComponent<SphereCollider>();
        sphere.Center = new Vector3(0f, 0f, -2f);
        sphere.Radius = 0.5f;

        // The parent moves only after the collider has been set up, so the child's world pose must
        // be worked out again for the query.
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        parent.Transform.Rotation = Rotation.Euler(0f, 90f, 0f);

        // Local −Z turned 90° about Y points to world −X: the sphere sits at (8, 0, 0).
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        // The centre at 8 less the radius of 0.5.
        Assert.Equal(7.5f, hit.Distance, Tolerance);
    }

    [Fact]
    public void BadQueryInputIsLoggedAndReportsNothing()
    {
        using var host = new TestHost();
        Box("Wall", new Vector3(5f, 0f, 0f), Vector3.One);

        Assert.False(PhysicsApi.Raycast(new Vector3(float.NaN, 0f, 0f), Vector3.UnitX));
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.Zero));
        Assert.Empty(PhysicsApi.OverlapSphere(Vector3.Zero, float.NaN));
        // Bad input gives false or an empty array instead of an exception. The three calls are
        // expected to leave two errors, not one each.
        Assert.Equal(2, host.Errors.Count());
    }

    [Fact]
    public void SphereCastStopsWhereTheSphereFirstTouches()
    {
        using var host = new TestHost();
        var wall = Box("Wall", new Vector3(5f, 0f, 0f), new Vector3(1f, 4f, 4f));

        Assert.True(PhysicsApi.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitX, out var hit, 20f));
        Assert.Same(wall, hit.Collider);
        // The distance is how far the sphere's centre travels: the face at 4.5 less the radius of
        // 0.5. The hit point lies on the wall itself, hence 4.5 below.
        Assert.Equal(4f, hit.Distance, 1e-2f);
        AssertNear(new Vector3(4.5f, 0f, 0f), hit.Point, 1e-2f);
        AssertNear(-Vector3.UnitX, hit.Normal, 1e-2f);
    }

    /// <summary>
    /// Compares by the length of the difference, not per component. The outline tests use it too,
    /// so a change here affects them.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = Tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
