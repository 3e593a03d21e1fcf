namespace Quillmoor.Engine.Animation;

/// <summary>
/// The rag-doll side of a <see cref="HumanoidBuilder"/> figure: it takes a pose at once (a clip at a normalized time,
/// or another figure's current pose) so a body can drop in the attitude the animated model was in.
/// </summary>
public sealed class RagdollRig : SceneComponent
{
    private HumanoidSkeleton? _skeleton;

    /// <summary>The figure this rig poses (the skeleton on the same object).</summary>
    public HumanoidSkeleton Skeleton => _skeleton ??= GetComponent<HumanoidSkeleton>()
        ?? throw new InvalidOperationException($"RagdollRig on '{Name}' needs a HumanoidSkeleton on the same object.");

    /// <summary>Poses every bone the clip animates as the clip stands at <paramref name="normalizedTime"/> (clamped to [0, 1]).</summary>
    public void TakePose(AnimationClip clip, float normalizedTime)
    {
        // A normalized time stepped past the end of a loop still means the end of the clip, not its start.
        clip.SampleInto(Transform, GameMath.Clamp01(normalizedTime) * clip.Length * (clip.IsLooping ? 0.9999f : 1f));
    }

    /// <summary>Copies the local pose of every bone of another figure built by the same builder.</summary>
    public void TakePose(HumanoidSkeleton source)
    {
        var skeleton = Skeleton;
        for (int i = 0; i < HumanoidLayout.BoneCount; i++)
        {
            var from = source.Bone((HumanBone)i);
            skeleton.Bone((HumanBone)i).SetLocalPositionAndRotation(from.LocalPosition, from.LocalRotation);
        }
    }
}
