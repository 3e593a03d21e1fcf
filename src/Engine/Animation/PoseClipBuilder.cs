using System.Numerics;

namespace Quillmoor.Engine.Animation;

/// <summary>
/// Writes humanoid clips as keyed bone rotations (local Euler degrees) and offsets from the rest pose (metres), with
/// smooth keys, and can mirror a clip left for right.
/// </summary>
public sealed class PoseClipBuilder
{
    private readonly List<(HumanBone Bone, bool IsOffset, PoseKey[] Keys)> _channels = new();
    private readonly List<AnimationEvent> _events = new();

    /// <summary>Starts a clip.</summary>
    public PoseClipBuilder(string name, float length, bool isLooping)
    {
        Name = name;
        Length = length;
        IsLooping = isLooping;
    }

    /// <summary>The clip's name.</summary>
    public string Name { get; }

    /// <summary>The clip's length in seconds.</summary>
    public float Length { get; }

    /// <summary>Whether the clip loops.</summary>
    public bool IsLooping { get; }

    /// <summary>Keys a bone's local rotation in Euler degrees.</summary>
    public PoseClipBuilder Rotate(HumanBone bone, params PoseKey[] keys)
    {
        _channels.Add((bone, false, keys));
        return this;
    }

    /// <summary>Holds a bone at one rotation for the whole clip.</summary>
    public PoseClipBuilder Hold(HumanBone bone, float x, float y = 0f, float z = 0f) =>
        Rotate(bone, new PoseKey(0f, x, y, z), new PoseKey(Length, x, y, z));

    /// <summary>Keys a bone's offset from its rest position.</summary>
    public PoseClipBuilder Offset(HumanBone bone, params PoseKey[] keys)
    {
        _channels.Add((bone, true, keys));
        return this;
    }

    /// <summary>Adds an event.</summary>
    public PoseClipBuilder Event(float time, string functionName)
    {
        _events.Add(new AnimationEvent(time, functionName));
        return this;
    }

    /// <summary>The same motion with left and right swapped, under another name.</summary>
    public PoseClipBuilder Mirrored(string name)
    {
        var mirror = new PoseClipBuilder(name, Length, IsLooping);
        foreach (var (bone, isOffset, keys) in _channels)
        {
            var flipped = new PoseKey[keys.Length];
            for (int i = 0; i < keys.Length; i++)
            {
                var k = keys[i];
                flipped[i] = isOffset ? k with { X = -k.X } : k with { Y = -k.Y, Z = -k.Z };
            }
            mirror._channels.Add((Mirror(bone), isOffset, flipped));
        }
        mirror._events.AddRange(_events);
        return mirror;
    }

    /// <summary>Builds the clip.</summary>
    public AnimationClip Build()
    {
        var clip = new AnimationClip(Name, Length, IsLooping);
        foreach (var (bone, isOffset, keys) in _channels)
        {
            var track = clip.Track(HumanoidLayout.Path(bone));
            if (isOffset)
            {
                var rest = HumanoidLayout.RestOffset(bone);
                var curve = track.Position ??= new Vector3Curve(CurveInterpolation.Smooth);
                foreach (var k in keys)
                    curve.AddKey(k.Time, rest + new Vector3(k.X, k.Y, k.Z));
            }
            else
            {
                var curve = track.Rotation ??= new RotationCurve(CurveInterpolation.Smooth);
                foreach (var k in keys)
                    curve.AddKey(k.Time, new Vector3(k.X, k.Y, k.Z));
            }
        }
        foreach (var e in _events)
            clip.AddEvent(e.Time, e.FunctionName);
        return clip;
    }

    private static HumanBone Mirror(HumanBone bone)
    {
        var name = bone.ToString();
        if (name.StartsWith("Left", StringComparison.Ordinal))
            return Enum.Parse<HumanBone>("Right" + name[4..]);
        if (name.StartsWith("Right", StringComparison.Ordinal))
            return Enum.Parse<HumanBone>("Left" + name[5..]);
        return bone;
    }
}
