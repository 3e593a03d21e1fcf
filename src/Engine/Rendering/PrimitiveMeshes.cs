using System.Numerics;

namespace Quillmoor.Engine.Rendering;

/// <summary>Builds the primitive meshes (see <see cref="PrimitiveType"/> for their sizes) and keeps one of each.</summary>
public static class PrimitiveMeshes
{
    private static readonly Mesh?[] _cache = new Mesh?[6];

    /// <summary>Segments around the y axis of round primitives.</summary>
    public const int Segments = 24;

    /// <summary>The shared mesh of a primitive, built on first use.</summary>
    public static Mesh Get(PrimitiveType type) => _cache[(int)type] ??= Build(type);

    /// <summary>A new mesh of a primitive.</summary>
    public static Mesh Build(PrimitiveType type) => type switch
    {
        PrimitiveType.Box => Box(),
        PrimitiveType.Sphere => Lathe("Sphere", SphereProfile(0.5f, 0f, 0f, 16), cap: false),
        PrimitiveType.Capsule => Lathe("Capsule", CapsuleProfile(), cap: false),
        PrimitiveType.Cylinder => Cylinder(),
        PrimitiveType.Cone => Cone(),
        PrimitiveType.Plane => Plane(),
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    private sealed class Builder
    {
        public readonly List<Vector3> V = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> T = new();
        public readonly List<ushort> I = new();

        public ushort Add(Vector3 v, Vector3 n, Vector2 t)
        {
            V.Add(v);
            N.Add(n);
            T.Add(t);
            return (ushort)(V.Count - 1);
        }

        public void Tri(int a, int b, int c)
        {
            I.Add((ushort)a);
            I.Add((ushort)b);
            I.Add((ushort)c);
        }

        // A square of half-size 0.5 centred at c facing n, counter-clockwise seen from the n side.
        public void Face(Vector3 c, Vector3 n)
        {
            var v = MathF.Abs(n.Y) > 0.5f ? new Vector3(0f, 0f, -1f) : Vector3.UnitY;
            var u = Vector3.Cross(v, n);
            u *= 0.5f;
            v *= 0.5f;
            int a = Add(c - u - v, n, new Vector2(0f, 1f));
            int b = Add(c + u - v, n, new Vector2(1f, 1f));
            int d = Add(c + u + v, n, new Vector2(1f, 0f));
            int e = Add(c - u + v, n, new Vector2(0f, 0f));
            Tri(a, b, d);
            Tri(a, d, e);
        }

        // A disc at height y facing up (+1) or down (−1).
        public void Disc(float y, float radius, float facing)
        {
            var n = new Vector3(0f, facing, 0f);
            int centre = Add(new Vector3(0f, y, 0f), n, new Vector2(0.5f, 0.5f));
            int first = V.Count;
            for (int j = 0; j <= Segments; j++)
            {
                float a = j * MathF.Tau / Segments;
                float c = MathF.Cos(a), s = MathF.Sin(a);
                Add(new Vector3(c * radius, y, s * radius), n, new Vector2(0.5f + 0.5f * c, 0.5f + 0.5f * s));
            }
            for (int j = 0; j < Segments; j++)
            {
                if (facing > 0f)
                    Tri(centre, first + j + 1, first + j);
                else
                    Tri(centre, first + j, first + j + 1);
            }
        }

        // Revolves a profile (radius, y, normal in the radial/y plane), listed bottom to top, around the y axis.
        public void Lathe((float R, float Y, Vector2 N)[] profile)
        {
            int start = V.Count;
            int ring = Segments + 1;
            for (int i = 0; i < profile.Length; i++)
            {
                var (r, y, pn) = profile[i];
                for (int j = 0; j <= Segments; j++)
                {
                    float a = j * MathF.Tau / Segments;
                    float c = MathF.Cos(a), s = MathF.Sin(a);
                    Add(new Vector3(c * r, y, s * r), Vector3.Normalize(new Vector3(c * pn.X, pn.Y, s * pn.X)),
                        new Vector2((float)j / Segments, 1f - (float)i / (profile.Length - 1)));
                }
            }
            for (int i = 0; i + 1 < profile.Length; i++)
            {
                for (int j = 0; j < Segments; j++)
                {
                    int a = start + i * ring + j, b = a + 1, d = a + ring, c = d + 1;
                    if (profile[i].R > 1e-6f)
                        Tri(a, c, b);
                    if (profile[i + 1].R > 1e-6f)
                        Tri(a, d, c);
                }
            }
        }

        public Mesh Build(string name) => new(name, V.ToArray(), N.ToArray(), T.ToArray(), I.ToArray());
    }

    private static Mesh Box()
    {
        var b = new Builder();
        foreach (var n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
            b.Face(n * 0.5f, n);
        return b.Build("Box");
    }

    private static Mesh Plane()
    {
        var b = new Builder();
        b.Face(Vector3.Zero, Vector3.UnitY);
        return b.Build("Plane");
    }

    private static Mesh Cylinder()
    {
        var b = new Builder();
        b.Lathe([(0.5f, -1f, Vector2.UnitX), (0.5f, 1f, Vector2.UnitX)]);
        b.Disc(1f, 0.5f, 1f);
        b.Disc(-1f, 0.5f, -1f);
        return b.Build("Cylinder");
    }

    private static Mesh Cone()
    {
        var b = new Builder();
        var slant = Vector2.Normalize(new Vector2(1f, 0.5f));
        b.Lathe([(0.5f, -0.5f, slant), (0f, 0.5f, slant)]);
        b.Disc(-0.5f, 0.5f, -1f);
        return b.Build("Cone");
    }

    private static Mesh Lathe(string name, (float R, float Y, Vector2 N)[] profile, bool cap)
    {
        var b = new Builder();
        b.Lathe(profile);
        return b.Build(name);
    }

    // Points of a half-circle of the given radius from the bottom pole to the top pole, centred at (0, y), with the
    // lower and upper halves pushed apart by `stretch` (a capsule's cylinder part).
    private static (float, float, Vector2)[] SphereProfile(float radius, float y, float stretch, int rings)
    {
        var list = new List<(float, float, Vector2)>();
        for (int i = 0; i <= rings; i++)
        {
            float theta = MathF.PI * i / rings - MathF.PI / 2f;
            float c = MathF.Cos(theta), s = MathF.Sin(theta);
            float offset = i * 2 < rings ? -stretch : i * 2 > rings ? stretch : 0f;
            list.Add((MathF.Abs(c) < 1e-6f ? 0f : c * radius, y + s * radius + offset, new Vector2(c, s)));
            if (stretch > 0f && i * 2 == rings)
            {
                // The equator splits into the bottom and top of the straight part.
                list[^1] = (radius, y - stretch, new Vector2(1f, 0f));
                list.Add((radius, y + stretch, new Vector2(1f, 0f)));
            }
        }
        return list.ToArray();
    }

    private static (float, float, Vector2)[] CapsuleProfile() => SphereProfile(0.5f, 0f, 0.5f, 16);

    [ResetOnNewHost]
    internal static void ResetCache() => Array.Clear(_cache);
}
