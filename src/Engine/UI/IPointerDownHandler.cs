namespace Shoal.Engine;

/// <summary>A component that receives OnPointerDown: the pointer is pressed over this object or a descendant (the nearest handler up the hierarchy from the hit graphic receives it).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
