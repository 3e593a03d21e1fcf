using System.Numerics;

namespace Quillmoor.Engine.Physics;

/// <summary>
/// Where a collider is, for debug drawing: the shape's world centre and rotation and its world size (scale included).
/// Capsules run along the rotation's local Y.
/// </summary>
public readonly record struct ColliderOutline(
    Collider Collider,
    ColliderShapeKind Kind,
    Vector3 Center,
    Quaternion Rotation,
    Vector3 BoxSize,
    float Radius,
    float Height,
    bool IsTrigger);
