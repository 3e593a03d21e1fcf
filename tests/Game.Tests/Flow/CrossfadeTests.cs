/*
 * Checks the crossfade's timing and its single instance on a test host. BeginTransition shows the
 * hidden fade object and raises its alpha, and EndTransition lowers it and hides the object again;
 * each calls back when done. The tests step to just before and just after the expected moment, so
 * a change to either duration in MakeFade moves those steps too.
 */
using Quillmoor.Engine;
using Quillmoor.Engine.Testing;
using Quillmoor.Engine.Ui;
using Quillmoor.Game.Flow;

namespace Quillmoor.Game.Tests.Flow;

public sealed class CrossfadeTests
{
    private static CrossfadeBehaviour MakeFade(float alpha = 0.8f)
    {
        var fade = new SceneObject("Crossfade");
        // The colour is set before the crossfade component joins the object; its alpha is the
        // level a finished cover comes to rest at, 0.8 by default.
        fade.AddComponent<Image>().Color = new Color(0.1f, 0.1f, 0.1f, alpha);
        var crossfade = fade.AddComponent<CrossfadeBehaviour>();
        crossfade.CrossfadeIn = 1f;
        crossfade.CrossfadeOut = 2f;
        return crossfade;
    }

    [Fact]
    public void TheFadeHidesUntilTriggeredAndCoversOnRealTime()
    {
        using var host = new TestHost();
        var fade = MakeFade();
        Assert.False(fade.SceneObject.ActiveSelf);
        Assert.Same(fade, CrossfadeBehaviour.Instance);
        // With game time stopped, the one-second cover can only finish if it runs on unscaled
        // time.
        host.TimeScale = 0f;
        bool covered = false;

        fade.BeginTransition(() => covered = true);
        Assert.True(fade.SceneObject.ActiveSelf);
        Assert.Equal(0f, fade.FadeImage!.Color.A);
        host.StepSeconds(0.9f);
        Assert.False(covered);
        host.StepSeconds(0.2f);

        Assert.True(covered);
        Assert.Equal(0.8f, fade.FadeImage.Color.A, 1e-4f);
    }

    [Theory]
    [InlineData(1.0f)]
    [InlineData(0.5f)]
    [InlineData(0.25f)]
    public void ClearingTakesTheFadeOutTimeScaledByTheCurrentAlpha(float coveredPart)
    {
        using var host = new TestHost();
        var fade = MakeFade(alpha: 1f);
        fade.BeginTransition(null);
        host.StepSeconds(coveredPart * fade.CrossfadeIn);
        float alpha = fade.FadeImage!.Color.A;
        Assert.Equal(coveredPart, alpha, 0.03f);
        bool cleared = false;

        fade.EndTransition(() => cleared = true);
        // The measured alpha is used because frame steps land only near the requested part: at
        // about 0.25 the clearing takes 2 × 0.25 = 0.5 s, checked at 0.45 s and 0.55 s.
        float expected = fade.CrossfadeOut * alpha;
        host.StepSeconds(expected - 0.05f);
        Assert.False(cleared);
        Assert.True(fade.SceneObject.ActiveSelf);
        host.StepSeconds(0.1f);

        Assert.True(cleared);
        Assert.False(fade.SceneObject.ActiveSelf);
        Assert.Equal(0f, fade.FadeImage.Color.A);
    }

    [Fact]
    public void ASecondCrossfadeRemovesItself()
    {
        using var host = new TestHost();
        var first = MakeFade();
        var second = MakeFade();
        host.Step();

        Assert.True(second.IsDestroyed);
        Assert.Same(first, CrossfadeBehaviour.Instance);
    }
}
