using System.Numerics;
using Quillmoor.Engine.Physics;
using Quillmoor.Engine.Testing;
using static Quillmoor.Engine.Tests.Physics.PhysicsFixtures;
using PhysicsApi = Quillmoor.Engine.Physics.Physics;

namespace Quillmoor.Engine.Tests.Physics;

public class CharacterControllerTests
{
    private const float Radius = 0.4f;
    private const float Skin = 0.01f;

    [Fact]
    public void GravityMovesKeepItStandingOnTheFloor()
    {
        using var host = new TestHost();
        Floor();
        var cc = Controller("U", new Vector3(0f, 3f, 0f));

        for (int i = 0; i < 100; i++)
        {
            cc.Move(new Vector3(0f, -0.2f, 0f));
            host.Step();
        }

        Assert.True(cc.IsGrounded);
        Assert.Equal(CollisionFlags.Below, cc.CollisionFlags);
        Assert.InRange(cc.Transform.Position.Y, 0f, 2f * Skin);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(60f)]
    public void WalkingIntoAWallStopsAtItAndSlidesAlongIt(float angleFromWall)
    {
        using var host = new TestHost();
        Floor();
        Box("Wall", new Vector3(3f, 1f, 0f), new Vector3(0.5f, 2f, 30f));
        var cc = Controller("U", Vector3.Zero);
        float rad = angleFromWall * MathF.PI / 180f;
        // 5 m/s: straight at the wall (angle 0) or turned away from its normal.
        var step = new Vector3(MathF.Cos(rad), 0f, MathF.Sin(rad)) * 0.1f;

        for (int i = 0; i < 100; i++)
        {
            cc.Move(new Vector3(0f, -0.2f, 0f));
            cc.Move(step);
            host.Step();
        }

        var p = cc.Transform.Position;
        float wallFace = 3f - 0.25f;
        Assert.InRange(p.X, wallFace - Radius - 0.1f, wallFace - Radius);
        Assert.Equal(step.Z * 100f, p.Z, 0.15f);
        Assert.InRange(p.Y, 0f, 2f * Skin);
    }

    [Fact]
    public void AFastControllerDoesNotTunnelThroughAThinWall()
    {
        using var host = new TestHost();
        Floor(200f);
        Box("Thin", new Vector3(5f, 1f, 0f), new Vector3(0.1f, 2f, 10f));
        var cc = Controller("U", Vector3.Zero);

        // 50 m/s at 0.02 s per step: one metre per move, far more than the wall is thick.
        for (int i = 0; i < 20; i++)
        {
            cc.Move(new Vector3(1f, 0f, 0f));
            host.Step();
            Assert.True(cc.Transform.Position.X < 5f - 0.05f - Radius + 1e-3f, $"passed the wall at step {i}: {cc.Transform.Position}");
        }
        Assert.Equal(CollisionFlags.Sides, cc.CollisionFlags);
    }

    [Fact]
    public void ItDoesNotClimbASteepSlopeButWalksUpAGentleOne()
    {
        using var host = new TestHost();
        Floor(100f);
        var steep = Box("Steep", new Vector3(4f, 0f, 0f), new Vector3(4f, 0.5f, 4f));
        steep.Transform.Rotation = Rotation.Euler(0f, 0f, 60f);
        var gentle = Box("Gentle", new Vector3(0f, 0f, -6f), new Vector3(4f, 0.5f, 8f));
        // Tilted about X so it rises towards −Z, out of the floor.
        gentle.Transform.Rotation = Rotation.Euler(20f, 0f, 0f);
        var a = Controller("A", Vector3.Zero);
        var b = Controller("B", new Vector3(0f, 0f, -4.5f));

        for (int i = 0; i < 100; i++)
        {
            a.Move(new Vector3(0f, -0.2f, 0f));
            a.Move(new Vector3(0.1f, 0f, 0f));
            b.Move(new Vector3(0f, -0.2f, 0f));
            b.Move(new Vector3(0f, 0f, -0.05f));
            host.Step();
        }

        Assert.True(a.Transform.Position.Y < 0.3f, $"climbed the steep slope to {a.Transform.Position}");
        Assert.True(b.Transform.Position.Y > 1f, $"did not walk up the gentle slope: {b.Transform.Position}");
    }

