/*
 * Checks how a tween sequence places its parts on a timeline and plays them as test time is
 * stepped. A test builds a sequence, largely from the linear parts that Part makes, steps Host,
 * and compares what the parts wrote with values worked out by hand. xUnit makes a new instance of
 * the class for each test, so the float fields start at 0 and no sequence carries over.
 */
using Quillmoor.Engine.Tweening;

namespace Quillmoor.Engine.Tests.Tweening;

public class SequenceTests : TweenTestBase
{
    private float _a, _b, _c, _d;

    /// <summary>
    /// The part runs from the box's current value to 1 with linear easing, so a box that starts at
    /// 0 reads as the elapsed share of the part: 0.25 s into a 0.5 s part gives 0.5.
    /// </summary>
    private Tweener<float> Part(Func<float> get, Action<float> set, float duration) =>
        Tweens.To(get, set, 1f, duration).SetEase(Ease.Linear);

    [Fact]
    public void AppendJoinAndInsertPlaceParts()
    {
        // Join starts with the part appended before it, Append starts at the current end, and
        // Insert takes an absolute time. So a spans 0 to 1, b 0 to 0.5, c 1 to 2 and d 0.25 to
        // 0.75, which makes the duration 2.
        var seq = Tweens.Sequence()
            .Append(Part(() => _a, v => _a = v, 1f))
            .Join(Part(() => _b, v => _b = v, 0.5f))
            .Append(Part(() => _c, v => _c = v, 1f))
            .Insert(0.25f, Part(() => _d, v => _d = v, 0.5f));
        Assert.Equal(2f, seq.Duration, 5);

        Host.StepSeconds(0.5f);
        Assert.Equal(0.5f, _a, 3);
        Assert.Equal(1f, _b, 3);
        Assert.Equal(0f, _c, 3);
        Assert.Equal(0.5f, _d, 3);

        Host.StepSeconds(1f);
        Assert.Equal(1f, _a, 4);
        Assert.Equal(0.5f, _c, 3);
        Assert.Equal(1f, _d, 4);
    }

    [Fact]
    public void CallbacksAndPartsRunInTimelineOrder()
    {
        var journal = new List<string>();
        // The callbacks at 0.1 and 0.05 are inserted in reverse order on purpose: the journal has
        // to follow timeline position, not the order of the calls. The 0.2 s part and the 0.1 s
        // interval put "end" at 0.3, where the three steps finish.
        Tweens.Sequence()
            .AppendCallback(() => journal.Add("begin"))
            .Append(Part(() => _a, v => _a = v, 0.2f).OnStart(() => journal.Add("a start")).OnComplete(() => journal.Add("a done")))
            .AppendInterval(0.1f)
            .InsertCallback(0.1f, () => journal.Add("at 0.1"))
            .InsertCallback(0.05f, () => journal.Add("at 0.05"))
            .AppendCallback(() => journal.Add("end"))
            .OnComplete(() => journal.Add("sequence done"));

        // One long frame crosses every point at once; order must still follow the timeline.
        Host.Step(0.1f);
        Host.Step(0.1f);
        Host.Step(0.1f);

        Assert.Equal(new[] { "begin", "a start", "at 0.05", "at 0.1", "a done", "end", "sequence done" }, journal);
    }

    [Fact]
    public void NestedLoopsAndDelaysTakeTheirWholeSpan()
    {
        // Rise, a 3-leg yoyo pop and a late fade, all starting together.
        var node = new SceneObject("number").Transform;
        float alpha = 1f;
        // The move ends at 0.5, the scale takes 3 × 0.3 = 0.9, and the fade ends at 0.8 + 0.2 = 1,
        // so delay and loops both count towards the duration.
        var seq = Tweens.Sequence()
            .Insert(0f, node.TweenMoveY(2f, 0.5f).SetEase(Ease.Linear))
            .Insert(0f, node.TweenScale(1.5f, 0.3f).SetEase(Ease.Linear).SetLoops(3, LoopType.Yoyo))
            .Insert(0f, Tweens.To(() => alpha, v => alpha = v, 0f, 0.2f).SetEase(Ease.Linear).SetDelay(0.8f));
        Assert.Equal(1f, seq.Duration, 5);

        // At 0.45 the scale is halfway through its second, returning leg, so it reads 1.25, while
        // the fade is still in its delay.
        Host.StepSeconds(0.45f);
        Assert.Equal(1.25f, node.LocalScale.X, 3);
        Assert.Equal(1f, alpha);

        // At 0.9 the third leg has just ended at 1.5 and the fade is 0.1 s into its 0.2 s.
        Host.StepSeconds(0.45f);
        Assert.Equal(1.5f, node.LocalScale.X, 3);
        Assert.Equal(0.5f, alpha, 3);
        Assert.Equal(2f, node.Position.Y, 4);
    }

