/*
 * Lets a test check the order of pointer events across several objects: recorders given the same
 * Journal list append to it as the UI system calls their handlers. Because it implements the drag
 * interfaces as well as the click ones, an object that carries it can also be dragged.
 */
using Quillmoor.Engine.Ui;

namespace Quillmoor.Engine.Tests.Ui;

/// <summary>Writes every pointer event it receives into a shared journal as "label:Event(pointer)".</summary>
public sealed class EventRecorder : SceneComponent, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Starts as a private list, so a test must assign its own to collect several recorders in one
    /// order.
    /// </summary>
    public List<string> Journal { get; set; } = new();
    public string Label { get; set; } = "";

    private void Note(string e, PointerEventData d) => Journal.Add($"{Label}:{e}({d.PointerId})");

    public void OnPointerDown(PointerEventData eventData) => Note("Down", eventData);
    public void OnPointerUp(PointerEventData eventData) => Note("Up", eventData);
    public void OnPointerClick(PointerEventData eventData) => Note("Click", eventData);
    public void OnPointerEnter(PointerEventData eventData) => Note("Enter", eventData);
    public void OnPointerExit(PointerEventData eventData) => Note("Exit", eventData);
    public void OnBeginDrag(PointerEventData eventData) => Note("BeginDrag", eventData);
    public void OnDrag(PointerEventData eventData) => Note("Drag", eventData);
    public void OnEndDrag(PointerEventData eventData) => Note("EndDrag", eventData);
}