    [Fact]
    public void WhileDisabledItNeitherMovesNorBlocksAndCanBePlacedFreely()
    {
        using var host = new TestHost();
        Floor();
        var cc = Controller("U", new Vector3(5f, 0f, 0f));
        var other = Controller("Other", Vector3.Zero);

        cc.Enabled = false;
        Assert.Equal(CollisionFlags.None, cc.Move(new Vector3(1f, 0f, 0f)));
        Assert.Equal(new Vector3(5f, 0f, 0f), cc.Transform.Position);
        Assert.False(PhysicsApi.Raycast(new Vector3(5f, 1f, -3f), Vector3.UnitZ, 10f));
        for (int i = 0; i < 10; i++)
        {
            other.Move(new Vector3(1f, 0f, 0f));
            host.Step();
        }
        Assert.True(other.Transform.Position.X > 9f, "a disabled controller blocked another one");

        // Knock-back moves it by transform; once enabled again its capsule is where the transform is.
        cc.Transform.Position = new Vector3(-6f, 0f, 0f);
        cc.Enabled = true;
        Assert.True(PhysicsApi.Raycast(new Vector3(-10f, 1f, 0f), Vector3.UnitX, out var hit));
        Assert.Same(cc, hit.Collider);
        Assert.Equal(4f - Radius, hit.Distance, 1e-2f);
    }

    [Fact]
    public void ControllersBlockEachOtherAndIgnoreTheirOwnHierarchy()
    {
        using var host = new TestHost();
        Floor();
        var a = Controller("A", Vector3.Zero);
        // A child collider inside the capsule (a rag-doll bone, a weapon) must not push its own controller.
        var bone = new SceneObject("Bone", a.Transform);
        bone.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        bone.AddComponent<SphereCollider>().Radius = 0.3f;
        Controller("B", new Vector3(3f, 0f, 0f));

        for (int i = 0; i < 40; i++)
        {
            a.Move(new Vector3(0.1f, 0f, 0f));
            host.Step();
        }

        Assert.InRange(a.Transform.Position.X, 3f - 2f * Radius - 0.1f, 3f - 2f * Radius);
    }

    [Fact]
    public void AControllerPlacedInsideAWallIsPushedOut()
    {
        using var host = new TestHost();
        Floor();
        Box("Wall", new Vector3(1f, 1f, 0f), new Vector3(1f, 2f, 10f));
        var cc = Controller("U", new Vector3(0.3f, 0f, 0f));

        cc.Move(new Vector3(0f, -0.1f, 0f));

        // The wall's face is at x = 0.5; the capsule ends up a skin short of it.
        Assert.InRange(cc.Transform.Position.X, 0.5f - Radius - 0.05f, 0.5f - Radius);
    }

    [Theory]
    [InlineData("built")]
    [InlineData("moved")]
    [InlineData("switched on")]
    [InlineData("walked in")]
    public void ItsNextMoveSeesWhatChangedAheadOfItSinceTheLastOne(string change)
    {
        using var host = new TestHost();
        Floor();
        var cc = Controller("U", Vector3.Zero);
        // Whatever turns up ahead has its near face at x = 0.45, 5 cm from the capsule.
        var wall = change is "moved" or "switched on" ? Box("Wall", new Vector3(0.55f, 1f, change == "moved" ? 10f : 0f), new Vector3(0.2f, 2f, 4f)) : null;
        if (change == "switched on")
            wall!.Enabled = false;
        var other = change == "walked in" ? Controller("Other", new Vector3(0.85f, 0f, 3f)) : null;
        host.Step();

        cc.Move(new Vector3(0f, -0.2f, 0f));
        switch (change)
        {
            case "built":
                Box("Wall", new Vector3(0.55f, 1f, 0f), new Vector3(0.2f, 2f, 4f));
                break;
            case "moved":
                wall!.Transform.Position = new Vector3(0.55f, 1f, 0f);
                break;
            case "switched on":
                wall!.Enabled = true;
                break;
            default:
                other!.Move(new Vector3(0f, 0f, -3f));
                break;
        }
        // A step short enough to stay inside what the first move's query covered.
        var flags = cc.Move(new Vector3(0.09f, 0f, 0f));

        Assert.Equal(CollisionFlags.Sides, flags & CollisionFlags.Sides);
        Assert.InRange(cc.Transform.Position.X, 0f, 0.45f - Radius);
    }

    [Fact]
    public void PushedFarOutOfACrateItStillStopsAtAWallBeyond()
    {
        using var host = new TestHost();
        Floor();
        // Spawned inside a crate whose nearest face is 0.7 away; past it, a wall a little further than the move reaches.
        Box("Crate", new Vector3(-0.35f, 1f, 0f), new Vector3(1.3f, 2f, 4f));
        Box("Wall", new Vector3(1.35f, 1f, 0f), new Vector3(0.3f, 2f, 4f));
        var cc = Controller("U", new Vector3(0f, 0.05f, 0f));

        cc.Move(new Vector3(0.1f, 0f, 0f));

        // Out through the crate's face at x = 0.3, then on to a skin short of the wall's face at x = 1.2.
        Assert.InRange(cc.Transform.Position.X, 1.2f - Radius - 0.05f, 1.2f - Radius);
    }
}
