using System.Numerics;

namespace Quillmoor.Engine.Ui;

/// <summary>
/// The rectangle of a UI element inside its parent's rectangle. Units are canvas units with y up. The anchors are
/// fractions of the parent's rectangle (0,0 its bottom-left, 1,1 its top-right); the pivot is a fraction of this
/// rectangle; <see cref="AnchoredPosition"/> places the pivot relative to the anchors' reference point, and
/// <see cref="SizeDelta"/> is the size beyond the anchors' span. Scale and rotation (about z) come from the node's
/// transform, so transform tweens move UI too.
/// </summary>
public sealed class RectTransform : SceneComponent, Tweening.ITweenableAnchoredPosition
{
    /// <summary>Lower-left anchor.</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    /// <summary>Upper-right anchor.</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>Point of this rectangle that is placed and that it scales and turns about.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Pivot offset from the anchors' reference point.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size beyond the span of the anchors (the size itself when both anchors meet).</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The parent element's rectangle, or null at a canvas root.</summary>
    public RectTransform? ParentRect
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<RectTransform>() is { } r)
                    return r;
            }
            return null;
        }
    }

    /// <summary>The canvas this element belongs to (its own or the nearest above it).</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<Canvas>() is { } c)
                    return c;
            }
            return null;
        }
    }

    /// <summary>True for the rectangle of a canvas: its size follows the display or is its own.</summary>
    public bool IsCanvasRoot => GetComponent<Canvas>() is not null || ParentRect is null;

    /// <summary>This rectangle in its own units, relative to its pivot.</summary>
    public Rect Rect
    {
        get
        {
            var size = ComputeSize();
            return new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height; setting keeps the anchors and changes <see cref="SizeDelta"/>.</summary>
    public Vector2 Size
    {
        get => ComputeSize();
        set => SizeDelta = value - ParentSize() * (AnchorMax - AnchorMin);
    }

    /// <summary>Distance of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin => AnchoredPosition - SizeDelta * Pivot;

    /// <summary>Distance of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);

    /// <summary>Sets both corner offsets (a stretched element with margins).</summary>
    public void SetOffsets(Vector2 offsetMin, Vector2 offsetMax)
    {
        SizeDelta = offsetMax - offsetMin;
        AnchoredPosition = offsetMin + SizeDelta * Pivot;
    }

    /// <summary>Anchors to the parent's corners with no margin: the element fills its parent.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Places the element at one anchor point of its parent (anchors and pivot both there), at an offset and size.</summary>
    public void Place(Vector2 anchor, Vector2 anchoredPosition, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        AnchoredPosition = anchoredPosition;
        SizeDelta = size;
    }

    /// <summary>The map from this element's local units (origin at its pivot) to its parent's local units.</summary>
    public Matrix3x2 LocalMatrix
    {
        get
        {
            var parent = ParentRect;
            Vector2 pivotInParent;
            if (parent is null || GetComponent<Canvas>() is not null)
                pivotInParent = Vector2.Zero;
            else
            {
                var pr = parent.Rect;
                var reference = Vector2.Lerp(AnchorMin, AnchorMax, Pivot);
                pivotInParent = pr.Min + pr.Size * reference + AnchoredPosition;
            }
            var t = Transform;
            var s = t.LocalScale;
            var q = t.LocalRotation;
            float angle = 2f * MathF.Atan2(q.Z, q.W);
            return Matrix3x2.CreateScale(s.X, s.Y) * Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(pivotInParent);
        }
    }

    /// <summary>The map from this element's local units to its canvas root's local units.</summary>
    public Matrix3x2 ToCanvasMatrix
    {
        get
        {
            var m = Matrix3x2.Identity;
            for (var r = this; r is not null && r.GetComponent<Canvas>() is null; r = r.ParentRect)
                m *= r.LocalMatrix;
            return m;
        }
    }

    /// <summary>The map from this element's local units to screen pixels; false when its canvas is not on screen.</summary>
    public bool TryGetToScreen(out Matrix3x2 toScreen)
    {
        var canvas = Canvas;
        if (canvas is null || !canvas.TryGetRootToScreen(out var root, out _))
        {
            toScreen = ToCanvasMatrix;
            return canvas is null;
        }
        toScreen = ToCanvasMatrix * root;
        return true;
    }

    /// <summary>The four corners in screen pixels: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        TryGetToScreen(out var m);
        var r = Rect;
        corners[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
    }

    /// <summary>
    /// The four corners in the world (bottom-left, top-left, top-right, bottom-right); on a screen canvas these are
    /// screen pixels with z 0.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var canvas = Canvas;
        var m = ToCanvasMatrix;
        var r = Rect;
        Span<Vector2> local = [new(r.XMin, r.YMin), new(r.XMin, r.YMax), new(r.XMax, r.YMax), new(r.XMax, r.YMin)];
        for (int i = 0; i < 4; i++)
        {
            var p = Vector2.Transform(local[i], m);
            corners[i] = canvas is null ? new Vector3(p, 0f) : canvas.RootToWorld(p);
        }
    }

    /// <summary>The screen-pixel rectangle around the element (its corners' bounds).</summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>The pivot in screen pixels; setting moves the element there (through its anchored position).</summary>
    public Vector2 ScreenPosition
    {
        get
        {
            TryGetToScreen(out var m);
            return Vector2.Transform(Vector2.Zero, m);
        }
        set
        {
            var parent = ParentRect;
            if (parent is null || GetComponent<Canvas>() is not null)
                return;
            parent.TryGetToScreen(out var pm);
            if (!Matrix3x2.Invert(pm, out var inv))
                return;
            var target = Vector2.Transform(value, inv);
            var current = Vector2.Transform(Vector2.Zero, LocalMatrix);
            AnchoredPosition += target - current;
        }
    }

    /// <summary>
    /// The pivot in the world: on a screen canvas the screen pixel with z 0, on a world canvas the 3D point. Setting
    /// it on a screen canvas moves the element there (a world canvas element keeps its place).
    /// </summary>
    public Vector3 WorldPosition
    {
        get
        {
            var p = Vector2.Transform(Vector2.Zero, ToCanvasMatrix);
            return Canvas is { } c ? c.RootToWorld(p) : new Vector3(p, 0f);
        }
        set
        {
            if (Canvas is not { RenderMode: CanvasRenderMode.WorldSpace })
                ScreenPosition = new Vector2(value.X, value.Y);
        }
    }

    /// <summary>True when a screen point lies inside the element's rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        if (!TryGetToScreen(out var m) || !Matrix3x2.Invert(m, out var inv))
            return false;
        return Rect.Contains(Vector2.Transform(screenPoint, inv));
    }

    /// <summary>A screen point in this element's local units (origin at the pivot); false when it cannot be mapped.</summary>
    public bool ScreenToLocal(Vector2 screenPoint, out Vector2 local)
    {
        local = default;
        if (!TryGetToScreen(out var m) || !Matrix3x2.Invert(m, out var inv))
            return false;
        local = Vector2.Transform(screenPoint, inv);
        return true;
    }

    private Vector2 ParentSize()
    {
        var parent = ParentRect;
        return parent is null ? Vector2.Zero : parent.ComputeSize();
    }

    private Vector2 ComputeSize()
    {
        if (GetComponent<Canvas>() is { RenderMode: CanvasRenderMode.ScreenSpace } canvas)
        {
            float s = canvas.ScaleFactor;
            return new Vector2(Rendering.Display.Width / s, Rendering.Display.Height / s);
        }
        if (GetComponent<Canvas>() is not null)
            return SizeDelta;
        var parent = ParentRect;
        if (parent is null)
            return SizeDelta;
        return parent.ComputeSize() * (AnchorMax - AnchorMin) + SizeDelta;
    }
}
