namespace Shoal.Engine;

/// <summary>A component that receives OnEndDrag: the dragging pointer is released, after OnPointerUp and any OnPointerClick.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
