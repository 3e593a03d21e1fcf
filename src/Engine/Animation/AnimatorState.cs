namespace Quillmoor.Engine.Animation;

/// <summary>A state of a layer: a clip (or none, which leaves the layer's bones to the layers below), a speed and its transitions.</summary>
public sealed class AnimatorState
{
    /// <summary>Creates a state.</summary>
    public AnimatorState(string name, AnimationClip? clip = null)
    {
        Name = name;
        Clip = clip;
    }

    /// <summary>The state's name, as tested by <see cref="AnimatorStateInfo.IsName"/>.</summary>
    public string Name { get; }

    /// <summary>The clip played, or null for an empty state.</summary>
    public AnimationClip? Clip { get; set; }

    /// <summary>Playback speed; negative plays backwards.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>A float parameter the speed is multiplied by, or null.</summary>
    public string? SpeedParameter { get; set; }

    /// <summary>Transitions out of this state, tested in order.</summary>
    public List<AnimatorTransition> Transitions { get; } = new();

    internal int SpeedParameterIndex { get; set; } = -1;

    /// <summary>Adds a transition and returns it for its conditions.</summary>
    public AnimatorTransition AddTransition(string destination)
    {
        var t = new AnimatorTransition(destination);
        Transitions.Add(t);
        return t;
    }
}
