/*
 * Checks how vector and rotation curves evaluate between, on and outside their keys, in linear and
 * smooth modes. The curves are built and evaluated directly, with no host or scene.
 */
using System.Numerics;
using Quillmoor.Engine.Animation;

namespace Quillmoor.Engine.Tests.Animation;

public sealed class CurveTests
{
    // Keys at 0 → 0, 1 → 10, 3 → 30, 4 → 0 (x only).
    private static Vector3Curve Curve(CurveInterpolation mode) => new Vector3Curve(mode)
        .AddKey(1f, new Vector3(10, 0, 0)).AddKey(0f, Vector3.Zero).AddKey(4f, Vector3.Zero).AddKey(3f, new Vector3(30, 0, 0));

    /// <summary>
    /// The smooth value at 2 fits a cubic whose slope at a key is that between its neighbours: 30 ÷
    /// 3 = 10 at time 1 and −10 ÷ 3 at time 3. Midway that gives 20 + 0.25 × 13.333 = 23.333.
    /// </summary>
    [Theory]
    [InlineData(CurveInterpolation.Linear, -1f, 0f)]
    [InlineData(CurveInterpolation.Linear, 0f, 0f)]
    [InlineData(CurveInterpolation.Linear, 0.5f, 5f)]
    [InlineData(CurveInterpolation.Linear, 2f, 20f)]
    [InlineData(CurveInterpolation.Linear, 3.5f, 15f)]
    [InlineData(CurveInterpolation.Linear, 9f, 0f)]
    [InlineData(CurveInterpolation.Smooth, 0f, 0f)]
    [InlineData(CurveInterpolation.Smooth, 1f, 10f)]
    [InlineData(CurveInterpolation.Smooth, 3f, 30f)]
    [InlineData(CurveInterpolation.Smooth, 2f, 23.333f)]
    [InlineData(CurveInterpolation.Smooth, 9f, 0f)]
    public void VectorCurvesPassThroughKeysAndHoldOutsideThem(CurveInterpolation mode, float time, float expectedX)
    {
        Assert.Equal(expectedX, Curve(mode).Evaluate(time).X, 3);
    }

    /// <summary>
    /// The spans beside key 1 last 1 s and 2 s, so tangents not scaled by span length would put a
    /// kink there.
    /// </summary>
    [Fact]
    public void SmoothCurveKeepsItsSlopeAcrossUnevenlySpacedKeys()
    {
        var c = Curve(CurveInterpolation.Smooth);
        float before = c.Evaluate(1f - 1e-3f).X, at = c.Evaluate(1f).X, after = c.Evaluate(1f + 1e-3f).X;
        Assert.True(before < at && at < after);
        Assert.Equal(after - at, at - before, 2);
    }

    /// <summary>
    /// Smooth mode eases the fraction: 0.25 becomes 3 × 0.0625 − 2 × 0.015625 = 0.15625, and × 90°
    /// that is 14.0625°.
    /// </summary>
    [Theory]
    [InlineData(CurveInterpolation.Linear, 0.25f, 22.5f)]
    [InlineData(CurveInterpolation.Linear, 0.5f, 45f)]
    [InlineData(CurveInterpolation.Smooth, 0.5f, 45f)]
    [InlineData(CurveInterpolation.Smooth, 0.25f, 14.0625f)]
    public void RotationCurvesSlerpBetweenKeys(CurveInterpolation mode, float time, float expectedYaw)
    {
        var c = new RotationCurve(mode).AddKey(0f, new Vector3(0, 0, 0)).AddKey(1f, new Vector3(0, 90, 0));
        Assert.Equal(expectedYaw, Rotation.ToEuler(c.Evaluate(time)).Y, 2);
    }

    [Fact]
    public void KeyAtAnExistingTimeReplacesIt()
    {
        var c = new Vector3Curve().AddKey(0f, Vector3.Zero).AddKey(1f, Vector3.One).AddKey(1f, new Vector3(2));
        Assert.Equal(2, c.KeyCount);
        Assert.Equal(new Vector3(2), c.Evaluate(1f));
    }
}
