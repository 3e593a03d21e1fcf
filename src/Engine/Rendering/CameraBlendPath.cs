namespace Quillmoor.Engine.Rendering;

/// <summary>The way a <see cref="CameraBrain"/> blend carries the camera from one virtual camera's place to the next.</summary>
public enum CameraBlendPath
{
    /// <summary>Along the straight line between the two places.</summary>
    Straight,

    /// <summary>
    /// Round the new camera's aim point: heading about it, horizontal distance and height are each interpolated, so
    /// a swing from one side of the target to the other goes round it instead of through it.
    /// </summary>
    AroundTarget,
}
