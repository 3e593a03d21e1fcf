/*
 * Checks where looped tweens stand at given moments. Restart replays the same range, yoyo runs
 * every second leg backwards, and incremental starts each loop where the last one ended. Further
 * tests cover easing on return legs, callback counts and endless loops, which are set with a count
 * of -1.
 */
using System.Numerics;
using Quillmoor.Engine.Tweening;

namespace Quillmoor.Engine.Tests.Tweening;

public class LoopTests : TweenTestBase
{
    // A linear tween 0 → 10 over 1 s, looped; the value after some seconds.
    [Theory]
    [InlineData(LoopType.Restart, 3, 0.25f, 2.5f)]
    [InlineData(LoopType.Restart, 3, 1.25f, 2.5f)]
    [InlineData(LoopType.Restart, 3, 2.75f, 7.5f)]
    [InlineData(LoopType.Restart, 3, 5f, 10f)]
    [InlineData(LoopType.Yoyo, 3, 1.25f, 7.5f)]
    [InlineData(LoopType.Yoyo, 3, 2.25f, 2.5f)]
    [InlineData(LoopType.Yoyo, 3, 5f, 10f)]
    [InlineData(LoopType.Yoyo, 2, 5f, 0f)]
    [InlineData(LoopType.Yoyo, 4, 5f, 0f)]
    [InlineData(LoopType.Incremental, 3, 1.25f, 12.5f)]
    [InlineData(LoopType.Incremental, 3, 2.5f, 25f)]
    [InlineData(LoopType.Incremental, 3, 5f, 30f)]
    public void LoopsPlayAsTheirKindSays(LoopType type, int loops, float seconds, float expected)
    {
        // Incremental at 1.25 s is one full loop plus a quarter: 10 + 2.5 = 12.5. Stepping 5 s
        // passes the end in all these rows, so the value rests where the last leg ends: 10 for
        // three yoyo legs, 0 for two or four.
        TweenValue(10f, 1f).SetLoops(loops, type);

        Host.StepSeconds(seconds);

        Assert.Equal(expected, Value, 3);
    }

    [Fact]
    public void YoyoPlaysTheEaseBackwardsOnReturnLegs()
    {
        TweenValue(10f, 1f, Ease.InQuad).SetLoops(2, LoopType.Yoyo);

        Host.StepSeconds(1.25f);

        // Backward leg at a quarter: the forward curve read at 0.75.
        Assert.Equal(5.625f, Value, 3);
    }

    [Fact]
    public void EveryLoopEndIsReportedAndCompletionOnce()
    {
        int steps = 0, completes = 0;
        var tween = TweenValue(1f, 0.3f).SetLoops(4).OnStepComplete(() => steps++).OnComplete(() => completes++);
        TweenHandle handle = tween;

        // Loops end at 0.3, 0.6, 0.9 and 1.2 s, so 0.65 s has passed two. The last end counts as a
        // step as well as the completion.
        Host.StepSeconds(0.65f);
        Assert.Equal(2, steps);
        Assert.Equal(0, completes);

        Host.StepSeconds(1f);
        Assert.Equal(4, steps);
        Assert.Equal(1, completes);
        Assert.False(handle.IsActive);
    }

    [Fact]
    public void EndlessYoyoKeepsSwinging()
    {
        TweenHandle handle = TweenValue(10f, 0.5f).SetLoops(-1, LoopType.Yoyo);

        // 120 legs of 0.5 s bring the value back to 0, and 0.125 s more is a quarter of a forward
        // leg, hence 2.5.
        Host.StepSeconds(60.125f);

        Assert.True(handle.IsActive);
        Assert.Equal(2.5f, Value, 2);
        handle.Kill(complete: true);
        Assert.False(handle.IsActive);
    }

    [Fact]
    public void EndlessIncrementalSpinKeepsAdding()
    {
        var node = new SceneObject("rays").Transform;
        node.TweenRotateBy(Rotation.Forward, 360f, 5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);

        Host.StepSeconds(6.25f);

        // 450 degrees in all: a quarter turn about the forward axis.
        Assert.True(Rotation.Angle(Quaternion.CreateFromAxisAngle(Rotation.Forward, MathF.PI / 2f), node.Rotation) < 0.1f);
    }
}
