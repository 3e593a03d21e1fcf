using Quillmoor.Engine.Diagnostics;
namespace Quillmoor.Engine.Animation;

/// <summary>
/// The bones an animated object drives, found once by path below its root, with their rest pose (the local
/// transforms they had when bound) and each clip's track-to-bone map. Looking bones up by path happens only here.
/// </summary>
internal sealed class PoseBinding
{
    private readonly Dictionary<Transform, int> _indexOf = new();
    private readonly Dictionary<AnimationClip, int[]> _maps = new();
    private readonly List<Transform> _bones = new();
    private readonly List<BonePose> _rest = new();
    private readonly List<bool> _scaleDriven = new();

    public PoseBinding(Transform root) => Root = root;

    public Transform Root { get; }

    public int BoneCount => _bones.Count;

    public Transform Bone(int index) => _bones[index];

    public BonePose Rest(int index) => _rest[index];

    public bool ScaleDriven(int index) => _scaleDriven[index];

    public bool IsBound(Transform bone) => _indexOf.ContainsKey(bone);

    /// <summary>The track-to-bone map of a clip (−1 for a path that names no bone), bound on first use.</summary>
    public int[] MapOf(AnimationClip clip)
    {
        if (_maps.TryGetValue(clip, out var map))
            return map;
        map = new int[clip.Tracks.Count];
        for (int i = 0; i < map.Length; i++)
        {
            var track = clip.Tracks[i];
            var bone = track.Path.Length == 0 ? Root : Root.Find(track.Path);
            if (bone is null)
            {
                Log.Warning($"Animation of '{Root.SceneObject.Name}': clip '{clip.Name}' names no bone at '{track.Path}'.");
                map[i] = -1;
                continue;
            }
            map[i] = IndexOf(bone);
            if (track.Scale is not null)
                _scaleDriven[map[i]] = true;
        }
        _maps.Add(clip, map);
        return map;
    }

    /// <summary>Index of a bone, binding it (and taking its current local pose as its rest pose) when new.</summary>
    public int IndexOf(Transform bone)
    {
        if (_indexOf.TryGetValue(bone, out int index))
            return index;
        index = _bones.Count;
        _indexOf.Add(bone, index);
        _bones.Add(bone);
        _rest.Add(BonePose.Of(bone));
        _scaleDriven.Add(false);
        return index;
    }

    /// <summary>Grows a pose buffer to the bone count; new entries start at the rest pose.</summary>
    public void Fit(ref BonePose[] pose)
    {
        if (pose.Length >= _bones.Count)
            return;
        int old = pose.Length;
        Array.Resize(ref pose, _bones.Count);
        for (int i = old; i < pose.Length; i++)
            pose[i] = _rest[i];
    }

    /// <summary>Copies the rest pose into a buffer.</summary>
    public void WriteRest(BonePose[] pose)
    {
        for (int i = 0; i < _bones.Count; i++)
            pose[i] = _rest[i];
    }

    /// <summary>Writes a pose to the bones' transforms.</summary>
    public void Apply(BonePose[] pose)
    {
        for (int i = 0; i < _bones.Count; i++)
        {
            var bone = _bones[i];
            ref readonly var p = ref pose[i];
            bone.SetLocalPositionAndRotation(p.Position, p.Rotation);
            if (_scaleDriven[i])
                bone.LocalScale = p.Scale;
        }
    }
}
