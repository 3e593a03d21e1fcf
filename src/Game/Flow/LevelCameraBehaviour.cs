using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Rendering;

namespace Quillmoor.Game.Flow;

/// <summary>
/// Keeps the camera rig's virtual cameras on the gunman of the level being played: each loaded level brings its
/// own gunman, so the cameras are pointed at him whenever a level starts.
/// <para>
/// The fight camera follows a focus point rather than the gunman himself: the gunman's position held inside the
/// current room as far as the camera's view of the floor reaches (so the view shows the room, not the sky past its
/// edges), but never so far that his feet leave the screen's soft zone (<see cref="SoftZone"/>,
/// <see cref="SoftZoneAbove"/>). While the elevator rides, the ride camera takes over with a cut, in the ride's first
/// frame (the floor ridden to is switched on then), and hands back with the brain's blend on arrival.
/// </para>
/// </summary>
public sealed class LevelCameraBehaviour : SceneComponent
{
    /// <summary>The ride camera's priority while the elevator rides (the rig's cameras have 10).</summary>
    public const int RidePriority = 100;

    private readonly Action _onGameStarted;
    private bool _listening;
    private Transform? _focus;
    private bool _riding;
    private Vector3 _roomMin = new(-1e6f);
    private Vector3 _roomMax = new(1e6f);

    public LevelCameraBehaviour() => _onGameStarted = PointAtGunman;

    /// <summary>The cameras that follow the gunman himself (authored).</summary>
    public List<VirtualCamera> Cameras { get; } = new();

    /// <summary>The camera that follows and looks at <see cref="Focus"/>; it looks along −Z (authored; optional).</summary>
    public VirtualCamera? FightCamera { get; set; }

    /// <summary>The camera that shows the elevator's ride from outside the building (authored; optional).</summary>
    public VirtualCamera? RideCamera { get; set; }

    /// <summary>
    /// How far from the screen's middle the gunman's feet may be, sideways and downwards, as a share of the way to
    /// the screen's edge (0 keeps him in the middle, 1 lets him reach the edge).
    /// </summary>
    public float SoftZone { get; set; } = 0.6f;

    /// <summary>The same upwards: less, as his body stands above his feet on the screen and the HUD's top bar is there.</summary>
    public float SoftZoneAbove { get; set; } = 0.25f;

    /// <summary>The point the fight camera follows (made on first use).</summary>
    public Transform Focus => _focus ??= new SceneObject("Fight Focus", Transform).Transform;

    /// <summary>True while the ride camera has the view.</summary>
    public bool IsShowingRide => _riding;

    /// <summary>Points every camera at the current level's gunman; nothing while no level is loaded.</summary>
    public void PointAtGunman()
    {
        if (Gunman() is not { } gunman)
            return;
        foreach (var camera in Cameras)
        {
            if (camera is null || camera.IsDestroyed)
                continue;
            camera.Follow = gunman;
            camera.LookAt = gunman;
        }
        if (RideCamera is { IsDestroyed: false } ride)
        {
            ride.Follow = gunman;
            ride.LookAt = gunman;
            ride.Priority = 0;
        }
        _riding = false;
        if (FightCamera is { IsDestroyed: false } fight)
        {
            fight.Follow = Focus;
            fight.LookAt = Focus;
            PlaceFocus();
            fight.SnapToTargets();
        }
    }

