/*
 * Simulates a chain of five jointed capsules, and a single pendulum, to check that joints hold
 * their bodies together, survive being switched off and on, and let go when disabled or destroyed.
 * Chain builds the links; a test then changes flags or pushes a link, steps the host and checks
 * where the bodies ended up. WorstAnchorGap measures how far the joints were pulled apart. The
 * links are nested in the scene, so moving the first one carries the others while they are
 * kinematic.
 */
using System.Numerics;
using Quillmoor.Engine.Physics;
using Quillmoor.Engine.Testing;
using static Quillmoor.Engine.Tests.Physics.PhysicsFixtures;

namespace Quillmoor.Engine.Tests.Physics;

public class RagdollTests
{
    /// <summary>
    /// Links are placed 2 × 0.3 = 0.6 apart, so the end of one at +0.3 meets the start of the next
    /// at -0.3.
    /// </summary>
    private const float HalfLink = 0.3f;

    /// <summary>Five capsule links along X, each the child of the one before, joined end to end; the middle joint is a hinge.</summary>
    private static List<Rigidbody> Chain(Vector3 start, bool kinematic)
    {
        var links = new List<Rigidbody>();
        Transform? parent = null;
        for (int i = 0; i < 5; i++)
        {
            var link = new SceneObject($"Link{i}", parent);
            if (parent is null)
                link.Transform.Position = start;
            else
                link.Transform.LocalPosition = new Vector3(2f * HalfLink, 0f, 0f);
            var capsule = link.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.1f;
            capsule.Height = 2f * HalfLink;
            capsule.Direction = CapsuleDirection.X;
            var rb = link.AddComponent<Rigidbody>();
            rb.Mass = 2f;
            rb.IsKinematic = kinematic;
            if (parent is not null)
            {
                // The first link has no joint, so link 2 gets the hinge and links 1, 3 and 4 get
                // ball sockets.
                Joint joint = i == 2
                    ? link.AddComponent<HingeJoint>()
                    : link.AddComponent<BallSocketJoint>();
                if (joint is HingeJoint hinge)
                {
                    // Turning about Z, the hinge bends the chain within the vertical XY plane.
                    hinge.Axis = Vector3.UnitZ;
                    hinge.MinAngle = -90f;
                    hinge.MaxAngle = 10f;
                }
                else
                {
                    joint.Axis = Vector3.UnitX;
                }
                // Given in the link's own space: its near end, which coincides with the far end of
                // the link before.
                joint.Anchor = new Vector3(-HalfLink, 0f, 0f);
                // Still the previous link, because this one joins the list only below.
                joint.ConnectedBody = links[^1];
            }
            links.Add(rb);
            parent = link.Transform;
        }
        return links;
    }

    private static float WorstAnchorGap(List<Rigidbody> links)
    {
        float worst = 0f;
        // Starts at 1 because link 0 has no link before it. Both points mark the same joint, seen
        // from its two bodies, so a joint that holds gives a gap near zero.
        for (int i = 1; i < links.Count; i++)
        {
            var a = links[i - 1].Transform.TransformPoint(new Vector3(HalfLink, 0f, 0f));
            var b = links[i].Transform.TransformPoint(new Vector3(-HalfLink, 0f, 0f));
            worst = MathF.Max(worst, Vector3.Distance(a, b));
        }
        return worst;
    }

