using System.Numerics;

namespace Quillmoor.Engine.Rendering;

/// <summary>
/// Sits on the main camera and, after every frame's late updates, moves it to the active <see cref="VirtualCamera"/>;
/// a change of virtual camera blends over <see cref="BlendTime"/> seconds (0 cuts).
/// </summary>
public sealed class CameraBrain : SceneComponent
{
    private VirtualCamera? _current;
    private Vector3 _fromPosition;
    private Quaternion _fromRotation;
    private float _fromFov;
    private float _blendElapsed;

    /// <summary>Seconds of a blend between two virtual cameras.</summary>
    public float BlendTime { get; set; } = 0.5f;

    /// <summary>True while blending from one virtual camera to another.</summary>
    public bool IsBlending => _current is not null && _blendElapsed < BlendTime;

    /// <inheritdoc />
    protected internal override void LateUpdate()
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
            t.SetPositionAndRotation(Vector3.Lerp(_fromPosition, goalPos, k), Quaternion.Slerp(_fromRotation, goalRot, k));
            if (camera is not null)
                camera.FieldOfView = GameMath.Lerp(_fromFov, active.FieldOfView, k);
            return;
        }
        t.SetPositionAndRotation(goalPos, goalRot);
        if (camera is not null)
            camera.FieldOfView = active.FieldOfView;
    }
}
