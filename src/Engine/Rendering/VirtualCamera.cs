using System.Numerics;

namespace Quillmoor.Engine.Rendering;

/// <summary>
/// A camera position the <see cref="CameraBrain"/> can take: it follows a target with an offset (damped) and looks at
/// another, always with world up as its up, so it never rolls. The enabled virtual camera of highest
/// <see cref="Priority"/> (the latest enabled on a tie) drives the main camera; switching one off and another on
/// switches the view.
/// </summary>
public sealed class VirtualCamera : SceneComponent
{
    private static readonly List<VirtualCamera> _live = new();
    private static int _enableCounter;
    private Vector3 _velocity;
    private bool _snapped;

    /// <summary>Node whose position (plus <see cref="FollowOffset"/>) this camera moves to; null keeps its own.</summary>
    public Transform? Follow { get; set; }

    /// <summary>World offset from the follow target.</summary>
    public Vector3 FollowOffset { get; set; } = new(0f, 10f, 10f);

    /// <summary>Time in seconds to catch up with the follow target (0 sticks to it).</summary>
    public float FollowDamping { get; set; } = 0.2f;

    /// <summary>Node this camera aims at; null keeps its own rotation.</summary>
    public Transform? LookAt { get; set; }

    /// <summary>World offset of the aim point from the look-at target.</summary>
    public Vector3 LookAtOffset { get; set; }

    /// <summary>
    /// True aims from the follow goal (target + <see cref="FollowOffset"/>) rather than from the damped position, so
    /// the follow lag moves the view without turning it: with one target for both, the heading and the pitch stay as
    /// the offsets set them while the target runs, strafes or turns.
    /// </summary>
    public bool AimFromGoal { get; set; }

    /// <summary>Vertical field of view given to the main camera.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Higher wins among the enabled virtual cameras.</summary>
    public int Priority { get; set; } = 10;

    internal int EnableOrder { get; private set; }

    /// <summary>The virtual camera that drives the main camera now, or null.</summary>
    public static VirtualCamera? Active
    {
        get
        {
            VirtualCamera? best = null;
            for (int i = 0; i < _live.Count; i++)
            {
                var c = _live[i];
                if (best is null || c.Priority > best.Priority || (c.Priority == best.Priority && c.EnableOrder > best.EnableOrder))
                    best = c;
            }
            return best;
        }
    }

    /// <summary>The world point this camera aims at (look-at target plus offset), or null without a look-at target.</summary>
    public Vector3? AimPoint => LookAt is { } l && !l.SceneObject.IsDestroyed ? l.Position + LookAtOffset : null;

    /// <summary>Puts this camera's node on its targets at once, without damping.</summary>
    public void SnapToTargets()
    {
        _snapped = false;
        StepTowardTargets(0f);
    }

    /// <summary>Moves this camera's node toward its targets by <paramref name="deltaTime"/> seconds.</summary>
    public void StepTowardTargets(float deltaTime)
    {
        var t = Transform;
        Vector3? aimFrom = null;
        if (Follow is { } f && !f.SceneObject.IsDestroyed)
        {
            var goal = f.Position + FollowOffset;
            if (AimFromGoal)
                aimFrom = goal;
            if (!_snapped || FollowDamping <= 0f)
            {
                t.Position = goal;
                _velocity = Vector3.Zero;
            }
            else if (deltaTime > 0f)
            {
                var p = t.Position;
                float vx = _velocity.X, vy = _velocity.Y, vz = _velocity.Z;
                p = new Vector3(
                    GameMath.SmoothDamp(p.X, goal.X, ref vx, FollowDamping, deltaTime),
                    GameMath.SmoothDamp(p.Y, goal.Y, ref vy, FollowDamping, deltaTime),
                    GameMath.SmoothDamp(p.Z, goal.Z, ref vz, FollowDamping, deltaTime));
                _velocity = new Vector3(vx, vy, vz);
                t.Position = p;
            }
        }
        if (LookAt is { } l && !l.SceneObject.IsDestroyed)
        {
            var dir = l.Position + LookAtOffset - (aimFrom ?? t.Position);
            if (dir.LengthSquared() > 1e-10f)
                t.Rotation = Rotation.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
        }
        _snapped = true;
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        EnableOrder = ++_enableCounter;
        _snapped = false;
        _live.Add(this);
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => _live.Remove(this);

    [ResetOnNewHost]
    internal static void ResetRegistry()
    {
        _live.Clear();
        _enableCounter = 0;
    }
}
