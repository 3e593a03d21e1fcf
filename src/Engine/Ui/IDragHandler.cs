namespace Quillmoor.Engine.Ui;

/// <summary>A component told when a dragging pointer moves.</summary>
public interface IDragHandler
{
    /// <summary>Called when a dragging pointer moves.</summary>
    void OnDrag(PointerEventData eventData);
}
