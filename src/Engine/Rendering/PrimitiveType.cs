namespace Quillmoor.Engine.Rendering;

/// <summary>
/// The built-in meshes, all centred on the origin: a 1-unit box, a sphere of diameter 1, a capsule and a cylinder
/// 2 units tall with radius 0.5 along y, a cone 1 unit tall with base radius 0.5 (tip up), a 1×1 plane facing +y.
/// </summary>
public enum PrimitiveType
{
    /// <summary>Cube with edges of 1.</summary>
    Box,

    /// <summary>Sphere of diameter 1.</summary>
    Sphere,

    /// <summary>Capsule: height 2, radius 0.5.</summary>
    Capsule,

    /// <summary>Cylinder: height 2, radius 0.5.</summary>
    Cylinder,

    /// <summary>Cone: height 1, base radius 0.5, tip at +y.</summary>
    Cone,

    /// <summary>Square of 1×1 in the xz plane, facing +y.</summary>
    Plane,
}
