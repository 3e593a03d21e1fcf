namespace Quillmoor.Engine.Animation;

/// <summary>The curves of one bone, addressed by its path of child names below the animated object ("Hips/Spine").</summary>
public sealed class BoneTrack
{
    /// <summary>Creates a track for a bone path.</summary>
    public BoneTrack(string path) => Path = path;

    /// <summary>Path of the bone below the animated object; empty for the object itself.</summary>
    public string Path { get; }

    /// <summary>Local position curve, or null when the clip leaves the position alone.</summary>
    public Vector3Curve? Position { get; set; }

    /// <summary>Local rotation curve, or null.</summary>
    public RotationCurve? Rotation { get; set; }

    /// <summary>Local scale curve, or null.</summary>
    public Vector3Curve? Scale { get; set; }
}
