namespace Quillmoor.Engine.Animation;

/// <summary>The bones of a procedural humanoid figure.</summary>
public enum HumanBone
{
    /// <summary>Pelvis; parent of the spine and the legs.</summary>
    Hips,

    /// <summary>Lower back.</summary>
    Spine,

    /// <summary>Upper body; parent of the neck and the arms.</summary>
    Chest,

    /// <summary>Neck.</summary>
    Neck,

    /// <summary>Head.</summary>
    Head,

    /// <summary>Left shoulder joint.</summary>
    LeftUpperArm,

    /// <summary>Left elbow.</summary>
    LeftLowerArm,

    /// <summary>Left wrist.</summary>
    LeftHand,

    /// <summary>Right shoulder joint.</summary>
    RightUpperArm,

    /// <summary>Right elbow.</summary>
    RightLowerArm,

    /// <summary>Right wrist.</summary>
    RightHand,

    /// <summary>Left hip joint.</summary>
    LeftUpperLeg,

    /// <summary>Left knee.</summary>
    LeftLowerLeg,

    /// <summary>Left ankle.</summary>
    LeftFoot,

    /// <summary>Right hip joint.</summary>
    RightUpperLeg,

    /// <summary>Right knee.</summary>
    RightLowerLeg,

    /// <summary>Right ankle.</summary>
    RightFoot,
}
