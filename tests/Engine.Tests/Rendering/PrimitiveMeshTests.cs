/*
 * Checks the geometry of the built-in meshes and the input checks of the Mesh constructor. The
 * closed shapes are tested triangle by triangle for winding, normals and size; the plane has no
 * inside, so it is only tested for facing up.
 */
using System.Numerics;
using Quillmoor.Engine.Rendering;

namespace Quillmoor.Engine.Tests.Rendering;

public sealed class PrimitiveMeshTests
{
    [Theory]
    [InlineData(PrimitiveType.Box, 0.5f, 0.5f)]
    [InlineData(PrimitiveType.Sphere, 0.5f, 0.5f)]
    [InlineData(PrimitiveType.Capsule, 0.5f, 1f)]
    [InlineData(PrimitiveType.Cylinder, 0.5f, 1f)]
    [InlineData(PrimitiveType.Cone, 0.5f, 0.5f)]
    public void EveryTriangleFacesOutwardAndTheShapeHasItsSize(PrimitiveType type, float radius, float halfHeight)
    {
        var mesh = PrimitiveMeshes.Build(type);
        var v = mesh.Vertices;
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = v[mesh.Indices[i]];
            var b = v[mesh.Indices[i + 1]];
            var c = v[mesh.Indices[i + 2]];
            // The direction of the cross product follows the winding order, and its length is
            // twice the triangle's area, so a length near zero means a collapsed triangle.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.Length() > 1e-7f, $"{type}: degenerate triangle {i / 3}");
            var centroid = (a + b + c) / 3f;
            // These shapes are convex and centred on the origin, so an outward face points the
            // same way as its centroid.
            Assert.True(Vector3.Dot(face, centroid) > 0f, $"{type}: triangle {i / 3} faces inward");
            var n = mesh.Normals[mesh.Indices[i]];
            Assert.True(Vector3.Dot(Vector3.Normalize(face), n) > 0f, $"{type}: normal disagrees with winding at {i / 3}");
        }
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
        float maxY = v.Max(p => p.Y), minY = v.Min(p => p.Y);
        float maxR = v.Max(p => MathF.Sqrt(p.X * p.X + p.Z * p.Z));
        Assert.Equal(halfHeight, maxY, 3);
        Assert.Equal(-halfHeight, minY, 3);
        // A box corner lies at sqrt(0.5² + 0.5²) = 0.707 from the axis, 1.414 times the radius,
        // hence the wider limit.
        Assert.InRange(maxR, radius * 0.99f, type == PrimitiveType.Box ? radius * 1.42f : radius * 1.001f);
    }

    [Fact]
    public void ThePlaneFacesUpAndBadMeshesAreRefused()
    {
        var plane = Mesh.Primitive(PrimitiveType.Plane);
        // Asking twice must return the same instance, not a second copy.
        Assert.Same(plane, Mesh.Primitive(PrimitiveType.Plane));
        var v = plane.Vertices;
        var face = Vector3.Cross(v[plane.Indices[1]] - v[plane.Indices[0]], v[plane.Indices[2]] - v[plane.Indices[0]]);
        Assert.True(face.Y > 0f);

        // The vertex, normal and UV counts match here, but index 1 points past the only vertex.
        Assert.Throws<ArgumentException>(() => new Mesh("bad", [Vector3.Zero], [Vector3.UnitY], [Vector2.Zero], [0, 0, 1]));
        // One vertex with no normals: the array lengths disagree.
        Assert.Throws<ArgumentException>(() => new Mesh("bad", [Vector3.Zero], [], [Vector2.Zero], []));
    }
}
