namespace Quillmoor.Engine.Ui;

/// <summary>A component told when the pointer leaves the object and its children.</summary>
public interface IPointerExitHandler
{
    /// <summary>Called when the pointer leaves the object and its children.</summary>
    void OnPointerExit(PointerEventData eventData);
}
