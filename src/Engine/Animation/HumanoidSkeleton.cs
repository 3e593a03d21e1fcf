namespace Quillmoor.Engine.Animation;

/// <summary>The bones, hand sockets and visible pieces of a figure made by <see cref="HumanoidBuilder"/>; on the figure's root.</summary>
public sealed class HumanoidSkeleton : SceneComponent
{
    private readonly Transform[] _bones = new Transform[HumanoidLayout.BoneCount];
    private readonly List<BodySegment> _segments = new();

    /// <summary>The description the figure was built from.</summary>
    public HumanoidDescription Description { get; internal set; } = new();

    /// <summary>The node of a bone.</summary>
    public Transform Bone(HumanBone bone) => _bones[(int)bone];

    /// <summary>Socket below the left hand where a weapon is parented; its forward runs along the hand.</summary>
    // HumanoidBuilder, the only maker of skeletons, sets both sockets before it hands the skeleton out.
    public Transform LeftHandSocket { get; internal set; } = null!;

    /// <summary>Socket below the right hand.</summary>
    public Transform RightHandSocket { get; internal set; } = null!;

    /// <summary>The visible pieces, for drawing.</summary>
    public IReadOnlyList<BodySegment> Segments => _segments;

    internal void SetBone(HumanBone bone, Transform node) => _bones[(int)bone] = node;

    internal void AddSegment(BodySegment segment) => _segments.Add(segment);
}
