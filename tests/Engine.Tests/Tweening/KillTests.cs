/*
 * Checks how tweens end early: through a handle, by target, hierarchy or id, all at once, when a
 * target is destroyed or when a setter throws. A kill stops a tween where it stands unless
 * completion is asked for, which first moves it to its end value. Finished tweens are reused for
 * new ones, so stale handles and parts returned twice are covered too. Tests often step the host
 * after the kill to show that nothing runs on.
 */
using System.Numerics;
using Quillmoor.Engine.Tweening;

namespace Quillmoor.Engine.Tests.Tweening;

public class KillTests : TweenTestBase
{
    /// <summary>
    /// Both cases are killed halfway, at 5. The kill callback runs once either way; the complete
    /// callback needs the completing kill.
    /// </summary>
    [Theory]
    [InlineData(false, 5f, 0, 1)]
    [InlineData(true, 10f, 1, 1)]
    public void KillCompletesOnlyWhenAsked(bool complete, float expectedValue, int expectedCompletes, int expectedKills)
    {
        int completes = 0, kills = 0;
        TweenHandle handle = TweenValue(10f, 1f).OnComplete(() => completes++).OnKill(() => kills++);
        Host.StepSeconds(0.5f);

        handle.Kill(complete);
        Host.StepSeconds(1f);

        Assert.Equal(expectedValue, Value, 3);
        Assert.Equal(expectedCompletes, completes);
        Assert.Equal(expectedKills, kills);
        Assert.False(handle.IsActive);
    }

    /// <summary>
    /// The call is due at 2 s and killed at 1 s. Stepping on to 3 s shows that a plain kill drops
    /// the action for good, while completion runs it early.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f)]
    [InlineData(true, 1f)]
    public void APendingDelayedCallRunsOnlyWhenKilledWithCompletion(bool complete, float expectedSpeed)
    {
        float speed = 0.5f;
        TweenHandle restore = Tweens.DelayedCall(2f, () => speed = 1f, ignoreTimeScale: true);
        Host.StepSeconds(1f);

        restore.Kill(complete);
        Host.StepSeconds(2f);

        Assert.Equal(expectedSpeed, speed);
    }

    [Fact]
    public void CompleteJumpsToTheEndAndFiresCallbacksOnce()
    {
        int completes = 0;
        // An odd number of yoyo legs ends at the far value, so completing jumps to 10; two legs
        // would end at 0.
        var tween = TweenValue(10f, 1f).SetLoops(3, LoopType.Yoyo).OnComplete(() => completes++);

        tween.Complete();
        Host.StepSeconds(1f);

        Assert.Equal(10f, Value);
        Assert.Equal(1, completes);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void KillingByTargetLeavesOtherTargetsRunning()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        a.TweenMove(Vector3.One, 1f);
        a.TweenScale(2f, 1f);
        b.TweenMove(Vector3.One, 1f).SetEase(Ease.Linear);

        Assert.Equal(2, Tweens.Kill(a));
        Host.StepSeconds(0.5f);

        Assert.Equal(Vector3.Zero, a.Position);
        Assert.Equal(0.5f, b.Position.X, 3);
        Assert.False(Tweens.IsTweening(a));
        Assert.True(Tweens.IsTweening(b));
    }

    [Fact]
    public void KillingAHierarchyReachesDescendantsAndTheirComponents()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child", root.Transform);
        var grandchild = new SceneObject("grandchild", child.Transform);
        var image = grandchild.AddComponent<FakeImage>();
        var other = new SceneObject("other");
        root.Transform.TweenMove(Vector3.One, 1f);
        child.Transform.TweenScale(2f, 1f);
        image.TweenFillAmount(1f, 1f);
        TweenHandle unrelated = other.Transform.TweenScale(2f, 1f);

        // Three: the root move, the child scale and the fill on the image. The last has a
        // component, not a transform, as its target, so the walk must look at components too.
        Assert.Equal(3, root.Transform.KillTweensInHierarchy());

