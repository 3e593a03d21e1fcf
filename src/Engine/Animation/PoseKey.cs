namespace Quillmoor.Engine.Animation;

/// <summary>A key of a humanoid clip: a time and three numbers (Euler degrees for rotations, metres for offsets).</summary>
public readonly record struct PoseKey(float Time, float X, float Y, float Z)
{
    /// <summary>A key from a tuple.</summary>
    public static implicit operator PoseKey((float Time, float X, float Y, float Z) k) => new(k.Time, k.X, k.Y, k.Z);
}
