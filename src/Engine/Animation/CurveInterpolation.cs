namespace Quillmoor.Engine.Animation;

/// <summary>How a curve moves between two keys.</summary>
public enum CurveInterpolation
{
    /// <summary>Straight lines between keys (slerp for rotations).</summary>
    Linear,

    /// <summary>Smooth through the keys: cubic with slopes from the neighbouring keys for vectors, slerp eased in and out at each key for rotations.</summary>
    Smooth,
}
