/*
 * Runs rigid bodies through a stepped physics world and checks falling, contact reports, forces,
 * kinematic motion, child colliders, layers, body reuse and repeatability. Each test opens its own
 * TestHost before it builds any object, since the objects and the static physics calls work
 * against that host's world. It then adds bodies through Drop or the fixtures, steps, and reads
 * transforms, velocities or world counters. Where an assertion stands relative to a step is part
 * of the test: some effects must show at once, others only after the step.
 */
using System.Numerics;
using Quillmoor.Engine.Physics;
using Quillmoor.Engine.Testing;
using static Quillmoor.Engine.Tests.Physics.PhysicsFixtures;
using PhysicsApi = Quillmoor.Engine.Physics.Physics;

namespace Quillmoor.Engine.Tests.Physics;

public class RigidbodyTests
{
    public enum Shape { Box, Sphere, Capsule, LyingCapsule }

    /// <summary>
    /// The sizes here fix the rest heights that the tests expect, so a change to a size must be
    /// carried over to them. The discard arm serves LyingCapsule, and would also catch a newly
    /// added shape.
    /// </summary>
    private static Rigidbody Drop(Shape shape, Vector3 position) => shape switch
    {
        Shape.Box => Body<BoxCollider>("Box", position, b => b.Size = new Vector3(1f, 0.6f, 1f)),
        Shape.Sphere => Body<SphereCollider>("Sphere", position, s => s.Radius = 0.3f),
        Shape.Capsule => Body<CapsuleCollider>("Capsule", position, c => { c.Radius = 0.3f; c.Height = 1.6f; }),
        _ => Body<CapsuleCollider>("Lying", position, c => { c.Radius = 0.3f; c.Height = 1.6f; c.Direction = CapsuleDirection.X; }),
    };

