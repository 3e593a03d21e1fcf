using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Quillmoor.Engine.Physics;

/// <summary>
/// A capsule mover: an upright capsule (radius, height, centre) that <see cref="Move"/> carries by collide-and-slide
/// against the solid colliders of the layers its own layer collides with. Walls (surfaces steeper than
/// <see cref="SlopeLimit"/>) stop it and it slides along them without climbing; floors hold it up. It ignores colliders
/// of its own object and the objects below it. While disabled it neither moves nor blocks, and its object can be placed
/// freely through its transform; it is a collider, so triggers and queries see it.
/// </summary>
public sealed class CharacterController : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private float _slopeLimit = 45f;
    private float _skinWidth = 0.01f;

    /// <summary>Capsule radius in local space (default 0.5), scaled by the larger horizontal scale.</summary>
    public float Radius
    {
        get => _radius;
        set => SetShapeValue(ref _radius, value);
    }

    /// <summary>Total capsule height, caps included (default 2), scaled by the vertical scale.</summary>
    public float Height
    {
        get => _height;
        set => SetShapeValue(ref _height, value);
    }

    /// <summary>The steepest floor in degrees (default 45); steeper surfaces are walls.</summary>
    public float SlopeLimit
    {
        get => _slopeLimit;
        set => _slopeLimit = Math.Clamp(value, 0f, 90f);
    }

    /// <summary>The gap kept between the capsule and what it touches (default 0.01).</summary>
    public float SkinWidth
    {
        get => _skinWidth;
        set => _skinWidth = Math.Clamp(value, 1e-4f, 0.5f);
    }

    /// <summary>True when the last <see cref="Move"/> ended on a floor.</summary>
    public bool IsGrounded => (CollisionFlags & CollisionFlags.Below) != 0;

    /// <summary>What the last <see cref="Move"/> touched.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>The distance actually travelled by the last move, divided by the current delta time.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>
    /// Moves by <paramref name="motion"/> (world units), sliding along what it hits; returns what it touched. Does
    /// nothing and returns <see cref="CollisionFlags.None"/> while the controller is disabled or its object inactive.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (World is not { } world || OwnBody is null)
            return CollisionFlags.None;
        if (!float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z))
        {
            world.ReportBadInput($"CharacterController.Move on '{Name}' was given {motion}; the move is skipped.");
            return CollisionFlags.None;
        }
        var before = Transform.Position;
        var flags = world.Motor.Move(this, motion);
        float dt = Time.DeltaTime;
        Velocity = dt > 0f ? (Transform.Position - before) / dt : Vector3.Zero;
        CollisionFlags = flags;
        return flags;
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var (r, length) = Scaled(scale);
        return new CapsuleColliderShape(this, r, length);
    }

    internal override void ResizeShape(RigidBodyShape shape, Vector3 scale) => CapsuleColliderShape.Resize(shape, Scaled(scale));

    internal override float Volume(RigidBodyShape shape) => CapsuleColliderShape.Volume(shape);

    internal override (ColliderShapeKind Kind, Vector3 BoxSize, float Radius, float Height) Describe(RigidBodyShape shape) =>
        CapsuleColliderShape.Describe(shape);

    /// <summary>The controller stands upright: its height follows the vertical scale, its radius the larger horizontal one.</summary>
    private (float Radius, float Length) Scaled(Vector3 scale) =>
        CapsuleColliderShape.Fit(_radius, _height, scale.Y, MathF.Max(scale.X, scale.Z));
}
