namespace Quillmoor.Engine.Animation;

/// <summary>
/// Keyframed bone transforms over <see cref="Length"/> seconds with events at given times. Clips are shared assets:
/// build them once and hand the same instance to every animator that plays them.
/// </summary>
public sealed class AnimationClip
{
    private const int MaxPassesPerStep = 64;
    private readonly List<BoneTrack> _tracks = new();
    private readonly List<AnimationEvent> _events = new();

    /// <summary>Creates a clip; the length must be positive.</summary>
    public AnimationClip(string name, float length, bool isLooping = false, float frameRate = 30f)
    {
        if (!(length > 0f) || !float.IsFinite(length))
            throw new ArgumentOutOfRangeException(nameof(length), length, $"Clip '{name}' needs a positive length.");
        if (!(frameRate > 0f))
            throw new ArgumentOutOfRangeException(nameof(frameRate), frameRate, $"Clip '{name}' needs a positive frame rate.");
        Name = name;
        Length = length;
        IsLooping = isLooping;
        FrameRate = frameRate;
    }

    /// <summary>The clip's name (how players and controllers look it up).</summary>
    public string Name { get; }

    /// <summary>Length in seconds.</summary>
    public float Length { get; }

    /// <summary>Frames per second, for frame counting.</summary>
    public float FrameRate { get; }

    /// <summary>Whether playback wraps around at the end.</summary>
    public bool IsLooping { get; set; }

    /// <summary>Number of frames: the length times the frame rate, rounded, at least 1.</summary>
    public int FrameCount => Math.Max(1, (int)MathF.Round(Length * FrameRate));

    /// <summary>The bone tracks.</summary>
    public IReadOnlyList<BoneTrack> Tracks => _tracks;

    /// <summary>The events, sorted by time.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>The track of a bone path, created when absent.</summary>
    public BoneTrack Track(string path)
    {
        foreach (var t in _tracks)
        {
            if (t.Path == path)
                return t;
        }
        var track = new BoneTrack(path);
        _tracks.Add(track);
        return track;
    }

    /// <summary>Adds an event calling <paramref name="functionName"/> at <paramref name="time"/> (clamped into the clip).</summary>
    public AnimationClip AddEvent(float time, string functionName)
    {
        var e = new AnimationEvent(Math.Clamp(time, 0f, Length), functionName);
        int i = 0;
        while (i < _events.Count && _events[i].Time <= e.Time)
            i++;
        _events.Insert(i, e);
        return this;
    }

    /// <summary>The time inside the clip that a playback time maps to: wrapped for looping clips, clamped otherwise.</summary>
    public float LocalTime(float time) =>
        IsLooping ? GameMath.Repeat(time, Length) : Math.Clamp(time, 0f, Length);

    /// <summary>
    /// Appends the events passed when playback moves from <paramref name="from"/> to <paramref name="to"/> (forwards or
    /// backwards; playback times, not wrapped). An event fires once per pass over its time; the start point counts only
    /// when <paramref name="includeFrom"/> (the first step after a state or clip starts).
    /// </summary>
    public void CollectEvents(float from, float to, bool includeFrom, List<AnimationEvent> output)
    {
        if (_events.Count == 0 || (from == to && !includeFrom))
            return;
        if (!IsLooping)
        {
            from = Math.Clamp(from, 0f, Length);
            to = Math.Clamp(to, 0f, Length);
            if (from == to && !includeFrom)
                return;
            CollectPass(0f, from, to, includeFrom, output);
            return;
        }
        bool forward = to >= from;
        int firstPass = (int)MathF.Floor((forward ? from : to) / Length);
        int lastPass = (int)MathF.Floor((forward ? to : from) / Length);
        if (lastPass - firstPass > MaxPassesPerStep)
            lastPass = firstPass + MaxPassesPerStep;
        if (forward)
        {
            for (int pass = firstPass; pass <= lastPass; pass++)
                CollectPass(pass * Length, from, to, includeFrom, output);
        }
        else
        {
            for (int pass = lastPass; pass >= firstPass; pass--)
                CollectPass(pass * Length, from, to, includeFrom, output);
        }
    }

    private void CollectPass(float offset, float from, float to, bool includeFrom, List<AnimationEvent> output)
    {
        if (to >= from)
        {
            for (int i = 0; i < _events.Count; i++)
            {
                float t = offset + _events[i].Time;
                if ((t > from || (includeFrom && t == from)) && t <= to)
                    output.Add(_events[i]);
            }
        }
        else
        {
            for (int i = _events.Count - 1; i >= 0; i--)
            {
                float t = offset + _events[i].Time;
                if ((t < from || (includeFrom && t == from)) && t >= to)
                    output.Add(_events[i]);
            }
        }
    }

    /// <summary>
    /// Poses the bones below <paramref name="root"/> at a clip time at once, resolving paths on every call; for one-off
    /// posing (a rag doll taking a frame), not for playback.
    /// </summary>
    public void SampleInto(Transform root, float time)
    {
        float local = LocalTime(time);
        foreach (var track in _tracks)
        {
            var bone = track.Path.Length == 0 ? root : root.Find(track.Path);
            if (bone is null)
                continue;
            if (track.Position is { } p)
                bone.LocalPosition = p.Evaluate(local);
            if (track.Rotation is { } r)
                bone.LocalRotation = r.Evaluate(local);
            if (track.Scale is { } s)
                bone.LocalScale = s.Evaluate(local);
        }
    }

    /// <inheritdoc/>
    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
