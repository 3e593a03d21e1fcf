namespace Quillmoor.Engine.Animation;

/// <summary>
/// A move to <see cref="Destination"/> when every condition holds and, with <see cref="HasExitTime"/>, the source
/// state has reached <see cref="ExitTime"/> (normalized). The two states are cross-faded over <see cref="Duration"/> seconds.
/// </summary>
public sealed class AnimatorTransition
{
    /// <summary>Creates a transition to a state of the same layer.</summary>
    public AnimatorTransition(string destination) => Destination = destination;

    /// <summary>Name of the state moved to.</summary>
    public string Destination { get; }

    /// <summary>All must hold.</summary>
    public List<AnimatorCondition> Conditions { get; } = new();

    /// <summary>Whether the source must first reach <see cref="ExitTime"/>.</summary>
    public bool HasExitTime { get; set; }

    /// <summary>Normalized time of the source state at which the transition may leave.</summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>Cross-fade length in seconds; 0 cuts.</summary>
    public float Duration { get; set; }

    /// <summary>Normalized time the destination starts at.</summary>
    public float Offset { get; set; }

    /// <summary>For any-state transitions: may it restart the state already playing.</summary>
    public bool CanTransitionToSelf { get; set; }

    internal AnimatorState? DestinationState { get; set; }

    /// <summary>Adds a condition.</summary>
    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        Conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    /// <summary>Adds a condition on a bool or trigger being set.</summary>
    public AnimatorTransition When(string parameter) => When(parameter, AnimatorConditionMode.If);

    /// <summary>Sets the exit time.</summary>
    public AnimatorTransition AfterExitTime(float normalizedTime)
    {
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }

    /// <summary>Sets the cross-fade duration in seconds.</summary>
    public AnimatorTransition FadeOver(float seconds)
    {
        Duration = Math.Max(0f, seconds);
        return this;
    }
}