    /// <summary>
    /// The focus for a gunman at <paramref name="gunman"/>: held inside the room whose floor spans
    /// <paramref name="roomMin"/>–<paramref name="roomMax"/> (x and z) as far as <paramref name="camera"/>'s view of
    /// the floor (its offsets and field of view, at <paramref name="aspect"/>) reaches, and close enough to the gunman
    /// that his feet stay inside the soft zone: <paramref name="softZone"/> of the way to the screen's sides and
    /// bottom, <paramref name="softZoneAbove"/> to its top. The camera is taken to look along −Z.
    /// </summary>
    public static Vector3 FrameFocus(Vector3 gunman, Vector3 roomMin, Vector3 roomMax, VirtualCamera camera, float aspect,
        float softZone, float softZoneAbove)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var view = new GroundView(camera, aspect);
        // The floor's reach from the focus: the half width across the screen's middle row, the near edge's z and the
        // far edge's z (none when the top edge looks above the horizon: then the view sees past the back anyway).
        float halfWidth = view.Hit(1f, 0f)?.X ?? float.PositiveInfinity;
        float near = view.Hit(0f, -1f)?.Z ?? 0f;
        float? far = view.Hit(0f, 1f)?.Z;
        // A view wider or deeper than the room is centred on it.
        float x = Confine(gunman.X, roomMin.X + halfWidth, roomMax.X - halfWidth, (roomMin.X + roomMax.X) * 0.5f);
        float z = Confine(gunman.Z, far is { } f ? roomMin.Z - f : float.NegativeInfinity, roomMax.Z - near, (roomMin.Z + roomMax.Z) * 0.5f);
        // Sideways reach measured at the soft zone's bottom row: nearer the camera a metre spans more of the screen, so
        // a reach taken across the middle row let a gunman near the front wall walk half off the screen's side.
        float side = view.Hit(softZone, -softZone)?.X ?? float.PositiveInfinity;
        float below = view.Hit(0f, -softZone)?.Z ?? 0f;
        float above = view.Hit(0f, softZoneAbove)?.Z ?? float.NegativeInfinity;
        x = Math.Clamp(x, gunman.X - side, gunman.X + side);
        z = Math.Clamp(z, gunman.Z - below, gunman.Z - above);
        return new Vector3(x, gunman.Y, z);
    }

    protected override void OnEnable()
    {
        if (_listening)
            return;
        InGameController.GameStarted += _onGameStarted;
        _listening = true;
    }

    protected override void OnDisable()
    {
        if (!_listening)
            return;
        InGameController.GameStarted -= _onGameStarted;
        _listening = false;
    }

    // After the gunman's physics step, before the brain moves the camera in the late update.
    protected override void Update() => PlaceFocus();

    // The ride starts in the frame update's tweens (after Update), with the floor ridden to switched on: the ride
    // camera is cut to here, in that frame, so no picture shows the fight camera looking down on that floor's slab.
    protected override void LateUpdate()
    {
        bool riding = InGameController.Instance?.CurrentLevel?.ElevatorBehaviour is { IsDestroyed: false, IsRiding: true };
        if (riding == _riding || RideCamera is not { IsDestroyed: false } ride)
            return;
        _riding = riding;
        var brain = Camera.Main?.GetComponent<CameraBrain>();
        if (riding)
        {
            ride.Priority = RidePriority;
            brain?.CutTo(ride);
            return;
        }
        ride.Priority = 0;
        // The fight camera was not stepped during the ride: put it on the new floor before the blend back.
        PlaceFocus();
        FightCamera?.SnapToTargets();
    }

    private static Transform? Gunman() =>
        InGameController.Instance?.CurrentLevel?.PlayerBehaviour is { IsDestroyed: false } gunman ? gunman.Transform : null;

    private void PlaceFocus()
    {
        if (Gunman() is not { } gunman || FightCamera is not { IsDestroyed: false } fight)
            return;
        if (InGameController.Instance?.CurrentLevel?.GetCurrentFloor?.Ground is { IsDestroyed: false } ground)
        {
            // The ground block spans the room with its walls.
            var centre = ground.Transform.Position;
            var half = ground.Transform.LossyScale * 0.5f;
            _roomMin = centre - half;
            _roomMax = centre + half;
        }
        Focus.Position = FrameFocus(gunman.Position, _roomMin, _roomMax, fight, Camera.Aspect, SoftZone, SoftZoneAbove);
    }

    // The value held inside [min, max], or the centre when the range is empty.
    private static float Confine(float value, float min, float max, float centre) => min > max ? centre : Math.Clamp(value, min, max);

    // A camera's view from its follow offset towards its look-at offset, and where screen points meet the ground plane
    // through the target, relative to the target.
    private readonly struct GroundView
    {
        private readonly Vector3 _eye, _forward, _right, _up;
        private readonly float _tanHalf, _aspect;

        public GroundView(VirtualCamera camera, float aspect)
        {
            _eye = camera.FollowOffset;
            var aim = camera.LookAtOffset - _eye;
            var rotation = aim.LengthSquared() > 1e-10f ? Rotation.LookRotation(Vector3.Normalize(aim), Vector3.UnitY) : Quaternion.Identity;
            _forward = Vector3.Transform(Rotation.Forward, rotation);
            _right = Vector3.Transform(Vector3.UnitX, rotation);
            _up = Vector3.Transform(Vector3.UnitY, rotation);
            _tanHalf = MathF.Tan(camera.FieldOfView * (MathF.PI / 360f));
            _aspect = aspect;
        }

        /// <summary>The ground point at screen point (sx, sy) in −1…1, or null where that ray does not come down.</summary>
        public Vector3? Hit(float sx, float sy)
        {
            var ray = _forward + _right * (sx * _tanHalf * _aspect) + _up * (sy * _tanHalf);
            if (ray.Y > -1e-4f || _eye.Y <= 0f)
                return null;
            return _eye + ray * (-_eye.Y / ray.Y);
        }
    }
}