    /// <summary>
    /// The rest height is the distance from the body's centre to its lowest point, with the floor's
    /// top at zero: 0.6 / 2 = 0.3 for the box, the radius 0.3 for the sphere and the lying capsule,
    /// and 1.6 / 2 = 0.8 for the upright capsule, whose height therefore includes its round ends.
    /// </summary>
    [Theory]
    [InlineData(Shape.Box, 0.3f)]
    [InlineData(Shape.Sphere, 0.3f)]
    [InlineData(Shape.Capsule, 0.8f)]
    [InlineData(Shape.LyingCapsule, 0.3f)]
    public void AFallingBodyLandsOnAStaticFloorAndComesToRest(Shape shape, float restHeight)
    {
        using var host = new TestHost();
        Floor();
        var rb = Drop(shape, new Vector3(0f, 3f, 0f));

        host.StepSeconds(4f);

        // Jitter lets contacts sink by up to about a centimetre.
        Assert.Equal(restHeight, rb.Transform.Position.Y, 0.02f);
        Assert.True(rb.Velocity.Length() < 0.05f, $"still moving at {rb.Velocity}");
        // Summing both horizontal offsets catches a body that reaches the right height but rolled,
        // slid or tipped on the way.
        Assert.InRange(MathF.Abs(rb.Transform.Position.X) + MathF.Abs(rb.Transform.Position.Z), 0f, 0.05f);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void LandingReportsCollisionEnterOnceToBothSidesAndExitWhenItLeaves()
    {
        using var host = new TestHost();
        var journal = new List<string>();
        var floor = Floor();
        floor.SceneObject.AddComponent<ContactRecorder>().Journal = journal;
        var rb = Drop(Shape.Sphere, new Vector3(0f, 2f, 0f));
        var recorder = rb.SceneObject.AddComponent<ContactRecorder>();
        recorder.Journal = journal;

        host.StepSeconds(2f);
        // Both recorders write to one list, and sorting both sides leaves open which side hears
        // first. The sphere goes on resting after it lands, so an enter repeated on a later step
        // would add a line and fail here.
        Assert.Equal(new[] { "Floor>CollisionEnter:Sphere", "Sphere>CollisionEnter:Floor" }.Order(), journal.Order());
        var hit = Assert.Single(recorder.Collisions);
        // The recorder sits on the sphere, so the normal is the one given to the sphere: it points
        // up, away from the floor. The relative velocity is the falling one from before the
        // impact, not the stopped one after it.
        Assert.True(hit.Normal.Y > 0.9f, $"normal {hit.Normal}");
        Assert.True(hit.RelativeVelocity.Y < -3f, $"relative velocity {hit.RelativeVelocity}");

        // VelocityChange ignores mass, so the ball leaves at 8 units per second and is still in
        // the air after 0.3 s. That gives two enters and two exits, four lines in all, with no
        // second landing.
        rb.AddForce(new Vector3(0f, 8f, 0f), ForceMode.VelocityChange);
        host.StepSeconds(0.3f);
        Assert.Contains("Floor>CollisionExit:Sphere", journal);
        Assert.Contains("Sphere>CollisionExit:Floor", journal);
        Assert.Equal(4, journal.Count);
    }

    [Fact]
    public void ImpulsesChangeVelocityByImpulseOverMassAndTorqueImpulsesSpin()
    {
        using var host = new TestHost();
        var rb = Drop(Shape.Sphere, new Vector3(0f, 5f, 0f));
        rb.UseGravity = false;
        rb.Mass = 4f;

        // An impulse acts at once: 8 / 4 = 2, read before any step has run. The mass must be set
        // first for that division to hold.
        rb.AddForce(new Vector3(8f, 0f, 0f), ForceMode.Impulse);
        Assert.Equal(2f, rb.Velocity.X, 1e-4f);
        rb.AddTorque(new Vector3(0f, 1f, 0f), ForceMode.Impulse);
        host.Step();

        Assert.Equal(2f, rb.Velocity.X, 1e-2f);
        // Only the direction and a minimum are checked, which keeps the test independent of the
        // sphere's exact inertia.
        Assert.True(rb.AngularVelocity.Y > 0.1f, $"angular velocity {rb.AngularVelocity}");
        Assert.Equal(0f, rb.Velocity.Y, 1e-4f);
        Assert.Equal(5f, rb.Transform.Position.Y, 1e-4f);
    }

    [Fact]
    public void AForceActsOverTheNextStep()
    {
        using var host = new TestHost();
        var rb = Drop(Shape.Sphere, Vector3.Zero);
        rb.UseGravity = false;
        rb.Mass = 2f;

        rb.AddForce(new Vector3(10f, 0f, 0f));
        // Unlike an impulse, a plain force is held back until the step, so the velocity must still
        // be zero here.
        Assert.Equal(0f, rb.Velocity.X);
        host.Step();

        // 10 N on 2 kg for 0.02 s.
        Assert.Equal(0.1f, rb.Velocity.X, 1e-3f);
    }

    [Fact]
    public void AKinematicBodyFollowsItsTransformAndFallsOnceMadeDynamic()
    {
        using var host = new TestHost();
        Floor();
        var rb = Drop(Shape.Sphere, new Vector3(0f, 3f, 0f));
        rb.IsKinematic = true;

        host.StepSeconds(1f);
        Assert.Equal(3f, rb.Transform.Position.Y, 1e-5f);
        // Moving the transform of a kinematic body is enough: the next step carries the new place
        // over to the body, which is why Position is read only after it.
        rb.Transform.Position = new Vector3(2f, 4f, 0f);
        host.Step();
        Assert.Equal(new Vector3(2f, 4f, 0f), rb.Position);

        rb.IsKinematic = false;
        host.StepSeconds(3f);
        Assert.Equal(0.3f, rb.Transform.Position.Y, 0.02f);
        // The jump of two units happened within one step. If it had been kept as velocity, the
        // ball would fly off sideways once dynamic, so X staying near 2 shows that it was not.
        Assert.Equal(2f, rb.Transform.Position.X, 0.05f);
    }

    [Fact]
    public void AKinematicBodyPushesADynamicOne()
    {
        using var host = new TestHost();
        Floor();
        var pusher = Body<BoxCollider>("Pusher", new Vector3(-2f, 0.5f, 0f), b => b.Size = Vector3.One);
        pusher.IsKinematic = true;
        // The box rests at 0.3, so starting at 0.31 lets it settle long before the pusher closes
        // the gap of one unit between their faces, which takes 20 steps.
        var crate = Drop(Shape.Box, new Vector3(0f, 0.31f, 0f));

        // The pusher covers 50 * 0.05 = 2.5 units, from -2 to 0.5, which puts its front face at 1.
        // A crate pushed all the way would be centred near 1.5, so the limit of 0.8 leaves slack
        // for contact softness.
        for (int i = 0; i < 50; i++)
        {
            pusher.Transform.Position += new Vector3(0.05f, 0f, 0f);
            host.Step();
        }

        Assert.True(crate.Transform.Position.X > 0.8f, $"crate at {crate.Transform.Position}");
    }

    [Fact]
    public void AColliderOnAChildObjectIsPartOfTheBody()
    {
        using var host = new TestHost();
        Floor();
        var root = new SceneObject("Root");
        root.Transform.Position = new Vector3(0f, 3f, 0f);
        // The body exists before the child has a collider, so the collider must find its body
        // among its parents when it is added.
        var rb = root.AddComponent<Rigidbody>();
        var child = new SceneObject("Foot", root.Transform);
        child.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
        child.AddComponent<SphereCollider>().Radius = 0.25f;

        host.StepSeconds(3f);

        // The body rests on its child's sphere: the root sits one unit above it.
        Assert.Same(rb, PhysicsApi.OverlapSphere(child.Transform.Position, 0.1f)[0].AttachedRigidbody);
        Assert.Equal(1.25f, root.Transform.Position.Y, 0.03f);
        Assert.Equal(0.25f, child.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void LayersThatIgnoreEachOtherMakeNoContact()
    {
        using var host = new TestHost();
        Floor(layer: 8);
        var rb = Drop(Shape.Sphere, new Vector3(0f, 1f, 0f));
        // The layer and the ignore rule are both set after the colliders were created, so they
        // must also count for colliders already in the world.
        rb.SceneObject.Layer = 9;
        PhysicsApi.IgnoreLayerCollision(8, 9);

        host.StepSeconds(1f);

        // A ball held by the floor would stop at 0.3; below -1 it has plainly passed through.
        Assert.True(rb.Transform.Position.Y < -1f, $"ball at {rb.Transform.Position}");
    }

    [Fact]
    public void ADisabledOrDestroyedColliderLeavesTheWorldCleanly()
    {
        using var host = new TestHost();
        var world = host.Host.PhysicsWorld;
        var floor = Floor();
        var journal = new List<string>();
        var rb = Drop(Shape.Sphere, new Vector3(0f, 0.5f, 0f));
        rb.SceneObject.AddComponent<ContactRecorder>().Journal = journal;
        host.StepSeconds(1f);
        Assert.Equal(1, world.ContactPairCount);
        journal.Clear();

        floor.Enabled = false;
        // The exit is expected from the disabling itself, without a step. Only the ball carries a
        // recorder, so there is one line and not two.
        Assert.Equal(new[] { "Sphere>CollisionExit:Floor" }, journal);
        Assert.Equal(0, world.ContactPairCount);
        host.StepSeconds(1f);
        Assert.True(rb.Transform.Position.Y < -2f, "the ball should fall once the floor is gone");

        rb.SceneObject.Destroy();
        // The counts are read after a step because destruction is completed by it. By then the
        // floor is disabled and the ball gone, so no collider may remain.
        host.Step();
        Assert.Equal(0, world.ColliderCount);
        Assert.Equal(0, world.RigidbodyCount);
        Assert.Equal(0, world.JitterWorld.DynamicTree.Proxies.Count);
        // Bodies left without shapes are kept for the next static collider or rigid body, and taken again.
        int bodies = world.JitterWorld.RigidBodies.Count;
        Assert.Equal(1, world.SpareRigidBodyCount);
        // The extra one is a body that the Jitter world holds and that is neither kind of spare.
        Assert.Equal(1 + world.SpareStaticBodyCount + world.SpareRigidBodyCount, bodies);
        Assert.Empty(host.Errors);

        floor.Enabled = true;
        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(floor, hit.Collider);
        // An unchanged total shows that the floor took a spare body back and did not create
        // another.
        Assert.Equal(bodies, world.JitterWorld.RigidBodies.Count);

        // A new ball takes the spare body at rest and falls and lands like the first one.
        var again = Drop(Shape.Sphere, new Vector3(0f, 0.5f, 0f));
        host.StepSeconds(1f);
        Assert.Equal(0, world.SpareRigidBodyCount);
        Assert.Equal(bodies, world.JitterWorld.RigidBodies.Count);
        // The whole number 1 means one decimal place, not a tolerance: both values are rounded
        // before they are compared.
        Assert.Equal(0.3f, again.Transform.Position.Y, 1);
        Assert.Equal(1, world.ContactPairCount);
    }

    [Fact]
    public void AWarmedUpWorldKeepsItsBoxesAsSpareBodiesAndLeavesTheSceneAsItWas()
    {
        using var host = new TestHost();
        var world = host.Host.PhysicsWorld;
        Floor();

        world.WarmUp(50);
        // The second call asks for fewer than are already spare and must add nothing: WarmUp fills
        // up to a count, so the result is 50 and not 70.
        world.WarmUp(20);

        Assert.Equal(50, world.SpareRigidBodyCount);
        // The one proxy is the floor's, so the spare bodies have left no shapes behind in the
        // tree.
        Assert.Equal(1, world.JitterWorld.DynamicTree.Proxies.Count);
        Assert.Equal(0, world.ContactPairCount);
        var ball = Drop(Shape.Sphere, new Vector3(0f, 3f, 0f));
        Assert.Equal(49, world.SpareRigidBodyCount);
        host.StepSeconds(2f);
        Assert.Equal(0.3f, ball.Transform.Position.Y, 1);
        Assert.Equal(1, world.ContactPairCount);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void RemovingTheRigidBodyLeavesItsCollidersAsStaticOnes()
    {
        using var host = new TestHost();
        var rb = Drop(Shape.Box, new Vector3(0f, 10f, 0f));
        var box = rb.SceneObject.GetComponent<BoxCollider>()!;

        rb.Enabled = false;
        host.StepSeconds(1f);

        Assert.Null(box.AttachedRigidbody);
        // Compared without tolerance, because no simulation may write to the transform while the
        // body is disabled.
        Assert.Equal(10f, rb.Transform.Position.Y);
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitY, out var hit));
        Assert.Same(box, hit.Collider);
        rb.Enabled = true;
        Assert.Same(rb, box.AttachedRigidbody);
    }

    [Fact]
    public void AColliderReparentedUnderABodyJoinsItAndLeavesItWhenTakenOut()
    {
        using var host = new TestHost();
        var rb = Drop(Shape.Sphere, new Vector3(0f, 10f, 0f));
        rb.UseGravity = false;
        var weapon = Box("Weapon", new Vector3(5f, 0f, 0f), new Vector3(0.2f, 0.2f, 1f));

        // With worldPositionStays false, the weapon's (5, 0, 0) is kept as a local offset, which
        // puts it at (5, 10, 0) in the world. One second at 1 unit per second then brings X to 6.
        weapon.Transform.SetParent(rb.Transform, worldPositionStays: false);
        host.Step();
        Assert.Same(rb, weapon.AttachedRigidbody);
        rb.Velocity = new Vector3(1f, 0f, 0f);
        host.StepSeconds(1f);
        Assert.True(PhysicsApi.CheckSphere(weapon.Transform.Position, 0.05f));
        Assert.Equal(6f, weapon.Transform.Position.X, 0.1f);

        weapon.Transform.SetParent(null);
        host.Step();
        Assert.Null(weapon.AttachedRigidbody);
        Assert.True(PhysicsApi.CheckSphere(weapon.Transform.Position, 0.05f));
    }

    [Fact]
    public void TheSameSeedReplaysTheSamePositions()
    {
        // Every random draw comes after the host has been created with its seed, and in a fixed
        // order; an added or reordered draw changes the whole scene, though both runs would still
        // have to agree.
        static float[] Run()
        {
            using var host = new TestHost(seed: 77);
            Floor();
            var bodies = new List<Rigidbody>();
            for (int i = 0; i < 30; i++)
            {
                var p = new Vector3(Rng.Range(-2f, 2f), Rng.Range(1f, 6f), Rng.Range(-2f, 2f));
                var rb = Drop((Shape)(i % 4), p);
                rb.Transform.Rotation = Rotation.Euler(Rng.Range(0f, 90f), Rng.Range(0f, 90f), 0f);
                bodies.Add(rb);
            }
            host.StepSeconds(3f);
            return bodies.SelectMany(b => new[] { b.Transform.Position.X, b.Transform.Position.Y, b.Transform.Position.Z, b.Transform.Rotation.W }).ToArray();
        }

        var first = Run();
        var second = Run();

        // The floats must match exactly, since a tolerance would hide runs that drift apart. The
        // check below it rules out two equal arrays of zeros.
        Assert.Equal(first, second);
        Assert.Contains(first, v => v != 0f);
    }
}
