namespace Quillmoor.Engine.Animation;

/// <summary>Puts <see cref="Tip"/> (a hand) on <see cref="Target"/> by turning <see cref="Root"/> and <see cref="Mid"/>, bending towards <see cref="Hint"/>.</summary>
public sealed class TwoBoneIkConstraint : RigConstraint
{
    /// <summary>First joint (upper arm).</summary>
    public Transform? Root { get; set; }

    /// <summary>Middle joint (forearm).</summary>
    public Transform? Mid { get; set; }

    /// <summary>End of the chain (hand).</summary>
    public Transform? Tip { get; set; }

    /// <summary>Where the tip goes; its rotation is taken by the tip by <see cref="TargetRotationWeight"/>.</summary>
    public Transform? Target { get; set; }

    /// <summary>Where the middle joint bends towards, or null.</summary>
    public Transform? Hint { get; set; }

    /// <summary>Share of the target's position, 0 to 1.</summary>
    public float TargetPositionWeight { get; set; } = 1f;

    /// <summary>Share of the target's rotation given to the tip, 0 to 1.</summary>
    public float TargetRotationWeight { get; set; } = 1f;

    /// <summary>Share of the hint's turn, 0 to 1.</summary>
    public float HintWeight { get; set; } = 1f;

    /// <inheritdoc/>
    protected internal override void Solve(float weight)
    {
        if (Root is null || Mid is null || Tip is null || Target is null)
            return;
        TwoBoneIk.Solve(Root, Mid, Tip, Target.Position, weight * TargetPositionWeight, Hint?.Position, weight * HintWeight);
        float rw = weight * TargetRotationWeight;
        if (rw > 0f)
            Tip.Rotation = System.Numerics.Quaternion.Slerp(Tip.Rotation, Target.Rotation, GameMath.Clamp01(rw));
    }

    /// <inheritdoc/>
    protected internal override void CollectBones(List<Transform> bones)
    {
        if (Root is not null)
            bones.Add(Root);
        if (Mid is not null)
            bones.Add(Mid);
        if (Tip is not null)
            bones.Add(Tip);
    }
}
