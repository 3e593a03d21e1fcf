/*
 * Runs template-based object pooling against a test engine host. Most tests build a pooling object
 * with GivenPooling, take copies with Spawn, hand them back with DestroyByPooling, and then
 * compare PooledObjects, the idle copies, with AllObjects, which also counts those in use. Frames
 * and delays pass when a test steps _host. xUnit creates the class anew for each test, so every
 * test has its own host and bullet template, and Dispose ends the host afterwards.
 */
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Testing;
using Quillmoor.Engine.Tweening;
using Quillmoor.Game.Helpers;

namespace Quillmoor.Game.Tests.Helpers;

public sealed class ObjectPoolingTests : IDisposable
{
    /// <summary>
    /// Position, rotation and scale all differ from the engine's neutral values, so a copy that was
    /// merely reset to zero, identity and one would not pass for one restored from the template.
    /// </summary>
    private static readonly Quaternion _templateRotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0f, 0f);
    private static readonly Vector3 _templatePosition = new(1f, 2f, 3f);
    private static readonly Vector3 _templateScale = new(2f, 2f, 2f);

    private readonly TestHost _host = new();
    private readonly ObjectTemplate _bullet = new("Bullet", root =>
    {
        root.Transform.SetLocalPositionAndRotation(_templatePosition, _templateRotation);
        root.Transform.LocalScale = _templateScale;
        // The constructor attaches the child to the root, so the result is not kept. The tween
        // test reaches it as child 0 of a copy.
        new SceneObject("Trail", root.Transform);
    });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds a pooling object whose first pool holds the bullet template; pools passed in more
    /// follow it in the list, an order the look-up test depends on.
    /// </summary>
    private ObjectPooling GivenPooling(int count, bool hide = true, InitAction init = InitAction.Awake, params ObjectData[] more)
    {
        var obj = new SceneObject("Pooling");
        // The object stays inactive while its component is configured. Activating it last means a
        // fill on Awake finds InitAction and the pool list already set.
        obj.SetActive(false);
        var pooling = obj.AddComponent<ObjectPooling>();
        pooling.InitAction = init;
        pooling.ObjectDatas.Add(new ObjectData { ObjectPrefab = _bullet, Count = count, HideObject = hide });
        pooling.ObjectDatas.AddRange(more);
        obj.SetActive(true);
        return pooling;
    }

    [Fact]
    public void CopiesAreMadeInAdvanceHiddenUnderThePoolingObjectAndNumbered()
    {
        var pooling = GivenPooling(2);
        // GetPool gives null for a template whose pool has not been filled, so the null-forgiving
        // mark holds here because the default InitAction fills during activation.
        var pool = pooling.GetPool(_bullet)!;
        Assert.Equal(["Bullet0", "Bullet1"], pool.PooledObjects.Select(o => o.Name));
        Assert.All(pool.PooledObjects, o =>
        {
            Assert.False(o.ActiveSelf);
            Assert.Same(pooling.Transform, o.Transform.Parent);
            Assert.NotNull(o.GetComponent<ObjectPoolData>());
        });
    }

    [Fact]
    public void AThirdSpawnGrowsThePoolAndAllThreeComeBackIdle()
    {
        var pooling = GivenPooling(2);
        var a = pooling.Spawn(_bullet);
        var b = pooling.Spawn(_bullet);
        var c = pooling.Spawn(_bullet);
        // The two prepared copies took the numbers 0 and 1, so the one made on demand continues
        // with 2.
        Assert.Equal("Bullet2", c.Name);
        var pool = pooling.GetPool(_bullet)!;
        Assert.Empty(pool.PooledObjects);
        Assert.Equal(3, pool.AllObjects.Count);

        c.DestroyByPooling();
        a.DestroyByPooling();
        b.DestroyByPooling();
        // Returned copies join the end of the idle list and Spawn takes from its front: c came
        // back first, so it goes out first.
        Assert.Equal([c, a, b], pool.PooledObjects);
        Assert.Same(c, pooling.Spawn(_bullet));
    }

    [Fact]
    public void ReturningTwiceKeepsOneIdleEntry()
    {
        var pooling = GivenPooling(1);
        var copy = pooling.Spawn(_bullet);
        copy.DestroyByPooling();
        // A second idle entry for the same copy would let two later spawns share one object. The
        // last two assertions rule that out: the first spawn gets the copy, the next gets a
        // different one.
        copy.DestroyByPooling();
        Assert.Single(pooling.GetPool(_bullet)!.PooledObjects);
        Assert.Same(copy, pooling.Spawn(_bullet));
        Assert.NotSame(copy, pooling.Spawn(_bullet));
    }

    [Fact]
    public void ASpawnedCopyStartsActiveWithTheTemplatesPlacementWhateverItWasReturnedWith()
    {
        var pooling = GivenPooling(1);
        var copy = pooling.Spawn(_bullet);
        Assert.True(copy.ActiveInHierarchy);
        // Rotation and scale are changed while the copy is in use, so the checks after the second
        // Spawn can pass only if the template's values are applied again.
        copy.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(2f, 1f, 0f);
        copy.Transform.LocalScale = new Vector3(9f, 1f, 1f);
        copy.DestroyByPooling();

        var again = pooling.Spawn(_bullet);
        Assert.Same(copy, again);
        AssertNear(_templatePosition, again.Transform.Position);
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // 0.9999 allows about 1.6 degrees of difference.
        Assert.True(Quaternion.Dot(_templateRotation, again.Transform.Rotation) > 0.9999f);
        AssertNear(_templateScale, again.Transform.LocalScale);
    }

    [Fact]
    public void WithHideObjectOffIdleCopiesStayActiveAndParked()
    {
        var pooling = GivenPooling(1, hide: false);
        // Indexing the list looks at the idle copy without taking it out of the pool.
        var idle = pooling.GetPool(_bullet)!.PooledObjects[0];
        Assert.True(idle.ActiveInHierarchy);
        // An idle copy that is not hidden is still active in the scene, so being moved to
        // ParkedPosition is what keeps it apart from copies in use.
        AssertNear(ObjectData.ParkedPosition, idle.Transform.Position);

        var copy = pooling.Spawn(_bullet, new Vector3(4f, 0f, 0f));
        AssertNear(new Vector3(4f, 0f, 0f), copy.Transform.Position);
        copy.DestroyByPooling();
        Assert.True(copy.ActiveInHierarchy);
        AssertNear(ObjectData.ParkedPosition, copy.Transform.Position);
    }

    [Fact]
    public void SpawnFormsPlaceAndParentTheCopy()
    {
        var pooling = GivenPooling(3);
        var holder = new SceneObject("Holder");
        holder.Transform.Position = new Vector3(10f, 0f, 0f);
        var rotation = Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f);

        var placed = pooling.Spawn(_bullet, new Vector3(0f, 5f, 0f), rotation, holder.Transform);
        Assert.Same(holder.Transform, placed.Transform.Parent);
        // The position argument is in world space. Under a holder at x = 10 the copy still ends at
        // world x = 0, which is local x = -10.
        AssertNear(new Vector3(0f, 5f, 0f), placed.Transform.Position);
        Assert.True(Quaternion.Dot(rotation, placed.Transform.Rotation) > 0.9999f);

        var underParent = pooling.Spawn(_bullet, holder.Transform);
        Assert.Same(holder.Transform, underParent.Transform.Parent);
        // Given a parent and no position, the copy sits at the parent's origin instead of the
        // template's (1, 2, 3), hence world x = 10.
        AssertNear(Vector3.Zero, underParent.Transform.LocalPosition);
        AssertNear(new Vector3(10f, 0f, 0f), underParent.Transform.Position);

        underParent.DestroyByPooling();
        // Returning also takes the copy away from its borrowed parent, so an idle copy no longer
        // hangs under the holder.
        Assert.Same(pooling.Transform, underParent.Transform.Parent);
    }

    [Fact]
    public void ReturnAllObjectsSendsEveryCopyInUseBack()
    {
        var pooling = GivenPooling(2);
        var holder = new SceneObject("Holder");
        // Three copies from a pool of two, one of them under another parent, make the return cover
        // both grown and reparented copies.
        pooling.Spawn(_bullet, holder.Transform);
        pooling.Spawn(_bullet);
        pooling.Spawn(_bullet);
        pooling.ReturnAllObjects();
        var pool = pooling.GetPool(_bullet)!;
        Assert.Equal(3, pool.PooledObjects.Count);
        Assert.All(pool.PooledObjects, o => Assert.False(o.ActiveSelf));
    }

    [Fact]
    public void ADelayedReturnWaitsInRealTime()
    {
        var pooling = GivenPooling(1);
        var copy = pooling.Spawn(_bullet);
        // With game time stopped, the return can happen only if its delay counts real time. The
        // steps bracket the 0.5 s delay: 0.48 s is too early, 0.52 s is past it.
        _host.TimeScale = 0f;
        copy.DestroyByPooling(0.5f);
        _host.StepSeconds(0.48f);
        Assert.True(copy.ActiveSelf);
        _host.StepSeconds(0.04f);
        Assert.False(copy.ActiveSelf);
    }

    [Fact]
    public void AnEarlierReturnCancelsThePendingOneSoTheCopyTakenAgainStays()
    {
        var pooling = GivenPooling(1);
        var copy = pooling.Spawn(_bullet);
        copy.DestroyByPooling(0.5f);
        // The immediate return has to cancel the timer. If it stayed pending, it would run out
        // during the one-second step and take the copy from its new user.
        copy.DestroyByPooling();
        Assert.Same(copy, pooling.Spawn(_bullet));
        Assert.False(copy.GetComponent<DelayedPoolReturn>()!.IsPending);
        _host.StepSeconds(1f);
        Assert.True(copy.ActiveSelf);
    }

    [Fact]
    public void ClearSpawnedDestroysEveryCopyAndRePoolReturnsThem()
    {
        var pooling = GivenPooling(2);
        var pool = pooling.GetPool(_bullet)!;
        var a = pooling.Spawn(_bullet);
        pool.RePoolSpawned();
        Assert.Equal(2, pool.PooledObjects.Count);
        Assert.False(a.ActiveSelf);

        // Both copies are idle by now, after RePoolSpawned, yet clearing destroys them as well and
        // leaves AllObjects empty.
        pool.ClearSpawned();
        _host.Step();
        Assert.True(a.IsDestroyed);
        Assert.Empty(pool.AllObjects);
        Assert.Contains(_host.LogLines, l => l.Message == "KillTweens");
        // Clearing does not restart the numbering: 0 and 1 were used, so the next copy is Bullet2.
        Assert.Equal("Bullet2", pooling.Spawn(_bullet).Name);
    }

    [Fact]
    public void ACopyDestroyedOutsideThePoolIsNotHandedOutAgain()
    {
        var pooling = GivenPooling(1);
        var holder = new SceneObject("Holder");
        var copy = pooling.Spawn(_bullet, holder.Transform);
        // The copy is idle in the pool when it is destroyed directly, so Spawn has to pass over
        // the dead entry and make another.
        copy.DestroyByPooling();
        copy.Destroy();
        _host.Step();
        var next = pooling.Spawn(_bullet);
        Assert.NotSame(copy, next);
        Assert.False(next.IsDestroyed);
    }

    /// <summary>
    /// A null from GetPool means not filled yet. Awake fills during activation inside GivenPooling,
    /// Start fills in the first frame, and Manuel fills at neither point.
    /// </summary>
    [Theory]
    [InlineData(InitAction.Awake, true, true)]
    [InlineData(InitAction.Start, false, true)]
    [InlineData(InitAction.Manuel, false, false)]
    public void PoolsAreFilledWhenTheInitActionSays(InitAction init, bool filledAtCreation, bool filledAfterAFrame)
    {
        var pooling = GivenPooling(2, init: init);
        Assert.Equal(filledAtCreation, pooling.GetPool(_bullet) is not null);
        _host.Step();
        Assert.Equal(filledAfterAFrame, pooling.GetPool(_bullet) is not null);
    }

    [Fact]
    public void ALaterPoolOfTheSameTemplateWinsTheLookUpAndAPoolWithoutTemplateIsSkipped()
    {
        var second = new ObjectData { ObjectPrefab = _bullet, Count = 1 };
        // The list becomes the bullet pool of 2, the second bullet pool of 1, then one without a
        // template. The whole setup logs a single error.
        var pooling = GivenPooling(2, more: [second, new ObjectData { Count = 3 }]);
        Assert.Same(second, pooling.GetPool(_bullet));
        Assert.Single(_host.Errors);
    }

    [Fact]
    public void SpawningATemplateWithoutAPoolIsAProgrammingError()
    {
        var pooling = GivenPooling(1);
        var other = new ObjectTemplate("Other", _ => { });
        Assert.Throws<InvalidOperationException>(() => pooling.Spawn(other));
    }

    [Fact]
    public void AnObjectWithoutAPoolLinkIsMovedUnderThePoolingObjectAndHidden()
    {
        var pooling = GivenPooling(0);
        var stray = new SceneObject("Stray");
        // The stray object is not told about any pooling object, so the extension method has to
        // find it. The null call at the end shows that a missing object is accepted without an
        // exception.
        stray.DestroyByPooling();
        Assert.Same(pooling.Transform, stray.Transform.Parent);
        Assert.False(stray.ActiveSelf);
        ((SceneObject?)null).DestroyByPooling();
    }

    /// <summary>
    /// Has no behaviour; it gives the test a component type through which to spawn and return a
    /// copy.
    /// </summary>
    private sealed class Shell : SceneComponent
    {
    }

    [Fact]
    public void AComponentOfATemplateStandsForItsTemplate()
    {
        var shellTemplate = new ObjectTemplate("Shell", root => root.AddComponent<Shell>());
        // Repeats the inactive-then-activate order of GivenPooling, which cannot be used because
        // it always pools the bullet.
        var obj = new SceneObject("Pooling");
        obj.SetActive(false);
        var pooling = obj.AddComponent<ObjectPooling>();
        pooling.ObjectDatas.Add(new ObjectData { ObjectPrefab = shellTemplate, Count = 1 });
        obj.SetActive(true);

        // Spawn receives the component on the template and returns the matching component on the
        // copy, so callers need no look-up of their own.
        var shell = pooling.Spawn(shellTemplate.Get<Shell>(), new Vector3(0f, 1f, 0f), Quaternion.Identity);
        Assert.Equal("Shell0", shell.Name);
        Assert.True(shell.IsActiveAndEnabled);
        AssertNear(new Vector3(0f, 1f, 0f), shell.Transform.Position);
        shell.DestroyByPooling();
        Assert.Single(pooling.GetPool(shellTemplate)!.PooledObjects);
    }

    [Fact]
    public void ReturningKillsTheTweensOfTheCopyAndOfItsChildren()
    {
        // Hiding is off so that the returned copy stays active, where a tween left running would
        // visibly pull it off the parked position.
        var pooling = GivenPooling(1, hide: false);
        var copy = pooling.Spawn(_bullet, Vector3.Zero);
        var trail = copy.Transform.GetChild(0);
        bool completed = false;
        copy.Transform.TweenMove(new Vector3(10f, 0f, 0f), 1f).OnComplete(() => completed = true);
        trail.TweenLocalMove(new Vector3(0f, 3f, 0f), 1f);
        _host.StepSeconds(0.5f);

        copy.DestroyByPooling();
        // Read after the return, since the tween stopped the child partway; the child has to stay
        // at that spot for the next second. The killed move must not run its completion callback
        // either.
        var trailBefore = trail.LocalPosition;
        _host.StepSeconds(1f);
        AssertNear(ObjectData.ParkedPosition, copy.Transform.Position);
        AssertNear(trailBefore, trail.LocalPosition);
        Assert.False(completed);
    }

    [Fact]
    public void DestroyForGoodKillsTweensToo()
    {
        var pooling = GivenPooling(1);
        var copy = pooling.Spawn(_bullet, Vector3.Zero);
        bool completed = false;
        copy.Transform.TweenMove(new Vector3(10f, 0f, 0f), 0.5f).OnComplete(() => completed = true);
        // Called through the class name because copy.Destroy() would bind to the object's own
        // method and bypass the pooling helper.
        ObjectPoolingExtension.Destroy(copy);
        // Twice the tween's length, so a surviving tween would have completed or logged an error
        // on the destroyed object.
        _host.StepSeconds(1f);
        Assert.True(copy.IsDestroyed);
        Assert.False(completed);
        Assert.Empty(_host.Errors);
    }

    /// <summary>
    /// Compares by distance with a tolerance of 0.001, since transform arithmetic leaves small
    /// float errors.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
