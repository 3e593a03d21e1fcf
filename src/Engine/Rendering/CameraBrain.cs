using System.Numerics;

namespace Quillmoor.Engine.Rendering;

/// <summary>
/// Sits on the main camera and, after every frame's late updates, moves it to the active <see cref="VirtualCamera"/>;
/// a change of virtual camera blends over <see cref="BlendTime"/> seconds (0 cuts). The camera never rolls: a blend
/// turns it by heading and pitch (not by a quaternion slerp, which tilts the horizon between two headings), and
/// every pose it is given keeps world up as its up while <see cref="KeepLevel"/> holds.
/// <para>
/// <see cref="Shake"/> adds trauma that shakes the picture: the camera slides along its own right and up (never
/// turns, so the view's heading, which steering reads, stays put) by <see cref="ShakeAmplitude"/> × trauma², the
/// trauma fading by <see cref="ShakeDecay"/> a second of real time. The offset is taken off before each pose is worked
/// out, so blends and cuts never start from a shaken position.
/// </para>
/// </summary>
public sealed class CameraBrain : SceneComponent
{
    private VirtualCamera? _current;
    private Vector3 _fromPosition;
    private Quaternion _fromRotation;
    private float _fromFov;
    private float _blendElapsed;
    private float _trauma;
    private float _shakeTime;
    private Vector3 _shakeOffset;

    /// <summary>Seconds of a blend between two virtual cameras.</summary>
    public float BlendTime { get; set; } = 0.5f;

    /// <summary>How a blend carries the camera (straight by default).</summary>
    public CameraBlendPath BlendPath { get; set; } = CameraBlendPath.Straight;

    /// <summary>True (the default) keeps the horizon level: no roll in any pose or blend.</summary>
    public bool KeepLevel { get; set; } = true;

    /// <summary>Metres the camera slides at full trauma.</summary>
    public float ShakeAmplitude { get; set; } = 0.3f;

    /// <summary>Trauma lost per second of real time.</summary>
    public float ShakeDecay { get; set; } = 2f;

    /// <summary>The shake's strength now, 0 to 1.</summary>
    public float Trauma => _trauma;

    /// <summary>The offset the shake added to the camera's position this frame.</summary>
    public Vector3 ShakeOffset => _shakeOffset;

    /// <summary>Adds <paramref name="trauma"/> (0 to 1; the sum is capped at 1): light hits 0.1–0.2, blasts 0.5 and more.</summary>
    public void Shake(float trauma)
    {
        if (trauma > 0f)
            _trauma = MathF.Min(1f, _trauma + trauma);
    }

    /// <summary>True while blending from one virtual camera to another.</summary>
    public bool IsBlending => _current is not null && _blendElapsed < BlendTime;

    /// <summary>
    /// Cuts to <paramref name="camera"/> now: puts it on its targets and the main camera on its pose, with no blend.
    /// For a switch made late in a frame (after this brain's own late update, say) that must show on this frame's
    /// picture; the camera should also be the active one (its priority raised), or the next update blends away.
    /// </summary>
    public void CutTo(VirtualCamera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        camera.SnapToTargets();
        _current = camera;
        _blendElapsed = BlendTime;
        _shakeOffset = Vector3.Zero;
        Transform.SetPositionAndRotation(camera.Transform.Position, Level(camera.Transform.Rotation));
        if (GetComponent<Camera>() is { } main)
            main.FieldOfView = camera.FieldOfView;
    }

    /// <inheritdoc />
    protected internal override void LateUpdate()
    {
        var t = Transform;
        if (_shakeOffset != Vector3.Zero)
        {
            t.Position -= _shakeOffset;
            _shakeOffset = Vector3.Zero;
        }
        Follow();
        if (_trauma <= 0f)
            return;
        // Real time: a shake started just before a pause settles instead of holding the picture off centre.
        float dt = Time.UnscaledDeltaTime;
        _shakeTime += dt;
        float k = ShakeAmplitude * _trauma * _trauma;
        // Sums of sines at unrelated rates: a shake that never repeats visibly and needs no random numbers.
        float x = 0.6f * MathF.Sin(_shakeTime * 41f) + 0.4f * MathF.Sin(_shakeTime * 27f + 1.3f);
        float y = 0.6f * MathF.Sin(_shakeTime * 37f + 0.7f) + 0.4f * MathF.Sin(_shakeTime * 23f + 2.1f);
        _shakeOffset = (t.Right * x + t.Up * y) * k;
        t.Position += _shakeOffset;
        _trauma = MathF.Max(0f, _trauma - ShakeDecay * dt);
    }

