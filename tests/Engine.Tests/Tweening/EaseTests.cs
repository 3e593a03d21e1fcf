/*
 * Pins the easing curves to known numbers and formulas. The checks go through Eases.Evaluate,
 * either with progress alone, which uses the default shape, or with two extra parameters whose
 * meaning depends on the family: overshoot for back, swing count and strength for flash. Results
 * may leave the 0 to 1 range, as back and elastic do, so callers cannot treat them as a clamped
 * fraction.
 */
using Quillmoor.Engine.Tweening;

namespace Quillmoor.Engine.Tests.Tweening;

public class EaseTests
{
    // Reference values from Robert Penner's equations (b = 0, c = 1, d = 1; back s = 1.70158, elastic a = 1, p = 0.3 / 0.45).
    [Theory]
    [InlineData(Ease.Linear, 0.250000f, 0.500000f, 0.750000f)]
    [InlineData(Ease.InSine, 0.076120f, 0.292893f, 0.617317f)]
    [InlineData(Ease.OutSine, 0.382683f, 0.707107f, 0.923880f)]
    [InlineData(Ease.InOutSine, 0.146447f, 0.500000f, 0.853553f)]
    [InlineData(Ease.InQuad, 0.062500f, 0.250000f, 0.562500f)]
    [InlineData(Ease.OutQuad, 0.437500f, 0.750000f, 0.937500f)]
    [InlineData(Ease.InOutQuad, 0.125000f, 0.500000f, 0.875000f)]
    [InlineData(Ease.InCubic, 0.015625f, 0.125000f, 0.421875f)]
    [InlineData(Ease.OutCubic, 0.578125f, 0.875000f, 0.984375f)]
    [InlineData(Ease.InOutCubic, 0.062500f, 0.500000f, 0.937500f)]
    [InlineData(Ease.InQuart, 0.003906f, 0.062500f, 0.316406f)]
    [InlineData(Ease.OutQuart, 0.683594f, 0.937500f, 0.996094f)]
    [InlineData(Ease.InOutQuart, 0.031250f, 0.500000f, 0.968750f)]
    [InlineData(Ease.InQuint, 0.000977f, 0.031250f, 0.237305f)]
    [InlineData(Ease.OutQuint, 0.762695f, 0.968750f, 0.999023f)]
    [InlineData(Ease.InOutQuint, 0.015625f, 0.500000f, 0.984375f)]
    [InlineData(Ease.InExpo, 0.005524f, 0.031250f, 0.176777f)]
    [InlineData(Ease.OutExpo, 0.823223f, 0.968750f, 0.994476f)]
    [InlineData(Ease.InOutExpo, 0.015625f, 0.500000f, 0.984375f)]
    [InlineData(Ease.InCirc, 0.031754f, 0.133975f, 0.338562f)]
    [InlineData(Ease.OutCirc, 0.661438f, 0.866025f, 0.968246f)]
    [InlineData(Ease.InOutCirc, 0.066987f, 0.500000f, 0.933013f)]
    [InlineData(Ease.InBack, -0.064137f, -0.087698f, 0.182590f)]
    [InlineData(Ease.OutBack, 0.817410f, 1.087697f, 1.064137f)]
    [InlineData(Ease.InOutBack, -0.099682f, 0.500000f, 1.099682f)]
    [InlineData(Ease.InElastic, -0.005524f, -0.015625f, 0.088388f)]
    [InlineData(Ease.OutElastic, 0.911612f, 1.015625f, 1.005524f)]
    [InlineData(Ease.InOutElastic, 0.011969f, 0.500000f, 0.988031f)]
    [InlineData(Ease.InBounce, 0.027344f, 0.234375f, 0.527344f)]
    [InlineData(Ease.OutBounce, 0.472656f, 0.765625f, 0.972656f)]
    [InlineData(Ease.InOutBounce, 0.117188f, 0.500000f, 0.882812f)]
    public void ClassicEasesMatchPennersEquations(Ease ease, float at25, float at50, float at75)
    {
        // The ends must be 0 and 1 for each listed curve, so that a tween starts and lands on its
        // own values whatever the shape between.
        Assert.Equal(0f, Eases.Evaluate(ease, 0f), 1e-5);
        // Two rows by hand: OutQuad at 0.25 is 1 - 0.75² = 0.4375, and InBack at 0.25 is 0.0625 ×
        // (2.70158 × 0.25 - 1.70158) = -0.064137. The tolerance leaves room for the six decimals
        // of the table.
        Assert.Equal(at25, Eases.Evaluate(ease, 0.25f), 1e-5);
        Assert.Equal(at50, Eases.Evaluate(ease, 0.5f), 1e-5);
        Assert.Equal(at75, Eases.Evaluate(ease, 0.75f), 1e-5);
        Assert.Equal(1f, Eases.Evaluate(ease, 1f), 1e-5);
    }

