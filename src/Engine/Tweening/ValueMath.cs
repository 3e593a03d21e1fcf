/*
 * Gives generic tween code arithmetic on six value types: float, int, Vector2, Vector3, Color and
 * Quaternion. The static Instance of each closed ValueMath type is built once by Create and then
 * shared, which works because the implementations hold no state. Lerp does not clamp its factor,
 * so a factor outside 0 to 1 runs past the end values. Supporting another type takes a new
 * subclass and a matching arm in Create.
 */
using System.Numerics;

namespace Quillmoor.Engine.Tweening;

/// <summary>The arithmetic a value tween needs for one value type.</summary>
internal abstract class ValueMath<T>
{
    /// <summary>
    /// Static per T, so Create runs once for each value type. For an unsupported T its
    /// NotSupportedException reaches the caller wrapped in a TypeInitializationException.
    /// </summary>
    public static readonly ValueMath<T> Instance = Create();

    public abstract T Lerp(T a, T b, float t);
    public abstract T Add(T a, T b);
    public abstract T Subtract(T a, T b);
    public abstract T Scale(T a, int k);
    public abstract float Distance(T a, T b);
    /// <summary>
    /// Int, Color and Quaternion keep this default and return the value unchanged.
    /// </summary>
    public virtual T Snap(T v) => v;

    private static ValueMath<T> Create()
    {
        object math = typeof(T) switch
        {
            var t when t == typeof(float) => new FloatMath(),
            var t when t == typeof(int) => new IntMath(),
            var t when t == typeof(Vector2) => new Vector2Math(),
            var t when t == typeof(Vector3) => new Vector3Math(),
            var t when t == typeof(Color) => new ColorMath(),
            var t when t == typeof(Quaternion) => new QuaternionMath(),
            _ => throw new NotSupportedException($"Tweens of {typeof(T).Name} are not supported."),
        };
        // The detour through object lets the cast compile for an open T; it is checked only at run
        // time, so each arm must pair a type with its own math class.
        return (ValueMath<T>)math;
    }
}

internal sealed class FloatMath : ValueMath<float>
{
    public override float Lerp(float a, float b, float t) => a + (b - a) * t;
    public override float Add(float a, float b) => a + b;
    public override float Subtract(float a, float b) => a - b;
    public override float Scale(float a, int k) => a * k;
    public override float Distance(float a, float b) => MathF.Abs(b - a);
    /// <summary>
    /// Midpoints go to the even neighbour: 2.5 snaps to 2 and 3.5 to 4.
    /// </summary>
    public override float Snap(float v) => MathF.Round(v);
}

internal sealed class IntMath : ValueMath<int>
{
    /// <summary>
    /// The difference is taken in double because b - a could overflow an int. Midpoints round away
    /// from zero, so 0 to 5 at 0.5 gives 3.
    /// </summary>
    public override int Lerp(int a, int b, float t) => (int)Math.Round(a + ((double)b - a) * t, MidpointRounding.AwayFromZero);
    public override int Add(int a, int b) => a + b;
    public override int Subtract(int a, int b) => a - b;
    public override int Scale(int a, int k) => a * k;
    /// <summary>
    /// Converts before subtracting, so distant ends cannot overflow; very large values lose
    /// precision instead.
    /// </summary>
    public override float Distance(int a, int b) => MathF.Abs((float)b - a);
}

internal sealed class Vector2Math : ValueMath<Vector2>
{
    public override Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    public override Vector2 Add(Vector2 a, Vector2 b) => a + b;
    public override Vector2 Subtract(Vector2 a, Vector2 b) => a - b;
    public override Vector2 Scale(Vector2 a, int k) => a * k;
    public override float Distance(Vector2 a, Vector2 b) => Vector2.Distance(a, b);
    public override Vector2 Snap(Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));
}

internal sealed class Vector3Math : ValueMath<Vector3>
{
    public override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    public override Vector3 Add(Vector3 a, Vector3 b) => a + b;
    public override Vector3 Subtract(Vector3 a, Vector3 b) => a - b;
    public override Vector3 Scale(Vector3 a, int k) => a * k;
    public override float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);
    public override Vector3 Snap(Vector3 v) => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));
}

internal sealed class ColorMath : ValueMath<Color>
{
    public override Color Lerp(Color a, Color b, float t) => Color.LerpUnclamped(a, b, t);
    public override Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public override Color Subtract(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
    public override Color Scale(Color a, int k) => a * k;

    /// <summary>
    /// Euclidean over four channels, so a pure fade from alpha 1 to 0 has distance 1.
    /// </summary>
    public override float Distance(Color a, Color b)
    {
        float dr = b.R - a.R, dg = b.G - a.G, db = b.B - a.B, da = b.A - a.A;
        return MathF.Sqrt(dr * dr + dg * dg + db * db + da * da);
    }
}

/// <summary>Rotations go the short way (spherical interpolation); "adding" composes rotations.</summary>
internal sealed class QuaternionMath : ValueMath<Quaternion>
{
    public override Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Normalize(Quaternion.Slerp(a, b, t));
    /// <summary>
    /// The right operand of a quaternion product applies first, so this turns by a and then by b.
    /// The order matters, as rotations do not commute.
    /// </summary>
    public override Quaternion Add(Quaternion a, Quaternion b) => Quaternion.Normalize(b * a);
    /// <summary>
    /// The rotation that, added to b, gives a: Add(b, Subtract(a, b)) is a * inverse(b) * b.
    /// </summary>
    public override Quaternion Subtract(Quaternion a, Quaternion b) => Quaternion.Normalize(a * Quaternion.Inverse(b));

    /// <summary>
    /// Composes a with itself k times, so 30 degrees with k = 3 gives 90; a k of zero or less gives
    /// the identity.
    /// </summary>
    public override Quaternion Scale(Quaternion a, int k)
    {
        var r = Quaternion.Identity;
        for (int i = 0; i < k; i++)
            r = a * r;
        return Quaternion.Normalize(r);
    }

    public override float Distance(Quaternion a, Quaternion b) => Engine.Rotation.Angle(a, b);
}
