/*
 * Checks layer names, the masks built from them and the matrix of layers that ignore each other.
 * Each test opens a TestHost first, because the static calls answer from the layer table of the
 * current host.
 */
using Quillmoor.Engine.Physics;
using Quillmoor.Engine.Testing;

namespace Quillmoor.Engine.Tests.Physics;

public class LayerTests
{
    [Fact]
    public void NamedLayersMakeMasksAndUnknownNamesAreLogged()
    {
        using var host = new TestHost();
        var layers = host.Host.PhysicsWorld.Layers;
        layers.SetName(8, "Ground");
        layers.SetName(9, "Enemy");

        // The order of names does not matter, as their bits are combined: 256 | 512 = 768. The
        // unknown name adds no bit.
        var mask = LayerMask.GetMask("Enemy", "Ground", "Nope");

        Assert.Equal((1 << 8) | (1 << 9), mask.Value);
        Assert.True(mask.Contains(9));
        Assert.False(mask.Contains(10));
        Assert.Equal(9, LayerMask.NameToLayer("Enemy"));
        Assert.Equal(-1, LayerMask.NameToLayer("Nope"));
        Assert.Equal("Ignore Raycast", LayerMask.LayerToName(2));
        Assert.Contains(host.Errors, e => e.Contains("'Nope'"));
    }

    [Fact]
    public void LayerNamesBelongToOneHost()
    {
        // The first host is disposed before the second opens, so a name kept in static state would
        // give 12 here.
        using (var first = new TestHost())
            first.Host.PhysicsWorld.Layers.SetName(12, "Pickup");
        using var second = new TestHost();

        Assert.Equal(-1, LayerMask.NameToLayer("Pickup"));
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(3, 7)]
    [InlineData(7, 3)]
    public void TheCollisionMatrixIsSymmetric(int a, int b)
    {
        using var host = new TestHost();
        Assert.False(Quillmoor.Engine.Physics.Physics.GetIgnoreLayerCollision(a, b));

        Quillmoor.Engine.Physics.Physics.IgnoreLayerCollision(a, b);

        Assert.True(Quillmoor.Engine.Physics.Physics.GetIgnoreLayerCollision(b, a));
        Assert.False(host.Host.PhysicsWorld.Layers.CollisionMask(a).Contains(b));
        // A layer that ignores itself leaves its own mask; with 3 and 7, layer 3 still meets layer
        // 3.
        Assert.Equal(a != b, host.Host.PhysicsWorld.Layers.CollisionMask(a).Contains(a));
    }
}
