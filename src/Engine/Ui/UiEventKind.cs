namespace Quillmoor.Engine.Ui;

/// <summary>The pointer events the UI system sends.</summary>
public enum UiEventKind
{
#pragma warning disable CS1591 // one member per handler interface, named after it
    PointerDown, PointerUp, PointerClick, PointerEnter, PointerExit, BeginDrag, Drag, EndDrag,
#pragma warning restore CS1591
}
