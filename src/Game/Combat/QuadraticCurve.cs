using System.Numerics;

namespace Quillmoor.Game.Combat;

/// <summary>The quadratic Bézier maths the arcing missiles fly by.</summary>
public static class QuadraticCurve
{
    /// <summary>(1−t)²·p0 + 2(1−t)t·p1 + t²·p2.</summary>
    public static Vector3 GetQuadraticPosition(float t, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        float u = 1f - t;
        return u * u * p0 + 2f * u * t * p1 + t * t * p2;
    }

    /// <summary>
    /// The length estimate of the curve: the straight distances between samples at t = k ÷ n for k = 0 … n−1 (the
    /// end point itself is not sampled, so the estimate falls a little short).
    /// </summary>
    public static float GetQuadraticDistance(Vector3 p0, Vector3 p1, Vector3 p2, int sphereCount)
    {
        if (sphereCount < 2)
            return 0f;
        float length = 0f;
        var previous = p0;
        for (int k = 1; k < sphereCount; k++)
        {
            var next = GetQuadraticPosition(k / (float)sphereCount, p0, p1, p2);
            length += Vector3.Distance(previous, next);
            previous = next;
        }
        return length;
    }
}
