namespace Quillmoor.Engine.Ui;

/// <summary>A component told when the pointer moves onto the object or one of its children.</summary>
public interface IPointerEnterHandler
{
    /// <summary>Called when the pointer moves onto the object or one of its children.</summary>
    void OnPointerEnter(PointerEventData eventData);
}
