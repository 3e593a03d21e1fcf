using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Devices;
using Quillmoor.Engine.Diagnostics;
using Quillmoor.Engine.Rendering;
using Quillmoor.Game.Combat;
using Quillmoor.Game.Flow;

namespace Quillmoor.App.Demos;

/// <summary>
/// Steers the floor demo's gunman: the keyboard or a gamepad when used, otherwise a simple script that holds the
/// middle of the room, backs away from close enemies and walks into the elevator once a floor is cleared. It also
/// releases the level and starts the next one when a level ends.
/// </summary>
internal sealed class FloorDemoPilot : SceneComponent, IMovementInput
{
    private const float ReleaseDelay = 0.5f;

    private Vector2 _stick;
    private float _releaseAt = -1f;
    private bool _riding;

    public LevelBehaviour? Level { get; set; }

    /// <summary>A camera that takes over while the elevator rides (optional).</summary>
    public VirtualCamera? RideCamera { get; set; }

    public float Horizontal => _stick.X;

    public float Vertical => _stick.Y;

    /// <summary>Game time at which the first ride began, or −1.</summary>
    public float FirstRideAt { get; private set; } = -1f;

    /// <summary>True once the level was won.</summary>
    public bool Won { get; private set; }

    protected override void Start()
    {
        LevelBehaviour.Completed += OnCompleted;
        if (Level is null)
            return;
        if (Level.PlayerBehaviour is { } gunman)
            gunman.MovementInput = this;
        else
            Log.Error("Floor demo: the level has no gunman to steer.");
        Level.Initialize(null);
        _releaseAt = Time.GameTime + ReleaseDelay;
    }

    protected override void OnDestroy() => LevelBehaviour.Completed -= OnCompleted;

    private void OnCompleted(bool success)
    {
        Won |= success;
        Log.Info(success ? "Floor demo: the level is won." : "Floor demo: the gunman fell.");
    }

    protected override void Update()
    {
        if (Level is null)
            return;
        if (_releaseAt >= 0f && Time.GameTime >= _releaseAt)
        {
            _releaseAt = -1f;
            Level.Release();
        }
        // Start logged a level without a gunman; one without an elevator has no ride to watch or floor to leave.
        if (Level is not { PlayerBehaviour: { } gunman, ElevatorBehaviour: { } elevator })
            return;
        if (elevator.IsRiding && !_riding && FirstRideAt < 0f)
        {
            FirstRideAt = Time.GameTime;
            Log.Info($"Floor demo: the elevator ride starts at {Time.GameTime:F2} s.");
        }
        _riding = elevator.IsRiding;
        if (RideCamera is not null)
            RideCamera.Priority = _riding ? 20 : 0;
        var keys = new Vector2(Input.GetAxis("Horizontal"), Input.GetAxis("Vertical"));
        _stick = keys != Vector2.Zero ? keys : Unstuck(gunman, Policy(gunman, Level, elevator));
    }

    private Vector3 _lastCheckPosition;
    private float _lastCheckTime;
    private float _sidestepUntil = -1f;
    private float _sidestepSign = 1f;

    // Walking into an obstacle leaves the gunman in place: step sideways for a moment, alternating sides.
    private Vector2 Unstuck(PlayerBehaviour gunman, Vector2 wanted)
    {
        float now = Time.GameTime;
        var at = gunman.Transform.Position;
        if (now < _sidestepUntil)
            return new Vector2(-wanted.Y, wanted.X) * _sidestepSign;
        if (now - _lastCheckTime >= 0.25f)
        {
            bool stuck = wanted != Vector2.Zero && gunman.CanMove && Vector3.Distance(at, _lastCheckPosition) < 0.1f;
            _lastCheckPosition = at;
            _lastCheckTime = now;
            if (stuck)
            {
                _sidestepSign = -_sidestepSign;
                _sidestepUntil = now + 0.6f;
                return new Vector2(-wanted.Y, wanted.X) * _sidestepSign;
            }
        }
        return wanted;
    }

    private static Vector2 Policy(PlayerBehaviour gunman, LevelBehaviour level, ElevatorBehaviour elevator)
    {
        if (level.GetCurrentFloor is not { } floor || !gunman.IsAlive)
            return Vector2.Zero;
        var stop = floor.Transform.Position;
        var at = gunman.Transform.Position;
        // The room's middle row is free of obstacles: cross it sideways, then walk straight into the cabin.
        float middleZ = stop.Z - elevator.Transform.LocalPosition.Z;
        if (elevator.CanBeActivated)
        {
            if (MathF.Abs(at.X - stop.X) > 0.4f)
            {
                if (MathF.Abs(at.Z - middleZ) > 0.6f)
                    return Steer(new Vector3(0f, 0f, middleZ - at.Z));
                return Steer(new Vector3(stop.X - at.X, 0f, 0f));
            }
            return Steer(new Vector3((stop.X - at.X) * 3f, 0f, stop.Z - at.Z));
        }
        var nearest = FloorBehaviour.NearestEnemy(at, out float best);
        var centre = new Vector3(stop.X, at.Y, middleZ);
        if (nearest is not null)
        {
            // Keep the nearest enemy between 4 and 7 units away: back off (towards the middle) or close in, so
            // that an enemy caught behind an obstacle is still found.
            if (best < 16f)
                return Steer(at - nearest.Transform.Position + (centre - at) * 0.3f);
            if (best > 49f)
                return Steer(nearest.Transform.Position - at);
            return Vector2.Zero;
        }
        var toCentre = centre - at;
        toCentre.Y = 0f;
        return toCentre.LengthSquared() > 0.25f ? Steer(toCentre) : Vector2.Zero;
    }

    private static Vector2 Steer(Vector3 direction) => StickDirection.FromWorld(direction);
}
