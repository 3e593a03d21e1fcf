using System.Numerics;

namespace Quillmoor.Engine;

/// <summary>
/// Quaternion and direction helpers. The engine is right-handed with y up; an object looks along its
/// forward, which is −Z (as in OpenGL, raylib and Jitter2); right is +X.
/// </summary>
public static class Rotation
{
    /// <summary>The forward direction of an unrotated object (−Z).</summary>
    public static readonly Vector3 Forward = new(0f, 0f, -1f);

    /// <summary>The right direction of an unrotated object (+X).</summary>
    public static readonly Vector3 Right = Vector3.UnitX;

    /// <summary>The up direction (+Y).</summary>
    public static readonly Vector3 Up = Vector3.UnitY;

    /// <summary>A rotation from Euler angles in degrees: z (roll) first, then x (pitch), then y (yaw).</summary>
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * GameMath.Deg2Rad, x * GameMath.Deg2Rad, z * GameMath.Deg2Rad);

    /// <summary>A rotation from Euler angles in degrees.</summary>
    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Euler angles in degrees, each in [0, 360), of a rotation; the inverse of <see cref="Euler(float,float,float)"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Pitch about X from the rotated forward's height; yaw and roll from the remaining terms.
        float sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        float pitch, yaw, roll;
        if (MathF.Abs(sinPitch) >= 0.99999f)
        {
            pitch = MathF.CopySign(MathF.PI / 2f, sinPitch);
            yaw = 2f * MathF.Atan2(q.Y, q.W);
            roll = 0f;
        }
        else
        {
            pitch = MathF.Asin(sinPitch);
            yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Wrap(pitch * GameMath.Rad2Deg), Wrap(yaw * GameMath.Rad2Deg), Wrap(roll * GameMath.Rad2Deg));
    }

    /// <summary>A rotation whose forward points along <paramref name="forward"/> and whose up is as close to <paramref name="up"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f)
            return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, -f);
        if (r.LengthSquared() < 1e-12f)
            r = Vector3.Cross(MathF.Abs(f.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, -f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(-f, r);
        // Columns: right, up, back (−forward), the basis of a right-handed frame looking along −Z.
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0f, u.X, u.Y, u.Z, 0f, -f.X, -f.Y, -f.Z, 0f, 0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>A rotation looking along <paramref name="forward"/> with y up.</summary>
    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>The rotation that turns direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var a = Vector3.Normalize(from);
        var b = Vector3.Normalize(to);
        float dot = Vector3.Dot(a, b);
        if (dot > 0.999999f)
            return Quaternion.Identity;
        if (dot < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f)
                axis = Vector3.Cross(Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c, 1f + dot));
    }

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return 2f * MathF.Acos(dot) * GameMath.Rad2Deg;
    }

    /// <summary>Turns <paramref name="from"/> towards <paramref name="to"/> by at most <paramref name="maxDegrees"/>.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle <= maxDegrees || angle < 1e-4f)
            return to;
        return Quaternion.Slerp(from, to, maxDegrees / angle);
    }

    private static float Wrap(float degrees)
    {
        float d = degrees % 360f;
        if (d < 0f)
            d += 360f;
        return d >= 359.9999f ? 0f : d;
    }
}
