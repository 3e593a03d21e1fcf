/*
 * Covers how ScientificNumberAnimator rolls a displayed number from its current value to a new
 * one. The tests move time forward through FakeNumberText, which also records the shown texts and
 * counts the running rolls. UpdateValue starts a roll with an optional completion action; a later
 * call replaces the running roll but keeps the actions still waiting.
 */
using FloatingPoint;

namespace Quillmoor.FloatingPoint.Tests;

public class ScientificNumberAnimatorTests
{
    private readonly FakeNumberText _text = new();

    private static ScientificFloat Sf(float prefix, int power) => new(prefix, power);

    [Fact]
    public void ShowsTheValueWithTheDefaultFormatAtOnce()
    {
        var animator = new ScientificNumberAnimator(_text, Sf(1.234f, 3));

        Assert.Equal("1.23k", _text.Shown);
        Assert.Same(ScientificNumberAnimator.DefaultFormatter, animator.Formatter);
    }

    [Fact]
    public void NewFormatIsShownAtOnce()
    {
        var animator = new ScientificNumberAnimator(_text, Sf(1.5f, 3), v => v.ToString());
        Assert.Equal("1.5E+3", _text.Shown);

        // No value is set here: changing the format alone must redraw the text, and 1.5k without
        // decimals rounds to 2k.
        animator.SetFormat(v => v.Beautify(0));

        Assert.Equal("2k", _text.Shown);
    }

    [Fact]
    public void HalfSecondRollAtSixtyFramesEndsExactlyOnTheTarget()
    {
        var animator = new ScientificNumberAnimator(_text, ScientificFloat.Zero);
        var completed = 0;
        animator.UpdateComplete += () => completed++;
        var target = Sf(1f, 3);
        // The constructor has already written a text, so only the texts added after this point are
        // counted.
        var shownBefore = _text.Texts.Count;

        animator.UpdateValue(target, 0.5f);
        var shown = new List<double>();
        // The limit of 40 frames ends the loop even if completion never comes.
        for (var frame = 0; frame < 40 && completed == 0; frame++)
        {
            _text.StepFrame(1f / 60f);
            shown.Add(animator.GetValue().ToDouble());
        }

        Assert.Equal(1, completed);
        // 0.5 s at 60 frames per second is 30 frames; the range allows for rounding in the summed
        // time.
        Assert.InRange(_text.Texts.Count - shownBefore, 30, 32);
        Assert.Equal(target, animator.GetValue());
        Assert.Equal("1k", _text.Shown);
        // Equal to its own sorted copy means that the value never steps backwards.
        Assert.Equal(shown.Order(), shown);
        // Index 14 is the fifteenth frame, at 0.25 s, so the value should be about half of 1000.
        Assert.InRange(shown[14], 450d, 550d);
        Assert.Equal(0, _text.RunningCount);
    }

    [Fact]
    public void SecondUpdateCutsTheFirstShortAndBothCompletionsRunAtItsEnd()
    {
        var animator = new ScientificNumberAnimator(_text, ScientificFloat.Zero);
        var calls = new List<string>();

        animator.UpdateValue(Sf(1f, 3), 0.5f, () => calls.Add("first"));
        _text.StepSeconds(0.25f);
        animator.UpdateValue(Sf(5f, 2), 0.5f, () => calls.Add("second"));

        Assert.Equal(1, _text.RunningCount);
        // 0.65 s in total is past the first roll's planned end at 0.5 s but before the second's at
        // 0.75 s, so neither action may have run.
        _text.StepSeconds(0.4f);
        Assert.Empty(calls);

        _text.StepSeconds(0.15f);
        Assert.Equal(["first", "second"], calls);
        Assert.Equal(Sf(5f, 2), animator.GetValue());
        Assert.Equal("500", _text.Shown);
    }

    [Fact]
    public void CompletionActionsRunOnce()
    {
        var animator = new ScientificNumberAnimator(_text, ScientificFloat.Zero);
        var calls = 0;

        animator.UpdateValue(Sf(1f, 3), 0.1f, () => calls++);
        _text.StepSeconds(0.2f);
        // This roll brings no action of its own; a list not emptied after the first roll would
        // raise the count to 2.
        animator.UpdateValue(Sf(2f, 3), 0.1f);
        _text.StepSeconds(0.2f);

        Assert.Equal(1, calls);
    }

    [Fact]
    public void RollOfNoTimeEndsDuringTheCall()
    {
        var animator = new ScientificNumberAnimator(_text, Sf(1f, 3));
        var done = false;

        animator.UpdateValue(Sf(7f, 6), 0f, () => done = true);

        Assert.True(done);
        Assert.Equal("7m", _text.Shown);
        Assert.Equal(0, _text.RunningCount);
    }

    [Fact]
    public void RollStartedFromACompletionActionCanItselfBeCutShort()
    {
        var animator = new ScientificNumberAnimator(_text, ScientificFloat.Zero);
        // The action starts a new roll while the old one is still finishing. The animator must
        // keep hold of the new one, or the next UpdateValue could not stop it and two would run.
        animator.UpdateValue(Sf(1f, 3), 0.1f, () => animator.UpdateValue(Sf(9f, 9), 1f));
        _text.StepSeconds(0.2f);
        Assert.Equal(1, _text.RunningCount);

        animator.UpdateValue(Sf(2f, 3), 0.1f);
        Assert.Equal(1, _text.RunningCount);
        // Two seconds outlast the cancelled one-second roll, so a survivor would show up in the
        // final value.
        _text.StepSeconds(2f);

        Assert.Equal(Sf(2f, 3), animator.GetValue());
        Assert.Equal("2k", _text.Shown);
    }

    [Fact]
    public void DisposeRunsPendingCompletionsButLeavesTheRollRunning()
    {
        var animator = new ScientificNumberAnimator(_text, ScientificFloat.Zero);
        var calls = 0;
        animator.UpdateValue(Sf(1f, 3), 0.5f, () => calls++);
        _text.StepSeconds(0.1f);

        animator.Dispose();
        Assert.Equal(1, calls);
        Assert.Equal(1, _text.RunningCount);

        // The roll reaches its target after Dispose, but the action already run must not run
        // again.
        _text.StepSeconds(0.5f);
        Assert.Equal(1, calls);
        Assert.Equal("1k", _text.Shown);
    }
}
