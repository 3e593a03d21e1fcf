using System.Diagnostics.CodeAnalysis;
using Quillmoor.Engine.Diagnostics;
namespace Quillmoor.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the bones below its object. The <see cref="AnimationSystem"/> module
/// evaluates every enabled animator once per frame in the frame's update phase, after the components' <c>Update</c>,
/// routines and tweens, so parameters set there show in the same frame and <c>LateUpdate</c> (and IK) sees the pose.
/// </summary>
public sealed class Animator : SceneComponent
{
    private const float LoopsKept = 64f;
    private AnimatorController? _controller;
    private PoseBinding? _binding;
    private LayerPlayback[] _layers = [];
    private float[] _values = [];
    private BonePose[] _pose = [];
    private BonePose[] _layerPose = [];
    private BonePose[] _fadePose = [];
    private readonly List<AnimationEvent> _events = new();
    private HashSet<string>? _reported;
    private HashSet<string> _eventNames = [];
    private AnimatorController? _eventNamesOf;
    private HashSet<string>? _badParameters;

    internal int SystemSlot { get; set; } = -1;

    /// <summary>The controller played; setting it restarts every layer in its default state.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            Rebind();
        }
    }

    /// <summary>Multiplies every state's speed.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Play on real time instead of game time (keeps moving at time scale 0).</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Object whose components receive clip events; this animator's object when null.</summary>
    public SceneObject? EventReceiver { get; set; }

    /// <summary>Number of layers of the controller (0 without one).</summary>
    public int LayerCount => _layers.Length;

    /// <summary>Changes each time the bones are bound anew; rigs use it to refresh what they know of the binding.</summary>
    public int BindingVersion { get; private set; }

    /// <summary>Forgets the bones and the playback and starts the controller again from its defaults.</summary>
    public void Rebind()
    {
        _binding = null;
        _pose = _layerPose = _fadePose = [];
        BindingVersion++;
        if (_controller is null)
        {
            _layers = [];
            _values = [];
            return;
        }
        _controller.Prepare();
        var parameters = _controller.Parameters;
        _values = new float[parameters.Count];
        for (int i = 0; i < _values.Length; i++)
            _values[i] = parameters[i].DefaultValue;
        // Room for every event one evaluation can pass (a loop's end and start included), so firing them never grows it.
        _events.EnsureCapacity(Math.Max(4, 2 * _controller.EventCount()));
        var layers = _controller.Layers;
        _layers = new LayerPlayback[layers.Count];
        for (int i = 0; i < _layers.Length; i++)
        {
            _layers[i] = new LayerPlayback(layers[i]);
            _layers[i].Current.Enter(layers[i].DefaultState, 0f, null);
        }
    }

    /// <summary>Sets an int parameter.</summary>
    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int, value);

    /// <summary>Sets a float parameter.</summary>
    public void SetFloat(string name, float value) => Set(name, AnimatorParameterType.Float, value);

    /// <summary>Sets a bool parameter.</summary>
    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1f : 0f);

    /// <summary>Sets a trigger; it stays set until a transition testing it is taken.</summary>
    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 1f);

    /// <summary>Clears a trigger.</summary>
    public void ResetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 0f);

    /// <summary>An int parameter (0 when unknown).</summary>
    public int GetInteger(string name) => (int)Get(name, AnimatorParameterType.Int);

    /// <summary>A float parameter (0 when unknown).</summary>
    public float GetFloat(string name) => Get(name, AnimatorParameterType.Float);

    /// <summary>A bool parameter (false when unknown).</summary>
    public bool GetBool(string name) => Get(name, AnimatorParameterType.Bool) != 0f;

    /// <summary>Whether a trigger is set.</summary>
    public bool GetTrigger(string name) => Get(name, AnimatorParameterType.Trigger) != 0f;

    /// <summary>Whether the controller has a parameter of that name.</summary>
    public bool HasParameter(string name) => _controller?.ParameterIndex(name) >= 0;

    /// <summary>A layer's weight.</summary>
    public float GetLayerWeight(int layer) => IsLayer(layer) ? _layers[layer].Weight : 0f;

    /// <summary>Sets a layer's weight, clamped to [0, 1].</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (IsLayer(layer))
            _layers[layer].Weight = GameMath.Clamp01(weight);
    }

    /// <summary>Index of a layer by name, or −1.</summary>
    public int GetLayerIndex(string name)
    {
        for (int i = 0; i < _layers.Length; i++)
        {
            if (_layers[i].Definition.Name == name)
                return i;
        }
        return -1;
    }

    /// <summary>
    /// Plays a state at once at a normalized time, cutting any cross-fade; with layer −1, on the first layer that has the
    /// state. The next evaluation poses exactly that time.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f) => CrossFade(stateName, 0f, layer, normalizedTime);

    /// <summary>Cross-fades to a state over <paramref name="seconds"/>.</summary>
    public void CrossFade(string stateName, float seconds, int layer = -1, float normalizedTime = 0f)
    {
        if (!TryFindState(stateName, layer, out var playback, out var state))
        {
            Log.Warning($"Animator on '{Name}': no state '{stateName}'{(layer >= 0 ? $" on layer {layer}" : "")}.");
            return;
        }
        StartState(playback, state, seconds, normalizedTime);
    }

    /// <summary>The state a layer is playing (during a cross-fade, the one being left); empty without a controller.</summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layer) => IsLayer(layer) ? Info(_layers[layer].Current) : AnimatorStateInfo.None;

    /// <summary>The state a layer is fading into, or an empty record.</summary>
    public AnimatorStateInfo GetNextStateInfo(int layer) =>
        IsLayer(layer) && _layers[layer].InTransition ? Info(_layers[layer].Next) : AnimatorStateInfo.None;

    /// <summary>Whether a layer is cross-fading.</summary>
    public bool IsInTransition(int layer) => IsLayer(layer) && _layers[layer].InTransition;

    /// <summary>Length of the clip a layer's current state plays, 0 when none.</summary>
    public float GetCurrentClipLength(int layer) => IsLayer(layer) ? _layers[layer].Current.State?.Clip?.Length ?? 0f : 0f;

    /// <summary>Length of the controller's clip of that name, 0 when none.</summary>
    public float GetClipLength(string clipName) => _controller?.ClipLength(clipName) ?? 0f;

    /// <summary>Whether the animator drives a bone (binding it first if needed).</summary>
    public bool Drives(Transform bone)
    {
        return EnsureBinding()?.IsBound(bone) ?? false;
    }

    /// <summary>
    /// Advances every layer by <paramref name="deltaTime"/>, takes due transitions, poses the bones and then fires the
    /// clip events passed. The animation module calls this each frame; tests and tools may call it directly.
    /// </summary>
    public void Evaluate(float deltaTime)
    {
        // The binding is made on first use whenever there is a controller.
        if (_controller is null || _layers.Length == 0 || EnsureBinding() is not { } binding)
            return;
        _events.Clear();
        for (int i = 0; i < _layers.Length; i++)
            AdvanceLayer(_layers[i], deltaTime);

        binding.Fit(ref _pose);
        binding.Fit(ref _layerPose);
        binding.Fit(ref _fadePose);
        int n = binding.BoneCount;
        binding.WriteRest(_pose);
        for (int i = 0; i < _layers.Length; i++)
            SampleLayer(_layers[i], n);
        binding.Apply(_pose);
        DispatchEvents();
    }

    /// <summary>Joins the animation module and looks up the receivers of the clip events now, not at the first event.</summary>
    protected internal override void OnEnable()
    {
        AnimationSystem.Of(SceneObject.Host).Add(this);
        if (_controller is null)
            return;
        if (!ReferenceEquals(_eventNamesOf, _controller))
        {
            _eventNames = _controller.EventFunctionNames();
            _eventNamesOf = _controller;
        }
        AnimationEventMethods.Prepare(EventReceiver ?? SceneObject, _eventNames);
    }

    /// <inheritdoc/>
    protected internal override void OnDisable() => AnimationSystem.Of(SceneObject.Host).Remove(this);

    /// <summary>The pose binding, made on first use; null only without a controller.</summary>
    private PoseBinding? EnsureBinding()
    {
        if (_binding is not null || _controller is null)
            return _binding;
        var binding = new PoseBinding(Transform);
        foreach (var layer in _controller.Layers)
        {
            foreach (var state in layer.States)
            {
                if (state.Clip is { } clip)
                    binding.MapOf(clip);
            }
        }
        _binding = binding;
        foreach (var lp in _layers)
        {
            if (lp.Definition.Mask is { } mask)
            {
                lp.Mask = new bool[binding.BoneCount];
                for (int b = 0; b < binding.BoneCount; b++)
                    lp.Mask[b] = mask.Includes(PathOf(binding.Bone(b)));
            }
            RemapPlayback(binding, lp.Current);
            RemapPlayback(binding, lp.Next);
        }
        return binding;
    }

    private static void RemapPlayback(PoseBinding binding, StatePlayback p) => p.Map = p.State?.Clip is { } clip ? binding.MapOf(clip) : null;

    private string PathOf(Transform bone)
    {
        if (bone == Transform)
            return "";
        var parts = new List<string>();
        for (var t = bone; t is not null && t != Transform; t = t.Parent)
            parts.Add(t.SceneObject.Name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    private void AdvanceLayer(LayerPlayback layer, float dt)
    {
        Advance(layer.Current, dt);
        if (layer.InTransition)
        {
            Advance(layer.Next, dt);
            layer.FadeElapsed += dt;
            if (layer.FadeElapsed >= layer.FadeDuration)
                layer.FinishTransition();
        }
        if (!layer.InTransition)
            TryTransitions(layer);
    }

    private void Advance(StatePlayback p, float dt)
    {
        if (p.State is null)
            return;
        if (p.Fresh)
        {
            p.Fresh = false;
            p.State.Clip?.CollectEvents(p.EventsFrom, p.Time, includeFrom: true, _events);
            p.EventsFrom = p.Time;
            return;
        }
        var state = p.State;
        float speed = state.Speed * Speed;
        if (state.SpeedParameterIndex >= 0)
            speed *= _values[state.SpeedParameterIndex];
        p.Time += dt * speed;
        if (state.Clip is { IsLooping: false } && p.Time < 0f)
            p.Time = 0f;
        state.Clip?.CollectEvents(p.EventsFrom, p.Time, includeFrom: false, _events);
        // Whole loops past a few dozen only cost float precision; drop them (the fraction stays).
        if (state.Clip is { IsLooping: true } clip && MathF.Abs(p.Time) > clip.Length * LoopsKept)
            p.Time -= MathF.Truncate(p.Time / clip.Length / LoopsKept) * LoopsKept * clip.Length;
        p.EventsFrom = p.Time;
    }

    private void TryTransitions(LayerPlayback layer)
    {
        var current = layer.Current;
        foreach (var t in layer.Definition.AnyStateTransitions)
        {
            if (t.DestinationState is null || (t.DestinationState == current.State && !t.CanTransitionToSelf))
                continue;
            if (Holds(t, current))
            {
                Take(layer, t, t.DestinationState);
                return;
            }
        }
        if (current.State is null)
            return;
        foreach (var t in current.State.Transitions)
        {
            if (t.DestinationState is { } destination && Holds(t, current))
            {
                Take(layer, t, destination);
                return;
            }
        }
    }

    private bool Holds(AnimatorTransition t, StatePlayback source)
    {
        if (t.HasExitTime && source.NormalizedTime < t.ExitTime)
            return false;
        foreach (var c in t.Conditions)
        {
            if (c.ParameterIndex < 0)
                return false;
            float v = _values[c.ParameterIndex];
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                AnimatorConditionMode.Equals => v == c.Threshold,
                AnimatorConditionMode.NotEqual => v != c.Threshold,
                _ => false,
            };
            if (!ok)
                return false;
        }
        return true;
    }

    private void Take(LayerPlayback layer, AnimatorTransition t, AnimatorState destination)
    {
        // Transitions are taken only inside Evaluate, which returns early without a controller.
        var parameters = _controller!.Parameters;
        foreach (var c in t.Conditions)
        {
            if (parameters[c.ParameterIndex].Type == AnimatorParameterType.Trigger)
                _values[c.ParameterIndex] = 0f;
        }
        StartState(layer, destination, t.Duration, t.Offset);
        // The new state poses its start this frame and counts the events there.
        Advance(layer.InTransition ? layer.Next : layer.Current, 0f);
    }

    private void StartState(LayerPlayback layer, AnimatorState state, float fadeSeconds, float normalizedTime)
    {
        if (fadeSeconds <= 0f || layer.Current.State is null)
        {
            layer.InTransition = false;
            layer.Next.State = null;
            layer.Current.Enter(state, normalizedTime, _binding);
            return;
        }
        layer.Next.Enter(state, normalizedTime, _binding);
        layer.InTransition = true;
        layer.FadeElapsed = 0f;
        layer.FadeDuration = fadeSeconds;
    }

    private void SampleLayer(LayerPlayback layer, int n)
    {
        if (layer.Weight <= 0f)
            return;
        float fade = layer.InTransition ? layer.FadeWeight : 0f;
        if (layer.Definition.Blending == LayerBlending.Additive)
        {
            AddState(layer.Current, layer.Weight * (1f - fade), layer.Mask);
            if (layer.InTransition)
                AddState(layer.Next, layer.Weight * fade, layer.Mask);
            return;
        }
        Array.Copy(_pose, _layerPose, n);
        SampleState(layer.Current, _layerPose, layer.Mask);
        if (layer.InTransition)
        {
            // Bones the next state leaves alone fade towards the layers below, not towards the old state.
            Array.Copy(_pose, _fadePose, n);
            SampleState(layer.Next, _fadePose, layer.Mask);
            PoseSampler.Blend(_layerPose, _fadePose, n, fade, layer.Mask);
        }
        PoseSampler.Blend(_pose, _layerPose, n, layer.Weight, layer.Mask);
    }

    private static void SampleState(StatePlayback p, BonePose[] pose, bool[]? mask)
    {
        if (p.State?.Clip is { } clip && p.Map is { } map)
            PoseSampler.Sample(clip, map, clip.LocalTime(p.Time), pose, mask);
    }

    private void AddState(StatePlayback p, float weight, bool[]? mask)
    {
        if (p.State?.Clip is { } clip && p.Map is { } map)
            PoseSampler.AddDelta(clip, map, clip.LocalTime(p.Time), weight, _pose, mask);
    }

    private void DispatchEvents() => AnimationEventMethods.DispatchAll(_events, EventReceiver ?? SceneObject, ref _reported);

    private static AnimatorStateInfo Info(StatePlayback p) => p.State is null
        ? AnimatorStateInfo.None
        : new AnimatorStateInfo(p.State.Name, p.NormalizedTime, p.State.Clip?.Length ?? 0f, p.State.Speed, p.State.Clip?.IsLooping ?? false, p.State.Clip);

    private bool IsLayer(int layer)
    {
        if ((uint)layer < (uint)_layers.Length)
            return true;
        if (_controller is not null)
            Log.Error($"Animator on '{Name}': no layer {layer} (the controller has {_layers.Length}).");
        return false;
    }

    private bool TryFindState(string name, int layer, [NotNullWhen(true)] out LayerPlayback? playback, [NotNullWhen(true)] out AnimatorState? state)
    {
        playback = null;
        state = null;
        for (int i = 0; i < _layers.Length; i++)
        {
            if (layer >= 0 && i != layer)
                continue;
            if (_layers[i].Definition.FindState(name) is { } found)
            {
                playback = _layers[i];
                state = found;
                return true;
            }
        }
        return false;
    }

    private void Set(string name, AnimatorParameterType type, float value)
    {
        int i = IndexOf(name, type);
        if (i >= 0)
            _values[i] = type == AnimatorParameterType.Int ? MathF.Round(value) : value;
    }

    private float Get(string name, AnimatorParameterType type)
    {
        int i = IndexOf(name, type);
        return i >= 0 ? _values[i] : 0f;
    }

    private int IndexOf(string name, AnimatorParameterType type)
    {
        int i = -1;
        if (_controller is { } controller)
        {
            i = controller.ParameterIndex(name);
            if (i >= 0 && controller.Parameters[i].Type == type)
                return i;
        }
        if ((_badParameters ??= new()).Add(name))
            Log.Warning(i < 0
                ? $"Animator on '{Name}': no parameter '{name}'."
                : $"Animator on '{Name}': parameter '{name}' is a {_controller!.Parameters[i].Type}, not a {type}.");
        return -1;
    }
}
