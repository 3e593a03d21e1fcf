using System.Numerics;

namespace Quillmoor.Game.Helpers;

/// <summary>Percent of a value within a range, and back; used by hit-point bars, animation speeds and number sizes.</summary>
public static class PercentHelper
{
    /// <summary>Where <paramref name="input"/> lies between min and max, in 0 to 100.</summary>
    public static float GetPercent(float input, float min, float max)
    {
        // An empty range would divide by zero: a value at or past it counts as full.
        if (max == min)
            return input >= max ? 100f : 0f;
        return Math.Clamp((input - min) * 100f / (max - min), 0f, 100f);
    }

    /// <summary><see cref="GetPercent"/> as a fraction in 0 to 1.</summary>
    public static float GetPercentNormalized(float input, float min, float max) => GetPercent(input, min, max) / 100f;

    /// <summary>The value at <paramref name="percentage"/> of the way from min to max (not clamped).</summary>
    public static float GetValueFromPercent(float percentage, float min, float max) => (max - min) * percentage / 100f + min;

    /// <summary><see cref="GetValueFromPercent"/> per component.</summary>
    public static Vector3 GetVectorFromPercent(float percentage, Vector3 minVector, Vector3 maxVector) =>
        (maxVector - minVector) * percentage / 100f + minVector;
}
