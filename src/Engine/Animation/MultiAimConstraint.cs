using System.Numerics;

namespace Quillmoor.Engine.Animation;

/// <summary>Turns <see cref="ConstrainedObject"/> so its <see cref="AimAxis"/> points at the weighted sources (a chest or a weapon aiming at enemies).</summary>
public sealed class MultiAimConstraint : RigConstraint
{
    /// <summary>The bone turned.</summary>
    public Transform? ConstrainedObject { get; set; }

    /// <summary>The bone's local axis that points at the sources; forward (−Z) by default.</summary>
    public Vector3 AimAxis { get; set; } = Rotation.Forward;

    /// <summary>The aim sources; the aim direction is their weighted mean direction.</summary>
    public List<WeightedTransform> Sources { get; } = new();

    /// <summary>Largest turn in degrees away from the animated pose.</summary>
    public float MaxAngle { get; set; } = 180f;

    /// <inheritdoc/>
    protected internal override void Solve(float weight)
    {
        if (ConstrainedObject is not { } bone)
            return;
        var direction = MultiAim.MeanDirection(bone.Position, Sources);
        if (direction.LengthSquared() < 1e-12f)
            return;
        var current = bone.Rotation;
        var aimed = MultiAim.Aim(current, AimAxis, direction, MaxAngle);
        bone.Rotation = weight >= 1f ? aimed : Quaternion.Slerp(current, aimed, weight);
    }

    /// <inheritdoc/>
    protected internal override void CollectBones(List<Transform> bones)
    {
        if (ConstrainedObject is not null)
            bones.Add(ConstrainedObject);
    }
}