    [Fact]
    public void AJointedChainFallsOntoTheFloorHoldsTogetherAndComesToRest()
    {
        using var host = new TestHost();
        Floor();
        var links = Chain(new Vector3(-1f, 3f, 0f), kinematic: false);

        host.StepSeconds(10f);

        foreach (var link in links)
        {
            // A link lying flat rests with its centre one capsule radius, 0.1, above the floor's
            // top.
            Assert.Equal(0.1f, link.Transform.Position.Y, 0.03f);
            Assert.True(link.Velocity.Length() < 0.05f, $"{link.Name} still moving at {link.Velocity}");
        }
        Assert.True(WorstAnchorGap(links) < 0.02f, $"joints came apart by {WorstAnchorGap(links)}");
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void AKinematicRagDollFollowsItsRigUntilItGoesLimpAndIsPushedAway()
    {
        using var host = new TestHost();
        Floor();
        var links = Chain(new Vector3(-1f, 1f, 0f), kinematic: true);
        host.StepSeconds(1f);
        // Only the root is moved. The last link has to reach z = 2 through its parents, and its
        // height of 1 shows that gravity did not pull on it meanwhile.
        links[0].Transform.Position = new Vector3(-1f, 1f, 2f);
        host.Step();
        Assert.Equal(2f, links[4].Position.Z, 1e-4f);
        Assert.Equal(1f, links[4].Position.Y, 1e-4f);

        // The links turn dynamic before the push, since a kinematic body is not driven by forces.
        foreach (var link in links)
            link.IsKinematic = false;
        // An impulse of 5 over a chain of 5 × 2 = 10 mass gives a drift of about 0.5 per second,
        // and the root starts from z = 2.
        links[0].AddForce(new Vector3(0f, 0f, 5f), ForceMode.Impulse);
        links[0].AddTorque(new Vector3(0f, 0f, 5f), ForceMode.Impulse);
        host.StepSeconds(3f);

        Assert.True(links[0].Transform.Position.Z > 2.5f, $"root at {links[0].Transform.Position}");
        Assert.All(links, l => Assert.True(l.Transform.Position.Y < 0.3f, $"{l.Name} at {l.Transform.Position}"));
        Assert.True(WorstAnchorGap(links) < 0.02f, $"joints came apart by {WorstAnchorGap(links)}");
    }

    [Fact]
    public void AChainHangsFromAKinematicLinkAndDropsItsEndWhenAJointIsDisabled()
    {
        using var host = new TestHost();
        Floor();
        var links = Chain(new Vector3(-1f, 3f, 0f), kinematic: false);
        // Set before the first step, so this link stays at y = 3 and holds up the rest.
        links[0].IsKinematic = true;
        host.StepSeconds(3f);
        // Hanging straight down, four links of 0.6 reach y = 0.6 and the last centre is near 0.9,
        // clear of the floor.
        Assert.True(links[4].Transform.Position.Y > 0.5f, $"the hanging end touched the floor at {links[4].Transform.Position}");
        Assert.True(WorstAnchorGap(links) < 0.02f, $"joints came apart by {WorstAnchorGap(links)}");

        // This joint ties link 2 to link 1, so links 2 to 4 fall while link 1 stays with the
        // kinematic one.
        links[2].GetComponent<Joint>()!.Enabled = false;
        host.StepSeconds(3f);

        Assert.False(links[2].GetComponent<Joint>()!.IsBuilt);
        Assert.Equal(0.1f, links[4].Transform.Position.Y, 0.03f);
        Assert.True(links[1].Transform.Position.Y > 2f, $"the hanging part fell to {links[1].Transform.Position}");
    }
    [Fact]
    public void AChainSwitchedOffAndOnKeepsItsJointsConstraintsAndLetsThemGoWhenDestroyed()
    {
        using var host = new TestHost();
        Floor();
        var links = Chain(new Vector3(-1f, 3f, 0f), kinematic: true);
        host.Step();
        var joints = links.Skip(1).Select(l => l.GetComponent<Joint>()!).ToList();
        // Copied into separate lists, so the later comparison is with the constraints as first
        // built, whatever the joints do to their own collections.
        var built = joints.Select(j => j.Constraints.ToList()).ToList();
        // Taken for comparison after the switching, to show that no extra bodies are left behind.
        int jitterBodies = host.Host.PhysicsWorld.JitterWorld.RigidBodies.Count;

        // Switched off in the order a rag doll is put away (bodies, then joints) and back in another order.
        foreach (var link in links)
            link.Enabled = false;
        foreach (var joint in joints)
            joint.Enabled = false;
        Assert.All(joints, j => Assert.False(j.IsBuilt));
        Assert.Equal(0, host.Host.PhysicsWorld.RigidbodyCount);
        // The joints come back while their bodies are still off, so they have to wait for both
        // ends.
        foreach (var joint in joints)
            joint.Enabled = true;
        for (int i = links.Count - 1; i >= 0; i--)
        {
            links[i].Enabled = true;
            links[i].IsKinematic = false;
        }
        host.StepSeconds(10f);

        for (int i = 0; i < joints.Count; i++)
            Assert.Equal(built[i], joints[i].Constraints);
        Assert.Equal(jitterBodies, host.Host.PhysicsWorld.JitterWorld.RigidBodies.Count);
        Assert.All(links, l => Assert.Equal(0.1f, l.Transform.Position.Y, 0.03f));
        Assert.True(WorstAnchorGap(links) < 0.02f, $"joints came apart by {WorstAnchorGap(links)}");

        // Switched off again first, so that the destruction has to free constraints that disabled
        // joints were still keeping.
        foreach (var link in links)
            link.Enabled = false;
        // Destroying the root takes the nested links with it.
        links[0].SceneObject.Destroy();
        host.Step();
        Assert.All(built.SelectMany(c => c), c => Assert.False(c.IsValid));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void AJointWithoutABodyIsReportedOnceAndBuiltWhenOneArrives()
    {
        using var host = new TestHost();
        var anchor = Body<SphereCollider>("Anchor", new Vector3(0f, 5f, 0f));
        anchor.IsKinematic = true;
        var bob = new SceneObject("Bob");
        bob.Transform.Position = new Vector3(1f, 5f, 0f);
        bob.AddComponent<SphereCollider>().Radius = 0.2f;
        var joint = bob.AddComponent<BallSocketJoint>();
        joint.ConnectedBody = anchor;
        // From the bob at x = 1 this point falls on the centre of the anchor body, which makes the
        // rod one unit long.
        joint.Anchor = new Vector3(-1f, 0f, 0f);
        // The bob starts level with the anchor, so the swing is opened wide enough for it to drop.
        joint.SwingLimit = 180f;

        // Ten frames with the body missing may log one error, not one per frame.
        host.StepFrames(10);
        Assert.Single(host.Errors);
        Assert.False(joint.IsBuilt);

        // Added after the joint, which must then build itself without being touched again.
        bob.AddComponent<Rigidbody>();
        host.StepSeconds(2f);
        Assert.True(joint.IsBuilt);
        // A pendulum on a one-unit rod: it swings below the anchor and keeps its length.
        Assert.True(bob.Transform.Position.Y < 5f);
        Assert.Equal(1f, Vector3.Distance(bob.Transform.Position, anchor.Transform.Position), 0.02f);
        Assert.Single(host.Errors);
    }
}
