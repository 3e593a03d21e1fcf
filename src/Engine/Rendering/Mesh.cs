using System.Numerics;

namespace Quillmoor.Engine.Rendering;

/// <summary>
/// Triangle geometry: positions, normals, texture coordinates and 16-bit indices, front faces counter-clockwise
/// seen from outside. <see cref="Version"/> grows on every change so a renderer knows when to upload again.
/// </summary>
public sealed class Mesh
{
    /// <summary>Creates a mesh; normals and texture coordinates must match the vertex count.</summary>
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, ushort[] indices)
    {
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        Validate();
    }

    /// <summary>Name, for logs.</summary>
    public string Name { get; }

    /// <summary>Vertex positions.</summary>
    public Vector3[] Vertices { get; private set; }

    /// <summary>Unit normals, one per vertex.</summary>
    public Vector3[] Normals { get; private set; }

    /// <summary>Texture coordinates, one per vertex.</summary>
    public Vector2[] Uvs { get; private set; }

    /// <summary>Three indices per triangle.</summary>
    public ushort[] Indices { get; private set; }

    /// <summary>Grows on every <see cref="SetData"/>.</summary>
    public int Version { get; private set; }

    /// <summary>Number of triangles.</summary>
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Replaces the geometry.</summary>
    public void SetData(Vector3[] vertices, Vector3[] normals, Vector2[] uvs, ushort[] indices)
    {
        Vertices = vertices;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        Validate();
        Version++;
    }

    /// <summary>The shared built-in mesh of a primitive.</summary>
    public static Mesh Primitive(PrimitiveType type) => PrimitiveMeshes.Get(type);

    private void Validate()
    {
        if (Normals.Length != Vertices.Length || Uvs.Length != Vertices.Length)
            throw new ArgumentException($"Mesh '{Name}': {Vertices.Length} vertices but {Normals.Length} normals and {Uvs.Length} uvs.");
        if (Indices.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{Name}': {Indices.Length} indices do not make whole triangles.");
        foreach (var i in Indices)
        {
            if (i >= Vertices.Length)
                throw new ArgumentException($"Mesh '{Name}': index {i} is past its {Vertices.Length} vertices.");
        }
    }
}
