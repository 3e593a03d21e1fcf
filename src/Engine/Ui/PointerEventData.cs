using System.Numerics;

namespace Quillmoor.Engine.Ui;

/// <summary>What a pointer event handler is told. One instance per pointer id, reused from event to event.</summary>
public sealed class PointerEventData
{
    internal PointerEventData(int pointerId) => PointerId = pointerId;

    /// <summary>0 for the mouse, 1 and up for touch points.</summary>
    public int PointerId { get; }

    /// <summary>Current position in screen pixels (origin bottom-left).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>True while the pointer is pressed.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>True once the press moved past the drag threshold and a drag began.</summary>
    public bool IsDragging { get; internal set; }

    /// <summary>The object the pointer is over (the topmost hit graphic), or null.</summary>
    public SceneObject? PointerEnter { get; internal set; }

    /// <summary>The object that received the press, or null.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object that receives drag events, or null.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>The topmost graphic under the pointer when the event was raised, or null.</summary>
    public Graphic? CurrentRaycast { get; internal set; }

    /// <summary>The graphic hit when the press began, or null.</summary>
    public Graphic? PressRaycast { get; internal set; }

    /// <summary>False once a drag moved the press to another object: no click then.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>Handlers set this to mark the event consumed.</summary>
    public bool Used { get; set; }
}
