namespace Quillmoor.Engine.Ui;

/// <summary>A component told when the pointer is pressed and lifted over the same object.</summary>
public interface IPointerClickHandler
{
    /// <summary>Called when the pointer is pressed and lifted over the same object.</summary>
    void OnPointerClick(PointerEventData eventData);
}