        Assert.False(Tweens.IsTweening(image));
        Assert.True(unrelated.IsActive);
    }

    [Fact]
    public void KillingByIdMatchesEqualIds()
    {
        TweenHandle pulse = TweenValue(1f, 1f).SetId("pulse");
        TweenHandle other = TweenValue(1f, 1f).SetId("other");

        Assert.Equal(1, Tweens.KillById("pul" + "se"));

        Assert.False(pulse.IsActive);
        Assert.True(other.IsActive);
    }

    [Fact]
    public void ATweenWhoseTargetIsDestroyedStopsQuietly()
    {
        var enemy = new SceneObject("enemy");
        int completes = 0;
        TweenHandle push = enemy.Transform.TweenMove(new Vector3(5f, 0f, 0f), 1f).OnComplete(() => completes++);
        Host.StepSeconds(0.3f);

        enemy.Destroy();
        Host.StepSeconds(1f);

        Assert.False(push.IsActive);
        Assert.Equal(0, completes);
        Assert.Empty(Host.Errors);
    }

    [Fact]
    public void AFailingSetterIsLoggedAndOnlyItsTweenStops()
    {
        // The setter throws on its first write. One error for the whole run shows that the tween
        // was stopped and not retried on later frames.
        TweenHandle broken = Tweens.To(() => 0f, _ => throw new InvalidOperationException("gone"), 1f, 1f);
        TweenValue(10f, 1f);

        Host.StepSeconds(0.5f);

        Assert.False(broken.IsActive);
        Assert.Single(Host.Errors);
        Assert.Equal(5f, Value, 3);
    }

    [Fact]
    public void AnOldHandleCannotTouchTheRecycledTween()
    {
        var first = TweenValue(1f, 0.1f);
        TweenHandle old = first;
        Host.StepSeconds(0.2f);

        float other = 0f;
        var second = Tweens.To(() => other, v => other = v, 1f, 1f);
        old.Kill(complete: true);
        Host.StepSeconds(0.1f);

        // Proves that the object really was reused; without that the test would show nothing. The
        // variable first now refers to the running second tween, while the handle made from it has
        // gone stale, so its completing kill did not push other to 1.
        Assert.Same(first, second);
        Assert.True(second.IsActive);
        Assert.True(other < 1f);
    }

    [Fact]
    public void ATweenMayKillItselfFromItsOwnCallback()
    {
        int updates = 0;
        Tweener<float>? tween = null;
        tween = TweenValue(10f, 1f).OnUpdate(() =>
        {
            if (++updates == 3)
                tween!.Kill();
        });

        Host.StepSeconds(1f);

        Assert.Equal(3, updates);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void KillAllWithCompletionFinishesEverything()
    {
        var node = new SceneObject("n").Transform;
        node.TweenMove(Vector3.One, 1f);
        TweenValue(10f, 1f);
        TweenValue(1f, 1f).SetLoops(-1);

        // The endless loop counts among the three and must end too, though it has no last loop to
        // finish.
        Assert.Equal(3, Tweens.KillAll(complete: true));

        Assert.Equal(Vector3.One, node.Position);
        Assert.Equal(0, EngineHost.Current.Tweens.ActiveCount);
    }

    [Fact]
    public void ASequenceKilledBeforeItsFirstUpdateRecyclesEachPartOnce()
    {
        float a = 0f, b = 0f;
        Tweens.Sequence().Append(Tweens.To(() => a, v => a = v, 1f, 1f)).Append(Tweens.To(() => b, v => b = v, 1f, 1f)).Kill();
        Host.Step();

        // Had a part gone back to the pool twice, two of these new tweens could be one object, and
        // the Distinct count would fall below 3.
        var boxes = new float[3];
        var fresh = new Tweener<float>[3];
        for (int i = 0; i < 3; i++)
        {
            // Lambdas capture the variable, not its value; using i, they would all index boxes[3],
            // past the end.
            int k = i;
            fresh[i] = Tweens.To(() => boxes[k], v => boxes[k] = v, 1f, 1f).SetEase(Ease.Linear);
        }
        Host.StepSeconds(0.5f);

        Assert.Equal(3, fresh.Distinct().Count());
        Assert.All(boxes, v => Assert.Equal(0.5f, v, 3));
    }
}