    // Out-back with overshoot s: (t−1)²((s+1)(t−1) + s) + 1; s = 0.7 is the elevator's ride.
    [Theory]
    [InlineData(0.25f, 0.6765625f)]
    [InlineData(0.5f, 0.9625f)]
    [InlineData(0.75f, 1.0171875f)]
    public void BackTakesItsOvershoot(float t, float expected) =>
        Assert.Equal(expected, Eases.Evaluate(Ease.OutBack, t, 0.7f, float.NaN), 5);

    /// <summary>
    /// At 0.3 the curve is 0.09 × ((s + 1) × 0.3 - s), which is -0.162 for s = 3 and -0.036 for s =
    /// 1. The NaN in the last place must not enter the result, since a less-than comparison with
    /// NaN is false and the test would fail.
    /// </summary>
    [Fact]
    public void LargerOvershootPullsFurtherBack() =>
        Assert.True(Eases.Evaluate(Ease.InBack, 0.3f, 3f, float.NaN) < Eases.Evaluate(Ease.InBack, 0.3f, 1f, float.NaN));

    // Flash: n swings start→end→start…, each shaped by its family, scaled by 1 − k·t (k ≥ 0) or 1 + k·(1 − t) (k < 0).
    [Theory]
    [InlineData(Ease.Flash, 1f, 0f, 0.5f, 0.5f)]
    [InlineData(Ease.InOutFlash, 1f, 0f, 0.25f, 0.125f)]
    [InlineData(Ease.InOutFlash, 1f, 0f, 1f, 1f)]
    [InlineData(Ease.Flash, 2f, 0f, 0.25f, 0.5f)]
    [InlineData(Ease.Flash, 2f, 0f, 0.5f, 1f)]
    [InlineData(Ease.Flash, 2f, 0f, 0.75f, 0.5f)]
    [InlineData(Ease.Flash, 2f, 0f, 1f, 0f)]
    [InlineData(Ease.Flash, 3f, 0f, 1f, 1f)]
    [InlineData(Ease.InFlash, 2f, 0f, 0.25f, 0.25f)]
    [InlineData(Ease.OutFlash, 2f, 0f, 0.25f, 0.75f)]
    [InlineData(Ease.OutFlash, 2f, 0f, 0.75f, 0.25f)]
    [InlineData(Ease.Flash, 1f, 1f, 0.5f, 0.25f)]
    [InlineData(Ease.Flash, 1f, -1f, 0.5f, 0.25f)]
    [InlineData(Ease.Flash, 1f, 0.5f, 1f, 0.5f)]
    public void FlashFollowsItsDocumentedFormula(Ease ease, float flashes, float strength, float t, float expected) =>
        Assert.Equal(expected, Eases.Evaluate(ease, t, flashes, strength), 5);

    /// <summary>
    /// Without parameters a flash is one swing at full strength, so it equals the quadratic ease of
    /// the same kind: both give 2 × 0.3² = 0.18 here.
    /// </summary>
    [Fact]
    public void FlashDefaultsToOneSwing() =>
        Assert.Equal(Eases.Evaluate(Ease.InOutQuad, 0.3f), Eases.Evaluate(Ease.InOutFlash, 0.3f), 5);
}
