namespace Quillmoor.Engine.Animation;

/// <summary>What a layer is playing: the state, its normalized time (whole loops included), its clip's length and speed.</summary>
public readonly record struct AnimatorStateInfo(string? Name, float NormalizedTime, float Length, float Speed, bool IsLooping, AnimationClip? Clip)
{
    /// <summary>An empty record (no controller, no state).</summary>
    public static AnimatorStateInfo None => default;

    /// <summary>Whether the state has that name.</summary>
    public bool IsName(string name) => Name is not null && Name == name;
}
