using System.Numerics;
using Quillmoor.Engine.Physics;
using Quillmoor.Engine.Testing;
using static Quillmoor.Engine.Tests.Physics.PhysicsFixtures;

namespace Quillmoor.Engine.Tests.Physics;

/// <summary>A controller pushed out of another one ends where it could have walked: on a thin floor, before a thin wall.</summary>
public class ControllerOverlapTests
{
    private const float Radius = 0.4f;

    /// <summary>A 0.5 m slab whose top face is at y = 0, as the building's floors were.</summary>
    private static void ThinFloor() => Box("Slab", new Vector3(0f, -0.25f, 0f), new Vector3(40f, 0.5f, 40f));

    [Theory]
    // Spawned on the same spot, one a little higher, one a little to the side, one nearly on the other's head.
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 0.3f, 0f)]
    [InlineData(0.05f, 0.6f, 0f)]
    [InlineData(0.3f, 0.1f, 0.2f)]
    [InlineData(0.1f, 1.5f, 0f)]
    [InlineData(0f, -0.2f, 0.05f)]
    public void AControllerSpawnedInsideAnotherIsPushedOutSidewaysNotThroughTheFloor(float dx, float dy, float dz)
    {
        using var host = new TestHost();
        ThinFloor();
        var a = Controller("A", Vector3.Zero, Radius);
        var b = Controller("B", new Vector3(dx, dy, dz), Radius);

        for (int i = 0; i < 50; i++)
        {
            // The game's constant downward move, 9.81 m/s at the fixed step.
            a.Move(new Vector3(0f, -9.81f * 0.02f, 0f));
            b.Move(new Vector3(0f, -9.81f * 0.02f, 0f));
            host.Step();
            AssertOnFloor(a, i);
            AssertOnFloor(b, i);
        }

        // Upright capsules of equal size: the gap between their axis segments must leave room for both radii.
        var apart = a.Transform.Position - b.Transform.Position;
        float segmentGap = MathF.Max(0f, MathF.Abs(apart.Y) - (2f - 2f * Radius));
        Assert.True(new Vector2(new Vector2(apart.X, apart.Z).Length(), segmentGap).Length() >= 2f * Radius - 0.02f, $"still overlapping: {apart}");
        // One may be left perched on the other's shoulder; the lower one stands on the slab.
        var lower = a.Transform.Position.Y <= b.Transform.Position.Y ? a : b;
        Assert.True(lower.IsGrounded);
        Assert.InRange(lower.Transform.Position.Y, 0f, 0.03f);
    }

    [Theory]
    [InlineData(-0.3f, 0f)]
    [InlineData(-0.1f, 0.2f)]
    [InlineData(0f, 0.4f)]
    public void AControllerPushedOffAnotherTowardsAThinWallStopsInFrontOfIt(float otherX, float otherY)
    {
        using var host = new TestHost();
        ThinFloor();
        // A 0.1 m wall whose near face is at x = 0.45, a skin from A's side.
        Box("Wall", new Vector3(0.5f, 1f, 0f), new Vector3(0.1f, 2f, 10f));
        var a = Controller("A", new Vector3(0.04f, 0f, 0f), Radius);
        Controller("B", new Vector3(otherX, otherY, 0f), Radius);

        for (int i = 0; i < 20; i++)
        {
            a.Move(new Vector3(0f, -9.81f * 0.02f, 0f));
            host.Step();
            Assert.True(a.Transform.Position.X < 0.45f - Radius + 1e-3f, $"A went into or past the wall at step {i}: {a.Transform.Position}");
            AssertOnFloor(a, i);
        }
    }

    private static void AssertOnFloor(CharacterController cc, int step)
    {
        float y = cc.Transform.Position.Y;
        Assert.True(y > -0.02f && y < 3f, $"{cc.Name} left the floor at step {step}: {cc.Transform.Position}");
    }
}
