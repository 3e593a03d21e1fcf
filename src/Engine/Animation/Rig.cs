namespace Quillmoor.Engine.Animation;

/// <summary>An IK rig layer: the constraints on its object and below it, applied together by one weight (the game blends poses by tweening it).</summary>
public sealed class Rig : SceneComponent
{
    private readonly List<RigConstraint> _constraints = new();
    private float _weight = 1f;

    /// <summary>The layer's weight, 0 to 1.</summary>
    public float Weight
    {
        get => _weight;
        set => _weight = GameMath.Clamp01(value);
    }

    /// <summary>The constraints, in hierarchy order, as found when the rig builder last built.</summary>
    public IReadOnlyList<RigConstraint> Constraints => _constraints;

    internal void Collect()
    {
        _constraints.Clear();
        SceneObject.GetComponentsInChildren(_constraints, includeInactive: true);
    }
}
