using System.Numerics;
using Quillmoor.Engine.Rendering;

namespace Quillmoor.Engine.Ui;

/// <summary>
/// The root of a tree of UI elements. A screen canvas covers the display (its size is the display divided by the
/// <see cref="CanvasScaler"/>'s factor); a world canvas is a panel of its rectangle's size in canvas units, each unit
/// <see cref="WorldUnitsPerUnit"/> world units, on the node's xy plane. Canvases draw in <see cref="SortingOrder"/>
/// (higher on top); world canvases draw below every screen canvas, the farthest first.
/// </summary>
public sealed class Canvas : SceneComponent
{
    private static readonly List<Canvas> _enabled = new();

    /// <summary>Screen or world space.</summary>
    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpace;

    /// <summary>Order among screen canvases: higher draws on top and is hit first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>World size of one canvas unit (world canvases).</summary>
    public float WorldUnitsPerUnit { get; set; } = 0.01f;

    /// <summary>Camera that sees a world canvas; null uses <see cref="Camera.Main"/>.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>Canvas units to screen pixels (screen canvases).</summary>
    public float ScaleFactor => GetComponent<CanvasScaler>() is { Enabled: true } s ? s.ComputeScaleFactor(Display.Width, Display.Height) : 1f;

    /// <summary>The canvas's own rectangle.</summary>
    public RectTransform RectTransform => GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>Enabled canvases, in the order they were enabled.</summary>
    public static IReadOnlyList<Canvas> AllEnabled => _enabled;

    /// <summary>
    /// The affine map from the canvas root's local units (origin at the root's pivot) to screen pixels. For a world
    /// canvas it is the camera's view of the panel (exact for a panel facing the camera), and false is returned when
    /// the panel is behind the camera.
    /// </summary>
    public bool TryGetRootToScreen(out Matrix3x2 toScreen, out float depth)
    {
        var rt = RectTransform;
        if (RenderMode == CanvasRenderMode.ScreenSpace)
        {
            float s = ScaleFactor;
            var pivot = rt.Pivot;
            toScreen = Matrix3x2.CreateScale(s) * Matrix3x2.CreateTranslation(pivot.X * Display.Width, pivot.Y * Display.Height);
            depth = 0f;
            return true;
        }
        var camera = WorldCamera ?? Camera.Main;
        toScreen = Matrix3x2.Identity;
        depth = 0f;
        if (camera is null)
            return false;
        var r = rt.Rect;
        var o = camera.WorldToScreenPoint(RootToWorld(new Vector2(r.XMin, r.YMin)));
        var ex = camera.WorldToScreenPoint(RootToWorld(new Vector2(r.XMax, r.YMin)));
        var ey = camera.WorldToScreenPoint(RootToWorld(new Vector2(r.XMin, r.YMax)));
        if (o.Z <= camera.NearClip || ex.Z <= camera.NearClip || ey.Z <= camera.NearClip)
            return false;
        float w = MathF.Max(r.Width, 1e-6f), h = MathF.Max(r.Height, 1e-6f);
        var ax = new Vector2(ex.X - o.X, ex.Y - o.Y) / w;
        var ay = new Vector2(ey.X - o.X, ey.Y - o.Y) / h;
        var origin = new Vector2(o.X, o.Y) - ax * r.XMin - ay * r.YMin;
        toScreen = new Matrix3x2(ax.X, ax.Y, ay.X, ay.Y, origin.X, origin.Y);
        depth = camera.WorldToScreenPoint(Transform.Position).Z;
        return true;
    }

    /// <summary>A point of the canvas root's local units in the world (world canvases; screen canvases give pixels, z 0).</summary>
    public Vector3 RootToWorld(Vector2 local)
    {
        if (RenderMode == CanvasRenderMode.ScreenSpace)
        {
            TryGetRootToScreen(out var m, out _);
            var p = Vector2.Transform(local, m);
            return new Vector3(p, 0f);
        }
        return Transform.TransformPoint(new Vector3(local * WorldUnitsPerUnit, 0f));
    }

    /// <inheritdoc />
    protected internal override void Awake()
    {
        if (GetComponent<RectTransform>() is null)
            SceneObject.AddComponent<RectTransform>();
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => _enabled.Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => _enabled.Remove(this);

    [ResetOnNewHost]
    internal static void ResetRegistry() => _enabled.Clear();
}
