/*
 * Holds a bone's local transform as a plain value, so whole poses can sit in arrays and be blended
 * without moving scene nodes.
 */
using System.Numerics;

namespace Quillmoor.Engine.Animation;

/// <summary>One bone's local position, rotation and scale.</summary>
internal struct BonePose
{
    public Vector3 Position;
    public Quaternion Rotation;
    public Vector3 Scale;

    public BonePose(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Position = position;
        Rotation = rotation;
        Scale = scale;
    }

    /// <summary>
    /// A snapshot: moving the node later leaves it unchanged.
    /// </summary>
    public static BonePose Of(Transform t) => new(t.LocalPosition, t.LocalRotation, t.LocalScale);

    /// <summary>
    /// Weight 0 gives a, 1 gives b; w is not clamped here. Slerp keeps unit rotations unit length.
    /// </summary>
    public static BonePose Lerp(in BonePose a, in BonePose b, float w) =>
        new(Vector3.Lerp(a.Position, b.Position, w), Quaternion.Slerp(a.Rotation, b.Rotation, w), Vector3.Lerp(a.Scale, b.Scale, w));
}
