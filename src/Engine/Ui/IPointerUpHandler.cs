namespace Quillmoor.Engine.Ui;

/// <summary>A component told when the pointer that pressed the object is lifted (wherever it is).</summary>
public interface IPointerUpHandler
{
    /// <summary>Called when the pointer that pressed the object is lifted (wherever it is).</summary>
    void OnPointerUp(PointerEventData eventData);
}
