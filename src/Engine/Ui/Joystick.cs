using System.Numerics;

namespace Quillmoor.Engine.Ui;

/// <summary>
/// An on-screen joystick: a background circle and a handle. Pressing and dragging inside its area moves the handle
/// and sets <see cref="Horizontal"/> and <see cref="Vertical"/> in [−1, 1]; lifting resets both. Only the first
/// pressing pointer drives it; other fingers are ignored until it is lifted.
/// </summary>
public class Joystick : SceneComponent, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>The background (its radius is the full deflection).</summary>
    public RectTransform? Background { get; set; }

    /// <summary>The handle, moved inside the background.</summary>
    public RectTransform? Handle { get; set; }

    /// <summary>How far the handle travels, as a multiple of the background radius.</summary>
    public float HandleRange { get; set; } = 1f;

    /// <summary>Deflections shorter than this fraction read zero.</summary>
    public float DeadZone { get; set; }

    /// <summary>The pointer driving the joystick, or −1.</summary>
    public int TrackedPointerId { get; protected set; } = -1;

    /// <summary>Horizontal deflection.</summary>
    public float Horizontal { get; protected set; }

    /// <summary>Vertical deflection.</summary>
    public float Vertical { get; protected set; }

    /// <summary>Both deflections.</summary>
    public Vector2 Direction => new(Horizontal, Vertical);

    /// <inheritdoc />
    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (TrackedPointerId >= 0)
            return;
        TrackedPointerId = eventData.PointerId;
        OnDrag(eventData);
    }

    /// <inheritdoc />
    public virtual void OnDrag(PointerEventData eventData)
    {
        if (eventData.PointerId != TrackedPointerId || Background is not { } bg)
            return;
        if (!bg.ScreenToLocal(eventData.Position, out var local))
            return;
        var radius = bg.Rect.Size * 0.5f;
        if (radius.X <= 0f || radius.Y <= 0f)
            return;
        var rectCentre = bg.Rect.Center;
        var input = (local - rectCentre) / radius;
        float len = input.Length();
        if (len > 1f)
            input /= len;
        if (len < DeadZone)
            input = Vector2.Zero;
        Horizontal = input.X;
        Vertical = input.Y;
        if (Handle is { } h)
            h.AnchoredPosition = input * radius * HandleRange;
    }

    /// <inheritdoc />
    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.PointerId != TrackedPointerId)
            return;
        TrackedPointerId = -1;
        Horizontal = 0f;
        Vertical = 0f;
        if (Handle is { } h)
            h.AnchoredPosition = Vector2.Zero;
    }
}
