using Quillmoor.Engine.Diagnostics;
namespace Quillmoor.Engine.Animation;

/// <summary>
/// A controller asset: parameters and layers of states with transitions. Build it once and share it between the
/// animators that use it; after changing a controller that is in use, call <see cref="Animator.Rebind"/>.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly List<AnimatorLayer> _layers = new();
    private readonly Dictionary<string, int> _parameterIndex = new();

    /// <summary>Creates an empty controller.</summary>
    public AnimatorController(string name) => Name = name;

    /// <summary>A one-layer controller with a state named after each clip and no transitions, for playing clips by name
    /// with <see cref="Animator.Play"/> (a rag doll taking the pose of a clip, a tool showing clips).</summary>
    public static AnimatorController FromClips(string name, IEnumerable<AnimationClip> clips)
    {
        var controller = new AnimatorController(name);
        var layer = controller.AddLayer("Base");
        foreach (var clip in clips)
        {
            if (layer.FindState(clip.Name) is null)
                layer.AddState(clip.Name, clip);
        }
        return controller;
    }

    /// <summary>The controller's name.</summary>
    public string Name { get; }

    /// <summary>The parameters in the order added.</summary>
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    /// <summary>The layers, bottom first.</summary>
    public IReadOnlyList<AnimatorLayer> Layers => _layers;

    /// <summary>Adds a parameter; names are unique.</summary>
    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        if (_parameterIndex.ContainsKey(name))
            throw new ArgumentException($"Controller '{Name}' already has a parameter '{name}'.", nameof(name));
        _parameterIndex.Add(name, _parameters.Count);
        _parameters.Add(new AnimatorParameter(name, type, defaultValue));
        return this;
    }

    /// <summary>Adds a layer on top of the others and returns it.</summary>
    public AnimatorLayer AddLayer(string name, float defaultWeight = 1f)
    {
        var layer = new AnimatorLayer(name, defaultWeight);
        _layers.Add(layer);
        return layer;
    }

    /// <summary>Index of a parameter, or −1.</summary>
    public int ParameterIndex(string name) => _parameterIndex.TryGetValue(name, out int i) ? i : -1;

    /// <summary>The first clip of that name used by any state, or null.</summary>
    public AnimationClip? FindClip(string clipName)
    {
        // Indexed: the states are exposed as a read-only list, whose enumerator would be boxed on every look-up.
        foreach (var layer in _layers)
        {
            var states = layer.States;
            for (int i = 0; i < states.Count; i++)
            {
                if (states[i].Clip is { } clip && clip.Name == clipName)
                    return clip;
            }
        }
        return null;
    }

    /// <summary>How many clip events one evaluation can pass at most, counting every state of every layer once.</summary>
    internal int EventCount()
    {
        int n = 0;
        foreach (var layer in _layers)
        {
            var states = layer.States;
            for (int i = 0; i < states.Count; i++)
                n += states[i].Clip?.Events.Count ?? 0;
        }
        return n;
    }

    /// <summary>The distinct function names the clip events call.</summary>
    internal HashSet<string> EventFunctionNames()
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var layer in _layers)
        {
            var states = layer.States;
            for (int i = 0; i < states.Count; i++)
                AnimationEventMethods.AddNames(states[i].Clip, names);
        }
        return names;
    }

    /// <summary>Length in seconds of the clip of that name, 0 when the controller has none.</summary>
    public float ClipLength(string clipName) => FindClip(clipName)?.Length ?? 0f;

    /// <summary>Resolves names in conditions, speed parameters and destinations; reports each unknown one.</summary>
    internal void Prepare()
    {
        foreach (var layer in _layers)
        {
            foreach (var t in layer.AnyStateTransitions)
                PrepareTransition(layer, t);
            foreach (var state in layer.States)
            {
                state.SpeedParameterIndex = -1;
                if (state.SpeedParameter is { } sp)
                {
                    state.SpeedParameterIndex = ParameterIndex(sp);
                    if (state.SpeedParameterIndex < 0 || _parameters[state.SpeedParameterIndex].Type != AnimatorParameterType.Float)
                    {
                        Log.Error($"Controller '{Name}': state '{state.Name}' uses '{sp}' as speed, which is no float parameter.");
                        state.SpeedParameterIndex = -1;
                    }
                }
                foreach (var t in state.Transitions)
                    PrepareTransition(layer, t);
            }
        }
    }

    private void PrepareTransition(AnimatorLayer layer, AnimatorTransition t)
    {
        t.DestinationState = layer.FindState(t.Destination);
        if (t.DestinationState is null)
            Log.Error($"Controller '{Name}': layer '{layer.Name}' has a transition to unknown state '{t.Destination}'.");
        foreach (var c in t.Conditions)
        {
            c.ParameterIndex = ParameterIndex(c.Parameter);
            if (c.ParameterIndex < 0)
                Log.Error($"Controller '{Name}': a transition to '{t.Destination}' tests unknown parameter '{c.Parameter}'.");
        }
    }
}
