using System.Numerics;

namespace Quillmoor.Engine.Rendering;

/// <summary>
/// A perspective camera at its node's position, looking along the node's forward (−Z). Screen points are pixels of
/// the <see cref="Display"/> with the origin at the bottom-left; their z is the depth in front of the camera.
/// </summary>
public sealed class Camera : SceneComponent
{
    private static readonly List<Camera> _enabled = new();

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Near clipping distance.</summary>
    public float NearClip { get; set; } = 0.1f;

    /// <summary>Far clipping distance.</summary>
    public float FarClip { get; set; } = 500f;

    /// <summary>Solid colour or sky gradient behind the scene.</summary>
    public CameraClearMode ClearMode { get; set; } = CameraClearMode.SolidColor;

    /// <summary>The solid background colour.</summary>
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Top of the sky gradient.</summary>
    public Color SkyColor { get; set; } = new(0.35f, 0.55f, 0.85f);

    /// <summary>Bottom of the sky gradient.</summary>
    public Color HorizonColor { get; set; } = new(0.85f, 0.9f, 0.95f);

    /// <summary>
    /// The main camera: the first enabled camera tagged "MainCamera", else the first enabled camera, else null.
    /// </summary>
    public static Camera? Main
    {
        get
        {
            for (int i = 0; i < _enabled.Count; i++)
            {
                if (_enabled[i].SceneObject.Tag == "MainCamera")
                    return _enabled[i];
            }
            return _enabled.Count > 0 ? _enabled[0] : null;
        }
    }

    /// <summary>Width over height of the display.</summary>
    public static float Aspect => (float)Display.Width / Display.Height;

    /// <summary>The world-to-camera matrix (System.Numerics convention: row vectors).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var pos = t.Position;
            return Matrix4x4.CreateLookAt(pos, pos + t.Forward, t.Up);
        }
    }

    /// <summary>The camera-to-clip matrix for the display's aspect.</summary>
    public Matrix4x4 ProjectionMatrix =>
        Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * (MathF.PI / 180f), Aspect, NearClip, FarClip);

    /// <summary>
    /// The screen point of a world point: x, y in pixels (origin bottom-left), z the distance in front of the camera
    /// (negative behind it; such points come out mirrored through the screen centre).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var t = Transform;
        var rel = world - t.Position;
        var inv = Quaternion.Conjugate(t.Rotation);
        var local = Vector3.Transform(rel, inv);
        float depth = -local.Z;
        float tanHalf = MathF.Tan(FieldOfView * (MathF.PI / 360f));
        float w = Display.Width, h = Display.Height;
        float d = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        float ndcX = local.X / (d * tanHalf * Aspect);
        float ndcY = local.Y / (d * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * w, (ndcY + 1f) * 0.5f * h, depth);
    }

    /// <summary>The ray from the camera through a screen point (pixels, origin bottom-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        float tanHalf = MathF.Tan(FieldOfView * (MathF.PI / 360f));
        float ndcX = screen.X / Display.Width * 2f - 1f;
        float ndcY = screen.Y / Display.Height * 2f - 1f;
        var local = Vector3.Normalize(new Vector3(ndcX * tanHalf * Aspect, ndcY * tanHalf, -1f));
        var t = Transform;
        return new Ray(t.Position, Vector3.Normalize(Vector3.Transform(local, t.Rotation)));
    }

    /// <summary>The world point at <paramref name="screen"/> (pixels) and its z distance in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        float along = Vector3.Dot(ray.Direction, Transform.Forward);
        return ray.GetPoint(along > 1e-6f ? screen.Z / along : screen.Z);
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => _enabled.Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => _enabled.Remove(this);

    [ResetOnNewHost]
    internal static void ResetRegistry() => _enabled.Clear();
}