    [Fact]
    public void RestartLoopsRewindPartsAndFireCallbacksEachLoop()
    {
        int begins = 0;
        Tweens.Sequence()
            .AppendCallback(() => begins++)
            .Append(Part(() => _a, v => _a = v, 0.5f))
            .Append(Part(() => _b, v => _b = v, 0.5f))
            .SetLoops(2);

        // One loop lasts 1 s, so this is 0.25 s into the second. b had reached 1 and must be
        // rewound to 0, although its own part has not started again.
        Host.StepSeconds(1.25f);

        Assert.Equal(2, begins);
        Assert.Equal(0.5f, _a, 3);
        Assert.Equal(0f, _b, 3);
    }

    [Fact]
    public void YoyoSequencePlaysBackwards()
    {
        Tweens.Sequence()
            .Append(Part(() => _a, v => _a = v, 0.5f))
            .Append(Part(() => _b, v => _b = v, 0.5f))
            .SetLoops(2, LoopType.Yoyo);

        // The second leg has run back 0.75 s from the end, which is timeline position 0.25: b is
        // fully undone and a is half undone.
        Host.StepSeconds(1.75f);

        Assert.Equal(0.5f, _a, 3);
        Assert.Equal(0f, _b, 3);
    }

    [Fact]
    public void AParkedPartCannotBeKilledAloneAndLateAdditionsAreRefused()
    {
        var part = Part(() => _a, v => _a = v, 1f);
        var seq = Tweens.Sequence().Append(part);
        Host.StepSeconds(0.5f);

        // Once a part belongs to a sequence, killing it alone has no effect, and a sequence that
        // has started takes no more parts. The two calls leave one logged error between them.
        part.Kill();
        seq.Append(Part(() => _b, v => _b = v, 1f));
        Host.StepSeconds(0.25f);

        Assert.Equal(0.75f, _a, 3);
        Assert.Equal(1f, seq.Duration);
        Assert.Single(Host.Errors);
    }

    [Fact]
    public void KillingBySomePartsTargetKillsTheSequence()
    {
        var node = new SceneObject("row").Transform;
        TweenHandle seq = Tweens.Sequence()
            .Append(node.TweenScale(1.1f, 0.5f))
            .Append(Part(() => _a, v => _a = v, 1f));

        // Only the first part targets node, yet the whole sequence goes and counts as one killed
        // tween.
        Assert.Equal(1, node.KillTweens());
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void SequencesNestAndCompletingRunsEveryInnerCallback()
    {
        var journal = new List<string>();
        var inner = Tweens.Sequence()
            .Append(Part(() => _a, v => _a = v, 0.5f))
            .AppendCallback(() => journal.Add("inner end"));
        var outer = Tweens.Sequence()
            .Append(Part(() => _b, v => _b = v, 0.5f))
            .Append(inner)
            .AppendCallback(() => journal.Add("outer end"));
        Assert.Equal(1f, outer.Duration, 5);
        Host.StepSeconds(0.75f);
        Assert.Equal(0.5f, _a, 3);

        // Completing jumps to the end but still runs the callbacks passed over on the way, the
        // nested ones in their timeline order.
        outer.Complete();

        Assert.Equal(1f, _a);
        Assert.Equal(new[] { "inner end", "outer end" }, journal);
        Assert.False(outer.IsActive);
    }

    [Fact]
    public void RestartPutsPartsBackAndPlaysAgain()
    {
        // Without SetAutoKill(false) the finished sequence would not stay available for IsComplete
        // and Restart.
        var seq = Tweens.Sequence()
            .Append(Part(() => _a, v => _a = v, 0.5f))
            .Append(Part(() => _b, v => _b = v, 0.5f))
            .SetAutoKill(false);
        Host.StepSeconds(1.2f);
        Assert.True(seq.IsComplete);

        // Restart writes the start values back at once, before any frame is stepped.
        seq.Restart();
        Assert.Equal((0f, 0f), (_a, _b));
        Host.StepSeconds(0.75f);

        Assert.Equal(1f, _a, 3);
        Assert.Equal(0.5f, _b, 3);
        Assert.Equal(0.75f, seq.ElapsedPercentage(), 3);
    }
}
