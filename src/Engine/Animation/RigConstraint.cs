namespace Quillmoor.Engine.Animation;

/// <summary>Base of IK constraints. A constraint lives on its <see cref="Rig"/>'s object or below it and is solved by the rig builder.</summary>
public abstract class RigConstraint : SceneComponent
{
    private float _weight = 1f;

    /// <summary>How much of the solve is applied, 0 to 1; multiplied by the rig layer's weight.</summary>
    public float Weight
    {
        get => _weight;
        set => _weight = GameMath.Clamp01(value);
    }

    /// <summary>Applies the constraint with an effective weight in (0, 1].</summary>
    protected internal abstract void Solve(float weight);

    /// <summary>Adds the bones the constraint turns, so the rig can put them back each frame when nothing animates them.</summary>
    protected internal abstract void CollectBones(List<Transform> bones);
}
