namespace Shoal.Engine;

/// <summary>A component that receives OnPointerUp: the pointer that was pressed on this object is released, wherever it is.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
