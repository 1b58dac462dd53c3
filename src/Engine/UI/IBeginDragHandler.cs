namespace Shoal.Engine;

/// <summary>A component that receives OnBeginDrag: the pressed pointer first moves at least the drag threshold; OnDrag follows at once with the same event.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
