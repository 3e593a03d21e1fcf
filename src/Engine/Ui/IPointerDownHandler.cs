namespace Quillmoor.Engine.Ui;

/// <summary>A component told when the pointer is pressed over the object.</summary>
public interface IPointerDownHandler
{
    /// <summary>Called when the pointer is pressed over the object.</summary>
    void OnPointerDown(PointerEventData eventData);
}
