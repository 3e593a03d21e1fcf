using System.Numerics;

namespace Quillmoor.Engine.Animation;

/// <summary>Samples clips into pose buffers and blends buffers; the allocation-free inner loop of playback.</summary>
internal static class PoseSampler
{
    /// <summary>Overwrites the bones a clip animates (and the mask allows) with the clip's values at a clip time.</summary>
    public static void Sample(AnimationClip clip, int[] map, float localTime, BonePose[] pose, bool[]? mask)
    {
        var tracks = clip.Tracks;
        for (int i = 0; i < map.Length; i++)
        {
            int b = map[i];
            if (b < 0 || (mask is not null && !mask[b]))
                continue;
            var track = tracks[i];
            ref var p = ref pose[b];
            if (track.Position is { } pc)
                p.Position = pc.Evaluate(localTime);
            if (track.Rotation is { } rc)
                p.Rotation = rc.Evaluate(localTime);
            if (track.Scale is { } sc)
                p.Scale = sc.Evaluate(localTime);
        }
    }

    /// <summary>Adds the clip's change since its first frame, scaled by <paramref name="weight"/>, on top of a pose.</summary>
    public static void AddDelta(AnimationClip clip, int[] map, float localTime, float weight, BonePose[] pose, bool[]? mask)
    {
        if (weight <= 0f)
            return;
        var tracks = clip.Tracks;
        for (int i = 0; i < map.Length; i++)
        {
            int b = map[i];
            if (b < 0 || (mask is not null && !mask[b]))
                continue;
            var track = tracks[i];
            ref var p = ref pose[b];
            if (track.Position is { } pc)
                p.Position += (pc.Evaluate(localTime) - pc.Evaluate(0f)) * weight;
            if (track.Rotation is { } rc)
            {
                var delta = Quaternion.Inverse(rc.Evaluate(0f)) * rc.Evaluate(localTime);
                p.Rotation = Quaternion.Normalize(p.Rotation * Quaternion.Slerp(Quaternion.Identity, delta, weight));
            }
            if (track.Scale is { } sc)
            {
                var s0 = sc.Evaluate(0f);
                var ratio = new Vector3(Ratio(sc.Evaluate(localTime).X, s0.X), Ratio(sc.Evaluate(localTime).Y, s0.Y), Ratio(sc.Evaluate(localTime).Z, s0.Z));
                p.Scale *= Vector3.Lerp(Vector3.One, ratio, weight);
            }
        }
    }

    /// <summary>Moves <paramref name="pose"/> the fraction <paramref name="weight"/> towards <paramref name="target"/> on the masked bones.</summary>
    public static void Blend(BonePose[] pose, BonePose[] target, int count, float weight, bool[]? mask)
    {
        if (weight <= 0f)
            return;
        for (int b = 0; b < count; b++)
        {
            if (mask is not null && !mask[b])
                continue;
            pose[b] = weight >= 1f ? target[b] : BonePose.Lerp(pose[b], target[b], weight);
        }
    }

    private static float Ratio(float v, float reference) => reference == 0f ? 1f : v / reference;
}
