using System.Numerics;

namespace Quillmoor.Engine;

/// <summary>The current host's random source; all game code draws from it so a seed reproduces a run.</summary>
public static class Rng
{
    private static RandomService Source => EngineHost.Current.Random;

    /// <summary>An integer in [min, max).</summary>
    public static int Range(int minInclusive, int maxExclusive) => Source.Range(minInclusive, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float minInclusive, float maxInclusive) => Source.Range(minInclusive, maxInclusive);

    /// <summary>A float in [0, 1].</summary>
    public static float Value => Source.Value;

    /// <summary>A point inside the unit circle.</summary>
    public static Vector2 InsideUnitCircle
    {
        get
        {
            float angle = Source.Range(0f, MathF.Tau);
            float radius = MathF.Sqrt(Source.Value);
            return new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
        }
    }

    /// <summary>A point on the unit sphere.</summary>
    public static Vector3 OnUnitSphere
    {
        get
        {
            float z = Source.Range(-1f, 1f);
            float angle = Source.Range(0f, MathF.Tau);
            float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
        }
    }

    /// <summary>A point inside the unit sphere.</summary>
    public static Vector3 InsideUnitSphere => OnUnitSphere * MathF.Cbrt(Source.Value);
}
