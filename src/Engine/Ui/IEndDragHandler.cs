namespace Quillmoor.Engine.Ui;

/// <summary>A component told when a dragging pointer is lifted.</summary>
public interface IEndDragHandler
{
    /// <summary>Called when a dragging pointer is lifted.</summary>
    void OnEndDrag(PointerEventData eventData);
}
