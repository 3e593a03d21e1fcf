/*
 * Exercises the trigger and collision bases through two small subclasses that count the hook calls
 * they receive. Trigger tests move a kinematic walker in and out of a pad by writing its position;
 * collision tests let balls fall on a slab. Both then step the host, as contacts are reported
 * while frames run, and compare the counters with the flags. The Visitor component marks the
 * objects that count, so leaving it off gives the negative cases.
 */
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Physics;
using Quillmoor.Engine.Testing;
using Quillmoor.Game.Flow;
using Quillmoor.Game.Helpers;

namespace Quillmoor.Game.Tests.Flow;

/// <summary>The unit kind the test trigger and the test body react to.</summary>
internal sealed class Visitor : SceneComponent
{
}

internal sealed class CountingTrigger : InteractableBase<Visitor>
{
    public int Enters { get; private set; }

    public int Exits { get; private set; }

    protected override void TriggerEnter(Visitor unit) => Enters++;

    protected override void TriggerExit(Visitor unit) => Exits++;
}

internal sealed class CountingBody : CollisionBase<Visitor>
{
    public int Enters { get; private set; }

    public int Exits { get; private set; }

    public Collision? SeenOnEnter { get; private set; }

    protected override void CollisionEnter(Visitor unit)
    {
        Enters++;
        // Copies what the base holds while the hook runs, so tests can tell that LastCollision is
        // set before CollisionEnter is called.
        SeenOnEnter = LastCollision;
    }

    protected override void CollisionExit(Visitor unit) => Exits++;
}

/// <summary>The trigger base's firing rules and the collision base's contacts.</summary>
public sealed class TriggerBaseTests : IDisposable
{
    private static readonly Vector3 _away = new(0f, 0.5f, 10f);

    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    // A kinematic ball, so the pair with a static trigger is reported; with or without the unit kind.
    private static SceneObject Walker(Vector3 at, bool isVisitor = true)
    {
        var walker = new SceneObject("Walker");
        walker.Transform.Position = at;
        walker.AddComponent<Rigidbody>().IsKinematic = true;
        walker.AddComponent<SphereCollider>().Radius = 0.3f;
        if (isVisitor)
            walker.AddComponent<Visitor>();
        return walker;
    }

    /// <summary>
    /// Serves both as the builder of a pooled template and directly on a plain object, so both
    /// routes get the same trigger.
    /// </summary>
    private static void Trigger(SceneObject root, bool oneTime, bool destroy, bool pool)
    {
        root.AddComponent<BoxCollider>().IsTrigger = true;
        var trigger = root.AddComponent<CountingTrigger>();
        trigger.TriggerOneTime = oneTime;
        trigger.DestroyAfterTrigger = destroy;
        trigger.SendToPoolAfterTrigger = pool;
    }

    // Walks in, out and in again.
    private void Visit(SceneObject walker)
    {
        // The visit ends with the walker inside, so a trigger that stays live sees two enters but
        // one exit.
        walker.Transform.Position = new Vector3(0f, 0.5f, 0f);
        _host.StepFrames(3);
        walker.Transform.Position = _away;
        _host.StepFrames(3);
        walker.Transform.Position = new Vector3(0f, 0.5f, 0f);
        _host.StepFrames(3);
    }

    public static TheoryData<bool, bool, bool, int, string> Firings => new()
    {
        // one-shot, destroy, pool → firings over two visits, where the trigger ends up
        { false, false, false, 2, "live" },
        { true, false, false, 1, "live" },
        { false, true, false, 1, "destroyed" },
        { false, false, true, 1, "pooled" },
        { false, true, true, 1, "destroyed" },
    };

    [Theory]
    [MemberData(nameof(Firings))]
    public void ATriggerFiresAsItsFlagsSayAndDestroyWinsOverPool(bool oneTime, bool destroy, bool pool, int firings, string end)
    {
        var template = new ObjectTemplate("Pad", root => Trigger(root, oneTime, destroy, pool));
        var poolingObject = new SceneObject("Pooling");
        // Kept inactive while its list is filled, so the pool entry is in place when the object is
        // activated.
        poolingObject.SetActive(false);
        var pooling = poolingObject.AddComponent<ObjectPooling>();
        pooling.ObjectDatas.Add(new ObjectData { ObjectPrefab = template, Count = 1 });
        poolingObject.SetActive(true);
        var pad = pooling.Spawn(template, Vector3.Zero);
        // Fetched before the visit, because the pad may be destroyed by the end while the counter
        // must still be read.
        var trigger = pad.GetComponent<CountingTrigger>()!;
        var walker = Walker(_away);
        _host.StepFrames(2);

        Visit(walker);

        Assert.Equal(firings, trigger.Enters);
        // Destruction is tested first; an object that is merely inactive counts as pooled, and the
        // parent check then confirms that it went back to its pool.
        Assert.Equal(end, pad.IsDestroyed ? "destroyed" : pad.ActiveSelf ? "live" : "pooled");
        if (end == "pooled")
            Assert.Same(pooling.GetPool(template)!.Parent, pad.Transform.Parent);
    }

