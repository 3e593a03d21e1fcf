namespace Quillmoor.Engine.Animation;

/// <summary>A layer of a controller: its states, any-state transitions, default state, weight, blending and mask.</summary>
public sealed class AnimatorLayer
{
    private readonly List<AnimatorState> _states = new();

    /// <summary>Creates a layer.</summary>
    public AnimatorLayer(string name, float defaultWeight = 1f)
    {
        Name = name;
        DefaultWeight = defaultWeight;
    }

    /// <summary>The layer's name.</summary>
    public string Name { get; }

    /// <summary>Weight the layer starts with.</summary>
    public float DefaultWeight { get; set; }

    /// <summary>How the layer combines with those below.</summary>
    public LayerBlending Blending { get; set; } = LayerBlending.Override;

    /// <summary>Bones the layer may move, or null for all.</summary>
    public BoneMask? Mask { get; set; }

    /// <summary>The states; the first added is the default unless <see cref="DefaultState"/> is set.</summary>
    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>The state the layer starts in.</summary>
    public AnimatorState? DefaultState { get; set; }

    /// <summary>Transitions tested from whatever state is playing, before the state's own.</summary>
    public List<AnimatorTransition> AnyStateTransitions { get; } = new();

    /// <summary>Adds a state.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        if (FindState(name) is not null)
            throw new ArgumentException($"Layer '{Name}' already has a state '{name}'.", nameof(name));
        var state = new AnimatorState(name, clip);
        _states.Add(state);
        DefaultState ??= state;
        return state;
    }

    /// <summary>Adds a transition from any state.</summary>
    public AnimatorTransition AddAnyStateTransition(string destination)
    {
        var t = new AnimatorTransition(destination);
        AnyStateTransitions.Add(t);
        return t;
    }

    /// <summary>The state of that name, or null.</summary>
    public AnimatorState? FindState(string name)
    {
        foreach (var s in _states)
        {
            if (s.Name == name)
                return s;
        }
        return null;
    }
}
