using Quillmoor.Engine.Diagnostics;
namespace Quillmoor.Engine.Animation;

/// <summary>
/// Plays one named clip at a time on the bones below its object, for simple characters: a speed (negative plays
/// backwards), the current clip, its current frame and frame count, stop, and clip events. Evaluated by the
/// <see cref="AnimationSystem"/> in the frame's update phase. Frame i covers clip times [i, i + 1) ÷ frame rate;
/// a finished clip stays on its last frame.
/// </summary>
public sealed class ClipPlayer : SceneComponent
{
    private readonly List<AnimationClip> _clips = new();
    private readonly List<AnimationEvent> _events = new();
    private readonly HashSet<string> _eventNames = new(StringComparer.Ordinal);
    private PoseBinding? _binding;
    private BonePose[] _pose = [];
    private int[]? _map;
    private float _time;
    private float _eventsFrom;
    private bool _fresh;
    private HashSet<string>? _reported;

    internal int SystemSlot { get; set; } = -1;

    /// <summary>The clips that can be played by name.</summary>
    public IReadOnlyList<AnimationClip> Clips => _clips;

    /// <summary>Playback speed; negative plays backwards, 0 holds.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Play on real time instead of game time.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Object whose components receive clip events; this player's object when null.</summary>
    public SceneObject? EventReceiver { get; set; }

    /// <summary>The clip last played, or null.</summary>
    public AnimationClip? CurrentClip { get; private set; }

    /// <summary>Name of the clip last played, or null.</summary>
    public string? CurrentClipName => CurrentClip?.Name;

    /// <summary>True while a clip is advancing (not stopped, not finished).</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Time inside the current clip in seconds.</summary>
    public float Time => CurrentClip?.LocalTime(_time) ?? 0f;

    /// <summary>The current frame, 0 to <see cref="FrameCount"/> − 1.</summary>
    public int CurrentFrame => CurrentClip is { } c ? Math.Clamp((int)MathF.Floor(Time * c.FrameRate + 1e-3f), 0, c.FrameCount - 1) : 0;

    /// <summary>Number of frames of the current clip (0 without one).</summary>
    public int FrameCount => CurrentClip?.FrameCount ?? 0;

    /// <summary>Adds a playable clip; a clip of the same name is replaced.</summary>
    public void AddClip(AnimationClip clip)
    {
        for (int i = 0; i < _clips.Count; i++)
        {
            if (_clips[i].Name == clip.Name)
            {
                _clips[i] = clip;
                LearnEvents(clip);
                return;
            }
        }
        _clips.Add(clip);
        _binding?.MapOf(clip);
        LearnEvents(clip);
    }

    // Notes the clip's event names and makes room for its events: one clip plays at a time, and a loop's end and
    // start may both fall in one step.
    private void LearnEvents(AnimationClip clip)
    {
        AnimationEventMethods.AddNames(clip, _eventNames);
        _events.EnsureCapacity(Math.Max(4, 2 * clip.Events.Count));
    }

    /// <summary>The clip of that name, or null.</summary>
    public AnimationClip? FindClip(string name)
    {
        foreach (var c in _clips)
        {
            if (c.Name == name)
                return c;
        }
        return null;
    }

    /// <summary>Plays a clip from its start (from its end when the speed is negative); false when there is no such clip.</summary>
    public bool Play(string clipName)
    {
        var clip = FindClip(clipName);
        if (clip is null)
        {
            Log.Warning($"Clip player on '{Name}': no clip '{clipName}'.");
            return false;
        }
        PlayAt(clip, Speed < 0f ? clip.Length : 0f);
        return true;
    }

    /// <summary>Plays a clip from a normalized time.</summary>
    public bool Play(string clipName, float normalizedTime)
    {
        var clip = FindClip(clipName);
        if (clip is null)
        {
            Log.Warning($"Clip player on '{Name}': no clip '{clipName}'.");
            return false;
        }
        PlayAt(clip, GameMath.Clamp01(normalizedTime) * clip.Length);
        return true;
    }

    /// <summary>Whether the player drives a bone with one of its clips.</summary>
    public bool Drives(Transform bone) => Binding().IsBound(bone);

    /// <summary>Stops advancing; the pose stays.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>
    /// Binds the bones and the clips now instead of at the first tick (taking the bones' current pose as their rest), so
    /// a figure made in advance starts playing without allocating.
    /// </summary>
    public void Bind() => Binding().Fit(ref _pose);

    /// <summary>
    /// Stands as a new player does: no clip, not playing, and the bones it has posed back in their rest pose (for a
    /// figure taken again from a pool).
    /// </summary>
    public void ResetToRest()
    {
        CurrentClip = null;
        IsPlaying = false;
        _map = null;
        _time = _eventsFrom = 0f;
        _fresh = false;
        _events.Clear();
        if (_binding is not { } binding)
            return;
        binding.Fit(ref _pose);
        binding.WriteRest(_pose);
        binding.Apply(_pose);
    }

    /// <summary>Advances by <paramref name="deltaTime"/>, poses the bones and fires the events passed.</summary>
    public void Tick(float deltaTime)
    {
        if (!IsPlaying || CurrentClip is not { } clip)
            return;
        if (_fresh)
        {
            _fresh = false;
            clip.CollectEvents(_eventsFrom, _time, includeFrom: true, _events);
        }
        else
        {
            _time += deltaTime * Speed;
            if (!clip.IsLooping)
            {
                if (_time >= clip.Length && Speed > 0f || _time <= 0f && Speed < 0f)
                    IsPlaying = false;
                _time = Math.Clamp(_time, 0f, clip.Length);
            }
            clip.CollectEvents(_eventsFrom, _time, includeFrom: false, _events);
            if (clip.IsLooping && MathF.Abs(_time) > clip.Length * 64f)
                _time = clip.LocalTime(_time);  // keep float precision on clips that loop for hours
        }
        _eventsFrom = _time;
        var binding = Binding();
        binding.Fit(ref _pose);
        binding.WriteRest(_pose);
        _map ??= binding.MapOf(clip);
        PoseSampler.Sample(clip, _map, clip.LocalTime(_time), _pose, null);
        binding.Apply(_pose);
        Dispatch();
    }

    /// <summary>Joins the animation module and looks up the receivers of the clip events now, not at the first event.</summary>
    protected internal override void OnEnable()
    {
        AnimationSystem.Of(SceneObject.Host).Add(this);
        AnimationEventMethods.Prepare(EventReceiver ?? SceneObject, _eventNames);
    }

    /// <inheritdoc/>
    protected internal override void OnDisable() => AnimationSystem.Of(SceneObject.Host).Remove(this);

    private void PlayAt(AnimationClip clip, float time)
    {
        CurrentClip = clip;
        _map = null;
        _time = time;
        _eventsFrom = time;
        _fresh = true;
        IsPlaying = true;
    }

    private PoseBinding Binding()
    {
        if (_binding is null)
        {
            _binding = new PoseBinding(Transform);
            foreach (var c in _clips)
                _binding.MapOf(c);
        }
        return _binding;
    }

    private void Dispatch() => AnimationEventMethods.DispatchAll(_events, EventReceiver ?? SceneObject, ref _reported);
}