    private void Follow()
    {
        var active = VirtualCamera.Active;
        if (active is null)
            return;
        var camera = GetComponent<Camera>();
        var t = Transform;
        if (active != _current)
        {
            bool first = _current is null;
            _current = active;
            _fromPosition = t.Position;
            _fromRotation = t.Rotation;
            _fromFov = camera?.FieldOfView ?? active.FieldOfView;
            _blendElapsed = first ? BlendTime : 0f;
        }
        float dt = Time.DeltaTime;
        active.StepTowardTargets(dt);
        var goalPos = active.Transform.Position;
        var goalRot = active.Transform.Rotation;
        if (_blendElapsed < BlendTime)
        {
            _blendElapsed += dt;
            float k = BlendTime <= 0f ? 1f : GameMath.Clamp01(_blendElapsed / BlendTime);
            k = k * k * (3f - 2f * k);
            var rotation = KeepLevel ? LevelBlend(_fromRotation, goalRot, k) : Quaternion.Slerp(_fromRotation, goalRot, k);
            var position = BlendPath == CameraBlendPath.AroundTarget && active.AimPoint is { } pivot
                ? Around(_fromPosition, goalPos, pivot, k)
                : Vector3.Lerp(_fromPosition, goalPos, k);
            t.SetPositionAndRotation(position, rotation);
            if (camera is not null)
                camera.FieldOfView = GameMath.Lerp(_fromFov, active.FieldOfView, k);
            return;
        }
        t.SetPositionAndRotation(goalPos, Level(goalRot));
        if (camera is not null)
            camera.FieldOfView = active.FieldOfView;
    }

    // The same forward with world up as up (a forward straight up or down keeps its rotation: it has no horizon).
    private Quaternion Level(Quaternion rotation)
    {
        if (!KeepLevel)
            return rotation;
        var f = Vector3.Transform(Rotation.Forward, rotation);
        return MathF.Abs(f.Y) > 0.9999f ? rotation : Rotation.LookRotation(f, Vector3.UnitY);
    }

    // Round the pivot: the heading about it the shorter way, the horizontal distance and the height each interpolated.
    private static Vector3 Around(Vector3 from, Vector3 to, Vector3 pivot, float k)
    {
        var a = from - pivot;
        var b = to - pivot;
        float ra = MathF.Sqrt(a.X * a.X + a.Z * a.Z), rb = MathF.Sqrt(b.X * b.X + b.Z * b.Z);
        if (ra < 1e-3f || rb < 1e-3f)
            return Vector3.Lerp(from, to, k);
        float headingA = MathF.Atan2(a.X, a.Z), headingB = MathF.Atan2(b.X, b.Z);
        float turn = headingB - headingA;
        turn -= MathF.Round(turn / (2f * MathF.PI)) * 2f * MathF.PI;
        float heading = headingA + turn * k;
        float r = ra + (rb - ra) * k;
        return pivot + new Vector3(MathF.Sin(heading) * r, a.Y + (b.Y - a.Y) * k, MathF.Cos(heading) * r);
    }

    // Heading along the shorter way round and pitch, each interpolated on its own, looked along with world up.
    private static Quaternion LevelBlend(Quaternion from, Quaternion to, float k)
    {
        var a = Vector3.Transform(Rotation.Forward, from);
        var b = Vector3.Transform(Rotation.Forward, to);
        float pitchA = MathF.Asin(Math.Clamp(a.Y, -1f, 1f));
        float pitchB = MathF.Asin(Math.Clamp(b.Y, -1f, 1f));
        bool flatA = a.X * a.X + a.Z * a.Z > 1e-8f, flatB = b.X * b.X + b.Z * b.Z > 1e-8f;
        float yawB = flatB ? MathF.Atan2(b.X, -b.Z) : 0f;
        float yawA = flatA ? MathF.Atan2(a.X, -a.Z) : yawB;
        if (!flatB)
            yawB = yawA;
        float turn = yawB - yawA;
        turn -= MathF.Round(turn / (2f * MathF.PI)) * 2f * MathF.PI;
        float yaw = yawA + turn * k;
        float pitch = pitchA + (pitchB - pitchA) * k;
        float c = MathF.Cos(pitch);
        var forward = new Vector3(MathF.Sin(yaw) * c, MathF.Sin(pitch), -MathF.Cos(yaw) * c);
        return Rotation.LookRotation(forward, Vector3.UnitY);
    }
}