    [Fact]
    public void AOneShotTriggerStillHearsExitsAndFiresAgainOnceReset()
    {
        var pad = new SceneObject("Pad");
        Trigger(pad, oneTime: true, destroy: false, pool: false);
        var trigger = pad.GetComponent<CountingTrigger>()!;
        var walker = Walker(_away);
        _host.StepFrames(2);

        // Enter, exit and a suppressed second enter give (1, 1). Walking out adds an exit, and
        // after the reset the next entry fires again, giving (2, 2).
        Visit(walker);
        Assert.Equal((1, 1), (trigger.Enters, trigger.Exits));
        Assert.True(trigger.IsTriggered);

        walker.Transform.Position = _away;
        _host.StepFrames(3);
        trigger.ResetInteractable();
        walker.Transform.Position = new Vector3(0f, 0.5f, 0f);
        _host.StepFrames(3);
        Assert.Equal((2, 2), (trigger.Enters, trigger.Exits));
    }

    [Fact]
    public void AColliderWithoutTheUnitKindNeitherFiresNorExits()
    {
        var pad = new SceneObject("Pad");
        // With destroy switched on, a wrongly accepted stranger would also cost the pad, which the
        // last check would notice.
        Trigger(pad, oneTime: false, destroy: true, pool: false);
        var trigger = pad.GetComponent<CountingTrigger>()!;
        var stranger = Walker(_away, isVisitor: false);
        _host.StepFrames(2);

        Visit(stranger);
        stranger.Transform.Position = _away;
        _host.StepFrames(3);

        Assert.Equal((0, 0), (trigger.Enters, trigger.Exits));
        Assert.False(trigger.IsTriggered);
        Assert.False(pad.IsDestroyed);
    }

    // A static slab with the counting body, and falling balls dropped onto it one after another.
    private (CountingBody Body, SceneObject[] Balls) GivenFalls(bool collideOneTime, bool visitors, int balls)
    {
        var slab = new SceneObject("Slab");
        // A centre at -0.5 and a height of 1 put the top at y = 0. A ball of radius 0.3 starting
        // at y = 1 has 0.7 to fall.
        slab.Transform.Position = new Vector3(0f, -0.5f, 0f);
        slab.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        var body = slab.AddComponent<CountingBody>();
        body.CollideOneTime = collideOneTime;
        var dropped = new SceneObject[balls];
        for (int i = 0; i < balls; i++)
        {
            var ball = new SceneObject("Ball");
            // Balls start 3 apart, far more than their 0.6 width, so each touches the slab but not
            // its neighbour. All are created before time advances.
            ball.Transform.Position = new Vector3(3f * i, 1f, 0f);
            ball.AddComponent<Rigidbody>();
            ball.AddComponent<SphereCollider>().Radius = 0.3f;
            if (visitors)
                ball.AddComponent<Visitor>();
            dropped[i] = ball;
        }
        _host.StepSeconds(1.5f);
        return (body, dropped);
    }

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 1)]
    public void ABodyHearsEachUnitThatLandsOnItUnlessItReactsOnlyOnce(bool collideOneTime, int enters)
    {
        var (body, balls) = GivenFalls(collideOneTime, visitors: true, balls: 2);

        Assert.Equal(enters, body.Enters);
        Assert.Equal(collideOneTime, body.IsCollided);
        Assert.NotNull(body.SeenOnEnter);
        // In the one-shot case this also shows that the ignored landing did not replace the stored
        // contact.
        Assert.Same(body.SeenOnEnter, body.LastCollision);
        Assert.Contains(body.SeenOnEnter!.SceneObject, balls);
    }

    [Fact]
    public void ALeavingUnitIsHeardAndItsContactForgotten()
    {
        var (body, balls) = GivenFalls(collideOneTime: false, visitors: true, balls: 1);
        Assert.Equal(1, body.Enters);

        // Lifted far enough that five frames do not bring it back down, so the exit is not
        // followed by a new landing.
        balls[0].Transform.Position = new Vector3(0f, 8f, 0f);
        _host.StepFrames(5);

        Assert.Equal(1, body.Exits);
        Assert.Null(body.LastCollision);
    }

    [Fact]
    public void ABodyWithoutTheUnitKindIsNotHeard()
    {
        // One-shot mode makes IsCollided a second witness: it would turn true if the ball were
        // accepted.
        var (body, balls) = GivenFalls(collideOneTime: true, visitors: false, balls: 1);
        balls[0].Transform.Position = new Vector3(0f, 8f, 0f);
        _host.StepFrames(5);

        Assert.Equal((0, 0), (body.Enters, body.Exits));
        Assert.False(body.IsCollided);
        Assert.Null(body.LastCollision);
    }
}
