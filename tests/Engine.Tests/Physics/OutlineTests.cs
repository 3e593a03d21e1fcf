/*
 * Checks the outlines a physics world reports for a scaled box, an offset capsule lying on its
 * side and a trigger sphere. The outlines are collected into one list and each is found again
 * through its collider, so their order does not matter.
 */
using System.Numerics;
using Quillmoor.Engine.Physics;
using Quillmoor.Engine.Testing;
using static Quillmoor.Engine.Tests.Physics.PhysicsFixtures;

namespace Quillmoor.Engine.Tests.Physics;

public class OutlineTests
{
    [Fact]
    public void OutlinesGiveEachColliderItsWorldCentreRotationAndScaledSize()
    {
        using var host = new TestHost();
        var box = Box("Box", new Vector3(1f, 2f, 3f), new Vector3(1f, 2f, 3f));
        // Only X is doubled, so the size (1, 2, 3) is reported as (2, 2, 3).
        box.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        var lying = new SceneObject("Lying");
        lying.Transform.Position = new Vector3(-4f, 0f, 0f);
        var capsule = lying.AddComponent<CapsuleCollider>();
        // The outline shows this direction only through its rotation; the check multiplies by the
        // sign of X, so either end of the axis may point along +X.
        capsule.Direction = CapsuleDirection.X;
        capsule.Center = new Vector3(0f, 1f, 0f);
        capsule.Radius = 0.25f;
        capsule.Height = 2f;
        var zone = Sphere("Zone", Vector3.Zero, 1.5f, trigger: true);
        var outlines = new List<ColliderOutline>();

        // No step comes first, so the outlines have to reflect the transforms just set.
        host.Host.PhysicsWorld.CollectOutlines(outlines);

        var b = outlines.Single(o => o.Collider == box);
        Assert.Equal(ColliderShapeKind.Box, b.Kind);
        QueryTests.AssertNear(new Vector3(1f, 2f, 3f), b.Center);
        QueryTests.AssertNear(new Vector3(2f, 2f, 3f), b.BoxSize);
        var c = outlines.Single(o => o.Collider == capsule);
        Assert.Equal(ColliderShapeKind.Capsule, c.Kind);
        QueryTests.AssertNear(new Vector3(-4f, 1f, 0f), c.Center);
        // The outline's local Y is the capsule's axis: world X here.
        QueryTests.AssertNear(Vector3.UnitX, Vector3.Transform(Vector3.UnitY, c.Rotation) * MathF.Sign(Vector3.Transform(Vector3.UnitY, c.Rotation).X));
        Assert.Equal(2f, c.Height, 1e-4f);
        Assert.Equal(0.25f, c.Radius, 1e-4f);
        var z = outlines.Single(o => o.Collider == zone);
        Assert.True(z.IsTrigger);
        Assert.Equal(1.5f, z.Radius, 1e-4f);
    }
}
